using Clipper2Lib;

namespace Huebook.Geometry;

/// <summary>
/// Triangulates one counter-clockwise outer ring with its clockwise holes on the integer grid: the holes
/// are joined to the outer ring by doubled edges, then ears are clipped. All tests are exact. Every
/// triangle it emits turns counter-clockwise, and the pieces it drops have no area, so whenever it runs to
/// the end the triangles cover the rings' even-odd area exactly once.
/// </summary>
internal sealed class EarClipper
{
    private long[] xs = new long[64], ys = new long[64];
    private int[] prev = new int[64], next = new int[64];
    private bool[] dead = new bool[64];
    private int count, live;
    private readonly Stack<int> work = new();
    private readonly Dictionary<(long, long), List<int>> chainAt = new();

    /// <summary>Groups whose clipping ended with an area left over (only after rounding made rings cross).</summary>
    public int UnfinishedGroups { get; private set; }

    public void Triangulate(Path64 outer, IReadOnlyList<Path64> holes, List<Point64> triangles)
    {
        count = 0;
        chainAt.Clear();
        int chain = BuildRing(outer, true);
        if (chain < 0) return;
        Index(chain);
        var holeStarts = new List<int>(holes.Count);
        foreach (var h in holes)
        {
            int s = BuildRing(h, false);
            if (s >= 0) holeStarts.Add(RightmostOf(s));
        }
        // rightmost holes first: nothing not yet joined lies to the right of the hole being joined
        holeStarts.Sort((a, b) => xs[b] != xs[a] ? xs[b].CompareTo(xs[a]) : ys[a].CompareTo(ys[b]));
        for (int i = 0; i < holeStarts.Count; i++)
            Bridge(holeStarts[i], chain, holeStarts, i + 1);
        Clip(chain, triangles);
    }

    private int NewNode(long x, long y)
    {
        if (count == xs.Length)
        {
            int n = count * 2;
            Array.Resize(ref xs, n); Array.Resize(ref ys, n);
            Array.Resize(ref prev, n); Array.Resize(ref next, n);
            Array.Resize(ref dead, n);
        }
        xs[count] = x; ys[count] = y;
        prev[count] = next[count] = count;
        dead[count] = false;
        return count++;
    }

    private long Orient(int a, int b, int c) => (xs[b] - xs[a]) * (ys[c] - ys[a]) - (ys[b] - ys[a]) * (xs[c] - xs[a]);

    private static long Orient(long ax, long ay, long bx, long by, long cx, long cy) => (bx - ax) * (cy - ay) - (by - ay) * (cx - ax);

    private bool Same(int a, int b) => xs[a] == xs[b] && ys[a] == ys[b];

    private void Unlink(int n)
    {
        next[prev[n]] = next[n];
        prev[next[n]] = prev[n];
    }

    private int BuildRing(Path64 path, bool counterClockwise)
    {
        if (path.Count < 3) return -1;
        bool reverse = OutlineRings.DoubleArea(path) > 0 != counterClockwise;
        int first = -1, last = -1;
        for (int k = 0; k < path.Count; k++)
        {
            var p = path[reverse ? path.Count - 1 - k : k];
            int n = NewNode(p.X, p.Y);
            if (first < 0) first = n;
            else { next[last] = n; prev[n] = last; }
            last = n;
        }
        next[last] = first;
        prev[first] = last;
        return first;
    }

    private void Index(int start)
    {
        int n = start;
        do { AddToIndex(n); n = next[n]; } while (n != start);
    }

    private void AddToIndex(int n)
    {
        if (!chainAt.TryGetValue((xs[n], ys[n]), out var l)) chainAt[(xs[n], ys[n])] = l = new List<int>(1);
        l.Add(n);
    }

    private int RightmostOf(int start)
    {
        int best = start;
        for (int n = next[start]; n != start; n = next[n])
            if (xs[n] > xs[best] || (xs[n] == xs[best] && ys[n] < ys[best])) best = n;
        return best;
    }

    // Splices the hole ring at m into the chain after v: v, m, ..., m', v', with m' and v' copies.
    private void Bridge(int m, int chain, List<int> holes, int pendingFrom)
    {
        int v = FindBridgeTarget(ref m, chain, holes, pendingFrom);
        int holeStart = m;
        int m2 = NewNode(xs[m], ys[m]), v2 = NewNode(xs[v], ys[v]);
        int vn = next[v], mp = prev[m];
        next[v] = m; prev[m] = v;
        next[mp] = m2; prev[m2] = mp;
        next[m2] = v2; prev[v2] = m2;
        next[v2] = vn; prev[vn] = v2;
        for (int n = holeStart; n != v2; n = next[n]) AddToIndex(n);
        AddToIndex(v2);
    }

    private int FindBridgeTarget(ref int m, int chain, List<int> holes, int pendingFrom)
    {
        // a hole touching the chain is joined where it touches: no new edge is needed there
        int h = m;
        do
        {
            if (chainAt.TryGetValue((xs[h], ys[h]), out var at))
                foreach (int v in at)
                    if (SectorHolds(v, PrevDistinct(h)) && SectorHolds(v, NextDistinct(h))) { m = h; return v; }
            h = next[h];
        } while (h != m);

        var candidates = new List<(long d, int n)>();
        int c = chain;
        do
        {
            long dx = xs[c] - xs[m], dy = ys[c] - ys[m];
            candidates.Add((dx * dx + dy * dy, c));
            c = next[c];
        } while (c != chain);
        candidates.Sort((a, b) => a.d != b.d ? a.d.CompareTo(b.d) : a.n.CompareTo(b.n));
        int fallback = -1;
        foreach (var (_, v) in candidates)
        {
            if (!LocallyInside(v, m) || !LocallyInside(m, v)) continue;
            if (fallback < 0) fallback = v;
            if (BridgeIsClear(m, v, chain, holes, pendingFrom)) return v;
        }
        return fallback >= 0 ? fallback : candidates[0].n;
    }

    // Whether node m's point lies in the open interior angle of the ring at node a (interior on the left).
    // Neighbours at another position: joins leave runs of nodes on one point, which share one corner.
    private int PrevDistinct(int a)
    {
        int p = prev[a];
        while (Same(p, a) && p != a) p = prev[p];
        return p;
    }

    private int NextDistinct(int a)
    {
        int q = next[a];
        while (Same(q, a) && q != a) q = next[q];
        return q;
    }

    private bool LocallyInside(int a, int m)
    {
        // joins at a shared point were settled by the touching test
        if (Same(a, m)) return false;
        int p = PrevDistinct(a), q = NextDistinct(a);
        long turn = Orient(p, a, q);
        if (turn > 0) return Orient(p, a, m) > 0 && Orient(a, q, m) > 0;
        if (turn < 0) return Orient(p, a, m) > 0 || Orient(a, q, m) > 0;
        long dot = (xs[a] - xs[p]) * (xs[q] - xs[a]) + (ys[a] - ys[p]) * (ys[q] - ys[a]);
        return dot <= 0 || Orient(p, a, m) > 0;
    }

    // The closed form of the same test, for a touching hole's neighbours that may lie along the edges.
    private bool SectorHolds(int a, int m)
    {
        int p = PrevDistinct(a), q = NextDistinct(a);
        long turn = Orient(p, a, q);
        if (turn > 0) return Orient(p, a, m) >= 0 && Orient(a, q, m) >= 0;
        if (turn < 0) return Orient(p, a, m) >= 0 || Orient(a, q, m) >= 0;
        long dot = (xs[a] - xs[p]) * (xs[q] - xs[a]) + (ys[a] - ys[p]) * (ys[q] - ys[a]);
        return dot <= 0 || Orient(p, a, m) >= 0;
    }

    private bool BridgeIsClear(int m, int v, int chain, List<int> holes, int pendingFrom)
    {
        if (!RingClear(chain, m, v) || !RingClear(m, m, v)) return false;
        for (int i = pendingFrom; i < holes.Count; i++)
            if (!RingClear(holes[i], m, v)) return false;
        return true;
    }

    private bool RingClear(int start, int m, int v)
    {
        long ax = xs[m], ay = ys[m], bx = xs[v], by = ys[v];
        int n = start;
        do
        {
            int e = next[n];
            if (SegmentsConflict(ax, ay, bx, by, xs[n], ys[n], xs[e], ys[e])) return false;
            n = e;
        } while (n != start);
        return true;
    }

    // Whether segment cd meets segment ab anywhere but at a or b, or runs along it.
    private static bool SegmentsConflict(long ax, long ay, long bx, long by, long cx, long cy, long dx, long dy)
    {
        if (ax == bx && ay == by) return false;
        long o1 = Orient(ax, ay, bx, by, cx, cy), o2 = Orient(ax, ay, bx, by, dx, dy);
        long o3 = Orient(cx, cy, dx, dy, ax, ay), o4 = Orient(cx, cy, dx, dy, bx, by);
        if (((o1 > 0 && o2 < 0) || (o1 < 0 && o2 > 0)) && ((o3 > 0 && o4 < 0) || (o3 < 0 && o4 > 0))) return true;
        if (o1 == 0 && o2 == 0)
        {
            if (StrictlyWithin(cx, cy, dx, dy, ax, ay) || StrictlyWithin(cx, cy, dx, dy, bx, by)) return true;
            if ((ax == cx && ay == cy && bx == dx && by == dy) || (ax == dx && ay == dy && bx == cx && by == cy)) return true;
        }
        return (o1 == 0 && StrictlyWithin(ax, ay, bx, by, cx, cy)) || (o2 == 0 && StrictlyWithin(ax, ay, bx, by, dx, dy));
    }

    // p on the line through a and b, between them and equal to neither
    private static bool StrictlyWithin(long ax, long ay, long bx, long by, long px, long py)
    {
        if ((px == ax && py == ay) || (px == bx && py == by)) return false;
        return Math.Min(ax, bx) <= px && px <= Math.Max(ax, bx) && Math.Min(ay, by) <= py && py <= Math.Max(ay, by);
    }

    // Removes n, then every neighbour left without a turn (repeated points, collinear runs, spikes, doubled
    // paths), so a piece without area is never clipped as if it were an ear. Returns a surviving node, or
    // -1 when fewer than three remain.
    private int Remove(int n)
    {
        work.Clear();
        work.Push(n);
        int survivor = -1;
        bool first = true;
        while (work.Count > 0)
        {
            int x = work.Pop();
            if (dead[x]) continue;
            if (!first && Orient(prev[x], x, next[x]) != 0) { survivor = x; continue; }
            first = false;
            int p = prev[x], q = next[x];
            Unlink(x);
            dead[x] = true;
            if (--live < 3) return -1;
            work.Push(p);
            work.Push(q);
        }
        while (dead[survivor]) survivor = next[survivor];
        return survivor;
    }

    private void Clip(int start, List<Point64> output)
    {
        live = 0;
        int n = start;
        do { live++; n = next[n]; } while (n != start);
        if (live < 3) return;
        int ear = start;
        for (int k = 0, total = live; k < total; k++)
        {
            int nx = next[ear];
            if (Orient(prev[ear], ear, next[ear]) == 0)
            {
                ear = Remove(ear);
                if (ear < 0) return;
            }
            else ear = nx;
        }
        int stop = ear;
        bool force = false;
        while (true)
        {
            int a = prev[ear], c = next[ear];
            long o = Orient(a, ear, c);
            if (o > 0 && (force || IsEar(a, ear, c)))
            {
                output.Add(new Point64(xs[a], ys[a]));
                output.Add(new Point64(xs[ear], ys[ear]));
                output.Add(new Point64(xs[c], ys[c]));
                ear = Remove(ear);
                if (ear < 0) return;
                stop = ear;
                force = false;
                continue;
            }
            if (o == 0)
            {
                ear = Remove(ear);
                if (ear < 0) return;
                stop = ear;
                continue;
            }
            ear = next[ear];
            if (ear != stop) continue;
            // only rings made to cross by rounding get here; clip on so that most of the area is kept
            if (force) { UnfinishedGroups++; return; }
            force = true;
        }
    }

    // An ear has no vertex strictly inside it, and no edge leaves a vertex on its boundary into it; the
    // second rule lets touching rings and doubled bridge edges through.
    private bool IsEar(int a, int b, int c)
    {
        long ax = xs[a], ay = ys[a], bx = xs[b], by = ys[b], cx = xs[c], cy = ys[c];
        long minX = Math.Min(ax, Math.Min(bx, cx)), maxX = Math.Max(ax, Math.Max(bx, cx));
        long minY = Math.Min(ay, Math.Min(by, cy)), maxY = Math.Max(ay, Math.Max(by, cy));
        for (int p = next[c]; p != a; p = next[p])
        {
            long px = xs[p], py = ys[p];
            if (px < minX || px > maxX || py < minY || py > maxY) continue;
            long o1 = Orient(ax, ay, bx, by, px, py);
            long o2 = Orient(bx, by, cx, cy, px, py);
            long o3 = Orient(cx, cy, ax, ay, px, py);
            if (o1 < 0 || o2 < 0 || o3 < 0) continue;
            if (o1 > 0 && o2 > 0 && o3 > 0) return false;
            if (Enters(p, prev[p], o1, o2, o3, ax, ay, bx, by, cx, cy) || Enters(p, next[p], o1, o2, o3, ax, ay, bx, by, cx, cy)) return false;
        }
        return true;
    }

    // Whether the edge from boundary point p towards q heads into the triangle's interior.
    private bool Enters(int p, int q, long o1, long o2, long o3, long ax, long ay, long bx, long by, long cx, long cy)
    {
        long dx = xs[q] - xs[p], dy = ys[q] - ys[p];
        if (dx == 0 && dy == 0) return false;
        if (o1 == 0 && (bx - ax) * dy - (by - ay) * dx <= 0) return false;
        if (o2 == 0 && (cx - bx) * dy - (cy - by) * dx <= 0) return false;
        if (o3 == 0 && (ax - cx) * dy - (ay - cy) * dx <= 0) return false;
        return true;
    }
}
