using Huebook.Engine;
using Huebook.Palette;

namespace Huebook.UI;

/// <summary>The five colours a skin names.</summary>
public enum ColorSchemeCode
{
    BG = 0,
    TEXT_DARK = 1,
    TEXT_LIGHT = 2,
    ACCENT_DARK = 3,
    ACCENT_LIGHT = 4,
}

/// <summary>One stored colour of a skin: the code's name and the colour text "#rrggbb".</summary>
[Serializable]
public sealed class ColorSchemeEntry
{
    public string code = "";
    public string color = "";

    public ColorSchemeEntry()
    {
    }

    public ColorSchemeEntry(KeyValuePair<ColorSchemeCode, Color32> pair)
    {
        Code = pair.Key;
        Color = pair.Value;
    }

    /// <summary>The code named by <see cref="code"/>, in any case; a text that names no code throws <see cref="FormatException"/>.</summary>
    public ColorSchemeCode Code
    {
        get => ParseCode(code);
        set => code = value.ToString();
    }

    /// <summary>The colour of <see cref="color"/> with alpha 255; a text that is not a colour throws <see cref="FormatException"/>.</summary>
    public Color32 Color
    {
        get
        {
            if (!Color32Utils.TryFromHexString(color, out var c)) throw new FormatException($"\"{color}\" is not a colour text (#rrggbb).");
            return c;
        }
        set => color = Color32Utils.ToHexString(value);
    }

    /// <summary>A code by its declared name, ignoring case; numbers are not names.</summary>
    public static ColorSchemeCode ParseCode(string? text)
    {
        if (text is not null)
        {
            foreach (var value in Enum.GetValues<ColorSchemeCode>())
            {
                if (string.Equals(value.ToString(), text, StringComparison.OrdinalIgnoreCase)) return value;
            }
        }
        throw new FormatException($"\"{text}\" names no skin colour ({string.Join(", ", Enum.GetNames<ColorSchemeCode>())}).");
    }
}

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
