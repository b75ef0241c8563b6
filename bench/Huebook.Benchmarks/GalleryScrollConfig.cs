using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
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
using Huebook.Engine.UI;
using Huebook.Scenes;
using Huebook.UI;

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
