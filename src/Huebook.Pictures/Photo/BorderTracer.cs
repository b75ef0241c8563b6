using System.Numerics;

namespace Huebook.Pictures.Photo;

/// <summary>
/// The outlines of every region of a region map, as rings of picture points. Borders run along pixel edges;
/// each stretch of border between two junctions (corners where three regions, or a region and the picture's
/// edge, meet) is smoothed and simplified once, with its two ends fixed, and both regions beside it take the
/// same points, one forwards and one backwards: neighbours share exactly the same boundary.
/// </summary>
public static class BorderTracer
{
    /// <summary>Directions in image coordinates (y down): right, down, left, up.</summary>
    private static readonly int[] stepX = [1, 0, -1, 0], stepY = [0, 1, 0, -1];

    /// <summary>Each region's rings (in no particular orientation), and every stretch of border once, for the line drawing.</summary>
    public static (List<Vector2[]>[] rings, List<Vector2[]> stretches) Trace(RegionMap map, float pixelSize, double tolerance = 0.6)
    {
        int w = map.Width, h = map.Height;
        var reg = map.Regions;
        int Label(int x, int y) => (uint)x < (uint)w && (uint)y < (uint)h ? reg[y * w + x] : -1;
        int hCount = (h + 1) * w;
        // edge ids: horizontal (x, y)-(x + 1, y) is y * w + x; vertical (x, y)-(x, y + 1) is hCount + y * (w + 1) + x
        bool IsJunction(int x, int y)
        {
            if ((x == 0 || x == w) && (y == 0 || y == h)) return true;
            int tl = Label(x - 1, y - 1), tr = Label(x, y - 1), bl = Label(x - 1, y), br = Label(x, y);
            int degree = (tl != tr ? 1 : 0) + (bl != br ? 1 : 0) + (tl != bl ? 1 : 0) + (tr != br ? 1 : 0);
            return degree >= 3;
        }
        // the pixel to the left of a directed edge leaving (x, y) in direction d (y down: heading right, left is up)
        int LeftOf(int x, int y, int d) => d switch
        {
            0 => Label(x, y - 1),
            1 => Label(x, y),
            2 => Label(x - 1, y),
            _ => Label(x - 1, y - 1),
        };
        int EdgeId(int x, int y, int d) => d switch
        {
            0 => y * w + x,
            1 => hCount + y * (w + 1) + x,
            2 => y * w + x - 1,
            _ => hCount + (y - 1) * (w + 1) + x,
        };

        var rings = new List<Vector2[]>[map.Count];
        for (int i = 0; i < rings.Length; i++) rings[i] = new List<Vector2[]>();
        // each side of an edge is walked once: bit 0 for the side walked rightwards or downwards, bit 1 for the other
        var walked = new byte[hCount + h * (w + 1)];
        var shared = new Dictionary<int, (int startVertex, int firstEdge, Vector2[] points)>();
        var stretches = new List<Vector2[]>();
        var vx = new List<int>();
        var vy = new List<int>();
        var edges = new List<int>();

        for (int y = 0; y <= h; y++)
            for (int x = 0; x <= w; x++)
                for (int d = 0; d < 2; d++)
                {
                    // start on a rightward edge (d 0) or a downward one (d 1), with the region on either side
                    for (int side = 0; side < 2; side++)
                    {
                        int dir = side == 0 ? d : d + 2;
                        int sx = side == 0 ? x : x + stepX[d], sy = side == 0 ? y : y + stepY[d];
                        if (sx > w || sy > h) continue;
                        if (d == 0 ? x >= w : y >= h) continue;
                        int id = EdgeId(sx, sy, dir);
                        int bit = 1 << side;
                        if ((walked[id] & bit) != 0) continue;
                        int region = LeftOf(sx, sy, dir);
                        int right = RightOf(sx, sy, dir);
                        if (region < 0 || region == right) continue;
                        Walk(sx, sy, dir, region);
                        var ring = Assemble();
                        rings[region].Add(ring);
                    }
                }

        int RightOf(int x, int y, int d) => LeftOf(x + stepX[d], y + stepY[d], (d + 2) % 4);

        void Walk(int x, int y, int d, int region)
        {
            vx.Clear(); vy.Clear(); edges.Clear();
            int x0 = x, y0 = y, d0 = d;
            do
            {
                int id = EdgeId(x, y, d);
                walked[id] |= (byte)(d < 2 ? 1 : 2);
                vx.Add(x); vy.Add(y); edges.Add(id);
                x += stepX[d]; y += stepY[d];
                // pixels ahead of the corner, left and right of the heading
                int left = (d + 3) % 4, right = (d + 1) % 4;
                bool aheadLeft = LeftOf(x, y, d) == region;
                bool aheadRight = RightOf(x, y, d) == region;
                if (!aheadLeft) d = left; // also where the region only touches diagonally: 4-connected areas stay apart
                else if (aheadRight) d = right;
            }
            while (x != x0 || y != y0 || d != d0);
        }

        Vector2[] Assemble()
        {
            int n = vx.Count;
            int start = -1;
            for (int i = 0; i < n && start < 0; i++)
                if (IsJunction(vx[i], vy[i])) start = i;
            var result = new List<Vector2>();
            if (start < 0)
            {
                // a closed border with no junction: one stretch, fixed at its lowest vertex
                int low = 0;
                for (int i = 1; i < n; i++)
                    if (Vertex(i) < Vertex(low)) low = i;
                AddStretch(low, n, result);
                return result.ToArray();
            }
            int k = start;
            do
            {
                int length = 1;
                while (!IsJunction(vx[(k + length) % n], vy[(k + length) % n])) length++;
                AddStretch(k, length, result);
                k = (k + length) % n;
            }
            while (k != start);
            return result.ToArray();
        }

        int Vertex(int i) => vy[i] * (w + 1) + vx[i];

        // the stretch of `length` edges from vertex i, without its last point
        void AddStretch(int i, int length, List<Vector2> into)
        {
            int n = vx.Count;
            int first = edges[i], last = edges[(i + length - 1) % n];
            int key = Math.Min(first, last);
            int startVertex = Vertex(i);
            if (shared.TryGetValue(key, out var known))
            {
                bool forwards = known.startVertex == startVertex && known.firstEdge == first;
                var pts = known.points;
                if (forwards)
                    for (int k = 0; k < pts.Length - 1; k++) into.Add(pts[k]);
                else
                    for (int k = pts.Length - 1; k > 0; k--) into.Add(pts[k]);
                shared.Remove(key); // both sides have taken it
                return;
            }
            var raw = new List<Vector2>(length + 2);
            raw.Add(new Vector2(vx[i], vy[i]));
            for (int k = 0; k < length; k++)
            {
                int a = (i + k) % n, b = (i + k + 1) % n;
                raw.Add(new Vector2((vx[a] + vx[b]) / 2f, (vy[a] + vy[b]) / 2f));
            }
            int e = (i + length) % n;
            raw.Add(new Vector2(vx[e], vy[e]));
            var simple = Simplify(Soften(raw), tolerance);
            var points = new Vector2[simple.Count];
            for (int k = 0; k < simple.Count; k++) points[k] = new Vector2(simple[k].X * pixelSize, (h - simple[k].Y) * pixelSize);
            shared[key] = (startVertex, first, points);
            stretches.Add(points);
            for (int k = 0; k < points.Length - 1; k++) into.Add(points[k]);
        }

        return (rings, stretches);
    }

    /// <summary>
    /// A moving average (weights 1 2 3 2 1) over the points, ends fixed: takes out the pixel-sized wobble that
    /// noise leaves along a border while moving no point by more than about a pixel.
    /// </summary>
    public static List<Vector2> Soften(List<Vector2> points)
    {
        int n = points.Count;
        if (n <= 4) return points;
        var result = new List<Vector2>(n) { points[0] };
        for (int i = 1; i < n - 1; i++)
        {
            if (i < 2 || i > n - 3)
            {
                result.Add((points[i - 1] + points[i] * 2 + points[i + 1]) / 4);
                continue;
            }
            result.Add((points[i - 2] + points[i - 1] * 2 + points[i] * 3 + points[i + 1] * 2 + points[i + 2]) / 9);
        }
        result.Add(points[n - 1]);
        return result;
    }

    /// <summary>Douglas-Peucker with both ends kept.</summary>
    public static List<Vector2> Simplify(List<Vector2> points, double tolerance)
    {
        int n = points.Count;
        if (n <= 2) return points;
        var keep = new bool[n];
        keep[0] = keep[n - 1] = true;
        var stack = new Stack<(int, int)>();
        stack.Push((0, n - 1));
        double tol2 = tolerance * tolerance;
        while (stack.Count > 0)
        {
            var (a, b) = stack.Pop();
            if (b - a < 2) continue;
            double worst = -1;
            int at = -1;
            for (int k = a + 1; k < b; k++)
            {
                double d = PoleOfInaccessibility.SegmentDistanceSquared(points[k].X, points[k].Y, points[a].X, points[a].Y, points[b].X, points[b].Y);
                if (d > worst)
                {
                    worst = d;
                    at = k;
                }
            }
            if (worst > tol2)
            {
                keep[at] = true;
                stack.Push((a, at));
                stack.Push((at, b));
            }
        }
        var result = new List<Vector2>();
        for (int k = 0; k < n; k++)
            if (keep[k]) result.Add(points[k]);
        return result;
    }
}
