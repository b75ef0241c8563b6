using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Text;
using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Huebook.App;
using Huebook.Content;
using Huebook.Engine;
using Huebook.Scenes;
using Microsoft.AspNetCore.Builder;

namespace Huebook.Benchmarks;

public sealed class StartupConfig : ManualConfig
{
    public StartupConfig()
    {
        // In-process, so the figures gathered by the benchmark reach the summary's column.
        AddJob(BenchmarkDotNet.Jobs.Job.Default
            .WithToolchain(InProcessEmitToolchain.Instance)
            .WithStrategy(RunStrategy.Monitoring)
            .WithLaunchCount(1)
            .WithWarmupCount(1)
            .WithIterationCount(5));
        AddColumn(new LateByColumn());
    }
}
