/*
 * Checks the weighted list behind the offer draws: single draws, filtered draws and shuffles.
 * Items are named a, b, c by position, and the random source is seeded, so the statistical checks
 * count thousands of draws and give the same result on each run. Tolerances are shares of the
 * draws, not absolute counts.
 */
using Huebook.Ads;

namespace Huebook.Tests.Ads;

public sealed class WeightedRandomListTests
{
    private sealed record Item(string Name, double Weight) : IHaveWeight;

    private static WeightedRandomList<Item> List(int seed, params double[] weights) =>
        new(weights.Select((w, i) => new Item(((char)('a' + i)).ToString(), w)), new Random(seed));

    /// <summary>
    /// An item that is never drawn has no entry here, so callers read a missing key as a share of
    /// zero.
    /// </summary>
    private static Dictionary<string, double> Frequencies(Func<string> draw, int draws)
    {
        var counts = new Dictionary<string, int>();
        for (int i = 0; i < draws; i++)
        {
            string key = draw();
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }
        return counts.ToDictionary(kv => kv.Key, kv => kv.Value / (double)draws);
    }

    // weights; expected share of each item (a, b, c, ...)
    [Theory]
    [InlineData(new[] { 3.0, 1.0 }, new[] { 0.75, 0.25 })]
    [InlineData(new[] { 1.0, 1.0, 2.0 }, new[] { 0.25, 0.25, 0.5 })]
    [InlineData(new[] { 0.0, 1.0 }, new[] { 0.0, 1.0 })]
    [InlineData(new[] { 5.0, 0.0, 5.0 }, new[] { 0.5, 0.0, 0.5 })]
    public void Draws_come_out_in_proportion_to_the_weights(double[] weights, double[] shares)
    {
        var list = List(7, weights);

        // The tolerance of 0.015 is 300 of the 20,000 draws. For weights 1, 1, 2 the total is 4,
        // giving shares of 1/4, 1/4 and 2/4.
        var seen = Frequencies(() => list.GetRandom()!.Name, 20_000);

        for (int i = 0; i < shares.Length; i++)
        {
            Assert.Equal(shares[i], seen.GetValueOrDefault(((char)('a' + i)).ToString()), 0.015);
        }
    }

    [Fact]
    public void A_single_item_is_drawn_whatever_its_weight_and_an_empty_list_draws_nothing()
    {
        // A single candidate must be returned even if its weight is zero or negative, where no
        // proportional draw is possible.
        Assert.Equal("a", List(1, 0.0).GetRandom()!.Name);
        Assert.Equal("a", List(1, -2.0).GetShuffledList().Single().Name);
        Assert.Null(List(1).GetRandom());
        Assert.Empty(List(1).GetShuffledList());
        // The filter keeps one item of weight 0 beside a heavy one: it is the only candidate left.
        Assert.Equal("b", List(1, 9.0, 0.0).GetRandom(i => i.Name == "b")!.Name);
        Assert.Null(List(1, 1.0).GetRandom(_ => false));
    }

    [Fact]
    public void A_filtered_draw_uses_the_weights_of_the_kept_items_only()
    {
        var list = List(11, 1.0, 100.0, 3.0);

        // Without b the total is 1 + 3 = 4, so a gets 0.25 and c 0.75; the 100 of b must not
        // count.
        var seen = Frequencies(() => list.GetRandom(i => i.Name != "b")!.Name, 20_000);

        Assert.Equal(0.25, seen["a"], 0.015);
        Assert.Equal(0.75, seen["c"], 0.015);
        Assert.False(seen.ContainsKey("b"));
    }

    [Fact]
    public void A_weighted_shuffle_holds_every_item_once_and_puts_heavy_items_first()
    {
        var list = List(3, 6.0, 3.0, 1.0);

        var firsts = Frequencies(() =>
        {
            var shuffled = list.GetShuffledList();
            // Sorting the names first makes this a check for missing or repeated items, whatever
            // the order drawn.
            Assert.Equal(["a", "b", "c"], shuffled.Select(i => i.Name).Order());
            return shuffled[0].Name;
        }, 10_000);
        var orders = Frequencies(() => string.Concat(list.GetShuffledList().Select(i => i.Name)), 20_000);

        Assert.Equal(0.6, firsts["a"], 0.02);
        Assert.Equal(0.3, firsts["b"], 0.02);
        Assert.Equal(0.1, firsts["c"], 0.02);
        // Without replacement: after "a" (0.6) comes "b" with 3 of the remaining 4.
        Assert.Equal(0.6 * 0.75, orders["abc"], 0.02);
        // Shuffles return a new order and leave the list itself as it was built.
        Assert.Equal(["a", "b", "c"], list.Select(i => i.Name));
    }

    [Fact]
    public void A_shuffle_of_weightless_items_is_uniform()
    {
        var list = List(5, 0.0, 0.0, 0.0);

        var orders = Frequencies(() => string.Concat(list.GetShuffledList().Select(i => i.Name)), 12_000);

        // Three items have 3! = 6 orders. Each should take about 2000 of the 12,000 shuffles, so
        // weights adding up to zero must not favour the original order.
        Assert.Equal(6, orders.Count);
        Assert.All(orders.Values, share => Assert.Equal(1.0 / 6, share, 0.02));
    }

    [Fact]
    public void The_same_seed_gives_the_same_draws()
    {
        var first = List(42, 1.0, 2.0, 3.0);
        var second = List(42, 1.0, 2.0, 3.0);

        // Draws and shuffles alternate on one random source, so both must consume it identically
        // for the sequences to match.
        Assert.Equal(
            Enumerable.Range(0, 50).Select(_ => first.GetRandom()!.Name + string.Concat(first.GetShuffledList().Select(i => i.Name))),
            Enumerable.Range(0, 50).Select(_ => second.GetRandom()!.Name + string.Concat(second.GetShuffledList().Select(i => i.Name))));
        // The total 1 + 2 + 3 is unchanged by drawing.
        Assert.Equal(6.0, first.Weight);
    }
}
