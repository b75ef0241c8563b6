namespace Huebook.Engine.Rendering;

/// <summary>
/// Walks a JPEG's markers before it is decoded: the decoder keeps reading past the end of a segment whose
/// stated length runs beyond the data, and never returns. A file is refused when a segment is cut or a
/// marker is out of place; entropy-coded data cut short is left to the decoder, which pads it.
/// </summary>
internal static class JpegStructure
{
    private const byte Soi = 0xD8, Eoi = 0xD9, Sos = 0xDA, Tem = 0x01;

    public static bool IsJpeg(ReadOnlySpan<byte> data) => data.Length >= 2 && data[0] == 0xFF && data[1] == Soi;

    /// <summary>True when every segment header and body lies within <paramref name="data"/>.</summary>
    public static bool Check(ReadOnlySpan<byte> data, out string problem)
    {
        problem = "";
        int i = 2;
        bool scanned = false;
        while (true)
        {
            if (i >= data.Length)
            {
                if (scanned) return true; // ends in or after its image data: the decoder pads what is missing
                problem = $"the JPEG ends at byte {data.Length} before its image data";
                return false;
            }
            if (data[i] != 0xFF)
            {
                problem = $"the JPEG has no marker at byte {i}";
                return false;
            }
            while (i < data.Length && data[i] == 0xFF) i++; // fill bytes
            if (i >= data.Length) continue;
            byte marker = data[i++];
            if (marker == Eoi) return scanned || Fail(out problem, "the JPEG ends before its image data");
            if (marker == Soi || marker == 0x00) return Fail(out problem, $"the JPEG has a misplaced marker at byte {i - 1}");
            if (marker == Tem || marker is >= 0xD0 and <= 0xD7) continue;
            if (i + 2 > data.Length) return Fail(out problem, $"the JPEG is cut inside the segment at byte {i - 2}");
            int length = (data[i] << 8) | data[i + 1];
            if (length < 2 || i + length > data.Length)
                return Fail(out problem, $"the JPEG's segment at byte {i - 2} states {length} bytes but {data.Length - i} remain");
            i += length;
            if (marker != Sos) continue;
            scanned = true;
            i = SkipEntropyData(data, i);
        }
    }

    // Image data runs to the next marker other than a stuffed zero or a restart marker.
    private static int SkipEntropyData(ReadOnlySpan<byte> data, int i)
    {
        while (i + 1 < data.Length)
        {
            if (data[i] == 0xFF)
            {
                byte next = data[i + 1];
                if (next != 0x00 && next != 0xFF && next is not (>= 0xD0 and <= 0xD7)) return i;
            }
            i++;
        }
        return data.Length;
    }

    private static bool Fail(out string problem, string text)
    {
        problem = text;
        return false;
    }
}
