/*
 * Turns a palette into lookup maps by material id and by group id, and answers id lookups from
 * them for the concrete managers. The constructor and UpdatePalette take the same path:
 * ParseLegacyPalette checks the palette and replaces the maps, then OnLegacyPaletteLoaded lets the
 * subclass build on them. The palette, its maps, the default entry and the last group number
 * belong together and are replaced as a set. Lookups of an unknown material id fall back to the
 * first entry of the palette.
 */
using Huebook.Engine.Core;

namespace Huebook.Palette;

/// <summary>The common part of the palette managers: the maps built from the palette served.</summary>
public abstract class AbstractPaletteManager : IPaletteManager
{
    /// <summary>
    /// Set by ParseLegacyPalette, which the constructor calls; the compiler cannot see that, hence
    /// the null! here and on defaultMaterial.
    /// </summary>
    private IImagePalette palette = null!;
    private OrderedDictionary<int, PaletteMaterial> materialsMap = new();
    private OrderedDictionary<int, Color> colorsMap = new();
    private OrderedDictionary<int, IReadOnlyList<int>> groupsMap = new();
    private PaletteMaterial defaultMaterial = null!;
    private int lastGroupID;

    /// <summary>Serves the palette named by the settings.</summary>
    protected AbstractPaletteManager() : this(PaletteProvider.SettingsPalette)
    {
    }

    /// <summary>Serves <paramref name="palette"/>; a palette without entries or with two entries of one id
    /// cannot be served (<see cref="ArgumentException"/>).</summary>
    protected AbstractPaletteManager(IImagePalette palette)
    {
        ParseLegacyPalette(palette);
        // The override runs before the subclass's constructor body, so it can rely on the maps
        // here and on its own field initializers, but not on anything that body assigns.
        OnLegacyPaletteLoaded(palette);
    }

    public IImagePalette LegacyPalette => palette;
    public IReadOnlyDictionary<int, PaletteMaterial> MaterialsMap => materialsMap;
    public IReadOnlyDictionary<int, Color> ColorsMap => colorsMap;
    public IReadOnlyDictionary<int, IReadOnlyList<int>> GroupsMap => groupsMap;
    public int LastGroupID => lastGroupID;
    public PaletteMaterial DefaultMaterial => defaultMaterial;

    /// <summary>
    /// Read from the palette on each access, while the maps above are built once per load.
    /// </summary>
    public OrderedDictionary<int, PaletteMaterialGroup>? Groups => palette.Groups;
    public IReadOnlyList<PaletteMaterial> PaletteMaterials => palette.PaletteMaterials;

    /// <summary>Switches to another palette; when it cannot be served the old one stays (and the error is thrown).</summary>
    public void UpdatePalette(IImagePalette newPalette)
    {
        // Keeping the references is enough for a rollback, because parsing builds new maps and
        // leaves the old ones untouched. The rollback covers these six fields, not state a
        // subclass holds itself.
        var saved = (palette, materialsMap, colorsMap, groupsMap, defaultMaterial, lastGroupID);
        try
        {
            ParseLegacyPalette(newPalette);
            OnLegacyPaletteLoaded(newPalette);
        }
        catch
        {
            (palette, materialsMap, colorsMap, groupsMap, defaultMaterial, lastGroupID) = saved;
            throw;
        }
    }

    protected abstract void OnLegacyPaletteLoaded(IImagePalette palette);
    public abstract Color GetColor(int id);
    public abstract int GetNextMaterialID(int active);
    public abstract void AddCustomColor(Color color, int materialID, int id);
    public abstract void ChangeCustomColor(int id, Color color);
    public abstract void RemoveCustomColor(int id);

    public virtual int GetSerializableMaterialID(int materialID) => materialID;

    public virtual PaletteMaterial GetCustomMaterialPrototype(int id) => EntryOrDefault(id);

    /// <summary>
    /// Unlike materials, groups have no default: the result is null for an unknown id or a palette
    /// without groups.
    /// </summary>
    public virtual PaletteMaterialGroup? GetGroup(int id) =>
        palette.Groups is { } groups && groups.TryGetValue(id, out var group) ? group : null;

    public virtual PaletteMaterial GetMaterial(int id) => EntryOrDefault(id);

    /// <summary>
    /// Forwards to the virtual method, so callers through the interface also get a subclass's
    /// override.
    /// </summary>
    PaletteMaterial? IImagePalette.GetMaterial(int id) => GetMaterial(id);

    public virtual IColoringMaterial GetColoringMaterial(int id) => EntryOrDefault(id);

    protected PaletteMaterial EntryOrDefault(int id) => materialsMap.TryGetValue(id, out var entry) ? entry : defaultMaterial;

    /// <summary>The first id in palette order greater than <paramref name="active"/>; 0 when there is none.</summary>
    protected int NextIdAfter(int active)
    {
        // Palette order need not be ascending: with ids 1, 5, 3 and active 2 the result is 5, not
        // 3.
        foreach (int id in materialsMap.Keys)
            if (id > active) return id;
        return 0;
    }

    private void ParseLegacyPalette(IImagePalette newPalette)
    {
        ArgumentNullException.ThrowIfNull(newPalette);
        var entries = newPalette.PaletteMaterials;
        if (entries is null || entries.Count == 0)
            throw new ArgumentException("A palette without entries cannot be served.", nameof(newPalette));
        var materials = new OrderedDictionary<int, PaletteMaterial>(entries.Count);
        var groups = new OrderedDictionary<int, List<int>>();
        foreach (var entry in entries)
        {
            if (entry is null) throw new ArgumentException("The palette holds an empty entry.", nameof(newPalette));
            if (!materials.TryAdd(entry.ID, entry))
                throw new ArgumentException($"The palette has two entries with id {entry.ID}.", nameof(newPalette));
            if (!groups.TryGetValue(entry.GroupID, out var ids))
            {
                ids = new List<int>();
                groups.Add(entry.GroupID, ids);
            }
            ids.Add(entry.ID);
        }
        var colors = new OrderedDictionary<int, Color>(materials.Count);
        foreach (var (id, entry) in materials) colors.Add(id, entry.Color);
        // The value type of a dictionary is invariant, so the lists need a second map typed as
        // read-only lists; the lists themselves are reused.
        var groupLists = new OrderedDictionary<int, IReadOnlyList<int>>(groups.Count);
        foreach (var (id, ids) in groups) groupLists.Add(id, ids);

        // Fields are assigned only after all checks have passed, so a rejected palette changes
        // nothing.
        palette = newPalette;
        defaultMaterial = entries[0];
        materialsMap = materials;
        colorsMap = colors;
        groupsMap = groupLists;
        // The position of the last group in groupsMap, counted from 0: entries in groups 0, 0, 1
        // make two groups and give 1.
        lastGroupID = groups.Count - 1;
    }
}
