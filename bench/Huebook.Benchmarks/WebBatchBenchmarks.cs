/*
 * Times the download of a fixed set of generated documents through one WebAssetLoader batch while
 * the calling thread steps a headless frame loop. Setup starts the local server and the host; a
 * run then queues its requests, starts the batch and runs frames until the completion callback
 * ends the loop. Each run leaves its longest frame in a static list, from which LongestFrameColumn
 * builds its text, while IdealRatioColumn works from BenchmarkDotNet's own mean.
 */
using System.Diagnostics;
using System.Net;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Huebook.Engine;
using Huebook.Network;
using Microsoft.AspNetCore.Builder;

namespace Huebook.Benchmarks;

/// <summary>
/// 100 documents of 20 KB through a batch of 9 from a local server that adds 50 ms to each answer.
/// The ideal is ceil(100 / 9) x 50 ms = 600 ms; the frame loop runs meanwhile (with a 1 ms pause per
/// frame) and the longest frame is reported in its own column.
/// </summary>
[Config(typeof(WebBatchConfig))]
public class WebBatchBenchmarks
{
    public const int Documents = 100;
    public const int DocumentBytes = 20 * 1024;
    public const int ServerDelayMs = 50;
    public const uint Cap = 9;

    /// <summary>
    /// Static because the column has no benchmark instance to ask. Writer and reader both lock the
    /// list itself.
    /// </summary>
    internal static readonly List<double> LongestFramesMs = new();

    private WebApplication server = null!;
    private HeadlessHost host = null!;
    private string baseUrl = "";
    private string dataDir = "";
    /// <summary>
    /// Part of each request path, so a run asks for addresses that no earlier run has used.
    /// </summary>
    private int round;

    [GlobalSetup]
    public void Setup()
    {
        dataDir = Path.Combine(Path.GetTempPath(), "huebook-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        // Configure drops the paths resolved so far, so it comes before the host is created and
        // the data directory is the temporary one from then on.
        AppInfo.Configure(new AppOptions { DataPath = dataDir, DevelopmentBuild = false });
        Log.ConsoleEnabled = false;

        byte[] body = new byte[DocumentBytes];
        new Random(7).NextBytes(body);
        // Folds each random byte into a to z, so the body is plain text: 200 % 26 is 18, which
        // gives 's'.
        for (int i = 0; i < body.Length; i++) body[i] = (byte)('a' + body[i] % 26);
        server = LoopbackServer.Start(async ctx =>
        {
            // The wait holds no thread, so requests in flight together wait side by side and a
            // full group of nine costs about 50 ms, not 450.
            await Task.Delay(ServerDelayMs);
            ctx.Response.ContentType = "text/plain";
            await ctx.Response.Body.WriteAsync(body);
        }, out baseUrl);
        host = new HeadlessHost();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        server.StopAsync().GetAwaiter().GetResult();
        try
        {
            // An IOException here only leaves temporary files behind and does not spoil the
            // finished results.
            Directory.Delete(dataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Benchmark(Description = "Batch(9), 100 x 20 KB, +50 ms each")]
    public long Batch100Documents()
    {
        round++;
        long received = 0;
        bool done = false;
        var batch = WebAssetLoader.Batch(Cap);
        for (int i = 0; i < Documents; i++)
        {
            batch.Add(WebAssetLoader.Get($"{baseUrl}/r{round}/doc{i}.txt").OnBytesReceived(b => received += b.Length));
        }
        batch.OnComplete(() => done = true);

        var frame = new Stopwatch();
        double longest = 0;
        frame.Start();
        // Starting the batch is timed as if it were the first frame, so a stall while requests are
        // launched counts towards the longest.
        batch.Run();
        longest = frame.Elapsed.TotalMilliseconds;
        while (!done)
        {
            frame.Restart();
            host.RunFrame();
            longest = Math.Max(longest, frame.Elapsed.TotalMilliseconds);
            // The pause comes after the frame is measured and the watch restarts at the top of the
            // loop, so it adds to the run's total time but not to the longest frame.
            Thread.Sleep(1);
        }
        lock (LongestFramesMs) LongestFramesMs.Add(longest);
        // The expected sum is 100 x 20,480 = 2,048,000 bytes; a lost or cut document fails the run
        // instead of making it look quick.
        if (received != (long)Documents * DocumentBytes) throw new InvalidOperationException($"received {received} bytes");
        return received;
    }
}

public sealed class WebBatchConfig : ManualConfig
{
    public WebBatchConfig()
    {
        // In-process, so the frame figures gathered by the benchmark reach the summary's column.
        AddJob(BenchmarkDotNet.Jobs.Job.Default
            .WithToolchain(InProcessEmitToolchain.Instance)
            .WithStrategy(RunStrategy.Monitoring)
            .WithLaunchCount(1)
            .WithWarmupCount(2)
            .WithIterationCount(15));
        AddColumn(new LongestFrameColumn(), new IdealRatioColumn());
    }
}

/// <summary>The longest frame of the frame loop while the batch ran, over the measured runs.</summary>
public sealed class LongestFrameColumn : FigureColumn
{
    public override string ColumnName => "Longest frame";
    public override string Legend => "Longest headless frame while the batch ran (max over all runs, warm-up included), ms";
    public override string GetValue(Summary summary, BenchmarkCase benchmarkCase)
    {
        lock (WebBatchBenchmarks.LongestFramesMs)
        {
            var all = WebBatchBenchmarks.LongestFramesMs;
            if (all.Count == 0) return "-";
            // Sorts a copy, so the shared list keeps its order. With an even count the upper of
            // the two middle values serves as the median: four runs give index 2, the third
            // smallest.
            var sorted = all.OrderBy(x => x).ToArray();
            return $"max {sorted[^1]:0.00} ms, median {sorted[sorted.Length / 2]:0.00} ms ({all.Count} runs)";
        }
    }
}

/// <summary>Mean time over the ideal ceil(100 / 9) x 50 ms.</summary>
public sealed class IdealRatioColumn : FigureColumn
{
    public override string ColumnName => "x Ideal";
    public override int PriorityInCategory => 1;
    public override string Legend => "Mean / (ceil(100 / 9) x 50 ms); the target is at most 1.3";
    public override string GetValue(Summary summary, BenchmarkCase benchmarkCase)
    {
        var report = summary[benchmarkCase];
        // Without statistics, as after a failed benchmark, there is no mean to divide.
        if (report?.ResultStatistics is null) return "-";
        // The cast to double keeps the fraction for Ceiling: 11.11 becomes 12 groups, where
        // whole-number division would give 11. The factor 1e6 turns milliseconds into the
        // nanoseconds Mean uses, so the ideal is 6e8 and a mean of 660 ms shows as 1.100.
        double idealNs = Math.Ceiling(WebBatchBenchmarks.Documents / (double)WebBatchBenchmarks.Cap) * WebBatchBenchmarks.ServerDelayMs * 1e6;
        return (report.ResultStatistics.Mean / idealNs).ToString("0.000", System.Globalization.CultureInfo.InvariantCulture);
    }
}
