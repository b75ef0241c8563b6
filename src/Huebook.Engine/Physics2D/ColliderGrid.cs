/*
 * Answers disc, point and ray queries over the registered colliders. Add and MarkMoved only queue
 * an id; Overlap and Raycast first call Flush, which refreshes the queued records and then either
 * places them in the current cells or rebuilds the whole grid. An id indexes both hot and cold and
 * is mirrored in the collider's proxy, so the three must change together. A rebuild renumbers the
 * ids, which makes ids held elsewhere stale, including those in the cells, the large list and the
 * queue. Queries mark records with a stamp, so they write to shared state even though they look
 * read-only.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Huebook.Engine.Physics2D;

/// <summary>
/// Spatial index of the enabled colliders: a hashed uniform grid whose cell size follows the typical collider
/// size (the geometric mean of their box sizes), so a small query touches a few cells holding a few colliders
/// whatever their number. Colliders far larger than a cell are kept in a short separate list. Added, moved and
/// reshaped colliders are queued and placed lazily before the next query.
///
/// A picture holds tens of thousands of regions and a tap touches a handful, so what a query reads is kept
/// close together: a small record per collider, renumbered in space-filling-curve order on each rebuild, and
/// the world outlines of polygons copied back to back in one buffer in that same order.
/// </summary>
internal sealed class ColliderGrid
{
    private const int MaxCellsPerCollider = 256;
    /// <summary>
    /// Bounds cell coordinates so that the width of a cell range, at most 2^30 + 1, still fits in
    /// an int.
    /// </summary>
    private const int MaxCellCoordinate = 1 << 29;
    /// <summary>
    /// Stands in for smaller sizes, since the logarithm of 0 is minus infinity and a cell size of 0
    /// could not be inverted.
    /// </summary>
    private const float MinSize = 1e-6f;

    /// <summary>
    /// None has to stay first: a zeroed Cold record must mean "not placed".
    /// </summary>
    private enum Place : byte { None, Cells, Large }

    /// <summary>
    /// What a query reads for a candidate before it needs the collider object; the bookkeeping
    /// lives in Cold under the same index.
    /// </summary>
    private struct Hot
    {
        public float MinX, MinY, MaxX, MaxY;
        /// <summary>
        /// Number of the last query that looked at this record; 0 matches no query, because stamps
        /// start at 1.
        /// </summary>
        public int Stamp;
        public int PathCount;   // > 0: outlines at Start in the point buffer; 0: ask the collider
        public int Start;
        public int Length;
        public int EndsStart;   // path ends (relative to Start) in the ends buffer when PathCount > 1
    }

    private struct Cold
    {
        public Collider2D? Collider;
        public int CX0, CY0, CX1, CY1;
        /// <summary>
        /// Index in the large list, meaningful only while Place is Large.
        /// </summary>
        public int LargeSlot;
        /// <summary>
        /// The exact value added to logSum, kept so that the same amount can be subtracted later.
        /// </summary>
        public float LogSize;
        public Place Place;
        public bool Queued;
        /// <summary>
        /// True while the collider has a usable shape and is counted in logSum and sized.
        /// </summary>
        public bool Sized;
    }

    [InlineArray(4)]
    private struct Four
    {
        private int element;
    }

    // Open-addressed table of cells; a cell keeps its first four colliders inline.
    private struct CellSlot
    {
        public long Key;
        public int Count;
        /// <summary>
        /// Stays true when Count drops to 0, because an unused slot would cut short the probing for
        /// keys stored beyond it.
        /// </summary>
        public bool Used;
        public Four Inline;
        public int[]? More;
    }

    private Hot[] hot = new Hot[256];
    private Cold[] cold = new Cold[256];
    /// <summary>
    /// One past the highest id handed out; ids below it may be free, so loops up to it must check
    /// the record.
    /// </summary>
    private int proxyTop;
    private int[] freeIds = new int[64];
    private int freeCount;
    private int live;

    private Vector2[] points = new Vector2[1024];
    private int pointTop;
    /// <summary>
    /// Points in the buffer that no record refers to any more; CompactOutlines reclaims them.
    /// </summary>
    private int pointGarbage;
    private int[] ends = new int[64];
    private int endsTop;

    /// <summary>
    /// The length must be a power of two, because probing wraps with a mask, and must equal
    /// 2^slotBits, because Home yields that many bits.
    /// </summary>
    private CellSlot[] slots = new CellSlot[1024];
    private int slotBits = 10;
    private int usedSlots;
    private int cellEntries;
    private readonly List<int> large = new();
    private readonly List<int> dirty = new();

    /// <summary>
    /// 0 means that no rebuild has happened yet, so nothing is placed.
    /// </summary>
    private float cellSize;
    private float inv;
    /// <summary>
    /// Range of cells used since the last clear. It starts inverted, which reads as empty and lets
    /// the first placement set all four limits. Removals do not shrink it, so it may be wider than
    /// needed.
    /// </summary>
    private int occX0 = int.MaxValue, occY0 = int.MaxValue, occX1 = int.MinValue, occY1 = int.MinValue;
    private double logSum;
    private int sized;
    private int sizedAtCheck;
    private int changesSinceCheck;
    private int stamp;

    public int Count => live;

    internal float CellSize => cellSize;

    /// <summary>
    /// Compares the reference too, since a proxy copied along with a collider's fields can point at
    /// a slot that belongs to another collider.
    /// </summary>
    public bool Owns(Collider2D c) => c.proxy >= 0 && c.proxy < proxyTop && ReferenceEquals(cold[c.proxy].Collider, c);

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
            // Both arrays grow together because one id indexes the two of them.
            if (proxyTop == hot.Length)
            {
                Array.Resize(ref hot, hot.Length * 2);
                Array.Resize(ref cold, cold.Length * 2);
            }
            id = proxyTop++;
        }
        // A freed slot may still sit in the queue; keep its flag so it is not queued twice.
        bool queued = cold[id].Queued;
        hot[id] = default;
        cold[id] = new Cold { Collider = c, Queued = queued };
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
        // Must come before the record is reset, as it relies on the stored cell range or large
        // slot.
        Unplace(id);
        ref var p = ref cold[id];
        if (p.Sized)
        {
            logSum -= p.LogSize;
            sized--;
            p.Sized = false;
        }
        // Queued is left as it is: the id may still be in the dirty list, where Flush skips it on
        // finding no collider.
        p.Collider = null;
        pointGarbage += hot[id].Length;
        hot[id] = default;
        if (freeCount == freeIds.Length) Array.Resize(ref freeIds, freeIds.Length * 2);
        freeIds[freeCount++] = id;
        live--;
        c.proxy = -1;
    }

    public void MarkMoved(Collider2D c)
    {
        // Colliders that are not registered are ignored; Add queues them when they arrive.
        if (Owns(c)) Queue(c.proxy);
    }

    private void Queue(int id)
    {
        ref var p = ref cold[id];
        if (p.Queued) return;
        p.Queued = true;
        dirty.Add(id);
    }

    public void Clear()
    {
        for (int i = 0; i < proxyTop; i++)
        {
            var c = cold[i].Collider;
            // Resets the back reference, so that a collider does not keep an id which a later one
            // may receive.
            if (c is not null && c.proxy == i) c.proxy = -1;
        }
        Array.Clear(hot);
        Array.Clear(cold);
        proxyTop = 0;
        freeCount = 0;
        live = 0;
        dirty.Clear();
        ClearCells();
        pointTop = 0;
        pointGarbage = 0;
        endsTop = 0;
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
        // The table keeps its grown length, so slotBits stays valid; the overflow arrays are
        // released with the slots.
        Array.Clear(slots);
        usedSlots = 0;
        cellEntries = 0;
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
            ref var p = ref cold[id];
            p.Queued = false;
            var c = p.Collider;
            if (c is null) continue;
            // Takes the collider out of its old cells before the record is overwritten. The size
            // and the outline are then withdrawn as well, so that nothing is counted twice.
            Unplace(id);
            if (p.Sized)
            {
                logSum -= p.LogSize;
                sized--;
                p.Sized = false;
            }
            ref var h = ref hot[id];
            pointGarbage += h.Length;
            h = default;
            // A collider without a shape stays registered with a zeroed record but is not placed,
            // so queries do not meet it.
            if (!c.EnsureShape()) continue;
            var b = c.Bounds;
            h.MinX = b.X;
            h.MinY = b.Y;
            h.MaxX = b.X + b.Width;
            h.MaxY = b.Y + b.Height;
            CopyOutlines(id, c);
            p.LogSize = MathF.Log(MathF.Max(MathF.Max(b.Width, b.Height), MinSize));
            p.Sized = true;
            logSum += p.LogSize;
            sized++;
        }
        changesSinceCheck += n;
        // Decided after all sizes are in and before anything is placed, which avoids filling cells
        // that a rebuild would throw away. After Rebuild the ids in dirty are stale, so nothing
        // may use them before the list is cleared.
        if (NeedsRebuild())
        {
            Rebuild();
        }
        else
        {
            for (int k = 0; k < n; k++)
            {
                int id = dirty[k];
                ref var p = ref cold[id];
                if (p.Collider is not null && p.Sized && p.Place == Place.None) PlaceProxy(id);
            }
            // The fixed part keeps small buffers from being copied often: with 200000 points in
            // use, compaction waits for more than 165536 dead ones.
            if (pointGarbage > pointTop / 2 + 65536) CompactOutlines();
        }
        dirty.Clear();
    }

    /// <summary>Appends the collider's world outlines to the point buffer (a new copy; the old one is garbage).</summary>
    private void CopyOutlines(int id, Collider2D c)
    {
        ref var h = ref hot[id];
        // Zero makes queries ask the collider itself, which is the result for shapes that are not
        // polygons. Callers must already have counted the old Length as garbage, because it is
        // lost here.
        h.PathCount = 0;
        h.Length = 0;
        if (!c.TryGetWorldPolygon(out var pts, out var pathEnds, out int pathCount)) return;
        if (pointTop + pts.Length > points.Length) Array.Resize(ref points, System.Math.Max(points.Length * 2, pointTop + pts.Length));
        pts.AsSpan().CopyTo(points.AsSpan(pointTop));
        h.Start = pointTop;
        h.Length = pts.Length;
        pointTop += pts.Length;
        // A single path ends at Length, so no end index is stored for it.
        if (pathCount > 1)
        {
            if (endsTop + pathCount > ends.Length) Array.Resize(ref ends, System.Math.Max(ends.Length * 2, endsTop + pathCount));
            pathEnds.AsSpan(0, pathCount).CopyTo(ends.AsSpan(endsTop));
            h.EndsStart = endsTop;
            endsTop += pathCount;
        }
        h.PathCount = pathCount;
    }

    /// <summary>Copies the outlines again in record order, dropping those of moved and removed colliders.</summary>
    private void CompactOutlines()
    {
        // Starting over at 0 is possible because the outlines are copied from the colliders' own
        // arrays and not from this buffer.
        pointTop = 0;
        endsTop = 0;
        pointGarbage = 0;
        for (int i = 0; i < proxyTop; i++)
        {
            var c = cold[i].Collider;
            if (c is null || !cold[i].Sized) continue;
            CopyOutlines(i, c);
        }
    }

    /// <summary>
    /// The exponential of the mean logarithm is the geometric mean: sizes 1 and 4 give 2, where the
    /// plain mean would be 2.5. With nothing sized it falls back to 1.
    /// </summary>
    private float IdealCellSize() => sized == 0 ? 1f : MathF.Max((float)System.Math.Exp(logSum / sized), MinSize);

    private bool NeedsRebuild()
    {
        if (sized == 0) return false;
        if (cellSize == 0) return true;
        // Each doubling rebuilds (linear, so amortised constant per collider) to restore the spatial order.
        if (sized >= 2 * sizedAtCheck) return true;
        // Cells left empty by moves stay in the table; sweep them out once they outnumber the used ones.
        if (usedSlots > 2 * cellEntries + 4096) return true;
        // Reconsiders the cell size after heavy shrinking or many changes. With 100 colliders at
        // the last check, that means fewer than 50 left or at least 100 changes. The baseline
        // moves even if the answer is no, and a rebuild follows only when the ideal size is off by
        // more than a factor of two.
        if (2 * sized < sizedAtCheck || changesSinceCheck >= System.Math.Max(sizedAtCheck, 64))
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
        // The order matters: the cell size must be set before Renumber computes curve positions,
        // and the outlines and cells must be filled after it, because both depend on the new ids.
        ClearCells();
        cellSize = IdealCellSize();
        inv = 1f / cellSize;
        sizedAtCheck = sized;
        changesSinceCheck = 0;
        Renumber();
        CompactOutlines();
        for (int i = 0; i < proxyTop; i++)
        {
            ref var p = ref cold[i];
            // The cells were cleared above, so the old placement no longer describes anything and
            // must not reach Unplace.
            p.Place = Place.None;
            if (p.Collider is not null && p.Sized) PlaceProxy(i);
        }
    }

    /// <summary>Gives the live colliders new numbers along a Z-order curve of their box centres, closing the gaps.</summary>
    private void Renumber()
    {
        int count = 0;
        var keys = new ulong[live];
        var order = new int[live];
        int minX = int.MaxValue, minY = int.MaxValue;
        // Finds the lowest cell first, so that the second pass can subtract it and interleave
        // non-negative numbers; cells -3 and 2 become 0 and 5.
        for (int i = 0; i < proxyTop; i++)
        {
            if (cold[i].Collider is null) continue;
            ref var h = ref hot[i];
            int cx = CellOf((h.MinX + h.MaxX) * 0.5f), cy = CellOf((h.MinY + h.MaxY) * 0.5f);
            if (cx < minX) minX = cx;
            if (cy < minY) minY = cy;
        }
        for (int i = 0; i < proxyTop; i++)
        {
            if (cold[i].Collider is null) continue;
            ref var h = ref hot[i];
            uint cx = (uint)(CellOf((h.MinX + h.MaxX) * 0.5f) - minX), cy = (uint)(CellOf((h.MinY + h.MaxY) * 0.5f) - minY);
            // Shapeless colliders go last: they are never looked at by a query.
            keys[count] = cold[i].Sized ? Interleave(cx) | (Interleave(cy) << 1) : ulong.MaxValue;
            order[count++] = i;
        }
        // Sorts the old ids along with their keys, so order[j] is the record that becomes number
        // j.
        Array.Sort(keys, order, 0, count);
        var newHot = new Hot[hot.Length];
        var newCold = new Cold[cold.Length];
        for (int j = 0; j < count; j++)
        {
            int old = order[j];
            newHot[j] = hot[old];
            newCold[j] = cold[old];
            // Without this the collider would still hold its old id and Owns would fail.
            newCold[j].Collider!.proxy = j;
        }
        hot = newHot;
        cold = newCold;
        proxyTop = count;
        // The new numbering has no gaps, so the old free ids must not be handed out again.
        freeCount = 0;
    }

    /// <summary>
    /// Spreads the bits of v onto the even positions, leaving room for the other coordinate: 3
    /// (binary 11) becomes 5 (binary 101). With x = 3 and y = 1 the combined key is 5 | 2 = 7.
    /// </summary>
    private static ulong Interleave(uint v)
    {
        ulong x = v;
        x = (x | (x << 16)) & 0x0000FFFF0000FFFFUL;
        x = (x | (x << 8)) & 0x00FF00FF00FF00FFUL;
        x = (x | (x << 4)) & 0x0F0F0F0F0F0F0F0FUL;
        x = (x | (x << 2)) & 0x3333333333333333UL;
        x = (x | (x << 1)) & 0x5555555555555555UL;
        return x;
    }

    private int CellOf(float v)
    {
        // Floor and not a cast, which would round towards zero and merge the cells on both sides
        // of it: -0.5 belongs to cell -1.
        float f = MathF.Floor(v * inv);
        if (!(f > -MaxCellCoordinate)) return -MaxCellCoordinate; // also catches NaN
        if (f > MaxCellCoordinate) return MaxCellCoordinate;
        return (int)f;
    }

    /// <summary>
    /// The uint cast stops a negative y from spreading its sign bits over x: (1, -1) gives
    /// 0x00000001FFFFFFFF.
    /// </summary>
    private static long Key(int x, int y) => ((long)x << 32) | (uint)y;

    /// <summary>
    /// Multiplicative hash that keeps the top slotBits bits, so the result is a valid index only
    /// while slotBits matches the table length.
    /// </summary>
    private int Home(long key) => (int)(((ulong)key * 0x9E3779B97F4A7C15UL) >> (64 - slotBits));

    /// <summary>Slot of the cell, or -1 when it was never used.</summary>
    private int FindCell(long key)
    {
        // Linear probing: the walk ends at the key or at the first unused slot. It terminates
        // because GetOrAddCell keeps at least half of the table unused.
        int mask = slots.Length - 1;
        int i = Home(key);
        while (true)
        {
            ref var s = ref slots[i];
            if (!s.Used) return -1;
            if (s.Key == key) return i;
            i = (i + 1) & mask;
        }
    }

    private int GetOrAddCell(long key)
    {
        int found = FindCell(key);
        if (found >= 0) return found;
        // Grows before the table passes half full, so 1024 slots hold 512 cells and the next one
        // doubles it. Home is computed afterwards because growing changes it.
        if ((usedSlots + 1) * 2 > slots.Length) GrowSlots();
        int mask = slots.Length - 1;
        int i = Home(key);
        while (slots[i].Used) i = (i + 1) & mask;
        slots[i].Used = true;
        slots[i].Key = key;
        slots[i].Count = 0;
        usedSlots++;
        return i;
    }

    private void GrowSlots()
    {
        var old = slots;
        slots = new CellSlot[old.Length * 2];
        // Must rise before the loop, since Home has to place the cells for the new length.
        slotBits++;
        int mask = slots.Length - 1;
        foreach (ref var s in old.AsSpan())
        {
            if (!s.Used) continue;
            int i = Home(s.Key);
            while (slots[i].Used) i = (i + 1) & mask;
            // Copies the inline ids and takes over the overflow array; the old table is dropped,
            // so the two never both use it.
            slots[i] = s;
        }
    }

    /// <summary>
    /// Entry 5 of a cell is More[1], as the first four are inline.
    /// </summary>
    private static int ItemAt(ref CellSlot cell, int i) => i < 4 ? cell.Inline[i] : cell.More![i - 4];

    private static void SetItem(ref CellSlot cell, int i, int id)
    {
        if (i < 4)
        {
            cell.Inline[i] = id;
            return;
        }
        cell.More ??= new int[4];
        // One doubling is enough because callers write at most one place past the current entries.
        if (i - 4 >= cell.More.Length) Array.Resize(ref cell.More, cell.More.Length * 2);
        cell.More[i - 4] = id;
    }

    private void PlaceProxy(int id)
    {
        ref var h = ref hot[id];
        ref var p = ref cold[id];
        int cx0 = CellOf(h.MinX), cy0 = CellOf(h.MinY), cx1 = CellOf(h.MaxX), cy1 = CellOf(h.MaxY);
        // Both ends count, so a box from 0.5 to 2.5 cells covers 3 cells along that axis. The long
        // product cannot overflow given the coordinate limit.
        long span = (long)(cx1 - cx0 + 1) * (cy1 - cy0 + 1);
        // A range of 16 by 16 cells still goes into the grid; 17 by 16 is 272 and goes to the
        // large list.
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
                int si = GetOrAddCell(Key(x, y)); // may grow the table: index only after it returns
                ref var cell = ref slots[si];
                SetItem(ref cell, cell.Count, id);
                cell.Count++;
                cellEntries++;
            }
        }
        // Unplace walks this stored range, so it finds the same cells without consulting the box.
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
        ref var p = ref cold[id];
        if (p.Place == Place.Cells)
        {
            for (int x = p.CX0; x <= p.CX1; x++)
            {
                for (int y = p.CY0; y <= p.CY1; y++)
                {
                    int si = FindCell(Key(x, y));
                    if (si < 0) continue;
                    ref var cell = ref slots[si];
                    for (int i = 0; i < cell.Count; i++)
                    {
                        if (ItemAt(ref cell, i) != id) continue;
                        // The last entry fills the gap, so removal moves nothing else but does not
                        // keep order: taking 7 from 7, 3, 9 leaves 9, 3. An id is in a cell once,
                        // hence the break.
                        SetItem(ref cell, i, ItemAt(ref cell, cell.Count - 1));
                        cell.Count--;
                        cellEntries--;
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
            // The entry that moved must learn its new slot. If the removed one was last, these
            // writes change nothing that matters.
            cold[last].LargeSlot = slot;
            large.RemoveAt(large.Count - 1);
        }
        p.Place = Place.None;
    }

    private int NextStamp()
    {
        if (++stamp == int.MaxValue)
        {
            // Wipes the old marks before counting restarts, or a record stamped long ago could
            // look already tested.
            for (int i = 0; i < proxyTop; i++) hot[i].Stamp = 0;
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
        // Test stores a hit before it checks for a full array, so an empty one must not get that
        // far.
        if (array is { Length: 0 }) return 0;
        Flush();
        if (live == 0) return 0;
        int s = NextStamp();
        int n = 0;
        float minX = c.X - r, minY = c.Y - r, maxX = c.X + r, maxY = c.Y + r;

        if (cellSize > 0)
        {
            // Clamping to the occupied range skips cells that cannot hold anything; with no cells
            // in use the inverted range gives a span of 0.
            int cx0 = System.Math.Max(CellOf(minX), occX0), cy0 = System.Math.Max(CellOf(minY), occY0);
            int cx1 = System.Math.Min(CellOf(maxX), occX1), cy1 = System.Math.Min(CellOf(maxY), occY1);
            long span = cx1 < cx0 || cy1 < cy0 ? 0 : (long)(cx1 - cx0 + 1) * (cy1 - cy0 + 1);
            if (span > 2L * live + 16)
            {
                // A disc wider than the picture: looking at every collider is cheaper than every cell.
                for (int id = 0; id < proxyTop; id++)
                {
                    // Large colliders are tested from their own list below.
                    if (cold[id].Place != Place.Cells) continue;
                    if (Test(id, s, c, r, pointOnly, mask, array, list, ref n)) return n;
                }
            }
            else if (span > 0)
            {
                for (int x = cx0; x <= cx1; x++)
                {
                    for (int y = cy0; y <= cy1; y++)
                    {
                        int si = FindCell(Key(x, y));
                        if (si < 0) continue;
                        ref var cell = ref slots[si];
                        int count = cell.Count;
                        for (int i = 0; i < count; i++)
                        {
                            if (Test(ItemAt(ref cell, i), s, c, r, pointOnly, mask, array, list, ref n)) return n;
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
        ref var h = ref hot[id];
        // A collider lies in several cells, and the stamp makes sure that one query tests and
        // reports it only once.
        if (h.Stamp == s) return false;
        h.Stamp = s;
        if (!Collider2D.BoxTouchesCircle(h.MinX, h.MinY, h.MaxX, h.MaxY, c, r)) return false;
        Collider2D? col = null;
        // When all layers are wanted the collider object is not touched yet, so a miss costs only
        // the compact record.
        if (mask != Physics2D.AllLayers)
        {
            col = cold[id].Collider!;
            if ((mask & (1 << col.SceneObject.Layer)) == 0) return false;
        }
        bool hit;
        if (h.PathCount > 0)
        {
            var pts = new ReadOnlySpan<Vector2>(points, h.Start, h.Length);
            var pathEnds = h.PathCount > 1 ? new ReadOnlySpan<int>(ends, h.EndsStart, h.PathCount) : default;
            hit = pointOnly ? PolygonMath.Contains(pts, pathEnds, h.PathCount, c) : PolygonMath.OverlapsCircle(pts, pathEnds, h.PathCount, c, r);
        }
        else
        {
            // The collider's own world copy is current here, because Flush has just run
            // EnsureShape on the changed ones.
            col ??= cold[id].Collider!;
            hit = pointOnly ? col.ContainsWorld(c) : col.OverlapsCircleWorld(c, r);
        }
        if (!hit) return false;
        col ??= cold[id].Collider!;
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
        // Narrows t0 and t1 to the part of the ray over the occupied cells; a ray that misses them
        // has only the large colliders to test.
        if (!Slab(o.X, d.X, bx0, bx1, ref t0, ref t1) || !Slab(o.Y, d.Y, by0, by1, ref t0, ref t1)) return;

        Vector2 start = o + d * t0;
        // Rounding can put the entry point just outside the range, so the first cell is clamped
        // back into it.
        int cx = System.Math.Clamp(CellOf(start.X), occX0, occX1);
        int cy = System.Math.Clamp(CellOf(start.Y), occY0, occY1);
        int stepX = d.X > 0 ? 1 : d.X < 0 ? -1 : 0;
        int stepY = d.Y > 0 ? 1 : d.Y < 0 ? -1 : 0;
        // Ray distance to the next cell border on this axis; an axis without movement gets
        // infinity. With cell size 2, origin (1, 1) and direction (0.6, 0.8), x crosses at 1.67
        // and y at 1.25, so the walk goes from (0, 0) to (0, 1) and then (1, 1).
        float tMaxX = stepX > 0 ? ((cx + 1) * cellSize - o.X) / d.X : stepX < 0 ? (cx * cellSize - o.X) / d.X : float.PositiveInfinity;
        float tMaxY = stepY > 0 ? ((cy + 1) * cellSize - o.Y) / d.Y : stepY < 0 ? (cy * cellSize - o.Y) / d.Y : float.PositiveInfinity;
        float tDeltaX = stepX != 0 ? cellSize / MathF.Abs(d.X) : float.PositiveInfinity;
        float tDeltaY = stepY != 0 ? cellSize / MathF.Abs(d.Y) : float.PositiveInfinity;
        // More steps than a straight walk across the range can take, so the loop ends even if
        // rounding stalls it.
        long guard = (long)(occX1 - occX0) + (occY1 - occY0) + 4;
        for (long step = 0; step <= guard; step++)
        {
            int si = FindCell(Key(cx, cy));
            if (si >= 0)
            {
                ref var cell = ref slots[si];
                int count = cell.Count;
                for (int i = 0; i < count; i++) RayTest(ItemAt(ref cell, i), s, o, d, maxT, mask, hits);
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
        // A ray parallel to the slab is inside it for its whole length or not at all, and dividing
        // by 0 is avoided.
        if (d == 0) return o >= min && o <= max;
        // With o = 0, d = 0.5 and a slab from 1 to 3, a is 2 and b is 6, so a range of 0 to 10
        // shrinks to 2 to 6. A negative d gives them in reverse, hence the swap.
        float a = (min - o) / d, b = (max - o) / d;
        if (a > b) (a, b) = (b, a);
        if (a > t0) t0 = a;
        if (b < t1) t1 = b;
        return t0 <= t1;
    }

    private void RayTest(int id, int s, Vector2 o, Vector2 d, float maxT, int mask, List<RaycastHit2D> hits)
    {
        ref var p = ref hot[id];
        if (p.Stamp == s) return;
        p.Stamp = s;
        float t0 = 0, t1 = maxT;
        if (!Slab(o.X, d.X, p.MinX, p.MaxX, ref t0, ref t1) || !Slab(o.Y, d.Y, p.MinY, p.MaxY, ref t0, ref t1)) return;
        var col = cold[id].Collider!;
        if ((mask & (1 << col.SceneObject.Layer)) == 0) return;
        // The box check spares the exact containment test for shapes that the origin cannot be in.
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
