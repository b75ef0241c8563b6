using System.Diagnostics;
using System.Globalization;
using Huebook.Engine.Rendering;

namespace Huebook.Benchmarks;

/// <summary>
/// Where a process's memory goes while a generated picture is opened in the window, rests, pans and zooms with the
/// wheel, as the frame benchmarks move it (resting a second and a half at the window's pace before the pans): after each phase the peak and current working set, split into
/// anonymous (GC heap, native heaps, GPU copies under a software renderer) and file-backed (mapped code) pages,
/// next to the GC's own view. Read from /proc/self, so the figures cost next to nothing to take. With
/// <c>--each</c>, every frame that redraws the cached image is printed too (its time and the working set after it);
/// with HUEBOOK_SMAPS_DIR set, each phase's /proc/self/smaps is copied there to compare mapping by mapping.
/// </summary>
internal static class MemoryFigures
{
    private static bool each;
    private static int printed;

    public static void Run(int regions, int frames, bool eachRedraw)
    {
        each = eachRedraw;
        using var app = new CataloguePicture(window: true, GeneratedPicture.StainedGlass(regions));
        Print("empty app");
        app.Open();
        Print("after open");
        Frames(app, frames, null);
        // Rest as a user would look at it before moving, for what is let go once the picture has settled.
        app.Rest(1.5);
        Print("at rest");
        if (Environment.GetEnvironmentVariable("XGC") is { } xgc)
        {
            var w = Stopwatch.StartNew();
            if (xgc == "aggr") GC.Collect(2, GCCollectionMode.Aggressive, true, true);
            else if (xgc == "bg") GC.Collect(2, GCCollectionMode.Forced, false, false);
            else if (xgc == "full") GC.Collect(2, GCCollectionMode.Forced, true, true);
            Console.WriteLine($"gc {w.ElapsedMilliseconds} ms");
            Thread.Sleep(500);
            app.Host.RunFrame();
            Print("collected");
        }
        var moves = new CameraMoves(app.View!.CameraRescaler!.ControllableCamera);
        Frames(app, frames, moves.Pan);
        Print("after pans");
        Frames(app, frames, () => moves.Zoom(1f));
        Print("after zooms");
        app.Rest(4);
        Print("zoom rested");
        app.Close();
        Print("closed");
    }

    private static void Frames(CataloguePicture app, int frames, Action? move)
    {
        for (int i = 0; i < frames; i++)
        {
            move?.Invoke();
            long redraws = RenderStats.LayerRedraws, start = Stopwatch.GetTimestamp();
            app.Host.RunFrame();
            if (!each || RenderStats.LayerRedraws == redraws) continue;
            double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            var status = Fields("/proc/self/status");
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  frame {i}: image redrawn in a {ms:0} ms frame ({RenderStats.Triangles} triangles); now {status["VmRSS"] / 1024} MB, peak {status["VmHWM"] / 1024} MB"));
        }
    }

    private static void Print(string phase)
    {
        if (Environment.GetEnvironmentVariable("HUEBOOK_SMAPS_DIR") is { Length: > 0 } dir)
            File.Copy("/proc/self/smaps", Path.Combine(dir, $"{printed++}-{phase.Replace(' ', '-')}.smaps"), overwrite: true);
        var status = Fields("/proc/self/status");
        var rollup = Fields("/proc/self/smaps_rollup");
        var gc = GC.GetGCMemoryInfo();
        long heap = GC.GetTotalMemory(false);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{phase,-12} peak {status["VmHWM"] / 1024,4} MB, now {status["VmRSS"] / 1024,4} MB = anonymous {rollup["Anonymous"] / 1024,4} + file {status["RssFile"] / 1024,3} + shared {status["RssShmem"] / 1024,3}; " +
            $"managed {heap >> 20,4} MB, GC committed {gc.TotalCommittedBytes >> 20,4} MB; cached images {RenderStats.CachedImageBytes >> 20,3} MB"));
    }

    /// <summary>The "Name: value kB" lines of a /proc file, in kB.</summary>
    private static Dictionary<string, long> Fields(string path)
    {
        var fields = new Dictionary<string, long>();
        foreach (var line in File.ReadLines(path))
        {
            int colon = line.IndexOf(':');
            if (colon <= 0) continue;
            var value = line[(colon + 1)..].Trim();
            if (!value.EndsWith(" kB", StringComparison.Ordinal)) continue;
            if (long.TryParse(value[..^3], NumberStyles.Integer, CultureInfo.InvariantCulture, out long kb)) fields[line[..colon]] = kb;
        }
        return fields;
    }
}
