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

    /// <summary>Heaps committed below this have too little to give back to be worth a stopped frame.</summary>
    internal static long MinimumCommittedBytes = 64L << 20;

    /// <summary>Collections made so far.</summary>
    internal static int Collections { get; private set; }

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
        if (GC.GetGCMemoryInfo().TotalCommittedBytes < MinimumCommittedBytes) yield break;
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        Collections++;
    }
}
