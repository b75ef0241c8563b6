using Huebook.App;
using Huebook.Device;
using Huebook.Engine.Core;
using Huebook.Engine.Json;
using Huebook.Engine.Rendering;

namespace Huebook.Palette;

/// <summary>
/// The way every other part reaches the palette: the current palette manager, the material kinds, and
/// material id to engine material and colour.
/// </summary>
public static class PaletteProvider
{
    public const string MATERIAL_PROTOTYPES_ASSET = "material_prototypes";

    private static OrderedDictionary<int, PaletteMaterial>? materialPrototypes;
    private static LegacyPalette? settingsPalette;
    private static IPaletteManager? palette;
    private static bool initialized;

    static PaletteProvider()
    {
        EngineLifecycle.RuntimeReset += () =>
        {
            materialPrototypes = null;
            settingsPalette = null;
            palette = null;
            initialized = false;
        };
    }

    /// <summary>The material kinds by id, in document order; read once. Empty (logged) when the asset is
    /// missing or invalid.</summary>
    public static IReadOnlyDictionary<int, PaletteMaterial> MaterialPrototypes => materialPrototypes ??= LoadPrototypes();

    /// <summary>The palette named by the settings, read on first request and kept. A build without it cannot
    /// colour anything: that is logged and thrown.</summary>
    public static LegacyPalette SettingsPalette
    {
        get
        {
            if (settingsPalette is not null) return settingsPalette;
            string name = ApplicationSettingsProvider.Current.PalettePath;
            var loaded = LegacyPalette.Load(name);
            if (loaded is null || loaded.PaletteMaterials.Count == 0)
            {
                string message = $"PaletteProvider: the settings palette \"{name}\" is missing, unreadable or empty; nothing can be coloured.";
                DebugLog.LogError(message);
                throw new InvalidOperationException(message);
            }
            return settingsPalette = loaded;
        }
    }

    public static bool IsInitialized => initialized;

    /// <summary>The current manager; the settings palette is served when none has been set up yet.</summary>
    public static IPaletteManager Palette
    {
        get
        {
            if (!initialized || palette is null) InitMaterials();
            return palette!;
        }
    }

    /// <summary>Serves the settings palette.</summary>
    public static void InitMaterials()
    {
        palette = new PaletteManagerFixed(SettingsPalette);
        initialized = true;
    }

    /// <summary>Serves a picture's own palette. One that cannot be served (no entries, two entries of one id)
    /// is logged and the settings palette is served instead.</summary>
    public static void InitMaterials(IImagePalette? newPalette)
    {
        if (newPalette is null)
        {
            DebugLog.LogError("PaletteProvider.InitMaterials: no palette given; serving the settings palette.");
            InitMaterials();
            return;
        }
        try
        {
            palette = new PaletteManagerFixed(newPalette);
            initialized = true;
        }
        catch (ArgumentException e)
        {
            DebugLog.LogError($"PaletteProvider.InitMaterials: the palette cannot be served ({e.Message}); serving the settings palette.");
            InitMaterials();
        }
    }

    /// <summary>Makes <paramref name="manager"/> the current one (the customisable manager, for instance).</summary>
    public static void SetManager(IPaletteManager manager)
    {
        palette = manager ?? throw new ArgumentNullException(nameof(manager));
        initialized = true;
    }

    public static Material GetDefaultMaterial() => Palette.DefaultMaterial.Material;

    public static Material GetMaterial(int materialID) => Palette.GetMaterial(materialID).Material;

    public static Color GetColor(int id) => Palette.GetColor(id);

    public static int GoToNextMaterial(int active) => Palette.GetNextMaterialID(active);

    public static void AddCustomColor(Color color, int materialID, int id) => Palette.AddCustomColor(color, materialID, id);

    public static void ChangeCustomColor(int id, Color color) => Palette.ChangeCustomColor(id, color);

    public static void RemoveCustomColor(int id) => Palette.RemoveCustomColor(id);

    /// <summary>The id to store for a material id; unchanged while no manager is set up.</summary>
    public static int GetSerializableMaterial(int materialID) => palette?.GetSerializableMaterialID(materialID) ?? materialID;

    /// <summary>The prototype of the id's material kind; null while no manager is set up.</summary>
    public static PaletteMaterial? GetCustomMaterialPrototype(int id) => palette?.GetCustomMaterialPrototype(id);

    private static OrderedDictionary<int, PaletteMaterial> LoadPrototypes()
    {
        var asset = ApplicationSettingsProvider.LoadTextAsset(MATERIAL_PROTOTYPES_ASSET, "");
        if (asset is null)
        {
            DebugLog.LogError($"PaletteProvider: the material kinds \"{MATERIAL_PROTOTYPES_ASSET}\" are missing from the resources.");
            return new OrderedDictionary<int, PaletteMaterial>();
        }
        try
        {
            return JsonObjectSerializer.FromJson<PaletteMaterialPrototypeList>(asset.Bytes).GetDictionary();
        }
        catch (Exception e) when (e is JsonFormatException or ArgumentException)
        {
            DebugLog.LogError($"PaletteProvider: the material kinds \"{MATERIAL_PROTOTYPES_ASSET}\" cannot be read: {e.Message}");
            return new OrderedDictionary<int, PaletteMaterial>();
        }
    }
}
