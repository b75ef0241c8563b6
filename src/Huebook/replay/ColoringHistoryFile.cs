using System.Buffers.Binary;
using Huebook.Content;
using Huebook.Device;
using Huebook.Engine.Web;

namespace Huebook.Replay;

/// <summary>
/// The per-picture coloring history next to its save: a 16-byte header ("HBTL", version, record size, when the
/// picture was first opened as Unix milliseconds) and then fixed 20-byte records, appended and never rewritten.
/// A record holds kind, step flags, region, material, colour (0xRRGGBBAA) and its time in hundredths of a second
/// since the first opening, closed by a 16-bit check of the CRC-32 of its other bytes. A kill can only tear the
/// end: a partial record, or a step whose closing record never came, is left out, and so is a record whose
/// check fails (a crash may leave zeros); every whole step before it is kept.
/// </summary>
public static class ColoringHistoryFile
{
    public const string EXTENSION = ".cbhistory";
    public const ushort VERSION = 1;
    public const int HEADER_SIZE = 16;
    public const int RECORD_SIZE = 20;
    public const uint MAX_TIME_CENTISECONDS = uint.MaxValue;

    private const byte FLAG_CONTINUES = 1;
    private const byte FLAG_ENDS = 2;
    private static ReadOnlySpan<byte> Magic => "HBTL"u8;

    /// <summary>The history of a page: Saves/(MD5 of the alias).cbhistory, beside its save file.</summary>
    public static string GetPath(Page page) => Path.ChangeExtension(Coloring.ImageStatePaths.GetSaveGamePath(page), EXTENSION);

    public static void WriteHeader(Span<byte> into, long firstOpenedUnixMs)
    {
        Magic.CopyTo(into);
        BinaryPrimitives.WriteUInt16LittleEndian(into[4..], VERSION);
        BinaryPrimitives.WriteUInt16LittleEndian(into[6..], RECORD_SIZE);
        BinaryPrimitives.WriteInt64LittleEndian(into[8..], firstOpenedUnixMs);
    }

    /// <summary>Whether the bytes start with a header this version reads; the first-opened time when they do.</summary>
    public static bool TryReadHeader(ReadOnlySpan<byte> bytes, out long firstOpenedUnixMs, out string problem)
    {
        firstOpenedUnixMs = 0;
        problem = "";
        if (bytes.Length < HEADER_SIZE) problem = $"{bytes.Length} bytes are too short for the header";
        else if (!bytes[..4].SequenceEqual(Magic)) problem = "it does not start with \"HBTL\"";
        else if (BinaryPrimitives.ReadUInt16LittleEndian(bytes[4..]) is var v && v != VERSION) problem = $"version {v} is not {VERSION}";
        else if (BinaryPrimitives.ReadUInt16LittleEndian(bytes[6..]) is var size && size != RECORD_SIZE) problem = $"records of {size} bytes, not {RECORD_SIZE}";
        if (problem.Length > 0) return false;
        firstOpenedUnixMs = BinaryPrimitives.ReadInt64LittleEndian(bytes[8..]);
        return true;
    }

    public static void WriteRecord(Span<byte> into, ColoringRecordKind kind, bool continues, bool ends, int region, int material, uint color, long timeMs)
    {
        into[0] = (byte)kind;
        into[1] = (byte)((continues ? FLAG_CONTINUES : 0) | (ends ? FLAG_ENDS : 0));
        BinaryPrimitives.WriteInt32LittleEndian(into[2..], region);
        BinaryPrimitives.WriteInt32LittleEndian(into[6..], material);
        BinaryPrimitives.WriteUInt32LittleEndian(into[10..], color);
        long centis = Math.Clamp(timeMs / 10, 0, MAX_TIME_CENTISECONDS);
        BinaryPrimitives.WriteUInt32LittleEndian(into[14..], (uint)centis);
        BinaryPrimitives.WriteUInt16LittleEndian(into[18..], Check(into[..18]));
    }

    /// <summary>Reads one record; false when its check fails or its kind is unknown.</summary>
    public static bool TryReadRecord(ReadOnlySpan<byte> bytes, out ColoringRecord record)
    {
        record = default;
        if (bytes.Length < RECORD_SIZE) return false;
        if (BinaryPrimitives.ReadUInt16LittleEndian(bytes[18..]) != Check(bytes[..18])) return false;
        var kind = (ColoringRecordKind)bytes[0];
        if (kind is not (ColoringRecordKind.Color or ColoringRecordKind.Undo)) return false;
        byte flags = bytes[1];
        record = new ColoringRecord(kind,
            BinaryPrimitives.ReadInt32LittleEndian(bytes[2..]),
            BinaryPrimitives.ReadInt32LittleEndian(bytes[6..]),
            BinaryPrimitives.ReadUInt32LittleEndian(bytes[10..]),
            BinaryPrimitives.ReadUInt32LittleEndian(bytes[14..]) * 10L,
            (flags & FLAG_CONTINUES) != 0,
            (flags & FLAG_ENDS) != 0);
        return true;
    }

    /// <summary>The whole steps of a history's bytes; see <see cref="ColoringHistory"/>.</summary>
    public static ColoringHistory Parse(ReadOnlySpan<byte> bytes)
    {
        if (!TryReadHeader(bytes, out long firstOpened, out string problem))
            return new ColoringHistory(0, [], 0, 0, problem);
        var steps = new List<ColoringStep>();
        var open = new List<ColoringRecord>();
        int skipped = 0;
        long wholeLength = HEADER_SIZE;
        int offset = HEADER_SIZE;
        for (; offset + RECORD_SIZE <= bytes.Length; offset += RECORD_SIZE)
        {
            if (!TryReadRecord(bytes.Slice(offset, RECORD_SIZE), out var record))
            {
                // A damaged record drops the step it belongs to; the next step starts afresh.
                skipped++;
                open.Clear();
                continue;
            }
            if (!record.ContinuesStep) open.Clear();
            else if (open.Count == 0)
            {
                // The start of this step was lost: the rest of it is no step either.
                skipped++;
                continue;
            }
            open.Add(record);
            if (!record.EndsStep) continue;
            steps.Add(new ColoringStep(open.ToArray()));
            open.Clear();
            wholeLength = offset + RECORD_SIZE;
        }
        return new ColoringHistory(firstOpened, steps, wholeLength, skipped, "");
    }

    /// <summary>The history of a file; an empty one (with the reason) when it is missing or unreadable.</summary>
    public static ColoringHistory Read(string path)
    {
        if (!File.Exists(path)) return new ColoringHistory(0, [], 0, 0, "there is no history");
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DebugLog.LogWarning($"ColoringHistoryFile: \"{path}\" cannot be read: {e.Message}");
            return new ColoringHistory(0, [], 0, 0, e.Message);
        }
        var history = Parse(bytes);
        if (history.Problem.Length > 0) DebugLog.LogWarning($"ColoringHistoryFile: \"{path}\" is no coloring history ({history.Problem}); it is not replayed.");
        else if (history.SkippedRecords > 0 || history.WholeLength < bytes.Length)
            DebugLog.LogWarning($"ColoringHistoryFile: \"{path}\" has {history.SkippedRecords} damaged records and {bytes.Length - history.WholeLength} bytes after its last whole step; {history.Steps.Count} steps are kept.");
        return history;
    }

    private static ushort Check(ReadOnlySpan<byte> bytes) => (ushort)Crc32.Compute(bytes);
}
