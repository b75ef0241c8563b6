using Huebook.App;
using Huebook.Device;
using Huebook.Engine.Core;
using Huebook.Engine.Json;
using Huebook.Engine.Rendering;

namespace Huebook.Palette;

/// <summary>
/// A stand-alone palette with colour groups, read from a document in the resource folder "Palettes"
/// (one JSON object with "name" and "materials").
/// </summary>
[Serializable]
public sealed class LegacyPalette : IImagePalette, ISerializationCallbackReceiver
{
    [SerializeField] private string name = "";
    [SerializeField] private List<PaletteMaterial> materials = new();

    private readonly OrderedDictionary<int, PaletteMaterialGroup> groups = new();
    private readonly List<PaletteMaterial> entries = new();
    private readonly List<Material> materialCache = new();
    private bool dirty = true;

    public LegacyPalette()
    {
    }

    public LegacyPalette(string name)
    {
        this.name = name ?? "";
    }

    public string Name
    {
        get => name;
        set => name = value ?? "";
    }

    public OrderedDictionary<int, PaletteMaterialGroup>? Groups => groups;

    public IReadOnlyList<PaletteMaterial> PaletteMaterials => entries;

    /// <summary>The engine materials of all entries in list order.</summary>
    public IReadOnlyList<Material> Materials
    {
        get
        {
            // An entry rebuilds its material after a colour change, so a stale list is rebuilt too.
            if (!dirty && materialCache.Count == entries.Count)
            {
                for (int i = 0; i < entries.Count && !dirty; i++)
                    dirty = !ReferenceEquals(materialCache[i], entries[i].Material);
            }
            if (dirty)
            {
                materialCache.Clear();
                foreach (var entry in entries) materialCache.Add(entry.Material);
                dirty = false;
            }
            return materialCache;
        }
    }

    /// <summary>The first entry whose id is <paramref name="id"/>, or null.</summary>
    public PaletteMaterial? GetMaterial(int id)
    {
        foreach (var entry in entries)
            if (entry.ID == id) return entry;
        return null;
    }

    /// <summary>The colour of the entry with that id; of the first entry when none has it (transparent when empty).</summary>
    public Color GetColor(int id)
    {
        var entry = GetMaterial(id) ?? (entries.Count > 0 ? entries[0] : null);
        return entry?.Color ?? Color.Clear;
    }

    /// <summary>Appends an entry made from an engine material (id 0) to the palette and its group.</summary>
    public void Add(Material material, int groupID) => Add(new PaletteMaterial(material, groupID));

    /// <summary>Appends an entry to the palette and files it in its group, so that writing the palette keeps it.</summary>
    public void Add(PaletteMaterial entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        var group = GroupOf(entry.GroupID);
        if (!group.Materials.TryAdd(entry.ID, entry))
            throw new ArgumentException($"Palette \"{name}\" already has an entry with id {entry.ID} in group {entry.GroupID}.", nameof(entry));
        entries.Add(entry);
        materials.Add(entry);
        dirty = true;
    }

    public void OnBeforeSerialize()
    {
        materials.Clear();
        foreach (var group in groups.Values)
            foreach (var entry in group.Materials.Values)
                materials.Add(entry);
    }

    public void OnAfterDeserialize()
    {
        name ??= "";
        materials ??= new List<PaletteMaterial>();
        groups.Clear();
        entries.Clear();
        foreach (var entry in materials)
        {
            if (entry is null) throw new JsonFormatException($"Palette \"{name}\" holds an empty entry.", nameof(materials));
            if (!GroupOf(entry.GroupID).Materials.TryAdd(entry.ID, entry))
                throw new JsonFormatException($"Palette \"{name}\" has two entries with id {entry.ID} in group {entry.GroupID}.", nameof(materials));
        }
        entries.AddRange(materials);
        dirty = true;
    }

    /// <summary>
    /// The palette document <paramref name="paletteName"/> of the resource folder "Palettes", or null (logged)
    /// when it is missing or cannot be read.
    /// </summary>
    public static LegacyPalette? Load(string paletteName)
    {
        var asset = ApplicationSettingsProvider.LoadTextAsset(paletteName, ApplicationSettingsProvider.PALETTES_FOLDER);
        if (asset is null)
        {
            DebugLog.LogError($"LegacyPalette.Load: no palette \"{paletteName}\" in \"{ApplicationSettingsProvider.PALETTES_FOLDER}\".");
            return null;
        }
        try
        {
            return JsonObjectSerializer.FromJson<LegacyPalette>(asset.Bytes);
        }
        catch (JsonFormatException e)
        {
            DebugLog.LogError($"LegacyPalette.Load: the palette \"{paletteName}\" cannot be read: {e.Message}");
            return null;
        }
    }

    private PaletteMaterialGroup GroupOf(int groupID)
    {
        if (!groups.TryGetValue(groupID, out var group))
        {
            group = new PaletteMaterialGroup(groupID);
            groups.Add(groupID, group);
        }
        return group;
    }
}
