/*
 * Run and RunAfter tag each action with the current generation and add it to one blocking queue,
 * which a single background thread, started by the static constructor, drains in Loop. A runtime
 * reset only raises the generation, so stale entries stay queued until Loop skips them.
 */
using System.Collections.Concurrent;
using Huebook.Engine.Core;

namespace Huebook.Ads;

/// <summary>
/// The network's own thread: every callback runs on it, in the order it was scheduled. Callbacks scheduled
/// before the runtime was reset are dropped.
/// </summary>
internal static class HouseAdThread
{
    private static readonly BlockingCollection<(int generation, Action action)> work = new();
    private static int generation;

    static HouseAdThread()
    {
        EngineLifecycle.RuntimeReset += () => Interlocked.Increment(ref generation);
        var thread = new Thread(Loop) { IsBackground = true, Name = "House ad network" };
        thread.Start();
    }

    public static int ThreadId { get; private set; }

    public static void Run(Action action) => work.Add((Volatile.Read(ref generation), action));

    public static void RunAfter(TimeSpan delay, Action action)
    {
        // Read before the wait, not after it: an action scheduled in generation 3 keeps 3, so a
        // reset to 4 during the delay makes Loop drop it.
        int owner = Volatile.Read(ref generation);
        if (delay <= TimeSpan.Zero)
        {
            work.Add((owner, action));
            return;
        }
        _ = Task.Delay(delay).ContinueWith(_ => work.Add((owner, action)), TaskScheduler.Default);
    }

    private static void Loop()
    {
        ThreadId = Environment.CurrentManagedThreadId;
        foreach (var (owner, action) in work.GetConsumingEnumerable())
        {
            if (owner != Volatile.Read(ref generation)) continue;
            // An exception escaping an action would end this thread and the process, so it is
            // logged and the loop goes on.
            try
            {
                action();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }
}
