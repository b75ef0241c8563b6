using BenchmarkDotNet.Running;

namespace Huebook.Benchmarks;

public static class Program
{
    public static void Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "triangulation")
        {
            TriangulationAgreement.Run(args.Length > 1 ? int.Parse(args[1]) : 1000);
            return;
        }
        if (args.Length > 0 && args[0] == "fixtures")
        {
            // Makes the generated pictures ahead of a benchmark run.
            foreach (var n in args.Skip(1).DefaultIfEmpty("2000").Select(int.Parse)) GeneratedPicture.StainedGlass(n);
            return;
        }
        if (args.Length > 1 && args[0] == "open")
        {
            // open N [k] [gallery]: opens a generated picture k times in the window, for a profiler to watch; with
            // gallery, after the code the gallery compiles ahead for a first open.
            using var app = new CataloguePicture(window: true, GeneratedPicture.StainedGlass(int.Parse(args[1])));
            if (args.Contains("gallery"))
            {
                // As after the gallery: the code of an open compiled ahead on a worker.
                var warm = System.Diagnostics.Stopwatch.StartNew();
                int compiled = Huebook.Coloring.OpenWarmup.Start(TimeSpan.Zero).Result;
                Console.WriteLine($"open code compiled ahead: {compiled} methods in {warm.ElapsedMilliseconds} ms");
            }
            for (int i = 0; i < (args.Length > 2 && int.TryParse(args[2], out int opens) ? opens : 3); i++)
            {
                var watch = System.Diagnostics.Stopwatch.StartNew();
                long frames = app.Host.FramesRun;
                var cpu = System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime;
                long compiled = System.Runtime.JitInfo.GetCompiledMethodCount();
                var compiling = System.Runtime.JitInfo.GetCompilationTime();
                app.Open();
                cpu = System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime - cpu;
                Console.WriteLine($"open {i}: {watch.Elapsed.TotalMilliseconds:0} ms ({cpu.TotalMilliseconds:0} ms of CPU, all threads) in {app.Host.FramesRun - frames} frames ({string.Join(" ", app.OpenFrames.Select(f => f.ToString("0")))} ms), {app.Picture.TotalRegions} regions; " +
                                  $"{System.Runtime.JitInfo.GetCompiledMethodCount() - compiled} methods compiled in {(System.Runtime.JitInfo.GetCompilationTime() - compiling).TotalMilliseconds:0} ms");
                app.Close();
            }
            app.Open();
            app.Host.RunFrames(5);
            Console.WriteLine($"at rest: {Huebook.Engine.Rendering.RenderStats.DrawCalls} draw calls, {Huebook.Engine.Rendering.RenderStats.Triangles} triangles, " +
                              $"{Huebook.Engine.Rendering.RenderStats.CachedLayers} cached layers, {Huebook.Engine.Rendering.RenderStats.LayerRedraws} image redraws; " +
                              $"outline drawing {app.Picture.GetComponent<Huebook.Engine.Rendering.MeshFilter>()?.SharedMesh?.VertexCount} vertices");
            using (var self = System.Diagnostics.Process.GetCurrentProcess())
            {
                var gc = GC.GetGCMemoryInfo();
                Console.WriteLine($"memory: managed heap {GC.GetTotalMemory(true) / (1 << 20)} MB after a full collection, working set {self.WorkingSet64 / (1 << 20)} MB, peak {self.PeakWorkingSet64 / (1 << 20)} MB; " +
                                  $"GC committed {gc.TotalCommittedBytes / (1 << 20)} MB, {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)} collections (gen 0/1/2)");
            }
            foreach (var g in Huebook.Engine.Rendering.SceneRenderer.Instance.batcher.groupList)
                Console.WriteLine($"  batch group {g.Material.Name} ({g.Material.Shader.Name}, order {g.Order}, layer {g.Layer}): {g.Chunks.Sum(c => c.Arrays.IndexCount) / 3} triangles");
            return;
        }
        if (args.Length > 1 && args[0] == "memory")
        {
            // memory N [frames] [--each]: peak and current working set with a breakdown after open, rest, pans and zooms.
            var numbers = args.Skip(1).Where(a => a != "--each").Select(int.Parse).ToList();
            MemoryFigures.Run(numbers[0], numbers.Count > 1 ? numbers[1] : 60, args.Contains("--each"));
            return;
        }
        if (args.Length > 0 && args[0] == "saves")
        {
            // Saves of the catalogue's largest picture, headless, in one process: the figures to compare run to run.
            SaveFigures.Run(args.Length > 1 ? int.Parse(args[1]) : 12);
            return;
        }
        if (args.Length > 0 && args[0] == "taps")
        {
            // taps [regions] [taps] [window]: the distribution of a tap's cost on a generated picture, headless or in the window.
            TapFigures.Run(args.Length > 1 ? int.Parse(args[1]) : 10_000, args.Length > 2 ? int.Parse(args[2]) : 200, args.Contains("window"));
            return;
        }
        if (args.Length > 1 && args[0] == "zoomed-pan")
        {
            // zoomed-pan N [frames]: a long drag over a zoomed-in picture, in the window.
            ZoomedPanFigures.Run(int.Parse(args[1]), args.Length > 2 ? int.Parse(args[2]) : 600);
            return;
        }
        if (args.Length > 1 && args[0] == "generate")
        {
            // generate [--regions] N...: the stained-glass generator's time for one pane of N cells.
            bool regions = args.Contains("--regions");
            StainedGlassTiming.Run(args.Skip(1).Where(a => a != "--regions").Select(int.Parse), regions);
            return;
        }
        if (args.Length > 1 && args[0] == "idle")
        {
            IdlePicture.Run(int.Parse(args[1]));
            return;
        }
        if (args.Length > 1 && args[0] == "frame-allocations")
        {
            FrameAllocations.Run(int.Parse(args[1]), args.Length > 2 ? int.Parse(args[2]) : 2000, args.Length > 3 ? int.Parse(args[3]) : 30);
            return;
        }
        if (args.Length > 2 && args[0] == "shot")
        {
            PictureShot.Run(int.Parse(args[1]), args[2]);
            return;
        }
        if (args.Length > 0 && args[0] == "photo-figures")
        {
            PhotoFigures.Run(args.Length > 1 ? args[1] : null);
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
