using System.Numerics;

namespace Huebook.Engine;

/// <summary>
/// Spatial index of the enabled colliders: a hashed uniform grid whose cell size follows the typical collider
/// size (the geometric mean of their box sizes), so a small query touches a few cells holding a few colliders
/// whatever their number. Colliders far larger than a cell are kept in a short separate list. Added, moved and
/// reshaped colliders are queued and placed lazily before the next query.
/// </summary>
internal sealed class ColliderGrid
{
    private const int MaxCellsPerCollider = 256;
    private const int MaxCellCoordinate = 1 << 29;
    private const float MinSize = 1e-6f;

    private enum Place : byte { None, Cells, Large }

    private struct Proxy
    {
        public Collider2D? Collider;
        public float MinX, MinY, MaxX, MaxY;
        public int CX0, CY0, CX1, CY1;
        public int Stamp;
        public int LargeSlot;
        public float LogSize;
        public Place Place;
        public bool Queued;
        public bool Sized;
    }

    private struct Cell
    {
        public int[] Items;
        public int Count;
    }

    private Proxy[] proxies = new Proxy[256];
    private int proxyTop;
    private int[] freeIds = new int[64];
    private int freeCount;
    private int live;

    private readonly Dictionary<long, int> cellIndex = new();
    private Cell[] cells = new Cell[256];
    private int cellTop;
    private readonly List<int> large = new();
    private readonly List<int> dirty = new();

    private float cellSize;
    private float inv;
    private int occX0 = int.MaxValue, occY0 = int.MaxValue, occX1 = int.MinValue, occY1 = int.MinValue;
    private double logSum;
    private int sized;
    private int sizedAtCheck;
    private int changesSinceCheck;
    private int stamp;

    public int Count => live;

    internal float CellSize => cellSize;

    internal int LargeCount
    {
        get
        {
            Flush();
            return large.Count;
        }
    }

    public bool Owns(Collider2D c) => c.proxy >= 0 && c.proxy < proxyTop && ReferenceEquals(proxies[c.proxy].Collider, c);

    public void Add(Collider2D c)
    {
        if (Owns(c))
        {
            Queue(c.proxy);
            return;
        }
        int id;
        if (freeCount > 0)
        {
            id = freeIds[--freeCount];
        }
        else
        {
            if (proxyTop == proxies.Length) Array.Resize(ref proxies, proxies.Length * 2);
            id = proxyTop++;
        }
        // A freed slot may still sit in the queue; keep its flag so it is not queued twice.
        bool queued = proxies[id].Queued;
        proxies[id] = new Proxy { Collider = c, Queued = queued };
        c.proxy = id;
        live++;
        Queue(id);
    }

    public void Remove(Collider2D c)
    {
        if (!Owns(c))
        {
            c.proxy = -1;
            return;
        }
        int id = c.proxy;
        Unplace(id);
        ref var p = ref proxies[id];
        if (p.Sized)
        {
            logSum -= p.LogSize;
            sized--;
            p.Sized = false;
        }
        p.Collider = null;
        if (freeCount == freeIds.Length) Array.Resize(ref freeIds, freeIds.Length * 2);
        freeIds[freeCount++] = id;
        live--;
        c.proxy = -1;
    }

    public void MarkMoved(Collider2D c)
    {
        if (Owns(c)) Queue(c.proxy);
    }

    private void Queue(int id)
    {
        ref var p = ref proxies[id];
        if (p.Queued) return;
        p.Queued = true;
        dirty.Add(id);
    }

    public void Clear()
    {
        for (int i = 0; i < proxyTop; i++)
        {
            var c = proxies[i].Collider;
            if (c is not null && c.proxy == i) c.proxy = -1;
        }
        Array.Clear(proxies);
        proxyTop = 0;
        freeCount = 0;
        live = 0;
        dirty.Clear();
        ClearCells();
        cellSize = 0;
        inv = 0;
        logSum = 0;
        sized = 0;
        sizedAtCheck = 0;
        changesSinceCheck = 0;
        stamp = 0;
    }

    private void ClearCells()
    {
        cellIndex.Clear();
        for (int i = 0; i < cellTop; i++) cells[i].Count = 0;
        cellTop = 0;
        large.Clear();
        occX0 = occY0 = int.MaxValue;
        occX1 = occY1 = int.MinValue;
    }

    /// <summary>Places every queued collider at its current world position.</summary>
    public void Flush()
    {
        int n = dirty.Count;
        if (n == 0) return;
        for (int k = 0; k < n; k++)
        {
            int id = dirty[k];
            ref var p = ref proxies[id];
            p.Queued = false;
            var c = p.Collider;
            if (c is null) continue;
            Unplace(id);
            if (p.Sized)
            {
                logSum -= p.LogSize;
                sized--;
                p.Sized = false;
            }
            if (!c.EnsureShape()) continue;
            var b = c.Bounds;
            p.MinX = b.x;
            p.MinY = b.y;
            p.MaxX = b.x + b.width;
            p.MaxY = b.y + b.height;
            p.LogSize = MathF.Log(MathF.Max(MathF.Max(b.width, b.height), MinSize));
            p.Sized = true;
            logSum += p.LogSize;
            sized++;
        }
        changesSinceCheck += n;
        if (NeedsRebuild())
        {
            Rebuild();
        }
        else
        {
            for (int k = 0; k < n; k++)
            {
                int id = dirty[k];
                ref var p = ref proxies[id];
                if (p.Collider is not null && p.Sized && p.Place == Place.None) PlaceProxy(id);
            }
        }
        dirty.Clear();
    }

    private float IdealCellSize() => sized == 0 ? 1f : MathF.Max((float)System.Math.Exp(logSum / sized), MinSize);

    private bool NeedsRebuild()
    {
        if (sized == 0) return false;
        if (cellSize == 0) return true;
        // Look again only when the population changed a lot; each look is cheap, a rebuild is linear.
        if (sized >= 2 * sizedAtCheck || 2 * sized < sizedAtCheck || changesSinceCheck >= System.Math.Max(sizedAtCheck, 64))
        {
            sizedAtCheck = sized;
            changesSinceCheck = 0;
            float ratio = IdealCellSize() / cellSize;
            return ratio < 0.5f || ratio > 2f;
        }
        return false;
    }

    private void Rebuild()
    {
        ClearCells();
        cellSize = IdealCellSize();
        inv = 1f / cellSize;
        sizedAtCheck = sized;
        changesSinceCheck = 0;
        for (int i = 0; i < proxyTop; i++)
        {
            ref var p = ref proxies[i];
            p.Place = Place.None;
            if (p.Collider is not null && p.Sized) PlaceProxy(i);
        }
    }

    private int CellOf(float v)
    {
        float f = MathF.Floor(v * inv);
        if (!(f > -MaxCellCoordinate)) return -MaxCellCoordinate; // also catches NaN
        if (f > MaxCellCoordinate) return MaxCellCoordinate;
        return (int)f;
    }

    private static long Key(int x, int y) => ((long)x << 32) | (uint)y;

    private void PlaceProxy(int id)
    {
        ref var p = ref proxies[id];
        int cx0 = CellOf(p.MinX), cy0 = CellOf(p.MinY), cx1 = CellOf(p.MaxX), cy1 = CellOf(p.MaxY);
        long span = (long)(cx1 - cx0 + 1) * (cy1 - cy0 + 1);
        if (span > MaxCellsPerCollider)
        {
            p.LargeSlot = large.Count;
            large.Add(id);
            p.Place = Place.Large;
            return;
        }
        for (int x = cx0; x <= cx1; x++)
        {
            for (int y = cy0; y <= cy1; y++)
            {
                long key = Key(x, y);
                if (!cellIndex.TryGetValue(key, out int ci))
                {
                    if (cellTop == cells.Length) Array.Resize(ref cells, cells.Length * 2);
                    ci = cellTop++;
                    cells[ci].Items ??= new int[4];
                    cells[ci].Count = 0;
                    cellIndex.Add(key, ci);
                }
                ref var cell = ref cells[ci];
                if (cell.Count == cell.Items.Length) Array.Resize(ref cell.Items, cell.Items.Length * 2);
                cell.Items[cell.Count++] = id;
            }
        }
        p.CX0 = cx0;
        p.CY0 = cy0;
        p.CX1 = cx1;
        p.CY1 = cy1;
        p.Place = Place.Cells;
        if (cx0 < occX0) occX0 = cx0;
        if (cy0 < occY0) occY0 = cy0;
        if (cx1 > occX1) occX1 = cx1;
        if (cy1 > occY1) occY1 = cy1;
    }

    private void Unplace(int id)
    {
        ref var p = ref proxies[id];
        if (p.Place == Place.Cells)
        {
            for (int x = p.CX0; x <= p.CX1; x++)
            {
                for (int y = p.CY0; y <= p.CY1; y++)
                {
                    if (!cellIndex.TryGetValue(Key(x, y), out int ci)) continue;
                    ref var cell = ref cells[ci];
                    var items = cell.Items;
                    for (int i = 0; i < cell.Count; i++)
                    {
                        if (items[i] != id) continue;
                        items[i] = items[--cell.Count];
                        break;
                    }
                }
            }
        }
        else if (p.Place == Place.Large)
        {
            int slot = p.LargeSlot;
            int last = large[^1];
            large[slot] = last;
            proxies[last].LargeSlot = slot;
            large.RemoveAt(large.Count - 1);
        }
        p.Place = Place.None;
    }

    private int NextStamp()
    {
        if (++stamp == int.MaxValue)
        {
            for (int i = 0; i < proxyTop; i++) proxies[i].Stamp = 0;
            stamp = 1;
        }
        return stamp;
    }

    /// <summary>
    /// Colliders in <paramref name="mask"/> touching the disc (or, with <paramref name="pointOnly"/>, containing
    /// its centre), written to <paramref name="array"/> until it is full, or else appended to <paramref name="list"/>.
    /// </summary>
    public int Overlap(Vector2 c, float r, bool pointOnly, int mask, Collider2D[]? array, List<Collider2D>? list)
    {
        if (array is { Length: 0 }) return 0;
        Flush();
        if (live == 0) return 0;
        int s = NextStamp();
        int n = 0;
        float minX = c.X - r, minY = c.Y - r, maxX = c.X + r, maxY = c.Y + r;

        if (cellSize > 0)
        {
            int cx0 = System.Math.Max(CellOf(minX), occX0), cy0 = System.Math.Max(CellOf(minY), occY0);
            int cx1 = System.Math.Min(CellOf(maxX), occX1), cy1 = System.Math.Min(CellOf(maxY), occY1);
            long span = cx1 < cx0 || cy1 < cy0 ? 0 : (long)(cx1 - cx0 + 1) * (cy1 - cy0 + 1);
            if (span > 2L * live + 16)
            {
                // A disc wider than the picture: looking at every collider is cheaper than every cell.
                for (int id = 0; id < proxyTop; id++)
                {
                    if (proxies[id].Place != Place.Cells) continue;
                    if (Test(id, s, c, r, pointOnly, mask, array, list, ref n)) return n;
                }
            }
            else if (span > 0)
            {
                for (int x = cx0; x <= cx1; x++)
                {
                    for (int y = cy0; y <= cy1; y++)
                    {
                        if (!cellIndex.TryGetValue(Key(x, y), out int ci)) continue;
                        var items = cells[ci].Items;
                        int count = cells[ci].Count;
                        for (int i = 0; i < count; i++)
                        {
                            if (Test(items[i], s, c, r, pointOnly, mask, array, list, ref n)) return n;
                        }
                    }
                }
            }
        }
        for (int i = 0; i < large.Count; i++)
        {
            if (Test(large[i], s, c, r, pointOnly, mask, array, list, ref n)) return n;
        }
        return n;
    }

    /// <summary>Tests one candidate; true when the array is full.</summary>
    private bool Test(int id, int s, Vector2 c, float r, bool pointOnly, int mask, Collider2D[]? array, List<Collider2D>? list, ref int n)
    {
        ref var p = ref proxies[id];
        if (p.Stamp == s) return false;
        p.Stamp = s;
        if (!Collider2D.BoxTouchesCircle(p.MinX, p.MinY, p.MaxX, p.MaxY, c, r)) return false;
        var col = p.Collider!;
        if ((mask & (1 << col.SceneObject.Layer)) == 0) return false;
        if (pointOnly ? !col.ContainsWorld(c) : !col.OverlapsCircleWorld(c, r)) return false;
        if (array is not null)
        {
            array[n++] = col;
            return n == array.Length;
        }
        list!.Add(col);
        n++;
        return false;
    }

    /// <summary>Every collider in <paramref name="mask"/> met by the ray o + t·d (unit d), 0 ≤ t ≤ maxT, unsorted.</summary>
    public void Raycast(Vector2 o, Vector2 d, float maxT, int mask, List<RaycastHit2D> hits)
    {
        Flush();
        if (live == 0) return;
        int s = NextStamp();
        for (int i = 0; i < large.Count; i++) RayTest(large[i], s, o, d, maxT, mask, hits);
        if (cellSize == 0 || occX1 < occX0) return;

        // Clip the ray to the occupied cells so an endless ray walks a bounded number of them.
        float bx0 = occX0 * cellSize, by0 = occY0 * cellSize, bx1 = (occX1 + 1) * cellSize, by1 = (occY1 + 1) * cellSize;
        float t0 = 0, t1 = maxT;
        if (!Slab(o.X, d.X, bx0, bx1, ref t0, ref t1) || !Slab(o.Y, d.Y, by0, by1, ref t0, ref t1)) return;

        Vector2 start = o + d * t0;
        int cx = System.Math.Clamp(CellOf(start.X), occX0, occX1);
        int cy = System.Math.Clamp(CellOf(start.Y), occY0, occY1);
        int stepX = d.X > 0 ? 1 : d.X < 0 ? -1 : 0;
        int stepY = d.Y > 0 ? 1 : d.Y < 0 ? -1 : 0;
        float tMaxX = stepX > 0 ? ((cx + 1) * cellSize - o.X) / d.X : stepX < 0 ? (cx * cellSize - o.X) / d.X : float.PositiveInfinity;
        float tMaxY = stepY > 0 ? ((cy + 1) * cellSize - o.Y) / d.Y : stepY < 0 ? (cy * cellSize - o.Y) / d.Y : float.PositiveInfinity;
        float tDeltaX = stepX != 0 ? cellSize / MathF.Abs(d.X) : float.PositiveInfinity;
        float tDeltaY = stepY != 0 ? cellSize / MathF.Abs(d.Y) : float.PositiveInfinity;
        long guard = (long)(occX1 - occX0) + (occY1 - occY0) + 4;
        for (long step = 0; step <= guard; step++)
        {
            if (cellIndex.TryGetValue(Key(cx, cy), out int ci))
            {
                var items = cells[ci].Items;
                int count = cells[ci].Count;
                for (int i = 0; i < count; i++) RayTest(items[i], s, o, d, maxT, mask, hits);
            }
            if (tMaxX < tMaxY)
            {
                if (tMaxX > t1) break;
                cx += stepX;
                tMaxX += tDeltaX;
                if (cx < occX0 || cx > occX1) break;
            }
            else
            {
                if (tMaxY > t1) break;
                cy += stepY;
                tMaxY += tDeltaY;
                if (cy < occY0 || cy > occY1) break;
            }
        }
    }

    private static bool Slab(float o, float d, float min, float max, ref float t0, ref float t1)
    {
        if (d == 0) return o >= min && o <= max;
        float a = (min - o) / d, b = (max - o) / d;
        if (a > b) (a, b) = (b, a);
        if (a > t0) t0 = a;
        if (b < t1) t1 = b;
        return t0 <= t1;
    }

    private void RayTest(int id, int s, Vector2 o, Vector2 d, float maxT, int mask, List<RaycastHit2D> hits)
    {
        ref var p = ref proxies[id];
        if (p.Stamp == s) return;
        p.Stamp = s;
        float t0 = 0, t1 = maxT;
        if (!Slab(o.X, d.X, p.MinX, p.MaxX, ref t0, ref t1) || !Slab(o.Y, d.Y, p.MinY, p.MaxY, ref t0, ref t1)) return;
        var col = p.Collider!;
        if ((mask & (1 << col.SceneObject.Layer)) == 0) return;
        bool originInBox = o.X >= p.MinX && o.X <= p.MaxX && o.Y >= p.MinY && o.Y <= p.MaxY;
        if (originInBox && col.ContainsWorld(o))
        {
            // A ray that starts inside meets the shape where it starts.
            hits.Add(new RaycastHit2D(col, o, -d, 0f));
            return;
        }
        if (col.RaycastWorld(o, d, maxT, out float t, out Vector2 normal)) hits.Add(new RaycastHit2D(col, o + d * t, normal, t));
    }
}
