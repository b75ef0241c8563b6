/*
 * Checks EventHelper, which adds and removes handlers on a delegate passed by reference. One test
 * follows a single thread through adding, removing and removing again; the other lets eight
 * threads change the same delegate at once and counts the calls. Both start from the do-nothing
 * handler that Empty returns, which must remain so that the delegate can be invoked without a null
 * check.
 */
using Huebook.Engine.Core;

namespace Huebook.Engine.Tests;

public class EventHelperTests
{
    private Action<List<string>> changed = EventHelper.Empty<Action<List<string>>>();

    [Fact]
    public void Subscribe_and_unsubscribe_keep_the_do_nothing_handler()
    {
        Action<List<string>> a = log => log.Add("a");
        Action<List<string>> b = log => log.Add("b");

        EventHelper.Subscribe(ref changed, a);
        EventHelper.Subscribe(ref changed, b);
        var calls = new List<string>();
        changed(calls);
        Assert.Equal(["a", "b"], calls);

        EventHelper.Unsubscribe(ref changed, a);
        // Removing a handler that is no longer there must change nothing.
        EventHelper.Unsubscribe(ref changed, a);
        calls.Clear();
        changed(calls);
        Assert.Equal(["b"], calls);

        EventHelper.Unsubscribe(ref changed, b);
        // Even asking to remove the do-nothing handler itself must not leave the delegate null.
        EventHelper.Unsubscribe(ref changed, EventHelper.Empty<Action<List<string>>>());
        Assert.NotNull(changed);
        changed(calls = []);
        Assert.Empty(calls);
    }

    [Fact]
    public void Concurrent_subscribers_and_unsubscribers_lose_no_handler()
    {
        const int threads = 8, perThread = 500;
        Action counter = EventHelper.Empty<Action>();
        int raised = 0;
        var handlers = Enumerable.Range(0, threads * perThread)
            .Select(_ => (Action)(() => Interlocked.Increment(ref raised)))
            .ToArray();

        RunTogether(threads, t =>
        {
            for (int i = 0; i < perThread; i++) EventHelper.Subscribe(ref counter, handlers[t * perThread + i]);
        });

        // 8 * 500 = 4000 handlers, plus the do-nothing one; a lost update would make the list
        // shorter.
        Assert.Equal(threads * perThread + 1, counter.GetInvocationList().Length);
        counter();
        Assert.Equal(threads * perThread, raised);

        // Half the threads remove their handlers while the other half add theirs again.
        RunTogether(threads, t =>
        {
            for (int i = 0; i < perThread; i++)
            {
                var handler = handlers[t * perThread + i];
                if (t % 2 == 0) EventHelper.Unsubscribe(ref counter, handler);
                else EventHelper.Subscribe(ref counter, handler);
            }
        });

        // All threads have been joined by now, so a plain write is enough.
        raised = 0;
        counter();
        // Four threads removed 500 each and four added 500 each: 4000 - 2000 + 2000 = 4000.
        Assert.Equal(threads / 2 * perThread * 2, raised);
    }

    private static void RunTogether(int count, Action<int> body)
    {
        using var start = new Barrier(count);
        // ToArray matters: the query is lazy, and the second loop would otherwise create new
        // threads and join those instead.
        var workers = Enumerable.Range(0, count).Select(t => new Thread(() =>
        {
            // Holds each thread until all have arrived, so that their changes really overlap.
            start.SignalAndWait();
            body(t);
        })).ToArray();
        foreach (var w in workers) w.Start();
        // Waits for all the threads, so callers see the final result and the barrier is not
        // disposed while in use.
        foreach (var w in workers) w.Join();
    }
}
