using System.Numerics;

namespace Huebook.Content.Pictures;

/// <summary>
/// The point inside a polygon (outer outline and holes, even-odd) farthest from its border: squares that could
/// still hold a better point are split in four, best candidates first, until none can beat the best found by
/// more than the precision.
/// </summary>
public static class PoleOfInaccessibility
{
    /// <summary>
    /// A square by its centre, half its side, and the signed distance at the centre. Moving a point
    /// changes that distance by no more than the length moved, so the half diagonal bounds the
    /// gain: half 1 and distance 0.5 give at most about 1.914.
    /// </summary>
    private readonly record struct Cell(double X, double Y, double Half, double Distance)
    {
        /// <summary>The best distance any point of the square could have.</summary>
        public double Potential => Distance + Half * Math.Sqrt(2);
    }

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
        double half = size / 2;
        var queue = new PriorityQueue<Cell, double>();
        Cell Make(double x, double y, double h) => new(x, y, h, SignedDistance(x, y, rings));
        void Push(Cell c) => queue.Enqueue(c, -c.Potential);
        for (double x = minX; x < maxX; x += size)
            for (double y = minY; y < maxY; y += size)
                Push(Make(x + half, y + half, half));

        var best = Centroid(rings, out double cx, out double cy) ? Make(cx, cy, 0) : Make(minX + width / 2, minY + height / 2, 0);
        var middle = Make(minX + width / 2, minY + height / 2, 0);
        if (middle.Distance > best.Distance) best = middle;

        int steps = 0;
        while (queue.Count > 0 && steps++ < 1_000_000)
        {
            var cell = queue.Dequeue();
            if (cell.Distance > best.Distance) best = cell;
            if (cell.Potential - best.Distance <= precision) continue;
            double h = cell.Half / 2;
            Push(Make(cell.X - h, cell.Y - h, h));
            Push(Make(cell.X + h, cell.Y - h, h));
            Push(Make(cell.X - h, cell.Y + h, h));
            Push(Make(cell.X + h, cell.Y + h, h));
        }
        return (new Vector2((float)best.X, (float)best.Y), (float)Math.Max(0, best.Distance));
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
        // No edge was seen, so the point counts as infinitely far outside.
        if (minSq == double.MaxValue) return double.NegativeInfinity;
        double d = Math.Sqrt(minSq);
        return inside ? d : -d;
    }

    /// <summary>
    /// Projects the point on the segment and clamps to its ends; a segment of zero length is
    /// treated as a point. For (0,0)-(4,0) and the point (6,3), t is 1.5, clamped to 1, giving 4 +
    /// 9 = 13. Callers take the root once, after finding the minimum.
    /// </summary>
    public static double SegmentDistanceSquared(double px, double py, double ax, double ay, double bx, double by)
    {
        double dx = bx - ax, dy = by - ay;
        double len = dx * dx + dy * dy;
        double t = len > 0 ? Math.Clamp(((px - ax) * dx + (py - ay) * dy) / len, 0, 1) : 0;
        double qx = ax + t * dx - px, qy = ay + t * dy - py;
        return qx * qx + qy * qy;
    }

    /// <summary>
    /// Area centroid from the shoelace terms; holes subtract when wound opposite to the outer
    /// outline. The variable area collects six times the signed area, the divisor the formula
    /// needs: a unit square gives sx = 3 and area = 6, so cx = 0.5.
    /// </summary>
    private static bool Centroid(IReadOnlyList<Vector2[]> rings, out double cx, out double cy)
    {
        double area = 0, sx = 0, sy = 0;
        foreach (var ring in rings)
            for (int i = 0, j = ring.Length - 1; i < ring.Length; j = i++)
            {
                double f = (double)ring[j].X * ring[i].Y - (double)ring[i].X * ring[j].Y;
                sx += (ring[j].X + ring[i].X) * f;
                sy += (ring[j].Y + ring[i].Y) * f;
                area += f * 3;
            }
        // Almost no net area would make the division meaningless, so the caller is told to use
        // another point.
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
