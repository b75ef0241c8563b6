/*
 * Steps through a span with one cursor, pos, that only moves forward. Reads first skip white space
 * and commas, then consume a token or report failure by a bool or '\0', so callers steer by
 * testing results. Numbers and Length run a scanner of their own over a whole string. A copy of
 * this mutable struct advances separately, so pass it by ref to continue one scan in another
 * method.
 */
using System.Globalization;

namespace Huebook.Pictures.Svg;

/// <summary>
/// Reads the number lists of path data, point lists and transforms: numbers may be separated by spaces,
/// commas or nothing at all ("1-2", "1.5.5"), and arc flags may be packed ("011").
/// </summary>
internal ref struct SvgScanner
{
    private readonly ReadOnlySpan<char> text;
    private int pos;

    public SvgScanner(ReadOnlySpan<char> text)
    {
        this.text = text;
        pos = 0;
    }

    public int Position => pos;

    public bool AtEnd
    {
        // Reading this moves the cursor past separators, so trailing spaces or commas count as the
        // end.
        get
        {
            SkipSeparators();
            return pos >= text.Length;
        }
    }

    public void SkipSeparators()
    {
        while (pos < text.Length && (char.IsWhiteSpace(text[pos]) || text[pos] == ',')) pos++;
    }

    /// <summary>The next non-separator character, without consuming it; '\0' at the end.</summary>
    public char Peek()
    {
        SkipSeparators();
        return pos < text.Length ? text[pos] : '\0';
    }

    public char ReadChar()
    {
        SkipSeparators();
        return pos < text.Length ? text[pos++] : '\0';
    }

    public bool NextIsNumber()
    {
        // Judges one character only: "-x" answers true, yet TryReadNumber then fails, so its
        // result still needs checking.
        char c = Peek();
        return c is >= '0' and <= '9' or '-' or '+' or '.';
    }

    public bool TryReadNumber(out double value)
    {
        SkipSeparators();
        value = 0;
        // Scans ahead with i while pos stays at the start of the token. A second point ends the
        // number: "1.5.5" gives 1.5, then .5 on the next call.
        int start = pos, i = pos;
        if (i < text.Length && (text[i] == '+' || text[i] == '-')) i++;
        int digits = 0;
        while (i < text.Length && char.IsAsciiDigit(text[i])) { i++; digits++; }
        if (i < text.Length && text[i] == '.')
        {
            i++;
            while (i < text.Length && char.IsAsciiDigit(text[i])) { i++; digits++; }
        }
        if (digits == 0) return false;
        if (i < text.Length && (text[i] == 'e' || text[i] == 'E'))
        {
            // An exponent counts only if digits follow: "2e3" is 2000, but "1.5em" stops after 1.5
            // and leaves "em" for Length to read as the unit.
            int j = i + 1;
            if (j < text.Length && (text[j] == '+' || text[j] == '-')) j++;
            int expDigits = 0;
            while (j < text.Length && char.IsAsciiDigit(text[j])) { j++; expDigits++; }
            if (expDigits > 0) i = j;
        }
        if (!double.TryParse(text[start..i], NumberStyles.Float, CultureInfo.InvariantCulture, out value)) return false;
        pos = i;
        // A magnitude too big for a double parses as infinity and is refused here, with the cursor
        // already past it.
        return double.IsFinite(value);
    }

    /// <summary>An arc flag: a single '0' or '1', which may run straight into the next number.</summary>
    public bool TryReadFlag(out bool flag)
    {
        SkipSeparators();
        flag = false;
        if (pos >= text.Length) return false;
        // Takes exactly one character, so "011" yields false, then true, and leaves "1";
        // TryReadNumber would swallow it whole as 11.
        if (text[pos] == '0' || text[pos] == '1')
        {
            flag = text[pos] == '1';
            pos++;
            return true;
        }
        return false;
    }

    /// <summary>
    /// Ends quietly at the first thing that is no number: "1,2,x,3" gives 1 and 2.
    /// </summary>
    public static List<double> Numbers(string? text)
    {
        var list = new List<double>();
        if (string.IsNullOrEmpty(text)) return list;
        var s = new SvgScanner(text);
        while (s.TryReadNumber(out double v)) list.Add(v);
        return list;
    }

    /// <summary>A length such as "12", "12px", "1.5em" (taken as 16 px) or "50%" of <paramref name="reference"/>.</summary>
    public static double Length(string? text, double reference, double fallback = 0)
    {
        if (string.IsNullOrWhiteSpace(text)) return fallback;
        var t = text.Trim();
        var s = new SvgScanner(t);
        if (!s.TryReadNumber(out double v)) return fallback;
        var unit = t[s.Position..].Trim().ToLowerInvariant();
        // Absolute units convert at 96 px to the inch, so "72pt" gives 96. An unknown unit keeps
        // the bare number.
        return unit switch
        {
            "" or "px" => v,
            "%" => v * reference / 100.0,
            "pt" => v * 96.0 / 72.0,
            "pc" => v * 16.0,
            "mm" => v * 96.0 / 25.4,
            "cm" => v * 96.0 / 2.54,
            "in" => v * 96.0,
            "em" => v * 16.0,
            "ex" => v * 8.0,
            _ => v,
        };
    }
}
