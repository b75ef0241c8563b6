using Huebook.Device;
using Huebook.Engine.Core;

namespace Huebook.Palette;

/// <summary>
/// Colour routines shared by palettes, saves, skins and undo records: the colour text "#rrggbb", packed
/// 0xRRGGBBAA numbers, and saturation, lightness and alpha adjustments. Colours are 8-bit RGBA unless stated.
/// </summary>
public static class Color32Utils
{
    public const string HEX_DIGITS = "0123456789abcdef";

    /// <summary>What <see cref="FromHexString"/> gives for a text that is not a colour.</summary>
    public static readonly Color32 InvalidTextColor = new(0, 0, 0, 255);

    /// <summary>"#" and two lowercase hexadecimal digits each of red, green and blue; alpha is dropped.</summary>
    public static string ToHexString(Color32 color)
    {
        Span<char> text = stackalloc char[7];
        text[0] = '#';
        WriteByte(text[1..], color.R);
        WriteByte(text[3..], color.G);
        WriteByte(text[5..], color.B);
        return new string(text);
    }

    /// <summary>The colour text of a floating-point colour, after rounding it to 8 bits per channel.</summary>
    public static string ToHexString(Color color) => ToHexString((Color32)color);

    /// <summary>
    /// Reads a colour text: the characters at positions 1-2, 3-4 and 5-6 are red, green and blue in either
    /// case; position 0 is not looked at, nor anything after position 6; alpha is 255. A text that is too short
    /// or holds other characters there is logged and gives <see cref="InvalidTextColor"/>.
    /// </summary>
    public static Color32 FromHexString(string? text)
    {
        if (TryFromHexString(text, out var color)) return color;
        DebugLog.LogWarning($"Color32Utils.FromHexString: \"{ForLog(text)}\" is not a colour text (#rrggbb); using black.");
        return InvalidTextColor;
    }

    /// <summary>As <see cref="FromHexString"/>, without logging: false (and black) for a text that is not a colour.</summary>
    public static bool TryFromHexString(string? text, out Color32 color)
    {
        color = InvalidTextColor;
        if (text is null || text.Length < 7) return false;
        if (!TryReadByte(text, 1, out byte r) || !TryReadByte(text, 3, out byte g) || !TryReadByte(text, 5, out byte b)) return false;
        color = new Color32(r, g, b, 255);
        return true;
    }

    /// <summary>The four bytes red, green, blue, alpha.</summary>
    public static byte[] Color32ToByteArray(Color32 color) => [color.R, color.G, color.B, color.A];

    /// <summary>The colour packed as 0xRRGGBBAA.</summary>
    public static uint ToUnsignedInt(Color32 color) =>
        ((uint)color.R << 24) | ((uint)color.G << 16) | ((uint)color.B << 8) | color.A;

    /// <summary>The colour of a packed 0xRRGGBBAA number.</summary>
    public static Color32 FromUnsignedInt(uint packed) =>
        new((byte)(packed >> 24), (byte)(packed >> 16), (byte)(packed >> 8), (byte)packed);

    /// <summary>The colour with alpha = clamp01(<paramref name="alpha"/>) x 255, truncated.</summary>
    public static Color32 SetAlpha(Color32 color, float alpha)
    {
        float a = float.IsNaN(alpha) ? 0f : Math.Clamp(alpha, 0f, 1f);
        color.A = (byte)(a * 255f);
        return color;
    }

    /// <summary>The colour with its HSV saturation multiplied by <paramref name="saturation"/> (kept within 0..1).</summary>
    public static Color32 Desaturate(Color32 color, float saturation)
    {
        RGBToHSV(color, out float h, out float s, out float v);
        return WithAlpha(HSVToRGB(h, Clamp01(s * saturation), v), color.A);
    }

    /// <summary>As <see cref="Desaturate(Color32, float)"/>, with the HSV value replaced by valueFunc(value).</summary>
    public static Color32 Desaturate(Color32 color, Func<float, float> valueFunc, float saturation)
    {
        ArgumentNullException.ThrowIfNull(valueFunc);
        RGBToHSV(color, out float h, out float s, out float v);
        return WithAlpha(HSVToRGB(h, Clamp01(s * saturation), Clamp01(valueFunc(v))), color.A);
    }

    /// <summary>
    /// Moves the HSV value towards 1: V = 1 - 1/light + V/light, so light 1 keeps the colour and light 2 maps
    /// 0 to 0.5. Light below 1 darkens; the result is kept within 0..1.
    /// </summary>
    public static Color32 Lighten(Color32 color, float light)
    {
        if (!(light > 0f) || float.IsInfinity(light))
            throw new ArgumentOutOfRangeException(nameof(light), light, "Lighten needs a finite light above 0.");
        RGBToHSV(color, out float h, out float s, out float v);
        return WithAlpha(HSVToRGB(h, s, Clamp01(1f - 1f / light + v / light)), color.A);
    }

    /// <summary>A colour with red, green and blue drawn uniformly from 0..1; alpha too when asked, else opaque.</summary>
    public static Color32 CreateRandom(bool randomizeAlpha)
    {
        var random = new Random();
        return new Color(random.NextSingle(), random.NextSingle(), random.NextSingle(), randomizeAlpha ? random.NextSingle() : 1f);
    }

    /// <summary>Hue, saturation and value (each 0..1) of a colour; hue is 0 for greys.</summary>
    public static void RGBToHSV(Color rgb, out float h, out float s, out float v)
    {
        float r = rgb.R, g = rgb.G, b = rgb.B;
        float max = Math.Max(r, Math.Max(g, b));
        float min = Math.Min(r, Math.Min(g, b));
        float delta = max - min;
        v = max;
        s = max > 0f ? delta / max : 0f;
        if (delta <= 0f)
        {
            h = 0f;
            return;
        }
        float sector;
        if (max == r) sector = (g - b) / delta;
        else if (max == g) sector = 2f + (b - r) / delta;
        else sector = 4f + (r - g) / delta;
        h = sector / 6f;
        if (h < 0f) h += 1f;
    }

    /// <summary>The opaque colour of a hue (wrapping), saturation and value (each 0..1).</summary>
    public static Color HSVToRGB(float h, float s, float v)
    {
        if (s <= 0f) return new Color(v, v, v, 1f);
        h -= MathF.Floor(h);
        float scaled = h * 6f;
        int sector = (int)scaled % 6;
        float f = scaled - MathF.Floor(scaled);
        float p = v * (1f - s);
        float q = v * (1f - s * f);
        float t = v * (1f - s * (1f - f));
        return sector switch
        {
            0 => new Color(v, t, p, 1f),
            1 => new Color(q, v, p, 1f),
            2 => new Color(p, v, t, 1f),
            3 => new Color(p, q, v, 1f),
            4 => new Color(t, p, v, 1f),
            _ => new Color(v, p, q, 1f),
        };
    }

    private static Color32 WithAlpha(Color rgb, byte alpha)
    {
        Color32 c = rgb;
        c.A = alpha;
        return c;
    }

    private static float Clamp01(float x) => float.IsNaN(x) ? 0f : Math.Clamp(x, 0f, 1f);

    private static void WriteByte(Span<char> into, byte value)
    {
        into[0] = HEX_DIGITS[value >> 4];
        into[1] = HEX_DIGITS[value & 0xF];
    }

    private static bool TryReadByte(string text, int at, out byte value)
    {
        int hi = DigitValue(text[at]);
        int lo = DigitValue(text[at + 1]);
        value = (byte)((hi << 4) | lo);
        return hi >= 0 && lo >= 0;
    }

    private static int DigitValue(char c) => HEX_DIGITS.IndexOf(char.ToLowerInvariant(c));

    // Colour texts come from files and downloads: keep a crafted one from forging or flooding log lines.
    private static string ForLog(string? text)
    {
        if (text is null) return "null";
        var chars = (text.Length > 40 ? text[..40] + "..." : text).ToCharArray();
        for (int i = 0; i < chars.Length; i++)
            if (char.IsControl(chars[i])) chars[i] = '?';
        return new string(chars);
    }
}
