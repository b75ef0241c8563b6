using Huebook.Engine.Core;
using Huebook.Palette;

namespace Huebook.UI;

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
