/*
 * Removes regions too small or too narrow to carry a number, in at most four rounds. A round
 * queues the offenders, Join folds each into a neighbour, and Relabel builds a new map with
 * gapless ids, on which Clearance finds the narrow regions for the next round; the first round
 * goes by area alone. The parent, alive, area, neighbours and narrow arrays are indexed by the
 * current map's ids, so they are rebuilt whenever the map is replaced. The caller's map is left
 * unchanged.
 */
using System.Numerics;

namespace Huebook.Pictures.Photo;

/// <summary>
/// Joins regions that are too small, or too narrow for a number, into their most similar neighbour (nearest
/// cluster colour in Lab; the longer shared border on a tie), smallest first. Each region keeps a table of its
/// neighbours and border lengths; a join moves the smaller table into the larger, so the work stays close to
/// linear in the number of regions, however many one-colour specks there are.
/// </summary>
public static class RegionMerger
{
    public static RegionMap Merge(RegionMap map, Vector3[] centres, int minArea, double minClearance, CancellationToken cancel = default)
    {
        int n = map.Count;
        var parent = new int[n];
        for (int i = 0; i < n; i++) parent[i] = i;
        var area = (int[])map.AreaOf.Clone();
        var neighbours = Neighbours(map);
        var alive = new bool[n];
        Array.Fill(alive, true);

        var narrow = new bool[n];
        for (int round = 0; round < 4; round++)
        {
            // Ordered by area, then by id, because the queue promises no order among equal
            // priorities and the result should be repeatable.
            var queue = new PriorityQueue<int, (int, int)>();
            for (int i = 0; i < n; i++)
                if (alive[i] && (area[i] < minArea || narrow[i])) queue.Enqueue(i, (area[i], i));
            if (queue.Count == 0) break;
            int joined = 0;
            while (queue.TryDequeue(out int r, out var key))
            {
                // A queued entry cannot be updated, so a region that grew is queued again and its
                // old entry is dropped here. One that grew from 30 to 50 pixels no longer matches
                // its entry of 30.
                if (!alive[r] || key.Item1 != area[r]) continue;
                if (area[r] >= minArea && !narrow[r]) continue;
                cancel.ThrowIfCancellationRequested();
                int best = -1;
                float bestD = float.MaxValue;
                int bestLength = 0;
                // Likeness is measured between cluster centres, and the region joined into keeps
                // its own cluster, so joins never blend colours.
                var centre = centres[map.ClusterOf[r]];
                foreach (var (o, length) in neighbours[r])
                {
                    float d = Vector3.DistanceSquared(centre, centres[map.ClusterOf[o]]);
                    if (d < bestD || (d == bestD && length > bestLength))
                    {
                        bestD = d;
                        bestLength = length;
                        best = o;
                    }
                }
                if (best < 0) continue; // the only region of the picture
                Join(r, best, neighbours, parent, alive, area);
                // Its shape has changed, so the old measurement no longer holds; the next
                // Clearance judges it anew.
                narrow[best] = false;
                joined++;
                if (area[best] < minArea) queue.Enqueue(best, (area[best], best));
            }
            var merged = Relabel(map, parent, alive, area);
            // Without a clearance limit one round is enough, as the queue has already followed the
            // joined regions up to minArea.
            if (minClearance <= 0) return merged;
            // narrow regions are known only once the map is joined: find them and go again
            var clearance = Clearance(merged);
            map = merged;
            n = map.Count;
            parent = new int[n];
            for (int i = 0; i < n; i++) parent[i] = i;
            area = (int[])map.AreaOf.Clone();
            neighbours = Neighbours(map);
            alive = new bool[n];
            Array.Fill(alive, true);
            narrow = new bool[n];
            bool any = false;
            // A region without neighbours has nothing to join, so flagging it would only cost
            // another round.
            for (int i = 0; i < n; i++)
                if (clearance[i] < minClearance && neighbours[i].Count > 0) narrow[i] = any = true;
            if (!any) return map;
        }
        return Relabel(map, parent, alive, area);
    }

    /// <summary>
    /// Keeps the tables symmetric: a's length for b equals b's for a. If r shares 5 with into and 3
    /// with o, and into shares 4 with o, then into and o end up with 7 for each other, and the 5
    /// vanishes inside the joined region.
    /// </summary>
    private static void Join(int r, int into, Dictionary<int, int>[] neighbours, int[] parent, bool[] alive, int[] area)
    {
        alive[r] = false;
        parent[r] = into;
        area[into] += area[r];
        var from = neighbours[r];
        var to = neighbours[into];
        to.Remove(r);
        foreach (var (o, length) in from)
        {
            if (o == into) continue;
            var other = neighbours[o];
            other.Remove(r);
            other[into] = other.GetValueOrDefault(into) + length;
            to[o] = to.GetValueOrDefault(o) + length;
        }
        from.Clear();
    }

    private static Dictionary<int, int>[] Neighbours(RegionMap map)
    {
        var result = new Dictionary<int, int>[map.Count];
        for (int i = 0; i < result.Length; i++) result[i] = new Dictionary<int, int>();
        int w = map.Width, h = map.Height;
        var reg = map.Regions;
        void Add(int a, int b)
        {
            if (a == b) return;
            result[a][b] = result[a].GetValueOrDefault(b) + 1;
            result[b][a] = result[b].GetValueOrDefault(a) + 1;
        }
        // Looking only right and down counts each shared pixel side once; pixels touching at a
        // corner are not neighbours.
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int p = y * w + x;
                if (x + 1 < w) Add(reg[p], reg[p + 1]);
                if (y + 1 < h) Add(reg[p], reg[p + w]);
            }
        return result;
    }

    private static RegionMap Relabel(RegionMap map, int[] parent, bool[] alive, int[] area)
    {
        int Root(int r)
        {
            while (parent[r] != r)
            {
                // Skips to the grandparent, which shortens the chain for later pixels and leads to
                // the same root.
                parent[r] = parent[parent[r]];
                r = parent[r];
            }
            return r;
        }
        var newId = new int[map.Count];
        var clusterOf = new List<int>();
        var areaOf = new List<int>();
        // If region 1 of four was joined into 3, regions 0, 2 and 3 become 0, 1 and 2, and the
        // pixels of 1 get 2 through their root.
        for (int r = 0; r < map.Count; r++)
        {
            if (!alive[r]) continue;
            newId[r] = clusterOf.Count;
            clusterOf.Add(map.ClusterOf[r]);
            areaOf.Add(area[r]);
        }
        var regions = new int[map.Regions.Length];
        Parallel.For(0, map.Height, y =>
        {
            for (int p = y * map.Width, end = p + map.Width; p < end; p++) regions[p] = newId[Root(map.Regions[p])];
        });
        return new RegionMap(map.Width, map.Height, regions, clusterOf.ToArray(), areaOf.ToArray());
    }

    /// <summary>
    /// For every region, how far its innermost pixel is from another region or the picture's edge, in pixels:
    /// a two-pass chamfer distance (3-4 weights) from the pixels on a border, less half a pixel.
    /// </summary>
    public static float[] Clearance(RegionMap map)
    {
        int w = map.Width, h = map.Height;
        var reg = map.Regions;
        var d = new int[reg.Length];
        const int infinity = int.MaxValue / 4;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int p = y * w + x, r = reg[p];
                // The picture's edge is tested first, which keeps the neighbour lookups after it
                // within the array.
                bool edge = x == 0 || y == 0 || x == w - 1 || y == h - 1
                    || reg[p - 1] != r || reg[p + 1] != r || reg[p - w] != r || reg[p + w] != r;
                d[p] = edge ? 3 : infinity;
            }
        // Distances spread down and right here, then up and left in the second pass. Regions need
        // not be compared: border pixels on both sides start at 3, so a value from across is never
        // lower than the region's own.
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int p = y * w + x, v = d[p];
                if (x > 0) v = Math.Min(v, d[p - 1] + 3);
                if (y > 0)
                {
                    v = Math.Min(v, d[p - w] + 3);
                    if (x > 0) v = Math.Min(v, d[p - w - 1] + 4);
                    if (x + 1 < w) v = Math.Min(v, d[p - w + 1] + 4);
                }
                d[p] = v;
            }
        for (int y = h - 1; y >= 0; y--)
            for (int x = w - 1; x >= 0; x--)
            {
                int p = y * w + x, v = d[p];
                if (x + 1 < w) v = Math.Min(v, d[p + 1] + 3);
                if (y + 1 < h)
                {
                    v = Math.Min(v, d[p + w] + 3);
                    if (x + 1 < w) v = Math.Min(v, d[p + w + 1] + 4);
                    if (x > 0) v = Math.Min(v, d[p + w - 1] + 4);
                }
                d[p] = v;
            }
        var best = new float[map.Count];
        // A long strip 5 pixels wide reads 3, 6, 9, 6, 3 across, so its clearance is 9 / 3 - 0.5 =
        // 2.5, half its width; a single pixel gets 0.5.
        for (int p = 0; p < reg.Length; p++) best[reg[p]] = Math.Max(best[reg[p]], d[p] / 3f - 0.5f);
        return best;
    }
}
