using Clipper2Lib;

namespace Huebook.Pictures;

/// <summary>
/// A packed R-tree over fixed boxes on the picture grid (sort-tile-recursive): built once in O(n log n),
/// a query visits O(log n + hits) nodes, so finding what touches a shape no longer costs a pass over all shapes.
/// </summary>
public sealed class BoundsIndex
{
    private const int FANOUT = 16;

    // level 0 holds the items (ids in sorted order); each level above holds the boxes of groups of FANOUT below
    private readonly List<Rect64[]> boxes = new();
    private readonly int[] ids;

    public BoundsIndex(IReadOnlyList<Rect64> items)
    {
        Count = items.Count;
        var order = Enumerable.Range(0, items.Count).ToArray();
        // slices by x centre, each slice by y centre: neighbouring boxes share nodes
        Array.Sort(order, (a, b) => CentreX(items[a]).CompareTo(CentreX(items[b])) is var c && c != 0 ? c : a.CompareTo(b));
        int leaves = (items.Count + FANOUT - 1) / FANOUT;
        int sliceCount = Math.Max(1, (int)Math.Ceiling(Math.Sqrt(leaves)));
        int perSlice = sliceCount * FANOUT;
        for (int s = 0; s < items.Count; s += perSlice)
        {
            int n = Math.Min(perSlice, items.Count - s);
            Array.Sort(order, s, n, Comparer<int>.Create((a, b) => CentreY(items[a]).CompareTo(CentreY(items[b])) is var c && c != 0 ? c : a.CompareTo(b)));
        }
        ids = order;
        var level = new Rect64[items.Count];
        for (int i = 0; i < order.Length; i++) level[i] = items[order[i]];
        boxes.Add(level);
        while (level.Length > 1)
        {
            var up = new Rect64[(level.Length + FANOUT - 1) / FANOUT];
            for (int g = 0; g < up.Length; g++)
            {
                var box = level[g * FANOUT];
                for (int k = g * FANOUT + 1; k < Math.Min(level.Length, (g + 1) * FANOUT); k++) box = Union(box, level[k]);
                up[g] = box;
            }
            boxes.Add(up);
            level = up;
        }
    }

    public int Count { get; }

    /// <summary>Adds to <paramref name="hits"/> every item whose box meets <paramref name="area"/> (edges touching count), in no set order.</summary>
    public void Query(Rect64 area, List<int> hits)
    {
        if (Count == 0) return;
        Visit(boxes.Count - 1, 0, area, hits);
    }

    private void Visit(int level, int node, Rect64 area, List<int> hits)
    {
        var box = boxes[level][node];
        if (!Meets(box, area)) return;
        if (level == 0)
        {
            hits.Add(ids[node]);
            return;
        }
        var below = boxes[level - 1];
        int end = Math.Min(below.Length, (node + 1) * FANOUT);
        for (int k = node * FANOUT; k < end; k++) Visit(level - 1, k, area, hits);
    }

    public static bool Meets(Rect64 a, Rect64 b) => a.left <= b.right && b.left <= a.right && a.top <= b.bottom && b.top <= a.bottom;

    private static Rect64 Union(Rect64 a, Rect64 b) =>
        new(Math.Min(a.left, b.left), Math.Min(a.top, b.top), Math.Max(a.right, b.right), Math.Max(a.bottom, b.bottom));

    private static long CentreX(Rect64 r) => r.left / 2 + r.right / 2;

    private static long CentreY(Rect64 r) => r.top / 2 + r.bottom / 2;
}
