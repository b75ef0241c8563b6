using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;
using Huebook.Device;
using Huebook.Engine.Core;

namespace Huebook.Replay;

/// <summary>
/// Writes a replay as a video through the system's ffmpeg: frames are drawn on the CPU and piped in raw, the
/// colouring in <see cref="ColoringReplay.PLAY_SECONDS"/>, then <see cref="STILL_SECONDS"/> of the finished
/// picture with its mark. ffmpeg is started with an argument list, never a shell, and writes a temporary file
/// beside the target that is renamed into place when it succeeded. <see cref="Run"/> works on the calling
/// thread; <see cref="Start"/> on a worker, with <see cref="Progress"/> to show and <see cref="Cancel"/>.
/// </summary>
public sealed class ReplayVideoExport
{
    public const int MP4_FRAME_RATE = 30;
    public const int MP4_LONG_SIDE = 1080;
    public const int GIF_FRAME_RATE = 15;
    public const int GIF_LONG_SIDE = 540;
    public const float STILL_SECONDS = 3f;

    public const string FFMPEG_MISSING = "Saving a video needs ffmpeg. Install it with your package manager (for example: sudo apt install ffmpeg), then try again.";

    private readonly ColoringReplay replay;
    private readonly ReplayMark? mark;
    private ReplayFrameRenderer? renderer;
    private readonly CancellationTokenSource cancel = new();
    private volatile float progress;
    private volatile ReplayExportResult? result;

    /// <summary>Prepares the export and draws the mark, so call it where fonts load (the main thread); the picture's sample maps are drawn by the export's own thread.</summary>
    public ReplayVideoExport(ColoringReplay replay, string target, ReplayVideoFormat format, string? ffmpeg)
    {
        this.replay = replay ?? throw new ArgumentNullException(nameof(replay));
        Target = Path.GetFullPath(target);
        Format = format;
        Ffmpeg = ffmpeg;
        (Width, Height) = ReplayFrameRenderer.FrameSize(replay.Picture, format == ReplayVideoFormat.Mp4 ? MP4_LONG_SIDE : GIF_LONG_SIDE);
        mark = ReplayMark.Create(Height);
    }

    public string Target { get; }

    public ReplayVideoFormat Format { get; }

    public string? Ffmpeg { get; }

    public int FrameRate => Format == ReplayVideoFormat.Mp4 ? MP4_FRAME_RATE : GIF_FRAME_RATE;

    public int FrameCount => (int)MathF.Round((replay.Duration + STILL_SECONDS) * FrameRate);

    public int Width { get; }

    public int Height { get; }

    /// <summary>Share of the frames handed to ffmpeg, 0 to 1.</summary>
    public float Progress => progress;

    /// <summary>Null while the export runs.</summary>
    public ReplayExportResult? Result => result;

    /// <summary>The ffmpeg on the search path, or null.</summary>
    public static string? FindFfmpeg(string? searchPath = null)
    {
        searchPath ??= Environment.GetEnvironmentVariable("PATH") ?? "";
        string name = OperatingSystem.IsWindows() ? "ffmpeg.exe" : "ffmpeg";
        foreach (string dir in searchPath.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            string candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    public void Cancel() => cancel.Cancel();

    public Task<ReplayExportResult> Start() => Task.Run(Run);

    public ReplayExportResult Run()
    {
        var outcome = Export();
        if (outcome.Outcome == ReplayExportOutcome.Saved) DebugLog.Log($"ReplayVideoExport: {FrameCount} frames of {Width}x{Height} written to \"{Target}\".");
        else if (outcome.Outcome != ReplayExportOutcome.Cancelled) DebugLog.LogError($"ReplayVideoExport: \"{Target}\" is not written: {outcome.Message}");
        result = outcome;
        return outcome;
    }

    /// <summary>The arguments ffmpeg gets: raw RGBA frames on its input, the video into <paramref name="output"/>.</summary>
    public IReadOnlyList<string> Arguments(string output)
    {
        var args = new List<string>
        {
            "-hide_banner", "-loglevel", "error", "-nostats",
            "-f", "rawvideo", "-pix_fmt", "rgba", "-s", $"{Width}x{Height}", "-framerate", FrameRate.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "-i", "pipe:0", "-an",
        };
        if (Format == ReplayVideoFormat.Mp4)
            args.AddRange(["-c:v", "libx264", "-preset", "veryfast", "-tune", "animation", "-crf", "18", "-pix_fmt", "yuv420p", "-movflags", "+faststart", "-f", "mp4"]);
        else
            args.AddRange(["-vf", "split[a][b];[a]palettegen=stats_mode=full[p];[b][p]paletteuse=dither=sierra2_4a", "-loop", "0", "-f", "gif"]);
        args.AddRange(["-y", output]);
        return args;
    }

    private ReplayExportResult Export()
    {
        if (Ffmpeg is null || !File.Exists(Ffmpeg)) return new ReplayExportResult(ReplayExportOutcome.NoFfmpeg, FFMPEG_MISSING);
        string folder = Path.GetDirectoryName(Target)!;
        string temp = Path.Combine(folder, "." + Path.GetFileName(Target) + "." + Guid.NewGuid().ToString("N") + ".tmp");
        Process? process = null;
        var errors = new StringBuilder();
        try
        {
            Directory.CreateDirectory(folder);
            var start = new ProcessStartInfo(Ffmpeg)
            {
                RedirectStandardInput = true,
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            };
            foreach (string a in Arguments(temp)) start.ArgumentList.Add(a);
            process = Process.Start(start) ?? throw new IOException("ffmpeg did not start");
            process.ErrorDataReceived += (_, e) =>
            {
                if (e.Data is null) return;
                lock (errors)
                    if (errors.Length < 4000) errors.AppendLine(e.Data);
            };
            process.BeginErrorReadLine();
            process.OutputDataReceived += (_, _) => { };
            process.BeginOutputReadLine();
            try
            {
                WriteFrames(process.StandardInput.BaseStream);
                process.StandardInput.Close();
            }
            catch (IOException) when (process.WaitForExit(10_000) && process.ExitCode != 0)
            {
                // ffmpeg gave up and closed its input: what it said is the reason, below.
            }
            process.WaitForExit();
            if (process.ExitCode != 0)
            {
                string said;
                lock (errors) said = errors.ToString().Trim();
                return new ReplayExportResult(ReplayExportOutcome.Failed, $"ffmpeg stopped with code {process.ExitCode}: {said}");
            }
            File.Move(temp, Target, overwrite: true);
            return new ReplayExportResult(ReplayExportOutcome.Saved, "", Target);
        }
        catch (OperationCanceledException)
        {
            return new ReplayExportResult(ReplayExportOutcome.Cancelled, "The video was not saved.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            string said;
            lock (errors) said = errors.ToString().Trim();
            return new ReplayExportResult(ReplayExportOutcome.Failed, said.Length > 0 ? $"{e.Message}: {said}" : e.Message);
        }
        finally
        {
            if (process is not null)
            {
                try
                {
                    if (!process.HasExited) process.Kill(entireProcessTree: true);
                    process.WaitForExit();
                }
                catch (InvalidOperationException)
                {
                }
                process.Dispose();
            }
            TryDelete(temp);
        }
    }

    private void WriteFrames(Stream input)
    {
        renderer ??= new ReplayFrameRenderer(replay.Picture, Width, Height);
        var cursor = new ReplayCursor(replay);
        var frame = new Color32[Width * Height];
        int frames = FrameCount;
        bool drawn = false, marked = false;
        for (int k = 0; k < frames; k++)
        {
            cancel.Token.ThrowIfCancellationRequested();
            float t = k / (float)FrameRate;
            bool still = t > replay.Duration;
            // Frames between steps are the same picture: drawn again only when something changed.
            if (cursor.MoveTo(t) || !drawn || (still && !marked))
            {
                renderer.Render(cursor.Colors, frame);
                drawn = true;
                if (still)
                {
                    mark?.BlendInto(frame, Width, Height);
                    marked = true;
                }
            }
            input.Write(MemoryMarshal.AsBytes(frame.AsSpan()));
            progress = (k + 1) / (float)frames;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DebugLog.LogWarning($"ReplayVideoExport: the temporary file \"{path}\" stays: {e.Message}");
        }
    }
}
