using Huebook.App;
using Huebook.Device;
using Huebook.Engine.Core;
using Huebook.Engine.Json;

namespace Huebook.Palette;

/// <summary>
/// The user's custom colours, kept in "UserPalette.json": colours as colour text and, at the same positions,
/// the material kind (prototype id) of each. Position k belongs to custom id -(k+1); ids are not stored.
/// </summary>
[Serializable]
public sealed class UserPalette : ISerializationCallbackReceiver
{
    [SerializeField] private List<string> colors = new();
    [SerializeField] private List<int> materials = new();

    private OrderedDictionary<int, Color32> colorMap = new();
    private OrderedDictionary<int, int> materialMap = new();

    /// <summary>Custom id to colour (alpha 255 when read from the file).</summary>
    public IReadOnlyDictionary<int, Color32> Colors => colorMap;

    /// <summary>Custom id to the id of its material prototype.</summary>
    public IReadOnlyDictionary<int, int> Materials => materialMap;

    public int Count => colorMap.Count;

    /// <summary>The user palette file if it exists and reads; otherwise (a damaged file is logged) an empty palette.</summary>
    public static UserPalette CreateOrLoad()
    {
        string path = URLManager.UserPalettePath;
        if (!File.Exists(path)) return new UserPalette();
        try
        {
            return JsonObjectSerializer.FromJson<UserPalette>(File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is JsonFormatException or IOException or UnauthorizedAccessException)
        {
            DebugLog.LogError($"UserPalette: \"{path}\" cannot be read ({e.Message}); starting with no custom colours.");
            SetAside(path);
            return new UserPalette();
        }
    }

    /// <summary>Suffix of a damaged palette file kept aside, so the next save does not overwrite its colours.</summary>
    public const string DAMAGED_SUFFIX = DamagedFile.SUFFIX;

    private static void SetAside(string path) => DamagedFile.SetAside(path, "UserPalette");

    /// <summary>Writes the file as compact JSON, replacing the old one in one rename; a failure is logged.</summary>
    public bool Save()
    {
        string path = URLManager.UserPalettePath;
        try
        {
            AtomicFile.WriteAllBytes(path, JsonObjectSerializer.ToJsonUtf8(this));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DebugLog.LogError($"UserPalette: cannot write \"{path}\": {e.Message}");
            return false;
        }
    }

    /// <summary>Sets the colour and material kind of a custom id, replacing what it had.</summary>
    public void Set(int id, Color32 color, int materialID)
    {
        colorMap[id] = color;
        materialMap[id] = materialID;
    }

    /// <summary>Replaces the colour of an id the palette holds; false when it holds none.</summary>
    public bool SetColor(int id, Color32 color)
    {
        if (!colorMap.ContainsKey(id)) return false;
        colorMap[id] = color;
        return true;
    }

    /// <summary>
    /// Removes a custom id; every id below it moves up by one, so the ids stay dense (removing -2 from
    /// {-1, -2, -3} leaves {-1, -2}). False when the id is not held.
    /// </summary>
    public bool RemoveByKey(int id)
    {
        if (!colorMap.ContainsKey(id)) return false;
        colorMap = Shifted(colorMap, id);
        materialMap = Shifted(materialMap, id);
        return true;
    }

    public void OnBeforeSerialize()
    {
        colors = new List<string>(colorMap.Count);
        materials = new List<int>(colorMap.Count);
        foreach (var (id, color) in colorMap.OrderByDescending(kv => kv.Key))
        {
            colors.Add(Color32Utils.ToHexString(color));
            materials.Add(materialMap.TryGetValue(id, out int kind) ? kind : 0);
        }
    }

    public void OnAfterDeserialize()
    {
        colors ??= new List<string>();
        materials ??= new List<int>();
        if (materials.Count < colors.Count)
            throw new JsonFormatException($"the file lists {colors.Count} colours but only {materials.Count} material kinds", nameof(materials));
        colorMap = new OrderedDictionary<int, Color32>(colors.Count);
        materialMap = new OrderedDictionary<int, int>(colors.Count);
        for (int k = 0; k < colors.Count; k++)
        {
            int id = -(k + 1);
            colorMap[id] = Color32Utils.FromHexString(colors[k]);
            materialMap[id] = materials[k];
        }
    }

    private static OrderedDictionary<int, T> Shifted<T>(OrderedDictionary<int, T> map, int removed)
    {
        var shifted = new OrderedDictionary<int, T>(map.Count);
        foreach (var (key, value) in map)
        {
            if (key == removed) continue;
            shifted[key < removed ? key + 1 : key] = value;
        }
        return shifted;
    }
}
