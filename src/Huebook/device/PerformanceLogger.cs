using System.Diagnostics;
using System.Text;
using Huebook.App;

namespace Huebook.Device;

/// <summary>Named timing samples around costly steps ("Class.Method").</summary>
public sealed class PerformanceLogger : AbstractSingleton<PerformanceLogger>
{
    public const string PERFORMANCE_SAMPLES_ENABLED_SYMBOL = "PERFORMANCE_SAMPLES_ENABLED";

#if PERFORMANCE_SAMPLES_ENABLED
    private static bool samplesEnabled = true;
#else
    private static bool samplesEnabled;
#endif

    private readonly Dictionary<string, Stopwatch> stopwatches = new();
    private readonly StringBuilder aliasGenerator = new();
    private int depth;

    /// <summary>The build switch; off in the product. Tests turn it on to see the samples work.</summary>
    public static bool SamplesEnabled
    {
        get => samplesEnabled;
        internal set => samplesEnabled = value;
    }

    public int Depth => depth;

    /// <summary>Starts measuring; dispose the sample when the step ends.</summary>
    public PerformanceTimerSample Sample(string alias)
    {
        if (!samplesEnabled) return PerformanceTimerSample.None;
        var watch = Get(alias);
        depth++;
        watch.Start();
        return new PerformanceTimerSample(this, watch);
    }

    /// <summary>The stopwatch of an alias, made on first use.</summary>
    public Stopwatch Get(string alias)
    {
        if (!stopwatches.TryGetValue(alias, out var watch))
        {
            watch = new Stopwatch();
            stopwatches[alias] = watch;
        }
        return watch;
    }

    public void ResetAll()
    {
        foreach (var w in stopwatches.Values) w.Reset();
        depth = 0;
    }

    /// <summary>Logs every stopwatch's total, longest first.</summary>
    public void Report()
    {
        if (!samplesEnabled) return;
        aliasGenerator.Clear();
        foreach (var (alias, watch) in stopwatches.OrderByDescending(p => p.Value.Elapsed))
        {
            aliasGenerator.Append(alias).Append(": ").Append(watch.Elapsed.TotalMilliseconds.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture)).Append(" ms\n");
        }
        if (aliasGenerator.Length > 0) DebugLog.Log(aliasGenerator.ToString().TrimEnd('\n'));
    }

    internal void End(Stopwatch watch)
    {
        watch.Stop();
        if (depth > 0) depth--;
    }
}
