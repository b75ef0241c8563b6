/*
 * Ties a running stopwatch to its logger, so that Dispose stops it through PerformanceLogger.End.
 */
using System.Diagnostics;

namespace Huebook.Device;

/// <summary>One running sample; disposing it stops its stopwatch.</summary>
public sealed class PerformanceTimerSample : IDisposable
{
    /// <summary>
    /// Shared by callers while sampling is off; without a stopwatch its Dispose does nothing.
    /// </summary>
    internal static readonly PerformanceTimerSample None = new(null, null);
    private readonly PerformanceLogger? owner;
    private Stopwatch? stopwatch;

    internal PerformanceTimerSample(PerformanceLogger? owner, Stopwatch? stopwatch)
    {
        this.owner = owner;
        this.stopwatch = stopwatch;
    }

    public Stopwatch? Stopwatch => stopwatch;

    public void Dispose()
    {
        if (stopwatch is null) return;
        owner?.End(stopwatch);
        // Cleared so a second Dispose cannot lower the logger's depth twice.
        stopwatch = null;
    }
}
