using Huebook.Device;
using Huebook.Engine.Core;

namespace Huebook.Palette;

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
