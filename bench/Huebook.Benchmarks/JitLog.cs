using System.Collections.Concurrent;
using System.Diagnostics.Tracing;

namespace Huebook.Benchmarks;

/// <summary>
/// Names the methods the runtime compiles, with when: which code a slow tap compiled. Runtime events reach an
/// in-process listener a little late, so read them after a pause.
/// </summary>
internal sealed class JitLog : EventListener
{
    private const EventKeywords JitKeyword = (EventKeywords)0x10;
    private const int MethodLoadVerbose = 143;

    public readonly ConcurrentQueue<(DateTime at, string name, int tier)> Compiled = new();

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, JitKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventId != MethodLoadVerbose || e.Payload is null || e.PayloadNames is null) return;
        string Field(string name) => e.PayloadNames.IndexOf(name) is int i and >= 0 ? e.Payload[i]?.ToString() ?? "" : "";
        // Bits 7-9 of the flags carry the optimisation tier (1 minimal, 2 tier 0, 3 full, 4 tier 1, 5 OSR, 6 instrumented).
        int tier = (int)((Convert.ToUInt32(Field("MethodFlags"), System.Globalization.CultureInfo.InvariantCulture) >> 7) & 7);
        Compiled.Enqueue((e.TimeStamp.ToUniversalTime(), Field("MethodNamespace") + "::" + Field("MethodName"), tier));
    }

    public IEnumerable<(string name, int tier)> Between(DateTime from, DateTime to) =>
        Compiled.Where(c => c.at >= from && c.at <= to).Select(c => (c.name, c.tier));
}
