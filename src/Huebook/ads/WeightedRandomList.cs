using Huebook.Geometry;

namespace Huebook.Ads;

/// <summary>
/// A list whose items are drawn with a chance proportional to their weight. It has its own random source,
/// made on first use unless one is given (a seeded one makes the draws repeatable).
/// </summary>
public sealed class WeightedRandomList<T> : List<T> where T : IHaveWeight
{
    private Random? random;

    public WeightedRandomList()
    {
    }

    public WeightedRandomList(IEnumerable<T> items) : base(items)
    {
    }

    public WeightedRandomList(IEnumerable<T> items, Random random) : base(items)
    {
        this.random = random;
    }

    public Random Random
    {
        get => random ??= new Random();
        set => random = value;
    }

    /// <summary>The sum of the weights of the items.</summary>
    public double Weight
    {
        get
        {
            double sum = 0;
            foreach (var item in this) sum += item.Weight;
            return sum;
        }
    }

    /// <summary>A weighted random item; the only item whatever its weight; default when empty.</summary>
    public T? GetRandom() => Pick(this, Weight);

    /// <summary>A weighted random item among those the filter keeps, by their own total weight.</summary>
    public T? GetRandom(Func<T, bool> filter)
    {
        var kept = new List<T>(Count);
        double total = 0;
        foreach (var item in this)
        {
            if (!filter(item)) continue;
            kept.Add(item);
            total += item.Weight;
        }
        return Pick(kept, total);
    }

    /// <summary>
    /// All items in a weighted random order (sampling without replacement: heavier items tend to come first).
    /// Items that weigh nothing in total are shuffled uniformly.
    /// </summary>
    public List<T> GetShuffledList()
    {
        var list = new List<T>(this);
        if (list.Count <= 1) return list;
        double remaining = Weight;
        if (remaining <= 0)
        {
            RandomUtility.ShuffleList(list);
            return list;
        }
        for (int i = 0; i < list.Count - 1; i++)
        {
            double d = remaining * Random.NextDouble();
            int chosen = list.Count - 1;
            if (d == 0)
            {
                chosen = i;
            }
            else
            {
                double sum = 0;
                for (int c = i; c < list.Count; c++)
                {
                    sum += list[c].Weight;
                    if (sum >= d)
                    {
                        chosen = c;
                        break;
                    }
                }
            }
            (list[i], list[chosen]) = (list[chosen], list[i]);
            remaining -= list[i].Weight;
        }
        return list;
    }

    private T? Pick(List<T> items, double total)
    {
        if (items.Count == 0) return default;
        if (items.Count == 1) return items[0];
        double a = Random.NextDouble() * total;
        foreach (var item in items)
        {
            if (a <= item.Weight) return item;
            a -= item.Weight;
        }
        // Rounding can walk past the end.
        return items[^1];
    }
}
