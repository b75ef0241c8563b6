using Clipper2Lib;

namespace Huebook.Pictures.Geometry;

/// <summary>
/// Triangulates one counter-clockwise outer ring with its clockwise holes on the integer grid: the holes
/// are joined to the outer ring by doubled edges, then ears are clipped. All tests are exact. Every
/// triangle it emits turns counter-clockwise, and the pieces it drops have no area, so whenever it runs to
/// the end the triangles cover the rings' even-odd area exactly once.
/// </summary>
// Both stages look things up in a uniform grid over the rings' bounding box (about two nodes a cell), so a
// bridge or an ear is checked against what lies near it rather than against every node. One instance is
// meant to be reused: its arrays and tables are kept between calls, and clipping allocates nothing once
// they have grown to the size of the input.
internal sealed class EarClipper
{
    // Edges whose box covers more cells than this are kept in a list checked by every query instead.
    private const int LongEdgeCells = 16;

    private long[] xs = new long[64], ys = new long[64];
    private int[] prev = new int[64], next = new int[64];
    private bool[] dead = new bool[64];
    private int count, live;
    private readonly Stack<int> work = new();

    // Chain nodes by position, in the order they joined the chain: the first node at a point, for each
    // node the next one at the same point (-1 ends the run), and for each first node the run's last.
    private readonly PointTable chainAt = new();
    private int[] sameNext = new int[64], runLast = new int[64];

    // Ring of each node (0 the outer ring, then the holes) and whether that ring is part of the chain yet.
    private int[] ringOf = new int[64];
    private readonly List<bool> joined = new();
    private readonly List<int> holeStarts = new();
    private readonly Comparison<int> rightmostFirst;
    private readonly List<(long d, int n)> candidates = new();

    // While holes are joined: every ring edge as it was built (from node n to edgeEnd[n]) by the grid cells
    // its box covers, the long edges apart, and the bridges made so far.
    private int[] edgeEnd = new int[64];
    private int[] edgeCellStart = new int[17], edgeCells = new int[64];
    private readonly List<int> longEdges = new();
    private readonly List<(int a, int b)> bridges = new();

    // While ears are clipped: the live nodes of each cell as a doubly linked list.
    private int[] cellHead = new int[16];
    private int[] cellNext = new int[64], cellPrev = new int[64];

    private long gridMinX, gridMinY, gridSpanX, gridSpanY;
    private double cellsPerX, cellsPerY;
    private int gridW, gridH;

    public EarClipper() => rightmostFirst = (a, b) => xs[b] != xs[a] ? xs[b].CompareTo(xs[a]) : ys[a].CompareTo(ys[b]);

    /// <summary>Groups whose clipping ended with an area left over (only after rounding made rings cross).</summary>
    public int UnfinishedGroups { get; private set; }

    /// <summary>Starts a new count of <see cref="UnfinishedGroups"/>.</summary>
    public void ResetCounts() => UnfinishedGroups = 0;

    /// <summary>Nodes the arrays can hold without growing: what a cached instance keeps alive.</summary>
    public int Capacity => Math.Max(xs.Length, chainAt.Capacity / 2);

    public void Triangulate(Path64 outer, IReadOnlyList<Path64> holes, List<Point64> triangles)
    {
        count = 0;
        holeStarts.Clear();
        joined.Clear();
        int chain = BuildRing(outer, true, 0);
        if (chain < 0) return;
        joined.Add(true);
        foreach (var h in holes)
        {
            int s = BuildRing(h, false, joined.Count);
            if (s < 0) continue;
            joined.Add(false);
            holeStarts.Add(RightmostOf(s));
        }
        if (holeStarts.Count > 0)
        {
            // every node built so far, and two copies for each join
            chainAt.Reset(count + 2 * holeStarts.Count);
            Index(chain);
            // rightmost holes first: nothing not yet joined lies to the right of the hole being joined
            holeStarts.Sort(rightmostFirst);
            BuildEdgeGrid();
            foreach (int m in holeStarts) Bridge(m, chain);
        }
        BuildNodeGrid(chain);
        Clip(chain, triangles);
    }

    private int NewNode(long x, long y, int ring)
    {
        if (count == xs.Length)
        {
            int n = count * 2;
            Array.Resize(ref xs, n); Array.Resize(ref ys, n);
            Array.Resize(ref prev, n); Array.Resize(ref next, n);
            Array.Resize(ref dead, n); Array.Resize(ref sameNext, n); Array.Resize(ref runLast, n);
            Array.Resize(ref ringOf, n); Array.Resize(ref edgeEnd, n);
            Array.Resize(ref cellNext, n); Array.Resize(ref cellPrev, n);
        }
        xs[count] = x; ys[count] = y;
        prev[count] = next[count] = count;
        dead[count] = false;
        ringOf[count] = ring;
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

    private int BuildRing(Path64 path, bool counterClockwise, int ring)
    {
        if (path.Count < 3) return -1;
        bool reverse = OutlineRings.DoubleArea(path) > 0 != counterClockwise;
        int first = -1, last = -1;
        for (int k = 0; k < path.Count; k++)
        {
            var p = path[reverse ? path.Count - 1 - k : k];
            int n = NewNode(p.X, p.Y, ring);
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
        sameNext[n] = -1;
        ref int first = ref chainAt.GetValueRefOrAddDefault(xs[n], ys[n], out bool exists);
        if (exists) { sameNext[runLast[first]] = n; runLast[first] = n; }
        else { first = n; runLast[n] = n; }
    }

    private int RightmostOf(int start)
    {
        int best = start;
        for (int n = next[start]; n != start; n = next[n])
            if (xs[n] > xs[best] || (xs[n] == xs[best] && ys[n] < ys[best])) best = n;
        return best;
    }

    private void SetGrid(long minX, long minY, long maxX, long maxY, int nodes)
    {
        gridMinX = minX; gridMinY = minY;
        gridSpanX = maxX - minX + 1; gridSpanY = maxY - minY + 1;
        double cells = Math.Max(1, nodes / 2);
        gridW = (int)Math.Clamp(Math.Round(Math.Sqrt(cells * gridSpanX / gridSpanY)), 1, cells);
        gridH = (int)Math.Clamp(Math.Round(cells / gridW), 1, cells);
        cellsPerX = (double)gridW / gridSpanX;
        cellsPerY = (double)gridH / gridSpanY;
    }

    // A multiplication rather than a division, rounded the same way for every caller: what matters is
    // only that a larger coordinate never lands in an earlier cell. Points outside the box (never asked
    // for) would land in the border cells.
    private int CellX(long x) => Math.Clamp((int)((x - gridMinX) * cellsPerX), 0, gridW - 1);

    private int CellY(long y) => Math.Clamp((int)((y - gridMinY) * cellsPerY), 0, gridH - 1);

    // All nodes built so far are ring nodes; each starts one edge.
    private void BuildEdgeGrid()
    {
        long minX = long.MaxValue, minY = long.MaxValue, maxX = long.MinValue, maxY = long.MinValue;
        for (int n = 0; n < count; n++)
        {
            minX = Math.Min(minX, xs[n]); maxX = Math.Max(maxX, xs[n]);
            minY = Math.Min(minY, ys[n]); maxY = Math.Max(maxY, ys[n]);
        }
        SetGrid(minX, minY, maxX, maxY, count);
        int total = gridW * gridH;
        if (edgeCellStart.Length < total + 1) edgeCellStart = new int[Math.Max(total + 1, edgeCellStart.Length * 2)];
        Array.Clear(edgeCellStart, 0, total + 1);
        longEdges.Clear();
        bridges.Clear();
        // count each cell's edges one place on, so that the running sum leaves each cell's start
        int entries = 0;
        for (int n = 0; n < count; n++)
        {
            int e = edgeEnd[n] = next[n];
            EdgeCells(n, e, out int c0, out int c1, out int r0, out int r1);
            if ((c1 - c0 + 1) * (r1 - r0 + 1) > LongEdgeCells) { longEdges.Add(n); continue; }
            for (int r = r0; r <= r1; r++)
                for (int c = c0; c <= c1; c++) edgeCellStart[r * gridW + c + 1]++;
            entries += (c1 - c0 + 1) * (r1 - r0 + 1);
        }
        for (int i = 0; i < total; i++) edgeCellStart[i + 1] += edgeCellStart[i];
        if (edgeCells.Length < entries) edgeCells = new int[Math.Max(entries, edgeCells.Length * 2)];
        // each cell's start serves as its fill cursor and ends on the next cell's start: shift them back
        for (int n = 0; n < count; n++)
        {
            EdgeCells(n, edgeEnd[n], out int c0, out int c1, out int r0, out int r1);
            if ((c1 - c0 + 1) * (r1 - r0 + 1) > LongEdgeCells) continue;
            for (int r = r0; r <= r1; r++)
                for (int c = c0; c <= c1; c++) edgeCells[edgeCellStart[r * gridW + c]++] = n;
        }
        for (int i = total; i > 0; i--) edgeCellStart[i] = edgeCellStart[i - 1];
        edgeCellStart[0] = 0;
    }

    private void EdgeCells(int a, int b, out int c0, out int c1, out int r0, out int r1)
    {
        c0 = CellX(Math.Min(xs[a], xs[b])); c1 = CellX(Math.Max(xs[a], xs[b]));
        r0 = CellY(Math.Min(ys[a], ys[b])); r1 = CellY(Math.Max(ys[a], ys[b]));
    }

    private void BuildNodeGrid(int start)
    {
        long minX = long.MaxValue, minY = long.MaxValue, maxX = long.MinValue, maxY = long.MinValue;
        int n = start, nodes = 0;
        do
        {
            minX = Math.Min(minX, xs[n]); maxX = Math.Max(maxX, xs[n]);
            minY = Math.Min(minY, ys[n]); maxY = Math.Max(maxY, ys[n]);
            nodes++;
            n = next[n];
        } while (n != start);
        SetGrid(minX, minY, maxX, maxY, nodes);
        int total = gridW * gridH;
        if (cellHead.Length < total) cellHead = new int[Math.Max(total, cellHead.Length * 2)];
        Array.Fill(cellHead, -1, 0, total);
        n = start;
        do
        {
            int cell = CellY(ys[n]) * gridW + CellX(xs[n]);
            int head = cellHead[cell];
            cellPrev[n] = -1;
            cellNext[n] = head;
            if (head >= 0) cellPrev[head] = n;
            cellHead[cell] = n;
            n = next[n];
        } while (n != start);
    }

    private void GridRemove(int n)
    {
        int p = cellPrev[n], q = cellNext[n];
        if (p >= 0) cellNext[p] = q;
        else cellHead[CellY(ys[n]) * gridW + CellX(xs[n])] = q;
        if (q >= 0) cellPrev[q] = p;
    }

    // Splices the hole ring at m into the chain after v: v, m, ..., m', v', with m' and v' copies.
    private void Bridge(int m, int chain)
    {
        int v = FindBridgeTarget(ref m, chain);
        int holeStart = m;
        int m2 = NewNode(xs[m], ys[m], ringOf[m]), v2 = NewNode(xs[v], ys[v], ringOf[v]);
        int vn = next[v], mp = prev[m];
        next[v] = m; prev[m] = v;
        next[mp] = m2; prev[m2] = mp;
        next[m2] = v2; prev[v2] = m2;
        next[v2] = vn; prev[vn] = v2;
        for (int n = holeStart; n != v2; n = next[n]) AddToIndex(n);
        AddToIndex(v2);
        joined[ringOf[m]] = true;
        bridges.Add((v, m));
    }

    private int FindBridgeTarget(ref int m, int chain)
    {
        // a hole touching the chain is joined where it touches: no new edge is needed there
        int h = m;
        do
        {
            if (chainAt.TryGetValue(xs[h], ys[h], out int at))
                for (int v = at; v >= 0; v = sameNext[v])
                    if (SectorHolds(v, PrevDistinct(h)) && SectorHolds(v, NextDistinct(h))) { m = h; return v; }
            h = next[h];
        } while (h != m);

        // Usually the chain is seen straight to the right of the hole's rightmost point; the exact tests
        // decide, and only when they refuse is every chain node tried, nearest first.
        int seen = HitToTheRight(m, out int hitA, out int hitB, out double hitX);
        if (seen >= 0)
        {
            int v = JoinableAt(m, seen);
            if (v >= 0) return v;
            if (ys[seen] != ys[m])
            {
                int blocker = NearestBlocker(m, seen, hitA, hitB, hitX);
                if (blocker >= 0 && (v = JoinableAt(m, blocker)) >= 0) return v;
            }
        }

        candidates.Clear();
        int c = chain;
        do
        {
            long dx = xs[c] - xs[m], dy = ys[c] - ys[m];
            candidates.Add((dx * dx + dy * dy, c));
            c = next[c];
        } while (c != chain);
        candidates.Sort(static (a, b) => a.d != b.d ? a.d.CompareTo(b.d) : a.n.CompareTo(b.n));
        int fallback = -1;
        foreach (var (_, v) in candidates)
        {
            if (!LocallyInside(v, m) || !LocallyInside(m, v)) continue;
            if (fallback < 0) fallback = v;
            if (BridgeIsClear(m, v)) return v;
        }
        return fallback >= 0 ? fallback : candidates[0].n;
    }

    // A chain node at p's point that m can be joined to, or -1: joins leave several nodes on one point,
    // and the bridge must leave from the one whose corner it enters.
    private int JoinableAt(int m, int p)
    {
        if (!chainAt.TryGetValue(xs[p], ys[p], out int at) || !LocallyInside(m, p)) return -1;
        bool? clear = null;
        for (int v = at; v >= 0; v = sameNext[v])
        {
            if (!LocallyInside(v, m)) continue;
            clear ??= BridgeIsClear(m, v);
            if (clear == true) return v;
        }
        return -1;
    }

    // The chain node where the ray from m towards +x first meets the chain: the end of the edge it meets
    // farther along the ray, or the point it meets when that is a node. hitX is where it meets.
    private int HitToTheRight(int m, out int hitA, out int hitB, out double hitX)
    {
        long mx = xs[m], my = ys[m];
        double nearest = double.PositiveInfinity;
        int a = -1, b = -1, target = -1;
        void Try(int n, int e)
        {
            long yn = ys[n], ye = ys[e];
            if ((yn > my || ye < my) && (ye > my || yn < my)) return;
            double x;
            int end;
            if (yn == my && ye == my)
            {
                // along the ray: its nearer end ahead of m is met first
                if (xs[n] < mx && xs[e] < mx) return;
                end = xs[n] >= mx && (xs[e] < mx || xs[n] <= xs[e]) ? n : e;
                x = xs[end];
            }
            else
            {
                x = xs[n] + (double)(my - yn) * (xs[e] - xs[n]) / (ye - yn);
                end = yn == my ? n : ye == my ? e : xs[n] >= xs[e] ? n : e;
            }
            if (x >= mx && x < nearest) { nearest = x; a = n; b = e; target = end; }
        }
        foreach (int n in longEdges) if (joined[ringOf[n]]) Try(n, edgeEnd[n]);
        foreach (var (v, h) in bridges) Try(v, h);
        // an edge met at x is listed in the column of x, so once the columns up to the nearest meeting
        // are done nothing nearer is left
        int row = CellY(my);
        for (int col = CellX(mx); col < gridW; col++)
        {
            int cell = row * gridW + col;
            for (int k = edgeCellStart[cell], end = edgeCellStart[cell + 1]; k < end; k++)
            {
                int n = edgeCells[k];
                if (joined[ringOf[n]]) Try(n, edgeEnd[n]);
            }
            if (nearest <= gridMinX + gridSpanX && CellX((long)Math.Ceiling(nearest)) <= col) break;
        }
        hitA = a; hitB = b; hitX = nearest;
        return target;
    }

    // Of the chain nodes in the closed triangle m, hit, target (which would stand in the bridge's way), the
    // one seen from m at the smallest angle to the ray, the nearer of equals; -1 when there is none.
    private int NearestBlocker(int m, int target, int hitA, int hitB, double hitX)
    {
        long mx = xs[m], my = ys[m], tx = xs[target], ty = ys[target];
        long loY = Math.Min(my, ty), hiY = Math.Max(my, ty), hiX = Math.Max(tx, (long)Math.Ceiling(hitX));
        int side = Math.Sign(Orient(hitA, hitB, m)), up = Math.Sign(ty - my);
        long bestDx = 0, bestDy = 0;
        int best = -1;
        // on target's side of the ray, on m's side of the hit edge, on the hit's side of the line m-target
        void Try(int n)
        {
            long px = xs[n], py = ys[n];
            if (px <= mx || px > hiX || py < loY || py > hiY || n == target || !joined[ringOf[n]]) return;
            if (Math.Sign(Orient(hitA, hitB, n)) * side < 0 || Math.Sign(Orient(mx, my, tx, ty, px, py)) * up > 0) return;
            long dx = px - mx, dy = Math.Abs(py - my);
            long cmp = best < 0 ? -1 : dy * bestDx - bestDy * dx;
            if (cmp < 0 || (cmp == 0 && dx < bestDx)) { best = n; bestDx = dx; bestDy = dy; }
        }
        foreach (int n in longEdges) Try(n);
        int c0 = CellX(mx), c1 = CellX(hiX), r1 = CellY(hiY);
        for (int r = CellY(loY); r <= r1; r++)
            for (int c = c0; c <= c1; c++)
            {
                int cell = r * gridW + c;
                for (int k = edgeCellStart[cell], end = edgeCellStart[cell + 1]; k < end; k++) Try(edgeCells[k]);
            }
        return best;
    }

    // Whether the bridge m-v meets no ring edge and no earlier bridge but at its ends.
    private bool BridgeIsClear(int m, int v)
    {
        long ax = xs[m], ay = ys[m], bx = xs[v], by = ys[v];
        long minX = Math.Min(ax, bx), maxX = Math.Max(ax, bx), minY = Math.Min(ay, by), maxY = Math.Max(ay, by);
        bool Conflicts(int n, int e)
        {
            // an edge whose box misses the bridge's box cannot meet it
            long cx = xs[n], cy = ys[n], dx = xs[e], dy = ys[e];
            return (cx >= minX || dx >= minX) && (cx <= maxX || dx <= maxX) && (cy >= minY || dy >= minY) && (cy <= maxY || dy <= maxY)
                && SegmentsConflict(ax, ay, bx, by, cx, cy, dx, dy);
        }
        foreach (int n in longEdges) if (Conflicts(n, edgeEnd[n])) return false;
        foreach (var (p, q) in bridges) if (Conflicts(p, q)) return false;
        int c0 = CellX(minX), c1 = CellX(maxX), r1 = CellY(maxY);
        for (int r = CellY(minY); r <= r1; r++)
            for (int c = c0; c <= c1; c++)
            {
                int cell = r * gridW + c;
                for (int k = edgeCellStart[cell], end = edgeCellStart[cell + 1]; k < end; k++)
                    if (Conflicts(edgeCells[k], edgeEnd[edgeCells[k]])) return false;
            }
        return true;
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
            GridRemove(x);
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
                // going on past the far neighbour instead of at it spreads the triangles round the ring
                // rather than fanning them out of one corner, which keeps them small for the grid
                ear = next[next[ear]];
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
    // second rule lets touching rings and doubled bridge edges through. Only the cells under the
    // triangle's box can hold such a vertex. Where other nodes share one of its corners, that rule alone
    // cannot tell a filled corner from an empty one whose sides are doubled by another ring (a hole's
    // corner lying on the ear's corner, say): the nodes there decide, or failing that the ring's winding.
    private bool IsEar(int a, int b, int c)
    {
        long ax = xs[a], ay = ys[a], bx = xs[b], by = ys[b], cx = xs[c], cy = ys[c];
        long minX = Math.Min(ax, Math.Min(bx, cx)), maxX = Math.Max(ax, Math.Max(bx, cx));
        long minY = Math.Min(ay, Math.Min(by, cy)), maxY = Math.Max(ay, Math.Max(by, cy));
        bool sharedA = false, sharedB = false, sharedC = false;
        int col0 = CellX(minX), col1 = CellX(maxX), row1 = CellY(maxY);
        for (int row = CellY(minY); row <= row1; row++)
            for (int col = col0; col <= col1; col++)
                for (int p = cellHead[row * gridW + col]; p >= 0; p = cellNext[p])
                {
                    if (p == a || p == b || p == c) continue;
                    long px = xs[p], py = ys[p];
                    if (px < minX || px > maxX || py < minY || py > maxY) continue;
                    long o1 = Orient(ax, ay, bx, by, px, py);
                    long o2 = Orient(bx, by, cx, cy, px, py);
                    long o3 = Orient(cx, cy, ax, ay, px, py);
                    if (o1 < 0 || o2 < 0 || o3 < 0) continue;
                    if (o1 > 0 && o2 > 0 && o3 > 0) return false;
                    if (Enters(p, prev[p], o1, o2, o3, ax, ay, bx, by, cx, cy) || Enters(p, next[p], o1, o2, o3, ax, ay, bx, by, cx, cy)) return false;
                    if (o1 == 0 && o3 == 0) sharedA = true;
                    else if (o1 == 0 && o2 == 0) sharedB = true;
                    else if (o2 == 0 && o3 == 0) sharedC = true;
                }
        if (!sharedA && !sharedB && !sharedC) return true;
        int wa = sharedA ? FillingAt(a, bx - ax, by - ay) : 1;
        int wb = sharedB ? FillingAt(b, cx - bx, cy - by) : 1;
        int wc = sharedC ? FillingAt(c, ax - cx, ay - cy) : 1;
        if ((wa != 1 && wa != Unknown) || (wb != 1 && wb != Unknown) || (wc != 1 && wc != Unknown)) return false;
        return (wa != Unknown && wb != Unknown && wc != Unknown) || WindingAtCentroid(a, b, c) == 1;
    }

    private const int Unknown = int.MinValue;

    // How often the ring covers the triangle's corner at n's point, just counter-clockwise of the
    // triangle's first side there, from the nodes at that point alone. Each node's filled angle runs
    // counter-clockwise from its next edge to its previous one; round the point the true cover is the
    // count of those angles plus a constant, and as the cover is 0 or 1 everywhere, the constant follows
    // from the lowest count when the counts differ by exactly one. When they do not (nothing to tell the
    // sides apart, or too many nodes to sort out cheaply) the answer is Unknown.
    private int FillingAt(int n, long sideX, long sideY)
    {
        long x = xs[n], y = ys[n];
        Span<long> rays = stackalloc long[32];
        int k = 0;
        for (int p = cellHead[CellY(y) * gridW + CellX(x)]; p >= 0; p = cellNext[p])
        {
            if (xs[p] != x || ys[p] != y) continue;
            if (k == 8) return Unknown;
            long sx = xs[next[p]] - x, sy = ys[next[p]] - y, ex = xs[prev[p]] - x, ey = ys[prev[p]] - y;
            // an edge of no length, or a spike, leaves the node's angle open
            if ((sx == 0 && sy == 0) || (ex == 0 && ey == 0) || (sx * ey - sy * ex == 0 && sx * ex + sy * ey > 0)) return Unknown;
            rays[4 * k] = sx; rays[4 * k + 1] = sy; rays[4 * k + 2] = ex; rays[4 * k + 3] = ey;
            k++;
        }
        int low = int.MaxValue, high = int.MinValue;
        // every sector round the point starts just after one of the rays
        for (int i = 0; i < 2 * k; i++)
        {
            int count = CountAngles(rays, k, rays[2 * i], rays[2 * i + 1]);
            low = Math.Min(low, count);
            high = Math.Max(high, count);
        }
        if (high - low != 1) return Unknown;
        return CountAngles(rays, k, sideX, sideY) - low;
    }

    // How many of the k angles (start and end direction each) hold the directions just counter-clockwise
    // of direction d.
    private static int CountAngles(ReadOnlySpan<long> rays, int k, long dx, long dy)
    {
        int count = 0;
        for (int j = 0; j < k; j++)
        {
            long sx = rays[4 * j], sy = rays[4 * j + 1], ex = rays[4 * j + 2], ey = rays[4 * j + 3];
            if (sx * dy - sy * dx == 0 && sx * dx + sy * dy > 0) count++;
            else if (!(ex * dy - ey * dx == 0 && ex * dx + ey * dy > 0) && Inside(sx, sy, ex, ey, dx, dy)) count++;
        }
        return count;
    }

    // Whether direction d lies strictly inside the angle swept counter-clockwise from u to w (u and w not
    // pointing the same way).
    private static bool Inside(long ux, long uy, long wx, long wy, long dx, long dy)
    {
        long uw = ux * wy - uy * wx, ud = ux * dy - uy * dx, dw = dx * wy - dy * wx;
        if (uw > 0) return ud > 0 && dw > 0;
        if (uw < 0) return ud > 0 || dw > 0;
        return ux * wx + uy * wy < 0 && ud > 0;
    }

    // Winding number of the live ring around the triangle's centroid, on coordinates tripled so that it
    // is a grid point; differences stay below 2^31, so the products fit.
    private int WindingAtCentroid(int a, int b, int c)
    {
        long qx = xs[a] + xs[b] + xs[c], qy = ys[a] + ys[b] + ys[c];
        int winding = 0, n = b;
        do
        {
            int e = next[n];
            long y0 = 3 * ys[n], y1 = 3 * ys[e];
            if ((y0 <= qy) != (y1 <= qy))
            {
                long x0 = 3 * xs[n], x1 = 3 * xs[e];
                long side = (x1 - x0) * (qy - y0) - (y1 - y0) * (qx - x0);
                if (y1 > y0 && side > 0) winding++;
                else if (y1 <= y0 && side < 0) winding--;
            }
            n = e;
        } while (n != b);
        return winding;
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
