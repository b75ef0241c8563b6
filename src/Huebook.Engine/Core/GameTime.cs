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
