/*
 * Finds the roomiest point inside a set of rings and measures signed distances to their border.
 * Find covers the bounds with squares, keeps them in a priority queue by the best distance they
 * could hold, and splits the promising ones until the precision is met or the step limit is
 * reached. Its many distance queries go through an EdgeIndex built once per call. The public
 * SignedDistance scans the plain rings instead and needs no preparation, which suits single
 * queries. Both use the same even-odd crossing rule and SegmentDistanceSquared, so a change to the
 * rule must be made in both.
 */
using System.Numerics;

namespace Huebook.Pictures;

/// <summary>
/// The point inside a polygon (outer outline and holes, even-odd) farthest from its border: squares that could
/// still hold a better point are split in four, best candidates first, until none can beat the best found by
/// more than the precision.
/// </summary>
public static class PoleOfInaccessibility
{
    /// <summary>
    /// X and Y are the centre, Half is half the side, and Distance is the signed distance at the
    /// centre. Moving to a corner gains at most the half diagonal: Half 1 and Distance 0.5 give a
    /// potential of about 1.91.
    /// </summary>
    private readonly record struct Cell(double X, double Y, double Half, double Distance)
    {
        /// <summary>The best distance any point of the square could have.</summary>
        public double Potential => Distance + Half * Math.Sqrt(2);
    }

    /// <summary>
    /// Rings without points give the origin, and flat ones their lower left corner, both with
    /// distance 0.
    /// </summary>
    public static (Vector2 point, float distance) Find(IReadOnlyList<Vector2[]> rings, double precision)
    {
        double minX = double.MaxValue, minY = double.MaxValue, maxX = double.MinValue, maxY = double.MinValue;
        foreach (var r in rings)
            foreach (var p in r)
            {
                minX = Math.Min(minX, p.X); maxX = Math.Max(maxX, p.X);
                minY = Math.Min(minY, p.Y); maxY = Math.Max(maxY, p.Y);
            }
        if (minX > maxX) return (Vector2.Zero, 0);
        double width = maxX - minX, height = maxY - minY;
        double cellSize = Math.Min(width, height);
        if (cellSize <= 0) return (new Vector2((float)minX, (float)minY), 0);
        // finer than half a percent of the shape's smaller side makes no visible difference to a label
        precision = Math.Max(precision, cellSize * 0.005);

        // a square grid over the bounds; a long thin shape gets many squares instead of one large one
        double size = cellSize;
        while (width / size * (height / size) > 4096) size *= 2;
        // Each doubling of size quarters the number of squares. For bounds of 100000 by 1 the
        // count falls from 100000 to about 1563 at size 8, so half is 4.
        double half = size / 2;
        var queue = new PriorityQueue<Cell, double>();
        var index = new EdgeIndex(rings, minX, minY, maxX, maxY);
        Cell Make(double x, double y, double h) => new(x, y, h, index.SignedDistance(x, y));
        // The queue hands out the smallest priority first, so the potential is negated to get the
        // most promising square.
        void Push(Cell c) => queue.Enqueue(c, -c.Potential);
        // The last squares may reach past the bounds, which leaves no strip uncovered.
        for (double x = minX; x < maxX; x += size)
            for (double y = minY; y < maxY; y += size)
                Push(Make(x + half, y + half, half));

        // A good first guess lets more squares be dropped early. The guesses have Half 0 and are
        // not queued. A centroid can fall in a hole or outside a bent shape, so the middle of the
        // bounds competes with it.
        var best = Centroid(rings, out double cx, out double cy) ? Make(cx, cy, 0) : Make(minX + width / 2, minY + height / 2, 0);
        var middle = Make(minX + width / 2, minY + height / 2, 0);
        if (middle.Distance > best.Distance) best = middle;

        int steps = 0;
        // The step limit bounds the work; when it is hit, the best point so far is returned.
        while (queue.Count > 0 && steps++ < 1_000_000)
        {
            var cell = queue.Dequeue();
            if (cell.Distance > best.Distance) best = cell;
            // Squares come out in falling potential and the best only grows, so once one is
            // dropped here the rest of the queue drains the same way.
            if (cell.Potential - best.Distance <= precision) continue;
            // The four children tile their parent: a centre at 4 with half 2 gives centres at 3
            // and 5 with half 1.
            double h = cell.Half / 2;
            Push(Make(cell.X - h, cell.Y - h, h));
            Push(Make(cell.X + h, cell.Y - h, h));
            Push(Make(cell.X - h, cell.Y + h, h));
            Push(Make(cell.X + h, cell.Y + h, h));
        }
        // A negative best is reported as 0, so a distance of 0 does not promise a point inside.
        return (new Vector2((float)best.X, (float)best.Y), (float)Math.Max(0, best.Distance));
    }

    /// <summary>
    /// The outlines' edges in a grid, so that the distance from a point needs only the edges near it and the
    /// inside test only those level with it. Small outlines are searched straight through.
    /// </summary>
    private sealed class EdgeIndex
    {
        /// <summary>
        /// Edge e runs from (ax, ay) to (bx, by), the previous point of its ring; the first point
        /// pairs with the last, which closes the ring.
        /// </summary>
        private readonly double[] ax, ay, bx, by;
        private readonly double minX, minY, cellW, cellH;
        private readonly int cols, rows;
        /// <summary>
        /// Both stay null for small outlines. Otherwise cells lists edges by grid cell and slabs by
        /// grid row, with null for an empty list.
        /// </summary>
        private readonly List<int>[]? cells;
        private readonly List<int>[]? slabs;

        public EdgeIndex(IReadOnlyList<Vector2[]> rings, double minX, double minY, double maxX, double maxY)
        {
            int n = rings.Sum(r => r.Length);
            ax = new double[n]; ay = new double[n]; bx = new double[n]; by = new double[n];
            int k = 0;
            foreach (var ring in rings)
                for (int i = 0, j = ring.Length - 1; i < ring.Length; j = i++, k++)
                {
                    ax[k] = ring[i].X; ay[k] = ring[i].Y; bx[k] = ring[j].X; by[k] = ring[j].Y;
                }
            this.minX = minX;
            this.minY = minY;
            // Below 256 edges the cell sizes stay 0, so Col and Row must not be used;
            // SignedDistance tests cells for null first.
            if (n < 256) return;
            int side = Math.Clamp((int)Math.Sqrt(n), 4, 512);
            cols = rows = side;
            cellW = Math.Max((maxX - minX) / cols, 1e-12);
            cellH = Math.Max((maxY - minY) / rows, 1e-12);
            cells = new List<int>[cols * rows];
            slabs = new List<int>[rows];
            for (int e = 0; e < n; e++)
            {
                int x0 = Col(Math.Min(ax[e], bx[e])), x1 = Col(Math.Max(ax[e], bx[e]));
                int y0 = Row(Math.Min(ay[e], by[e])), y1 = Row(Math.Max(ay[e], by[e]));
                // An edge is listed in every cell its bounding box covers, perhaps more than it
                // touches, which costs time but misses nothing. In a slab it must appear only
                // once, since a second entry would flip the inside test back.
                for (int y = y0; y <= y1; y++)
                {
                    (slabs[y] ??= new List<int>()).Add(e);
                    for (int x = x0; x <= x1; x++) (cells[y * cols + x] ??= new List<int>()).Add(e);
                }
            }
        }

        /// <summary>
        /// Points beyond the grid are clamped to its border cells, as squares of Find may have
        /// centres outside the bounds.
        /// </summary>
        private int Col(double x) => Math.Clamp((int)((x - minX) / cellW), 0, cols - 1);
        private int Row(double y) => Math.Clamp((int)((y - minY) / cellH), 0, rows - 1);

        public double SignedDistance(double x, double y)
        {
            if (ax.Length == 0) return double.NegativeInfinity;
            if (cells == null)
            {
                bool inside = false;
                double minSq = double.MaxValue;
                for (int e = 0; e < ax.Length; e++)
                {
                    if (Crosses(e, x, y)) inside = !inside;
                    minSq = Math.Min(minSq, SegmentDistanceSquared(x, y, ax[e], ay[e], bx[e], by[e]));
                }
                return inside ? Math.Sqrt(minSq) : -Math.Sqrt(minSq);
            }
            // An edge crossing the level y is listed in that level's row, so one slab is enough.
            // Above or below the grid the point is outside.
            bool within = false;
            if (y >= minY && y <= minY + rows * cellH)
                foreach (int e in slabs![Row(y)] ?? [])
                    if (Crosses(e, x, y)) within = !within;
            // rings of cells around the point until no unvisited cell can hold a nearer edge
            int cx = Col(x), cy = Row(y);
            double best = double.MaxValue;
            double step = Math.Min(cellW, cellH);
            int maxRing = Math.Max(cols, rows);
            // Ring r is the frame of cells r steps away: full top and bottom rows, and just the
            // two end cells of the rows between. For r = 2 that is 5 + 5 + 6 = 16 cells.
            for (int r = 0; r <= maxRing; r++)
            {
                for (int yy = cy - r; yy <= cy + r; yy++)
                {
                    if (yy < 0 || yy >= rows) continue;
                    bool edgeRow = yy == cy - r || yy == cy + r;
                    for (int xx = cx - r; xx <= cx + r; xx += edgeRow ? 1 : Math.Max(1, 2 * r))
                    {
                        if (xx < 0 || xx >= cols) continue;
                        var list = cells![yy * cols + xx];
                        if (list == null) continue;
                        foreach (int e in list) best = Math.Min(best, SegmentDistanceSquared(x, y, ax[e], ay[e], bx[e], by[e]));
                    }
                }
                // After ring r, an unvisited cell is at least r * step away. With a step of 0.5
                // and r = 2, a border found within 1 cannot be beaten.
                if (best < double.MaxValue && Math.Sqrt(best) <= r * step) break;
            }
            double d = Math.Sqrt(best);
            return within ? d : -d;
        }

        /// <summary>
        /// Counts crossings to the right of the point. The one-sided comparison gives a vertex at
        /// level y to just one of two edges passing through it, and it rules out horizontal edges
        /// before the division.
        /// </summary>
        private bool Crosses(int e, double x, double y) =>
            (ay[e] > y) != (by[e] > y) && x < (bx[e] - ax[e]) * (y - ay[e]) / (by[e] - ay[e]) + ax[e];
    }

    /// <summary>Distance to the nearest border; negative outside (even-odd over all rings).</summary>
    public static double SignedDistance(double x, double y, IReadOnlyList<Vector2[]> rings)
    {
        bool inside = false;
        double minSq = double.MaxValue;
        foreach (var ring in rings)
        {
            for (int i = 0, j = ring.Length - 1; i < ring.Length; j = i++)
            {
                double ax = ring[i].X, ay = ring[i].Y, bx = ring[j].X, by = ring[j].Y;
                if ((ay > y) != (by > y) && x < (bx - ax) * (y - ay) / (by - ay) + ax) inside = !inside;
                minSq = Math.Min(minSq, SegmentDistanceSquared(x, y, ax, ay, bx, by));
            }
        }
        // No edge was seen, so there is no border; negative infinity makes callers treat the point
        // as outside.
        if (minSq == double.MaxValue) return double.NegativeInfinity;
        double d = Math.Sqrt(minSq);
        return inside ? d : -d;
    }

    public static double SegmentDistanceSquared(double px, double py, double ax, double ay, double bx, double by)
    {
        double dx = bx - ax, dy = by - ay;
        double len = dx * dx + dy * dy;
        // Clamping keeps the nearest point on the segment: for (3, 4) and the edge (0, 0)-(1, 0),
        // t = 3 becomes 1 and the result is 4 + 16 = 20. A zero-length edge counts as its first
        // point.
        double t = len > 0 ? Math.Clamp(((px - ax) * dx + (py - ay) * dy) / len, 0, 1) : 0;
        double qx = ax + t * dx - px, qy = ay + t * dy - py;
        return qx * qx + qy * qy;
    }

    private static bool Centroid(IReadOnlyList<Vector2[]> rings, out double cx, out double cy)
    {
        // f summed is twice the signed area, and the centroid formula divides by six times the
        // area, hence the factor 3. For a unit square area is 6 and sx is 3, giving 0.5. Holes
        // subtract when they run against the outer outline; reversing all rings changes nothing.
        double area = 0, sx = 0, sy = 0;
        foreach (var ring in rings)
            for (int i = 0, j = ring.Length - 1; i < ring.Length; j = i++)
            {
                double f = (double)ring[j].X * ring[i].Y - (double)ring[i].X * ring[j].Y;
                sx += (ring[j].X + ring[i].X) * f;
                sy += (ring[j].Y + ring[i].Y) * f;
                area += f * 3;
            }
        // Nearly no area would make the division meaningless; false tells Find to start from the
        // middle of the bounds.
        if (Math.Abs(area) < 1e-30)
        {
            cx = cy = 0;
            return false;
        }
        cx = sx / area;
        cy = sy / area;
        return true;
    }
}
