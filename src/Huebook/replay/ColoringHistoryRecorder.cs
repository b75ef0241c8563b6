using Huebook.App;
using Huebook.Coloring;
using Huebook.Content;
using Huebook.Device;
using Huebook.Engine.Core;
using Huebook.Palette;

namespace Huebook.Replay;

/// <summary>
/// Appends every colouring step of the open picture to its history file (<see cref="ColoringHistoryFile"/>).
/// A step is encoded into a reused buffer and written with one unbuffered write, so a kill leaves at most the
/// step being written torn; nothing is allocated per step. A history that cannot be written is logged once and
/// the picture goes on without it.
/// </summary>
public sealed class ColoringHistoryRecorder : IColoringRecorder
{
    // A step larger than this (a fill over a big pixel picture) is written in parts.
    private const int FLUSH_BYTES = 64 * 1024;

    private FileStream? stream;
    private string? path;
    private long firstOpenedUnixMs;
    private long sessionOffsetMs;
    private double sessionStart;
    private byte[] pending = new byte[FLUSH_BYTES + ColoringHistoryFile.RECORD_SIZE];
    private int pendingLength;
    private bool inStep;
    private int stepRecords;

    // The latest record of an open step waits here: only the step's end tells whether it closes the step.
    private bool held;
    private bool heldContinues;
    private ColoringRecordKind heldKind;
    private int heldRegion, heldMaterial;
    private uint heldColor;
    private long heldTime;

    /// <summary>The history file being written, or null.</summary>
    public string? Path => stream is null ? null : path;

    /// <summary>Makes the pictures of the scene built next record their steps.</summary>
    public static void Install()
    {
        ColoringServices.Recorder?.Close();
        ColoringServices.Recorder = new ColoringHistoryRecorder();
    }

    public void Open(Page page)
    {
        ArgumentNullException.ThrowIfNull(page);
        string file = ColoringHistoryFile.GetPath(page);
        if (stream is not null && file == path) return;
        Close();
        path = file;
        // Calendar time: the history spans every session the picture was coloured in.
        long now = LocalClock.Provider.GetUtcNow().ToUnixTimeMilliseconds();
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(file)!);
            var history = File.Exists(file) ? ColoringHistoryFile.Read(file) : null;
            if (history is not null && history.Problem.Length > 0)
            {
                string aside = file + ImageStateManager.DAMAGED_SAVE_SUFFIX;
                File.Move(file, aside, overwrite: true);
                DebugLog.LogWarning($"ColoringHistoryRecorder: the history of {page} is kept as \"{aside}\" and starts again.");
                history = null;
            }
            stream = new FileStream(file, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read, bufferSize: 0);
            if (history is null)
            {
                StartFile(now);
            }
            else
            {
                firstOpenedUnixMs = history.FirstOpenedUnixMs;
                long last = history.Steps.Count > 0 ? history.Steps[^1].Records[^1].TimeMs : 0;
                sessionOffsetMs = Math.Max(last, now - firstOpenedUnixMs);
                // Whatever a kill left after the last whole step goes; appending continues from there.
                if (stream.Length != history.WholeLength) stream.SetLength(history.WholeLength);
                stream.Seek(0, SeekOrigin.End);
            }
            sessionStart = GameTime.RealtimeSinceStartupAsDouble;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail(e);
        }
    }

    public void Record(int region, int material, Color color, bool undo)
    {
        if (stream is null) return;
        var kind = undo ? ColoringRecordKind.Undo : ColoringRecordKind.Color;
        uint packed = Color32Utils.ToUnsignedInt(color);
        long time = NowMs();
        if (!inStep)
        {
            Encode(kind, false, true, region, material, packed, time);
            Flush();
            return;
        }
        if (held) EncodeHeld(ends: false);
        held = true;
        heldContinues = stepRecords++ > 0;
        heldKind = kind;
        heldRegion = region;
        heldMaterial = material;
        heldColor = packed;
        heldTime = time;
        if (pendingLength >= FLUSH_BYTES) Flush();
    }

    public void BeginStep()
    {
        if (inStep) EndStep();
        inStep = true;
        held = false;
        stepRecords = 0;
    }

    public void EndStep()
    {
        if (!inStep) return;
        inStep = false;
        if (held) EncodeHeld(ends: true);
        held = false;
        Flush();
    }

    public void Clear(Page page)
    {
        ArgumentNullException.ThrowIfNull(page);
        string file = ColoringHistoryFile.GetPath(page);
        if (stream is null || file != path)
        {
            try
            {
                if (File.Exists(file)) File.Delete(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                DebugLog.LogWarning($"ColoringHistoryRecorder: the history of the restarted {page} cannot be removed: {e.Message}");
            }
            return;
        }
        inStep = false;
        held = false;
        pendingLength = 0;
        try
        {
            stream.SetLength(0);
            stream.Seek(0, SeekOrigin.Begin);
            StartFile(LocalClock.Provider.GetUtcNow().ToUnixTimeMilliseconds());
            sessionStart = GameTime.RealtimeSinceStartupAsDouble;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail(e);
        }
    }

    public void Close()
    {
        EndStep();
        stream?.Dispose();
        stream = null;
    }

    private void StartFile(long now)
    {
        firstOpenedUnixMs = now;
        sessionOffsetMs = 0;
        Span<byte> header = stackalloc byte[ColoringHistoryFile.HEADER_SIZE];
        ColoringHistoryFile.WriteHeader(header, now);
        stream!.Write(header);
    }

    private long NowMs() => sessionOffsetMs + (long)((GameTime.RealtimeSinceStartupAsDouble - sessionStart) * 1000.0);

    private void EncodeHeld(bool ends) => Encode(heldKind, heldContinues, ends, heldRegion, heldMaterial, heldColor, heldTime);

    private void Encode(ColoringRecordKind kind, bool continues, bool ends, int region, int material, uint color, long time)
    {
        if (pendingLength + ColoringHistoryFile.RECORD_SIZE > pending.Length) Flush();
        ColoringHistoryFile.WriteRecord(pending.AsSpan(pendingLength, ColoringHistoryFile.RECORD_SIZE), kind, continues, ends, region, material, color, time);
        pendingLength += ColoringHistoryFile.RECORD_SIZE;
    }

    private void Flush()
    {
        if (pendingLength == 0 || stream is null) return;
        try
        {
            stream.Write(pending, 0, pendingLength);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail(e);
        }
        pendingLength = 0;
    }

    private void Fail(Exception e)
    {
        DebugLog.LogError($"ColoringHistoryRecorder: the coloring history \"{path}\" cannot be written ({e.Message}); the picture is coloured on, its replay misses the steps from here.");
        try
        {
            stream?.Dispose();
        }
        catch (IOException)
        {
        }
        stream = null;
        pendingLength = 0;
    }
}
