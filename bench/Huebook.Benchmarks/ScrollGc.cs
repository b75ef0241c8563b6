namespace Huebook.Benchmarks;

/// <summary>The collector's counters over one scroll; <see cref="Previews"/> is the number of previews shown.</summary>
public readonly record struct ScrollGc(int Gen0, int Gen1, int Gen2, double PauseMs, long AllocatedBytes, int Previews)
{
    public static ScrollGc Now(int previews) => new(GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2),
        GC.GetTotalPauseDuration().TotalMilliseconds, GC.GetTotalAllocatedBytes(precise: true), previews);

    public static ScrollGc operator -(ScrollGc a, ScrollGc b) =>
        new(a.Gen0 - b.Gen0, a.Gen1 - b.Gen1, a.Gen2 - b.Gen2, a.PauseMs - b.PauseMs, a.AllocatedBytes - b.AllocatedBytes, a.Previews - b.Previews);
}
