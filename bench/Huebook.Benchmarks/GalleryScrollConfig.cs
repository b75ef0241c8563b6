/*
 * Each scroll is one iteration with one invocation, after a single warm-up scroll. More
 * invocations would run without the iteration setup between them, and the set of textures already
 * seen would carry over from one scroll to the next.
 */
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;

namespace Huebook.Benchmarks;

public sealed class GalleryScrollConfig : ManualConfig
{
    public GalleryScrollConfig()
    {
        // In-process, so the figures gathered during the scroll reach the summary's columns.
        AddJob(BenchmarkDotNet.Jobs.Job.Default
            .WithToolchain(InProcessEmitToolchain.Instance)
            .WithStrategy(RunStrategy.Monitoring)
            .WithLaunchCount(1)
            .WithWarmupCount(1)
            .WithIterationCount(5)
            .WithInvocationCount(1)
            .WithUnrollFactor(1));
        AddColumn(new ScrollFrameColumn(wall: true), new ScrollFrameColumn(wall: false), new LivePreviewsColumn(), new ScrollGcColumn());
    }
}
