/*
 * Measures time over one or more runs against GameTime's realtime clock, which time scaling does
 * not affect. Start notes when a run began, Stop adds its length to the total, and reading while
 * running adds the unfinished run without ending it.
 */
namespace Huebook.Engine.Core;

/// <summary>A stopwatch on the engine clock, so that timed application logic behaves the same in both hosts.</summary>
public sealed class GameStopwatch
{
    private double startedAt;
    private double accumulated;
    private bool running;

    public static GameStopwatch StartNew()
    {
        var s = new GameStopwatch();
        s.Start();
        return s;
    }

    public bool IsRunning => running;

    public double ElapsedSeconds => accumulated + (running ? GameTime.RealtimeSinceStartupAsDouble - startedAt : 0);
    public long ElapsedMilliseconds => (long)(ElapsedSeconds * 1000.0);
    public TimeSpan Elapsed => TimeSpan.FromSeconds(ElapsedSeconds);

    public void Start()
    {
        // Starting again mid-run must not move startedAt, or the time since the first start would
        // be lost.
        if (running) return;
        startedAt = GameTime.RealtimeSinceStartupAsDouble;
        running = true;
    }

    public void Stop()
    {
        if (!running) return;
        accumulated += GameTime.RealtimeSinceStartupAsDouble - startedAt;
        running = false;
    }

    public void Reset()
    {
        accumulated = 0;
        running = false;
    }

    public void Restart()
    {
        accumulated = 0;
        // Start returns early while running is true, so it has to be cleared first.
        running = false;
        Start();
    }
}
