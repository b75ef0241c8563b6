/*
 * Sets just a column; jobs, diagnosers and exporters are left to other configuration.
 */
using BenchmarkDotNet.Configs;

namespace Huebook.Benchmarks;

/// <summary>Adds the frames-per-second column.</summary>
public sealed class FramesPerSecondConfig : ManualConfig
{
    public FramesPerSecondConfig() => AddColumn(new FramesPerSecondColumn());
}
