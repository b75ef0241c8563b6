/*
 * Times a batched download while frames keep running on the calling thread. Setup starts a
 * loopback server and a headless host that the benchmark's calls share. Each call queues its
 * documents, starts the batch and runs frames until the completion callback sets the flag. The
 * longest frame goes into a static list.
 */
using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Huebook.Engine.Core;
using Huebook.Engine.Hosts;
using Huebook.Network;
using Huebook.TestSupport;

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

    internal static readonly List<double> LongestFramesMs = new();

    private LoopbackServer server = null!;
    private HeadlessHost host = null!;
    private string baseUrl = "";
    private TempDirectory data = null!;
    private int round;

    [GlobalSetup]
    public void Setup()
    {
        data = new TempDirectory("huebook-bench-");
        AppInfo.Configure(new AppOptions { DataPath = data.Path, DevelopmentBuild = false });
        Log.ConsoleEnabled = false;

        byte[] body = new byte[DocumentBytes];
        new Random(7).NextBytes(body);
        // Folds the random bytes into the letters a to z, to suit the text content type: 200 % 26
        // is 18, giving 's'.
        for (int i = 0; i < body.Length; i++) body[i] = (byte)('a' + body[i] % 26);
        server = new LoopbackServer(async ctx =>
        {
            ctx.Response.ContentType = "text/plain";
            await ctx.Response.Body.WriteAsync(body);
        })
        { Latency = TimeSpan.FromMilliseconds(ServerDelayMs), Record = false };
        baseUrl = server.BaseUrl;
        host = new HeadlessHost();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        server.Dispose();
        data.Dispose();
    }

    [Benchmark(Description = "Batch(9), 100 x 20 KB, +50 ms each")]
    public long Batch100Documents()
    {
        // A new round number gives each call its own addresses, so a document is not asked for
        // again by a later call.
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
        // Run is timed too, so work it does before the first frame counts towards the longest.
        batch.Run();
        longest = frame.Elapsed.TotalMilliseconds;
        while (!done)
        {
            // Restarting here leaves the 1 ms sleep out of the frame's time.
            frame.Restart();
            host.RunFrame();
            longest = Math.Max(longest, frame.Elapsed.TotalMilliseconds);
            Thread.Sleep(1);
        }
        lock (LongestFramesMs) LongestFramesMs.Add(longest);
        // Expects 100 x 20,480 = 2,048,000 bytes; a lost or short answer fails the call instead of
        // flattering its time.
        if (received != (long)Documents * DocumentBytes) throw new InvalidOperationException($"received {received} bytes");
        return received;
    }
}
