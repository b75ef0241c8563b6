using Huebook.Engine.Core;
using Huebook.Engine.Json;

namespace Huebook.UI;

/// <summary>
/// A skin: the colour of each <see cref="ColorSchemeCode"/>. Stored as the list <see cref="colors"/>, which the
/// serializer fills from the map before writing and reads into the map after reading.
/// </summary>
[Serializable]
public sealed class ColorScheme : ISerializationCallbackReceiver
{
    public List<ColorSchemeEntry> colors = new();

    private readonly Dictionary<ColorSchemeCode, Color32> map;

    public ColorScheme() => map = new Dictionary<ColorSchemeCode, Color32>();

    public ColorScheme(IDictionary<ColorSchemeCode, Color32> dictionary) => map = new Dictionary<ColorSchemeCode, Color32>(dictionary);

    /// <summary>The colour of a code; a code the skin lacks throws <see cref="KeyNotFoundException"/>.</summary>
    public Color32 this[ColorSchemeCode code] => map[code];

    public IReadOnlyDictionary<ColorSchemeCode, Color32> Colors => map;

    public bool TryGetColor(ColorSchemeCode code, out Color32 color) => map.TryGetValue(code, out color);

    public void OnBeforeSerialize()
    {
        colors.Clear();
        foreach (var pair in map) colors.Add(new ColorSchemeEntry(pair));
    }

    /// <summary>
    /// Fills the map from the list in order. An unknown code, an unreadable colour or a second entry for the
    /// same code throws, so a broken skin is refused as a whole.
    /// </summary>
    public void OnAfterDeserialize()
    {
        map.Clear();
        foreach (var entry in colors ?? [])
        {
            if (entry is null) throw new FormatException("A skin entry is empty.");
            var code = entry.Code;
            if (!map.TryAdd(code, entry.Color)) throw new FormatException($"The skin names {code} twice.");
        }
    }
}
