using System.Collections.Concurrent;
using Huebook.Device;
using Huebook.Engine.Core;

namespace Huebook.Ads;

/// <summary>
/// Brings the callbacks of ad components, which arrive on their own threads, to the engine's main thread:
/// every handler changes controller state and leads to scene and banner changes. Work posted here runs in
/// posting order at the next frame's update.
/// </summary>
public static class AdsMainThread
{
    private static readonly ConcurrentQueue<(int generation, Action action)> queue = new();
    private static int generation;

    static AdsMainThread()
    {
        EngineLifecycle.RuntimeReset += () =>
        {
            // Callbacks of components made before the reset belong to a runtime that no longer exists.
            Interlocked.Increment(ref generation);
            queue.Clear();
        };
    }

    /// <summary>Callbacks waiting for the next frame.</summary>
    public static int Pending => queue.Count;

    /// <summary>
    /// A hand-over for one component. Make it on the main thread when the component is made; callbacks posted
    /// through it after the runtime was reset are dropped.
    /// </summary>
    public static HandOver Create()
    {
        _ = AdsMainThreadDispatcher.Instance;
        return new HandOver(Volatile.Read(ref generation));
    }

    internal static void Enqueue(int owner, Action action)
    {
        if (owner != Volatile.Read(ref generation)) return;
        queue.Enqueue((owner, action));
        FrameActivity.Wake(); // the window may be resting; the callback runs on its next frame
    }

    /// <summary>Runs what was posted so far; a failing callback is logged and the rest still run.</summary>
    internal static void Drain()
    {
        int count = queue.Count;
        for (int i = 0; i < count && queue.TryDequeue(out var item); i++)
        {
            if (item.generation != Volatile.Read(ref generation)) continue;
            try
            {
                item.action();
            }
            catch (Exception e)
            {
                DebugLog.LogException(e);
            }
        }
    }

    /// <summary>Posts callbacks of one component to the main thread.</summary>
    public readonly struct HandOver
    {
        private readonly int owner;

        internal HandOver(int owner) => this.owner = owner;

        /// <summary>Safe from any thread.</summary>
        public void Post(Action action)
        {
            if (action is not null) Enqueue(owner, action);
        }
    }
}
