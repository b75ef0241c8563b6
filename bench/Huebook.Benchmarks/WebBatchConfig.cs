using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;

namespace Huebook.Benchmarks;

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
