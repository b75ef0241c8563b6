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
