using Huebook.Device;
using Huebook.Engine;

namespace Huebook.Palette;

/// <summary>Serves one palette: entry, engine material and colour of any material id, the id after a given one,
/// and the user's custom colours where the manager keeps them.</summary>
public interface IPaletteManager : IImagePalette
{
    /// <summary>The palette served.</summary>
    IImagePalette LegacyPalette { get; }

    IReadOnlyDictionary<int, PaletteMaterial> MaterialsMap { get; }
    IReadOnlyDictionary<int, Color> ColorsMap { get; }
    IReadOnlyDictionary<int, IReadOnlyList<int>> GroupsMap { get; }

    /// <summary>Number of groups minus 1.</summary>
    int LastGroupID { get; }

    /// <summary>The first entry of the palette: what every id that names nothing resolves to.</summary>
    PaletteMaterial DefaultMaterial { get; }

    void UpdatePalette(IImagePalette palette);
    new PaletteMaterial GetMaterial(int id);
    IColoringMaterial GetColoringMaterial(int id);
    int GetNextMaterialID(int active);
    void AddCustomColor(Color color, int materialID, int id);
    void ChangeCustomColor(int id, Color color);
    void RemoveCustomColor(int id);
    int GetSerializableMaterialID(int materialID);
    PaletteMaterial GetCustomMaterialPrototype(int id);
    PaletteMaterialGroup? GetGroup(int id);
}

/// <summary>The common part of the palette managers: the maps built from the palette served.</summary>
public abstract class AbstractPaletteManager : IPaletteManager
{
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
        OnLegacyPaletteLoaded(palette);
    }

    public IImagePalette LegacyPalette => palette;
    public IReadOnlyDictionary<int, PaletteMaterial> MaterialsMap => materialsMap;
    public IReadOnlyDictionary<int, Color> ColorsMap => colorsMap;
    public IReadOnlyDictionary<int, IReadOnlyList<int>> GroupsMap => groupsMap;
    public int LastGroupID => lastGroupID;
    public PaletteMaterial DefaultMaterial => defaultMaterial;

    public OrderedDictionary<int, PaletteMaterialGroup>? Groups => palette.Groups;
    public IReadOnlyList<PaletteMaterial> PaletteMaterials => palette.PaletteMaterials;

    /// <summary>Switches to another palette; when it cannot be served the old one stays (and the error is thrown).</summary>
    public void UpdatePalette(IImagePalette newPalette)
    {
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

    public virtual PaletteMaterialGroup? GetGroup(int id) =>
        palette.Groups is { } groups && groups.TryGetValue(id, out var group) ? group : null;

    public virtual PaletteMaterial GetMaterial(int id) => EntryOrDefault(id);

    PaletteMaterial? IImagePalette.GetMaterial(int id) => GetMaterial(id);

    public virtual IColoringMaterial GetColoringMaterial(int id) => EntryOrDefault(id);

    protected PaletteMaterial EntryOrDefault(int id) => materialsMap.TryGetValue(id, out var entry) ? entry : defaultMaterial;

    /// <summary>The first id in palette order greater than <paramref name="active"/>; 0 when there is none.</summary>
    protected int NextIdAfter(int active)
    {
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
        var groupLists = new OrderedDictionary<int, IReadOnlyList<int>>(groups.Count);
        foreach (var (id, ids) in groups) groupLists.Add(id, ids);

        palette = newPalette;
        defaultMaterial = entries[0];
        materialsMap = materials;
        colorsMap = colors;
        groupsMap = groupLists;
        lastGroupID = groups.Count - 1;
    }
}

/// <summary>Serves a palette unchanged; custom colours are ignored.</summary>
public sealed class PaletteManagerFixed : AbstractPaletteManager
{
    public PaletteManagerFixed()
    {
    }

    public PaletteManagerFixed(IImagePalette palette) : base(palette)
    {
    }

    protected override void OnLegacyPaletteLoaded(IImagePalette palette)
    {
    }

    public override Color GetColor(int id) => ColorsMap.TryGetValue(id, out var color) ? color : DefaultMaterial.Color;

    public override int GetNextMaterialID(int active) => NextIdAfter(active);

    public override void AddCustomColor(Color color, int materialID, int id)
    {
    }

    public override void ChangeCustomColor(int id, Color color)
    {
    }

    public override void RemoveCustomColor(int id)
    {
    }
}

/// <summary>
/// Serves a palette with groups plus the user's custom colours (ids -1, -2, ...), which are kept in the user
/// palette file and shown as group -1 of the palette.
/// </summary>
public sealed class PaletteManagerCustomizable : AbstractPaletteManager
{
    public const int CUSTOM_GROUP_ID = -1;

    private static UserPalette? userPalette;

    private OrderedDictionary<int, PaletteMaterial> customMaterials = new();
    private OrderedDictionary<int, int> legacyMaterialsMap = new();

    static PaletteManagerCustomizable()
    {
        EngineLifecycle.RuntimeReset += () => userPalette = null;
    }

    public PaletteManagerCustomizable()
    {
    }

    /// <summary>Serves <paramref name="palette"/>, which must have groups and entries of known material kinds.</summary>
    public PaletteManagerCustomizable(IImagePalette palette) : base(palette)
    {
    }

    /// <summary>The user's custom colours, loaded once per run and shared by all customisable managers.</summary>
    public static UserPalette UserPalette => userPalette ??= UserPalette.CreateOrLoad();

    public IReadOnlyDictionary<int, PaletteMaterial> CustomMaterials => customMaterials;

    /// <summary>For each palette entry, the id of the material prototype of the same kind.</summary>
    public IReadOnlyDictionary<int, int> LegacyMaterialsMap => legacyMaterialsMap;

    protected override void OnLegacyPaletteLoaded(IImagePalette palette)
    {
        if (palette.Groups is null)
            throw new ArgumentException("Custom colours are shown as a group: the palette needs groups.", nameof(palette));
        var prototypes = PaletteProvider.MaterialPrototypes;
        var kinds = new OrderedDictionary<int, int>(MaterialsMap.Count);
        foreach (var (id, entry) in MaterialsMap)
        {
            string name = entry.Material.Name;
            int? kind = null;
            foreach (var (prototypeID, prototype) in prototypes)
            {
                if (string.Equals(prototype.Material.Name, name, StringComparison.Ordinal))
                {
                    kind = prototypeID;
                    break;
                }
            }
            if (kind is null)
            {
                string message = $"PaletteManagerCustomizable: the palette entry {id} is of the material \"{name}\", which no material prototype has.";
                DebugLog.LogError(message);
                throw new ArgumentException(message, nameof(palette));
            }
            kinds.Add(id, kind.Value);
        }
        _ = UserPalette;
        legacyMaterialsMap = kinds;
        RebuildCustomMaterials();
    }

    /// <summary>The custom entry, else the palette entry, else <see cref="AbstractPaletteManager.DefaultMaterial"/>.</summary>
    public override PaletteMaterial GetMaterial(int id) =>
        customMaterials.TryGetValue(id, out var custom) ? custom : EntryOrDefault(id);

    public override IColoringMaterial GetColoringMaterial(int id) => GetMaterial(id);

    public override Color GetColor(int id)
    {
        if (UserPalette.Colors.TryGetValue(id, out var custom)) return custom;
        return ColorsMap.TryGetValue(id, out var color) ? color : DefaultMaterial.Color;
    }

    public override int GetNextMaterialID(int active) => NextIdAfter(active);

    /// <summary>The prototype of the id's kind: the user palette's kind, else the palette entry's, else kind 0;
    /// <see cref="AbstractPaletteManager.DefaultMaterial"/> when no such prototype exists.</summary>
    public override PaletteMaterial GetCustomMaterialPrototype(int id)
    {
        int kind = UserPalette.Materials.TryGetValue(id, out int user) ? user
            : legacyMaterialsMap.TryGetValue(id, out int legacy) ? legacy
            : 0;
        return PaletteProvider.MaterialPrototypes.TryGetValue(kind, out var prototype) ? prototype : DefaultMaterial;
    }

    public override int GetSerializableMaterialID(int materialID) =>
        UserPalette.Materials.TryGetValue(materialID, out int kind) ? kind : materialID;

    /// <summary>
    /// Sets a custom colour of the prototype kind <paramref name="materialID"/>: id 0 (or the next free id)
    /// makes a new one, an id already held is replaced. Other ids would leave a gap in the ids and are refused.
    /// </summary>
    public override void AddCustomColor(Color color, int materialID, int id)
    {
        var user = UserPalette;
        int next = ~user.Count;
        if (id == 0) id = next;
        if (id != next && !user.Colors.ContainsKey(id))
            throw new ArgumentOutOfRangeException(nameof(id), $"Custom color id {id} would leave a gap; the next new id is {next}");
        user.Set(id, color, materialID);
        user.Save();
        RebuildCustomMaterials();
    }

    public override void ChangeCustomColor(int id, Color color)
    {
        var user = UserPalette;
        if (!user.SetColor(id, color)) throw NoCustomColor(id);
        user.Save();
        // The entry is updated in place: the custom group holds the same entries.
        if (customMaterials.TryGetValue(id, out var entry)) entry.Color = color;
    }

    public override void RemoveCustomColor(int id)
    {
        var user = UserPalette;
        if (!user.RemoveByKey(id)) throw NoCustomColor(id);
        user.Save();
        RebuildCustomMaterials();
    }

    public bool SaveUserPalette() => UserPalette.Save();

    private void RebuildCustomMaterials()
    {
        var custom = new OrderedDictionary<int, PaletteMaterial>(UserPalette.Count);
        foreach (var (id, color) in UserPalette.Colors) custom.Add(id, CreateUserMaterial(id, color));
        customMaterials = custom;
        var groups = LegacyPalette.Groups;
        if (groups is null) return;
        groups[CUSTOM_GROUP_ID] = new PaletteMaterialGroup(CUSTOM_GROUP_ID, custom);
    }

    private PaletteMaterial CreateUserMaterial(int id, Color32 color) =>
        new(GetCustomMaterialPrototype(id))
        {
            ID = id,
            GroupID = CUSTOM_GROUP_ID,
            Color = color,
        };

    private static ArgumentOutOfRangeException NoCustomColor(int id) =>
        new("id", string.Format(System.Globalization.CultureInfo.InvariantCulture, "No custom color with id {0} found", id));
}
