using System.Collections;
using Huebook.Engine.Core;
using Huebook.Engine.Input;

namespace Huebook.Coloring;

/// <summary>
/// A large picture's load leaves the managed heap at its peak size: the parsed records, the batches' first arrays and
/// the copies of their spatial reorder are garbage by the time the picture shows, and the collector keeps that memory
/// for reuse. Once nothing on screen has changed for a moment and no pointer is down, one compacting collection hands
/// it back to the system (a 20,000-region picture: 40 MB, in one stopped frame of about 80 ms).
/// </summary>
internal static class LoadMemory
{
    /// <summary>Seconds without a change on screen before the collection.</summary>
    internal const float RestSeconds = 0.5f;

    /// <summary>
    /// Loads that allocated less than this since the view was made (or since the last such collection) leave too
    /// little to give back to be worth a stopped frame: a 2,000-region picture allocates 18 MB, a 20,000-region one 160.
    /// </summary>
    internal static long MinimumAllocatedBytes = 64L << 20;

    private static long mark;

    /// <summary>Collections made so far.</summary>
    internal static int Collections { get; private set; }

    /// <summary>Starts counting what the view's loads allocate.</summary>
    internal static void Mark() => mark = GC.GetTotalAllocatedBytes();

    internal static IEnumerator GiveBackOnceRested()
    {
        var look = new WaitForSecondsRealtime(RestSeconds);
        long seen = FrameActivity.Changes;
        while (true)
        {
            yield return look;
            long now = FrameActivity.Changes;
            bool rested = now == seen && Input.TouchCount == 0 && !Input.GetMouseButton(0) && !Input.GetMouseButton(1) && !Input.GetMouseButton(2);
            seen = now;
            if (rested) break;
        }
        if (GC.GetTotalAllocatedBytes() - mark < MinimumAllocatedBytes) yield break;
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        Mark();
        Collections++;
    }
}
