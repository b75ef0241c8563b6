namespace Huebook.Engine.Core;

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
    private static double rested;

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
        rested = 0;
        FrameCount = 0;
    }

    /// <summary>
    /// The loop waited this long without drawing. The time passes (waits for seconds come due) but the next frame's
    /// delta stays one frame, so what starts moving on waking does not jump.
    /// </summary>
    internal static void Rested(double seconds) => rested += System.Math.Max(0, seconds);

    internal static void BeginFrame()
    {
        double now = clock.Now - startTime;
        double step = FrameCount == 0 ? 0 : System.Math.Max(0, now - frameTime);
        double skipped = System.Math.Min(rested, System.Math.Max(0, step - 1.0 / 60.0));
        rested = 0;
        unscaledDeltaTime = step - skipped;
        // A long stall (debugger, window drag) must not turn into one giant step.
        if (unscaledDeltaTime > 1.0 / 3.0) unscaledDeltaTime = 1.0 / 3.0;
        deltaTime = unscaledDeltaTime * timeScale;
        frameTime = now;
        unscaledFrameTime += unscaledDeltaTime + skipped;
        scaledTime += deltaTime + skipped * timeScale;
        FrameCount++;
    }
}
