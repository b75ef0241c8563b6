/*
 * Turns colour text from fills, strokes and gradient stops into an 8-bit colour with alpha.
 * TryParse sorts the text by its first characters: a leading # goes to TryHex, a leading rgb is
 * split into channels, and anything else is looked up in the name table. The result has three
 * outcomes, a colour, a deliberate absence of paint, or unreadable text, so callers can warn about
 * the last one only.
 */
using System.Globalization;
using Huebook.Engine.Core;

namespace Huebook.Pictures.Svg;

/// <summary>Colour values of fills and strokes: hex forms, rgb()/rgba() and the named colours.</summary>
public static class SvgColors
{
    /// <summary>
    /// Values are packed as 0xRRGGBB without alpha; lookups ignore case, so "Red" and "red" both
    /// match.
    /// </summary>
    private static readonly Dictionary<string, uint> named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["black"] = 0x000000, ["silver"] = 0xc0c0c0, ["gray"] = 0x808080, ["grey"] = 0x808080, ["white"] = 0xffffff,
        ["maroon"] = 0x800000, ["red"] = 0xff0000, ["purple"] = 0x800080, ["fuchsia"] = 0xff00ff, ["magenta"] = 0xff00ff,
        ["green"] = 0x008000, ["lime"] = 0x00ff00, ["olive"] = 0x808000, ["yellow"] = 0xffff00, ["navy"] = 0x000080,
        ["blue"] = 0x0000ff, ["teal"] = 0x008080, ["aqua"] = 0x00ffff, ["cyan"] = 0x00ffff, ["orange"] = 0xffa500,
        ["brown"] = 0xa52a2a, ["pink"] = 0xffc0cb, ["gold"] = 0xffd700, ["beige"] = 0xf5f5dc, ["coral"] = 0xff7f50,
        ["crimson"] = 0xdc143c, ["darkblue"] = 0x00008b, ["darkgreen"] = 0x006400, ["darkred"] = 0x8b0000,
        ["darkgray"] = 0xa9a9a9, ["darkgrey"] = 0xa9a9a9, ["lightgray"] = 0xd3d3d3, ["lightgrey"] = 0xd3d3d3,
        ["lightblue"] = 0xadd8e6, ["lightgreen"] = 0x90ee90, ["indigo"] = 0x4b0082, ["violet"] = 0xee82ee,
        ["khaki"] = 0xf0e68c, ["salmon"] = 0xfa8072, ["tan"] = 0xd2b48c, ["turquoise"] = 0x40e0d0,
        ["skyblue"] = 0x87ceeb, ["tomato"] = 0xff6347, ["chocolate"] = 0xd2691e, ["ivory"] = 0xfffff0,
        ["lavender"] = 0xe6e6fa, ["orchid"] = 0xda70d6, ["plum"] = 0xdda0dd, ["sienna"] = 0xa0522d,
        ["steelblue"] = 0x4682b4, ["slategray"] = 0x708090, ["slategrey"] = 0x708090, ["wheat"] = 0xf5deb3,
        ["dimgray"] = 0x696969, ["dimgrey"] = 0x696969, ["forestgreen"] = 0x228b22, ["goldenrod"] = 0xdaa520,
        ["hotpink"] = 0xff69b4, ["deeppink"] = 0xff1493, ["firebrick"] = 0xb22222, ["royalblue"] = 0x4169e1,
        ["seagreen"] = 0x2e8b57, ["orangered"] = 0xff4500, ["yellowgreen"] = 0x9acd32, ["peru"] = 0xcd853f,
    };

    /// <summary>
    /// Parses one colour. "none" and "transparent" give false with <paramref name="none"/> set;
    /// unreadable text gives false without it.
    /// </summary>
    public static bool TryParse(string? text, out Color32 color, out bool none)
    {
        // The out colour is assigned before any return, so a false result still carries a value;
        // callers must test the result and not the colour.
        color = new Color32(0, 0, 0, 255);
        none = false;
        if (string.IsNullOrWhiteSpace(text)) return false;
        var t = text.Trim();
        if (t.Equals("none", StringComparison.OrdinalIgnoreCase) || t.Equals("transparent", StringComparison.OrdinalIgnoreCase))
        {
            none = true;
            return false;
        }
        if (t[0] == '#') return TryHex(t.AsSpan(1), out color);
        if (t.StartsWith("rgb", StringComparison.OrdinalIgnoreCase))
        {
            int open = t.IndexOf('('), close = t.LastIndexOf(')');
            if (open < 0 || close < open) return false;
            // Splitting on comma, space and slash reads both "rgb(255, 0, 0)" and "rgb(255 0 0 /
            // 50%)"; removing empty entries absorbs the space after a comma.
            var parts = t[(open + 1)..close].Split([',', ' ', '/'], StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 3) return false;
            var ch = new byte[4];
            // Alpha stays opaque unless a fourth part overwrites it, whether the text began with
            // rgb or rgba.
            ch[3] = 255;
            for (int i = 0; i < Math.Min(4, parts.Length); i++)
            {
                var p = parts[i].Trim();
                bool percent = p.EndsWith('%');
                if (percent) p = p[..^1];
                if (!double.TryParse(p, NumberStyles.Float, CultureInfo.InvariantCulture, out double v)) return false;
                // Alpha is a 0 to 1 number or a percentage, while the other channels are 0 to 255
                // or a percentage. Alpha 0.5 and channel 50% both give 127.5, which rounds to 128;
                // out-of-range values are clamped, so 300 becomes 255.
                double scaled = i == 3 ? (percent ? v / 100 : v) * 255 : percent ? v * 255 / 100 : v;
                ch[i] = (byte)Math.Clamp(Math.Round(scaled, MidpointRounding.AwayFromZero), 0, 255);
            }
            color = new Color32(ch[0], ch[1], ch[2], ch[3]);
            return true;
        }
        if (named.TryGetValue(t, out uint rgb))
        {
            // The casts keep the low byte after each shift: orange, 0xffa500, gives 255, 165 and
            // 0.
            color = new Color32((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, 255);
            return true;
        }
        return false;
    }

    /// <summary>
    /// Expects the text after the #. A non-hex character or a length other than 3, 4, 6 or 8 gives
    /// false.
    /// </summary>
    private static bool TryHex(ReadOnlySpan<char> hex, out Color32 color)
    {
        color = default;
        foreach (var c in hex)
            if (!char.IsAsciiHexDigit(c)) return false;
        var digits = new int[hex.Length];
        for (int i = 0; i < hex.Length; i++) digits[i] = Convert.ToInt32(hex[i].ToString(), 16);
        int H(int i) => digits[i];
        switch (hex.Length)
        {
            case 3:
            case 4:
                // Multiplying by 17 doubles a digit, as the short form means: 8 becomes 136, which
                // is 0x88, and f becomes 255. A fourth digit is alpha.
                color = new Color32((byte)(H(0) * 17), (byte)(H(1) * 17), (byte)(H(2) * 17), (byte)(hex.Length == 4 ? H(3) * 17 : 255));
                return true;
            case 6:
            case 8:
                // Two digits make a byte: "a5" is 10 * 16 + 5 = 165. Eight digits carry alpha in
                // the last pair.
                color = new Color32((byte)(H(0) * 16 + H(1)), (byte)(H(2) * 16 + H(3)), (byte)(H(4) * 16 + H(5)),
                    (byte)(hex.Length == 8 ? H(6) * 16 + H(7) : 255));
                return true;
            default:
                return false;
        }
    }
}
