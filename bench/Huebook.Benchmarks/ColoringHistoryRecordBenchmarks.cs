using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Huebook.Content;
using Huebook.Engine.Core;
using Huebook.Engine.Hosts;
using Huebook.Replay;

namespace Huebook.Benchmarks;

/// <summary>
/// What keeping the coloring history costs the main thread per step (target 0.1 ms, nothing allocated): one
/// region's step appended to a real history file, and a fill of 100 cells written as one step.
/// dotnet run -c Release --project bench/Huebook.Benchmarks -- --filter '*ColoringHistoryRecord*'
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 3, iterationCount: 15, invocationCount: 4096)]
public class ColoringHistoryRecordBenchmarks
{
    private readonly Color color = new Color32(42, 157, 143, 255);
    private HeadlessHost host = null!;
    private ColoringHistoryRecorder recorder = null!;
    private string data = "";
    private readonly Page page = new(1, "history-benchmark", "content.benchmark", 0);
    private int next;

    [GlobalSetup]
    public void Setup()
    {
        data = Path.Combine(Path.GetTempPath(), "huebook-bench", Guid.NewGuid().ToString("N"));
        host = new HeadlessHost();
        Log.ConsoleEnabled = false;
        AppInfo.Configure(new AppOptions { DataPath = data, DevelopmentBuild = false });
        recorder = new ColoringHistoryRecorder();
        recorder.Open(page);
        if (recorder.Path is null) throw new InvalidOperationException("the history could not be opened");
    }

    // Each iteration starts a fresh history, so the file stays small enough to read back whole at the end.
    [IterationSetup]
    public void Restart() => recorder.Clear(page);

    [Benchmark(Baseline = true)]
    public void OneRegion() => recorder.Record(next++ % 2_110, 3, color, undo: false);

    [Benchmark]
    public void FillOf100Cells()
    {
        recorder.BeginStep();
        for (int i = 0; i < 100; i++) recorder.Record(i, 3, color, undo: false);
        recorder.EndStep();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        string file = recorder.Path!;
        recorder.Close();
        // The figure is of steps that reached the file whole.
        var history = ColoringHistoryFile.Read(file);
        if (history.Steps.Count == 0 || history.SkippedRecords > 0) throw new InvalidOperationException("the benchmark wrote no readable history");
        Console.WriteLine($"// {history.Steps.Count:#,0} steps in {new FileInfo(file).Length:#,0} bytes");
        host.Dispose();
        Directory.Delete(data, recursive: true);
    }
}
