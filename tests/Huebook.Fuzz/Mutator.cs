/*
 * Damages a byte sample in one of nine ways, drawing each choice from one seeded Random, so the
 * same seed and the same samples in the same order give the same results. Mutate picks the damage
 * and passes the sample to a helper. Helpers that need a number, value or string find it by
 * scanning raw bytes for digits, colons and quotes instead of parsing, so a sample need not be
 * well formed. When there is no such place they insert the piece anywhere or flip bits. The sample
 * itself is not written to.
 */
using System.Text;

namespace Huebook.Fuzz;

/// <summary>
/// Seeded damage to a sample: bit flips, cuts, splices, huge numbers, deep nesting, values of the wrong
/// kind, bytes that are not UTF-8, lone surrogate escapes and hostile paths.
/// </summary>
public sealed class Mutator
{
    private static readonly string[] hugeNumbers = ["1e400", "-1e400", "99999999999999999999999", "3e10", "1.5e308", "-2147483649", "4294967296", "1e-400", "0.0000000000000000000000001"];
    private static readonly string[] wrongValues = ["\"x\"", "{}", "[]", "null", "true", "0", "-1", "[[]]", "{\"a\":1}"];
    /// <summary>
    /// Written raw between JSON quotes, so backslashes are already doubled for JSON: the bytes
    /// C:\\Windows are read back as C:\Windows.
    /// </summary>
    private static readonly string[] hostilePaths =
    [
        "../../../../etc/passwd", "/etc/passwd", "file:///etc/passwd", "C:\\\\Windows\\\\win.ini", "..\\\\..\\\\x", "http://[::1",
        "\\u0000", "ftp://127.0.0.1/x", "//server/share", "~/x", "javascript:alert(1)", "a/../../b",
    ];
    private static readonly byte[][] badUtf8 = [[0xFF], [0xC3], [0xED, 0xA0, 0x80], [0xF8, 0x88, 0x80, 0x80, 0x80], [0xC0, 0xAF], [0x80]];
    /// <summary>
    /// Escape sequences in plain ASCII, so the bytes stay valid UTF-8 and the bad surrogate appears
    /// only when a JSON reader decodes the string.
    /// </summary>
    private static readonly string[] loneSurrogates = ["\\ud800", "\\udfff", "\\ud800\\u0041", "\\udbff\\udbff"];

    private readonly Random random;

    public Mutator(int seed) => random = new Random(seed);

    /// <summary>The kinds of damage, by name, for the report.</summary>
    public static readonly string[] Kinds = ["bit flip", "truncation", "splice", "huge number", "deep nesting", "wrong type", "invalid UTF-8", "lone surrogate", "hostile path"];

    public byte[] Mutate(byte[] sample, out string kind)
    {
        // The index serves both Kinds and the switch below, so their orders must agree. The last
        // arm takes every index from 8 up.
        int pick = random.Next(Kinds.Length);
        kind = Kinds[pick];
        var bytes = pick switch
        {
            0 => BitFlips(sample),
            1 => sample.AsSpan(0, random.Next(sample.Length)).ToArray(),
            2 => Splice(sample),
            3 => ReplaceNumber(sample),
            4 => Insert(sample, Nesting()),
            5 => ReplaceValue(sample),
            6 => InsertInString(sample, badUtf8[random.Next(badUtf8.Length)]),
            7 => InsertInString(sample, Encoding.ASCII.GetBytes(loneSurrogates[random.Next(loneSurrogates.Length)])),
            _ => ReplaceString(sample, hostilePaths[random.Next(hostilePaths.Length)]),
        };
        // A second, different damage now and then: faults come in company.
        if (random.Next(8) == 0 && bytes.Length > 0) bytes = BitFlips(bytes);
        // The kind still names only the first damage, even when bits were flipped afterwards.
        return bytes;
    }

    private byte[] BitFlips(byte[] sample)
    {
        // Works on a clone because the flips are made in place and the caller keeps its sample.
        var bytes = (byte[])sample.Clone();
        if (bytes.Length == 0) return bytes;
        int flips = 1 + random.Next(8);
        // One to eight flips; two can hit the same bit and cancel out.
        for (int i = 0; i < flips; i++) bytes[random.Next(bytes.Length)] ^= (byte)(1 << random.Next(8));
        return bytes;
    }

    private byte[] Splice(byte[] sample)
    {
        if (sample.Length < 2) return sample;
        // The upper bound of Next is exclusive, hence the + 1: in 12 bytes with from = 10, the
        // length is 1 or 2.
        int from = random.Next(sample.Length), length = random.Next(1, Math.Min(512, sample.Length - from) + 1);
        int at = random.Next(sample.Length);
        var piece = sample.AsSpan(from, length);
        // Either inserts the piece or overwrites with it. Overwriting near the end still lengthens
        // the result: 10 bytes, at = 8 and length = 5 give 13.
        return random.Next(2) == 0
            ? [.. sample.AsSpan(0, at), .. piece, .. sample.AsSpan(at)]
            : [.. sample.AsSpan(0, at), .. piece, .. sample.AsSpan(Math.Min(sample.Length, at + length))];
    }

    private byte[] Nesting()
    {
        // 100 to 5099 levels that are opened and not closed.
        int depth = 100 + random.Next(5000);
        return Encoding.ASCII.GetBytes(random.Next(2) == 0 ? new string('[', depth) : string.Concat(Enumerable.Repeat("{\"a\":", depth)));
    }

    private byte[] Insert(byte[] sample, byte[] piece)
    {
        int at = random.Next(sample.Length + 1);
        return [.. sample.AsSpan(0, at), .. piece, .. sample.AsSpan(at)];
    }

    // A run of digits becomes a number no field can hold.
    private byte[] ReplaceNumber(byte[] sample)
    {
        // Refusing a preceding digit or dot makes 12.5 one start, at the 1, not three.
        var starts = Positions(sample, (b, prev) => IsDigit(b) && !IsDigit(prev) && prev != (byte)'.');
        if (starts.Count == 0) return Insert(sample, Encoding.ASCII.GetBytes(hugeNumbers[0]));
        int start = starts[random.Next(starts.Count)], end = start;
        while (end < sample.Length && (IsDigit(sample[end]) || sample[end] is (byte)'.' or (byte)'e' or (byte)'E' or (byte)'-' or (byte)'+')) end++;
        // A minus sign before the first digit lies outside the range and stays, so -3 can become
        // -4294967296 or --1e400.
        return Replace(sample, start, end, Encoding.ASCII.GetBytes(hugeNumbers[random.Next(hugeNumbers.Length)]));
    }

    // The value after a key becomes a value of another kind.
    private byte[] ReplaceValue(byte[] sample)
    {
        // Colons inside strings match too, so the cut can begin in the middle of a text.
        var colons = Positions(sample, (b, _) => b == (byte)':');
        if (colons.Count == 0) return BitFlips(sample);
        int start = colons[random.Next(colons.Count)] + 1;
        int end = EndOfValue(sample, start);
        return Replace(sample, start, end, Encoding.ASCII.GetBytes(wrongValues[random.Next(wrongValues.Length)]));
    }

    private byte[] InsertInString(byte[] sample, byte[] piece)
    {
        var quotes = Positions(sample, (b, _) => b == (byte)'"');
        if (quotes.Count == 0) return Insert(sample, piece);
        int at = quotes[random.Next(quotes.Count)] + 1;
        return [.. sample.AsSpan(0, at), .. piece, .. sample.AsSpan(at)];
    }

    // The content of a string value becomes a path or address that leads somewhere it must not.
    private byte[] ReplaceString(byte[] sample, string hostile)
    {
        // Prefers a quote directly after a colon, which opens a value and not a key. With a space
        // after each colon none match, and any quote will do.
        var opens = Positions(sample, (b, prev) => b == (byte)'"' && prev == (byte)':');
        if (opens.Count == 0) opens = Positions(sample, (b, _) => b == (byte)'"');
        if (opens.Count == 0) return Insert(sample, Encoding.UTF8.GetBytes(hostile));
        int start = opens[random.Next(opens.Count)] + 1, end = start;
        while (end < sample.Length && sample[end] != (byte)'"') end += sample[end] == (byte)'\\' ? 2 : 1;
        // An escape steps two bytes, so a backslash as the last byte carries end past the sample;
        // Min brings it back.
        return Replace(sample, start, Math.Min(end, sample.Length), Encoding.UTF8.GetBytes(hostile));
    }

    /// <summary>
    /// Returns the index just past the value that starts at or after i, skipping leading
    /// whitespace.
    /// </summary>
    private static int EndOfValue(byte[] s, int i)
    {
        while (i < s.Length && s[i] is (byte)' ' or (byte)'\n' or (byte)'\r' or (byte)'\t') i++;
        if (i >= s.Length) return s.Length;
        if (s[i] == (byte)'"')
        {
            i++;
            while (i < s.Length && s[i] != (byte)'"') i += s[i] == (byte)'\\' ? 2 : 1;
            return Math.Min(i + 1, s.Length);
        }
        if (s[i] is (byte)'{' or (byte)'[')
        {
            // Counts both bracket kinds together: {"a":[1]} goes 1, 2, 1, 0 and ends after the
            // last brace. Brackets inside strings are not counted.
            int depth = 0;
            bool inString = false;
            for (; i < s.Length; i++)
            {
                byte b = s[i];
                if (inString)
                {
                    if (b == (byte)'\\') i++;
                    else if (b == (byte)'"') inString = false;
                    continue;
                }
                if (b == (byte)'"') inString = true;
                else if (b is (byte)'{' or (byte)'[') depth++;
                else if (b is (byte)'}' or (byte)']' && --depth == 0) return i + 1;
            }
            // A container left unclosed runs to the end of the sample.
            return s.Length;
        }
        while (i < s.Length && s[i] is not ((byte)',' or (byte)'}' or (byte)']')) i++;
        return i;
    }

    /// <summary>
    /// The match sees each byte and the one before it, which is 0 for the first byte, so a digit or
    /// quote at index 0 can match.
    /// </summary>
    private List<int> Positions(byte[] sample, Func<byte, byte, bool> match)
    {
        var found = new List<int>();
        for (int i = 0; i < sample.Length; i++)
            if (match(sample[i], i > 0 ? sample[i - 1] : (byte)0)) found.Add(i);
        return found;
    }

    private static byte[] Replace(byte[] sample, int start, int end, byte[] piece) =>
        [.. sample.AsSpan(0, start), .. piece, .. sample.AsSpan(end)];

    private static bool IsDigit(byte b) => b is >= (byte)'0' and <= (byte)'9';
}
