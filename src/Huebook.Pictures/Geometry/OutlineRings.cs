using System.Runtime.InteropServices;
using Clipper2Lib;

namespace Huebook.Pictures.Geometry;

/// <summary>
/// Turns the rings of a union into groups of one counter-clockwise outer ring and the clockwise holes
/// inside it. The union may hand back rings that touch themselves, with a filled lobe inside a hole ring
/// or the other way round; splitting them into simple loops keeps the sum of the windings, which is what
/// the triangles must cover, and lets each loop's direction say what it is.
/// </summary>
internal static class OutlineRings
{
    public static List<(Path64 outer, List<Path64> holes)> Group(Paths64 union)
    {
        var outers = new List<(Path64 ring, Int128 area)>();
        var holes = new List<Path64>();
        foreach (var loop in SplitLoops(union))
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

    /// <summary>
    /// Gives every ring a vertex wherever a vertex of any ring (itself included) lies inside one of its edges.
    /// Rings then meet only at shared vertices: a ring that touches itself in mid-edge is split into its loops,
    /// and the ear clipper joins a hole where it touches instead of letting a bridge or an ear pass through it.
    /// </summary>
    public static Paths64 SplitAtTouches(Paths64 rings)
    {
        var points = new List<(long x, long y)>();
        foreach (var ring in rings)
            foreach (var p in ring) points.Add((p.X, p.Y));
        points.Sort((p, q) => p.x != q.x ? p.x.CompareTo(q.x) : p.y.CompareTo(q.y));
        var result = new Paths64(rings.Count);
        var inserts = new List<(long t, Point64 p)>();
        foreach (var ring in rings)
        {
            List<Point64>? split = null;
            for (int i = 0; i < ring.Count; i++)
            {
                Point64 a = ring[i], b = ring[(i + 1) % ring.Count];
                inserts.Clear();
                long minX = Math.Min(a.X, b.X) - 1, maxX = Math.Max(a.X, b.X) + 1, minY = Math.Min(a.Y, b.Y) - 1, maxY = Math.Max(a.Y, b.Y) + 1;
                long dx = b.X - a.X, dy = b.Y - a.Y;
                Int128 length2 = (Int128)dx * dx + (Int128)dy * dy;
                for (int k = FirstAtOrAfter(points, minX); k < points.Count && points[k].x <= maxX; k++)
                {
                    var (px, py) = points[k];
                    if (py < minY || py > maxY || (px == a.X && py == a.Y) || (px == b.X && py == b.Y)) continue;
                    // Within one grid unit of the edge counts as on it: the union rounds its crossings to the
                    // grid, so a ring can pass a vertex it touches by a fraction of a unit on either side.
                    Int128 cross = (Int128)dx * (py - a.Y) - (Int128)dy * (px - a.X);
                    if (cross * cross > length2) continue;
                    long t = (px - a.X) * dx + (py - a.Y) * dy;
                    if (t <= 0 || t >= length2) continue;
                    inserts.Add((t, new Point64(px, py)));
                }
                if (inserts.Count > 0 && split is null) split = ring.GetRange(0, i);
                split?.Add(a);
                if (inserts.Count == 0) continue;
                inserts.Sort((p, q) => p.t.CompareTo(q.t));
                for (int k = 0; k < inserts.Count; k++)
                    if (k == 0 || inserts[k].p != inserts[k - 1].p) split!.Add(inserts[k].p);
            }
            result.Add(split is null ? ring : new Path64(split));
        }
        return result;
    }

    private static int FirstAtOrAfter(List<(long x, long y)> points, long x)
    {
        int lo = 0, hi = points.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (points[mid].x < x) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }

    public static Int128 DoubleArea(Path64 ring)
    {
        Int128 sum = 0;
        for (int i = 0, j = ring.Count - 1; i < ring.Count; j = i++)
            sum += (Int128)ring[j].X * ring[i].Y - (Int128)ring[i].X * ring[j].Y;
        return sum;
    }

    /// <summary>Splits rings that pass a vertex twice into loops that do not; each loop keeps its direction.</summary>
    public static List<Path64> SplitLoops(Paths64 rings)
    {
        var loops = new List<Path64>(rings.Count);
        var stack = new Stack<Path64>(rings);
        var seen = seenCache ?? new PointTable();
        seenCache = null;
        while (stack.Count > 0)
        {
            var q = WithoutRepeats(stack.Pop());
            if (q.Count < 3) continue;
            seen.Reset(q.Count);
            bool split = false;
            for (int i = 0; i < q.Count && !split; i++)
            {
                ref int at = ref seen.GetValueRefOrAddDefault(q[i].X, q[i].Y, out bool exists);
                if (exists)
                {
                    int j = at;
                    stack.Push(new Path64(q.GetRange(j, i - j)));
                    var rest = new Path64(q.GetRange(0, j));
                    rest.AddRange(q.GetRange(i, q.Count - i));
                    stack.Push(rest);
                    split = true;
                }
                else at = i;
            }
            if (!split) loops.Add(q);
        }
        // kept for the next call unless a huge ring made it huge
        if (seen.Capacity <= 2 * KeptPoints) seenCache = seen;
        return loops;
    }

    private const int KeptPoints = 1 << 16;

    [ThreadStatic] private static PointTable? seenCache;

    // The ring itself when no point follows an equal one (the usual case), otherwise a copy without them.
    private static Path64 WithoutRepeats(Path64 p)
    {
        int n = p.Count;
        bool repeats = n > 1 && p[n - 1] == p[0];
        for (int i = 1; i < n && !repeats; i++) repeats = p[i] == p[i - 1];
        if (!repeats) return p;
        var q = new Path64(n);
        foreach (var pt in p) if (q.Count == 0 || q[^1] != pt) q.Add(pt);
        while (q.Count > 1 && q[^1] == q[0]) q.RemoveAt(q.Count - 1);
        return q;
    }

    // A hole may touch its outer ring, even along edges, but some vertex or edge midpoint of it lies off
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
        var pts = CollectionsMarshal.AsSpan(ring);
        bool inside = false;
        for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
        {
            long ay = pts[j].Y * mul, by = pts[i].Y * mul;
            // an edge wholly above or below the point neither holds it nor is crossed
            if ((ay > py && by > py) || (ay < py && by < py)) continue;
            long ax = pts[j].X * mul, bx = pts[i].X * mul;
            long o = (bx - ax) * (py - ay) - (by - ay) * (px - ax);
            if (o == 0 && Math.Min(ax, bx) <= px && px <= Math.Max(ax, bx)) return 0;
            if ((ay > py) != (by > py) && (by > ay ? o > 0 : o < 0)) inside = !inside;
        }
        return inside ? 1 : -1;
    }
}
