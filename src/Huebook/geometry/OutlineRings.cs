using Clipper2Lib;

namespace Huebook.Geometry;

/// <summary>
/// Turns the rings of an even-odd union into groups of one counter-clockwise outer ring and the clockwise
/// holes inside it, with every touch between rings made explicit as a shared vertex. The union may hand
/// back rings that share edges, touch themselves or list a filled lobe as a hole; the steps below undo all
/// of that while keeping the sum of the rings' windings, which is what the triangles must cover.
/// </summary>
internal static class OutlineRings
{
    public static List<(Path64 outer, List<Path64> holes)> Group(Paths64 union)
    {
        var outers = new List<(Path64 ring, Int128 area)>();
        var holes = new List<Path64>();
        foreach (var loop in SplitLoops(Retrace(SplitEdgesAtTouches(union))))
        {
            Int128 a = DoubleArea(loop);
            if (a > 0) outers.Add((loop, a));
            else if (a < 0) holes.Add(loop);
        }
        var groups = new List<(Path64 outer, List<Path64> holes)>(outers.Count);
        foreach (var o in outers) groups.Add((o.ring, new List<Path64>()));
        foreach (var h in holes)
        {
            // the smallest outer ring around a hole is the one it cuts
            int best = -1;
            for (int i = 0; i < outers.Count; i++)
                if ((best < 0 || outers[i].area < outers[best].area) && Contains(outers[i].ring, h)) best = i;
            // a hole outside every outer ring only comes from rounding slivers and bounds nothing
            if (best >= 0) groups[best].holes.Add(h);
        }
        return groups;
    }

    public static Int128 DoubleArea(Path64 ring)
    {
        Int128 sum = 0;
        for (int i = 0, j = ring.Count - 1; i < ring.Count; j = i++)
            sum += (Int128)ring[j].X * ring[i].Y - (Int128)ring[i].X * ring[j].Y;
        return sum;
    }

    /// <summary>Adds a vertex wherever a vertex of any ring lies inside an edge, so rings only ever touch at shared vertices.</summary>
    public static Paths64 SplitEdgesAtTouches(Paths64 rings)
    {
        var pts = new List<Point64>();
        foreach (var r in rings) pts.AddRange(r);
        pts.Sort((a, b) => a.X != b.X ? a.X.CompareTo(b.X) : a.Y.CompareTo(b.Y));
        var result = new Paths64(rings.Count);
        var onEdge = new List<Point64>();
        foreach (var r in rings)
        {
            var q = new Path64(r.Count);
            for (int i = 0; i < r.Count; i++)
            {
                Point64 a = r[i], b = r[(i + 1) % r.Count];
                q.Add(a);
                long minY = Math.Min(a.Y, b.Y), maxY = Math.Max(a.Y, b.Y), maxX = Math.Max(a.X, b.X);
                onEdge.Clear();
                for (int k = LowerBound(pts, Math.Min(a.X, b.X)); k < pts.Count && pts[k].X <= maxX; k++)
                {
                    var p = pts[k];
                    if (p.Y < minY || p.Y > maxY || p == a || p == b) continue;
                    if ((b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X) != 0) continue;
                    if (onEdge.Count == 0 || onEdge[^1] != p) onEdge.Add(p);
                }
                if (onEdge.Count == 0) continue;
                long dx = b.X - a.X, dy = b.Y - a.Y;
                onEdge.Sort((u, v) => ((u.X - a.X) * dx + (u.Y - a.Y) * dy).CompareTo((v.X - a.X) * dx + (v.Y - a.Y) * dy));
                for (int k = 0; k < onEdge.Count; k++)
                    if (k == 0 || onEdge[k] != onEdge[k - 1]) q.Add(onEdge[k]);
            }
            result.Add(q);
        }
        return result;
    }

    private static int LowerBound(List<Point64> pts, long x)
    {
        int lo = 0, hi = pts.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (pts[mid].X < x) lo = mid + 1; else hi = mid;
        }
        return lo;
    }

    /// <summary>
    /// Rebuilds the boundary from the directed edges left once opposite pairs cancel (an edge walked both
    /// ways bounds nothing). Where several edges leave a vertex, the first one clockwise from the way back
    /// is taken, so that traced loops touch but never cross.
    /// </summary>
    public static Paths64 Retrace(Paths64 rings)
    {
        var count = new Dictionary<(Point64, Point64), int>();
        var order = new List<(Point64, Point64)>();
        foreach (var r in rings)
            for (int i = 0; i < r.Count; i++)
            {
                Point64 a = r[i], b = r[(i + 1) % r.Count];
                if (a == b) continue;
                if (count.TryGetValue((b, a), out int back) && back > 0) { count[(b, a)] = back - 1; continue; }
                count[(a, b)] = count.GetValueOrDefault((a, b)) + 1;
                order.Add((a, b));
            }
        var outs = new Dictionary<Point64, List<Point64>>();
        var starts = new List<(Point64, Point64)>();
        foreach (var e in order)
        {
            if (!count.TryGetValue(e, out int c) || c <= 0) continue;
            count[e] = c - 1;
            if (!outs.TryGetValue(e.Item1, out var l)) outs[e.Item1] = l = new List<Point64>();
            l.Add(e.Item2);
            starts.Add(e);
        }
        var loops = new Paths64();
        foreach (var (sa, sb) in starts)
        {
            if (!outs.TryGetValue(sa, out var first) || !first.Remove(sb)) continue;
            var loop = new Path64 { sa };
            Point64 from = sa, at = sb;
            for (int guard = starts.Count; guard >= 0; guard--)
            {
                long rx = from.X - at.X, ry = from.Y - at.Y;
                outs.TryGetValue(at, out var cands);
                int pick = -1;
                Point64 best = default;
                if (cands != null)
                    for (int k = 0; k < cands.Count; k++)
                        if (pick < 0 || ClockwiseBefore(rx, ry, cands[k].X - at.X, cands[k].Y - at.Y, best.X - at.X, best.Y - at.Y))
                        {
                            pick = k;
                            best = cands[k];
                        }
                bool close = at == sa && (pick < 0 || ClockwiseBefore(rx, ry, sb.X - at.X, sb.Y - at.Y, best.X - at.X, best.Y - at.Y));
                if (close || pick < 0) break;
                cands!.RemoveAt(pick);
                loop.Add(at);
                from = at;
                at = best;
            }
            loops.Add(loop);
        }
        return loops;
    }

    // Whether direction d1 comes before d2 turning clockwise from r; r itself comes last.
    private static bool ClockwiseBefore(long rx, long ry, long d1x, long d1y, long d2x, long d2y)
    {
        int h1 = Half(rx, ry, d1x, d1y), h2 = Half(rx, ry, d2x, d2y);
        if (h1 != h2) return h1 < h2;
        return d1x * d2y - d1y * d2x < 0;
    }

    // 0: within half a turn clockwise of r (its opposite included), 1: the other half, 2: along r
    private static int Half(long rx, long ry, long dx, long dy)
    {
        long cross = rx * dy - ry * dx;
        if (cross < 0) return 0;
        if (cross > 0) return 1;
        return rx * dx + ry * dy < 0 ? 0 : 2;
    }

    /// <summary>Splits rings that pass a vertex twice into loops that do not; each loop keeps its direction.</summary>
    public static List<Path64> SplitLoops(Paths64 rings)
    {
        var loops = new List<Path64>();
        var stack = new Stack<Path64>(rings);
        var seen = new Dictionary<Point64, int>();
        while (stack.Count > 0)
        {
            var p = stack.Pop();
            var q = new Path64(p.Count);
            foreach (var pt in p) if (q.Count == 0 || q[^1] != pt) q.Add(pt);
            while (q.Count > 1 && q[^1] == q[0]) q.RemoveAt(q.Count - 1);
            if (q.Count < 3) continue;
            seen.Clear();
            bool split = false;
            for (int i = 0; i < q.Count && !split; i++)
            {
                if (seen.TryGetValue(q[i], out int j))
                {
                    stack.Push(new Path64(q.GetRange(j, i - j)));
                    var rest = new Path64(q.GetRange(0, j));
                    rest.AddRange(q.GetRange(i, q.Count - i));
                    stack.Push(rest);
                    split = true;
                }
                else seen[q[i]] = i;
            }
            if (!split) loops.Add(q);
        }
        return loops;
    }

    // Loops touch only at vertices and share no edge, so some vertex or edge midpoint of the hole is off
    // the outer ring's boundary and decides.
    private static bool Contains(Path64 outer, Path64 hole)
    {
        foreach (var p in hole)
        {
            int r = Locate(p.X, p.Y, outer, 1);
            if (r != 0) return r > 0;
        }
        for (int i = 0; i < hole.Count; i++)
        {
            Point64 a = hole[i], b = hole[(i + 1) % hole.Count];
            int r = Locate(a.X + b.X, a.Y + b.Y, outer, 2);
            if (r != 0) return r > 0;
        }
        return false;
    }

    // -1 outside, 0 on the boundary, 1 inside; the ring's coordinates are multiplied by mul first.
    private static int Locate(long px, long py, Path64 ring, long mul)
    {
        bool inside = false;
        for (int i = 0, j = ring.Count - 1; i < ring.Count; j = i++)
        {
            long ax = ring[j].X * mul, ay = ring[j].Y * mul, bx = ring[i].X * mul, by = ring[i].Y * mul;
            long o = (bx - ax) * (py - ay) - (by - ay) * (px - ax);
            if (o == 0 && Math.Min(ax, bx) <= px && px <= Math.Max(ax, bx) && Math.Min(ay, by) <= py && py <= Math.Max(ay, by)) return 0;
            if ((ay > py) != (by > py) && (by > ay ? o > 0 : o < 0)) inside = !inside;
        }
        return inside ? 1 : -1;
    }
}
