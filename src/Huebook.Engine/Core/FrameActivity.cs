namespace Huebook.Engine.Core;

/// <summary>
/// What the window's loop needs to know to stop drawing when nothing moves: a count of changes to anything drawn,
/// a count of wake-ups from other threads, and background work still running. Engine setters count their changes;
/// code that animates through other means calls <see cref="RequestFrame"/>.
/// </summary>
public static class FrameActivity
{
    private static long changes;
    private static long wakes;
    private static int workInFlight; // real threads: not reset, their ends still come

    static FrameActivity() => EngineLifecycle.RuntimeReset += () =>
    {
        changes = 0;
        Interlocked.Exchange(ref wakes, 0);
    };

    /// <summary>Changes to drawn state so far; main thread.</summary>
    public static long Changes => changes;

    /// <summary>Wake-ups posted from any thread so far.</summary>
    public static long Wakes => Interlocked.Read(ref wakes);

    /// <summary>Workers started and not yet finished (bundle reads, web transfers).</summary>
    public static int WorkInFlight => Volatile.Read(ref workInFlight);

    /// <summary>Something drawn changed, or will change next frame: the loop draws at least one more frame.</summary>
    public static void RequestFrame() => changes++;

    /// <summary>From any thread: something waits for the main thread (a callback was queued, a download ended).</summary>
    public static void Wake() => Interlocked.Increment(ref wakes);

    internal static void BeginWork() => Interlocked.Increment(ref workInFlight);

    internal static void EndWork()
    {
        Interlocked.Decrement(ref workInFlight);
        Wake();
    }
}
