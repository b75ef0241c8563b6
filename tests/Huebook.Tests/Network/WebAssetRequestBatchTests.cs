/*
 * Checks that a batch keeps to its limit of parallel requests and reports completion once, after
 * the last of them. Requests are added to a batch, Run starts it, and frames are stepped until its
 * completion callback fires. The server's delays keep requests open long enough to overlap, and
 * its in-flight maximum shows how many really ran at once.
 */
using Huebook.Network;

namespace Huebook.Tests.Network;

public sealed class WebAssetRequestBatchTests : IDisposable
{
    private readonly NetworkTestApp net = new();

    public void Dispose() => net.Dispose();

    [Fact]
    public void A_batch_of_one_runs_its_requests_strictly_in_the_order_added_and_completes_after_the_last()
    {
        var seen = new List<string>();
        var batch = WebAssetLoader.Batch(1);
        foreach (string name in new[] { "c", "a", "b" })
        {
            // All delays are equal and the names aren't alphabetical, so the order c, a, b can
            // come only from the order of adding.
            batch.Add(WebAssetLoader.Get(net.Server.Url($"/delay/30/{name}.json")).OnCompleted(() => seen.Add(name)));
        }
        batch.OnComplete(() => seen.Add("batch"));

        batch.Run();

        Assert.True(net.RunUntil(() => seen.Contains("batch")));
        Assert.Equal(["c", "a", "b", "batch"], seen);
        Assert.Equal(1, net.Server.MaxInFlight);
        Assert.Equal(["/delay/30/c.json", "/delay/30/a.json", "/delay/30/b.json"], net.Server.Finished);
        Assert.False(batch.Started);
        Assert.False(batch.Busy);
    }

    [Fact]
    public void A_batch_of_nine_never_has_more_than_nine_in_flight()
    {
        int completed = 0;
        bool done = false;
        var batch = WebAssetLoader.Batch(9);
        for (int i = 0; i < 30; i++)
        {
            batch.Add(WebAssetLoader.Get(net.Server.Url($"/delay/150/{i}.json")).OnCompleted(() => completed++));
        }

        batch.OnComplete(() => done = true).Run();

        Assert.True(net.RunUntil(() => done));
        Assert.Equal(30, completed);
        Assert.Equal(30, net.Server.CountAll);
        // Equality also proves the limit is used in full: 30 requests of 150 ms each leave ample
        // time for nine to overlap.
        Assert.Equal(9, net.Server.MaxInFlight);
    }

    [Fact]
    public void Requests_added_while_the_batch_runs_join_the_same_run()
    {
        var seen = new List<string>();
        var batch = WebAssetLoader.Batch(2);
        batch.Add(WebAssetLoader.Get(net.Server.Url("/delay/50/first.json")).OnCompleted(() => seen.Add("first")));
        batch.OnComplete(() => seen.Add("batch")).Run();

        // Added after Run, while the first request is still held for 50 ms. The batch has two
        // slots, and the longer delay makes this one finish last, so "batch" may only follow
        // "late".
        batch.Add(WebAssetLoader.Get(net.Server.Url("/delay/150/late.json")).OnCompleted(() => seen.Add("late")));

        Assert.True(net.RunUntil(() => seen.Contains("batch")));
        Assert.Equal(["first", "late", "batch"], seen);
    }

    [Fact]
    public void An_empty_batch_completes_on_its_first_check()
    {
        int completions = 0;
        var batch = WebAssetLoader.Batch(5).OnComplete(() => completions++);

        batch.Run();

        // No frame has been run, so the completion must have been raised within Run itself.
        Assert.Equal(1, completions);
        Assert.False(batch.Started);
    }

    [Fact]
    public void A_batch_needs_room_for_at_least_one_request()
    {
        var e = Assert.Throws<ArgumentException>(() => WebAssetLoader.Batch(0));

        Assert.Equal("maxActive", e.ParamName);
        Assert.StartsWith("Must be at least one", e.Message);
    }
}
