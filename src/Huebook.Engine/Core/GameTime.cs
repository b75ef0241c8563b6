using System.Diagnostics;

namespace Huebook.Engine;

/// <summary>A source of seconds. Everything in the engine reads time through one of these.</summary>
public interface IClock
{
    double Now { get; }
}

/// <summary>Wall-clock seconds since the clock was made.</summary>
public sealed class RealClock : IClock
{
    private readonly Stopwatch watch = Stopwatch.StartNew();
    public double Now => watch.Elapsed.TotalSeconds;
}

/// <summary>Seconds that pass only when told to; the headless host steps it once per frame.</summary>
public sealed class VirtualClock : IClock
{
    private long steps;
    private double baseTime;
    private double step;

    public VirtualClock(double fixedStep = 1.0 / 60.0) => step = fixedStep;

    public double FixedStep
    {
        get => step;
        set { baseTime = Now; steps = 0; step = value; }
    }

    // Kept as base + count * step so long runs do not accumulate rounding error.
    public double Now => baseTime + steps * step;

    public void StepFrame() => steps++;

    public void Advance(double seconds)
    {
        baseTime = Now + seconds;
        steps = 0;
    }
}

/// <summary>Frame timing, read by all application logic.</summary>
public static class GameTime
{
    internal static IClock clock = new RealClock();
    private static double startTime;
    private static double frameTime;
    private static double unscaledFrameTime;
    private static double scaledTime;
    private static double deltaTime;
    private static double unscaledDeltaTime;
    private static float timeScale = 1f;

    /// <summary>Seconds since start at the beginning of this frame, scaled by <see cref="TimeScale"/>.</summary>
    public static float Time => (float)scaledTime;
    public static double TimeAsDouble => scaledTime;
    public static float DeltaTime => (float)deltaTime;
    public static float UnscaledTime => (float)unscaledFrameTime;
    public static double UnscaledTimeAsDouble => unscaledFrameTime;
    public static float UnscaledDeltaTime => (float)unscaledDeltaTime;
    /// <summary>Seconds since start right now (advances within a frame on a real clock).</summary>
    public static float RealtimeSinceStartup => (float)(clock.Now - startTime);
    public static double RealtimeSinceStartupAsDouble => clock.Now - startTime;
    public static int FrameCount { get; private set; }

    public static float TimeScale
    {
        get => timeScale;
        set => timeScale = System.Math.Max(0f, value);
    }

    public static IClock Clock => clock;

    internal static void Reset(IClock newClock)
    {
        clock = newClock;
        startTime = clock.Now;
        frameTime = 0;
        unscaledFrameTime = 0;
        scaledTime = 0;
        deltaTime = 0;
        unscaledDeltaTime = 0;
        timeScale = 1f;
        FrameCount = 0;
    }

    internal static void BeginFrame()
    {
        double now = clock.Now - startTime;
        unscaledDeltaTime = FrameCount == 0 ? 0 : System.Math.Max(0, now - frameTime);
        // A long stall (debugger, window drag) must not turn into one giant step.
        if (unscaledDeltaTime > 1.0 / 3.0) unscaledDeltaTime = 1.0 / 3.0;
        deltaTime = unscaledDeltaTime * timeScale;
        frameTime = now;
        unscaledFrameTime += unscaledDeltaTime;
        scaledTime += deltaTime;
        FrameCount++;
    }
}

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
        running = false;
        Start();
    }
}
