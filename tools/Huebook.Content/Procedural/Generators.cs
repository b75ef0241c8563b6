/*
 * Turns a kind name and options into a list of painted shapes and, through Build, into a picture
 * model. Each generator seeds its own Random, draws its palette first and makes its other choices
 * in a fixed loop order, so adding, dropping or moving one draw changes the picture for an
 * existing seed. Outlines are worked out as doubles in picture units; Polygon moves them to the
 * integer grid, where Clipper unions, clips or shrinks them. List order matters, because later
 * shapes cover earlier ones.
 */
using Clipper2Lib;
using Huebook.Engine.Core;
using Huebook.Palette;
using Huebook.Pictures;

namespace Huebook.Content.Procedural;

/// <summary>
/// Pictures made in code: mandalas, regular tilings and stained glass. Each is a list of painted shapes in
/// paint order, numbered by the same region builder as drawings. The same options give the same picture.
/// </summary>
public static class Generators
{
    /// <summary>
    /// The names are repeated as the arms of the switch in Generate and printed when it rejects a
    /// kind, so a new generator needs both. Matching is case-sensitive: "Mandala" throws.
    /// </summary>
    public static readonly string[] Kinds = ["mandala", "hexagons", "triangles", "squares", "stained-glass"];

    public static List<PaintedShape> Generate(string kind, GeneratorOptions options) => kind switch
    {
        "mandala" => Mandala(options),
        "hexagons" => Hexagons(options),
        "triangles" => Triangles(options),
        "squares" => Squares(options),
        "stained-glass" => StainedGlass(options),
        _ => throw new InvalidDataException($"no generator \"{kind}\"; there are: {string.Join(", ", Kinds)}"),
    };

    /// <summary>
    /// Size is passed as both width and height because the generators lay their shapes out in a
    /// square from 0 to Size.
    /// </summary>
    public static PictureModel Build(string kind, GeneratorOptions options, RegionOptions? regions = null) =>
        RegionBuilder.Build(Generate(kind, options), options.Size, options.Size, regions);

    /// <summary>Colours around a random hue, spread in hue, saturation and value so neighbours stand apart.</summary>
    public static List<Color32> Palette(Random random, int count)
    {
        var colors = new List<Color32>();
        float hue = (float)random.NextDouble();
        float spread = 0.08f + (float)random.NextDouble() * 0.25f;
        // A try whose colour is too near an accepted one is dropped, so the loop may need more
        // than count tries; the cap of 20 per colour makes it end, and the loop after it fills any
        // places left.
        for (int i = 0; colors.Count < count && i < count * 20; i++)
        {
            // Even tries step evenly around the base hue, odd ones are also pushed up to half a
            // turn further. With count 6 and spread 0.2, try 0 sits at hue - 0.24. The random
            // factor is drawn on even tries too, where it is multiplied by zero, so each try uses
            // three draws.
            float h = (hue + spread * (i - count / 2f) / Math.Max(1, count - 1) * 2 + (i % 2) * 0.5f * (float)random.NextDouble()) % 1f;
            // The remainder keeps the sign of its left side in C#, so a hue of -0.24 has to be
            // lifted to 0.76.
            if (h < 0) h += 1;
            float s = 0.35f + 0.6f * (float)random.NextDouble();
            float v = 0.55f + 0.45f * (float)random.NextDouble();
            Color32 c = Color32Utils.HSVToRGB(h, s, v);
            c.A = 255;
            // keep colours well apart so none of them merges with another
            if (colors.All(o => Distance(o, c) > 60)) colors.Add(c);
        }
        while (colors.Count < count) colors.Add(new Color32((byte)(40 * colors.Count), (byte)(255 - 30 * colors.Count), 128, 255));
        return colors;
    }

    /// <summary>
    /// Straight-line distance in RGB, from 0 to about 441, without alpha; Palette accepts a colour
    /// only above 60.
    /// </summary>
    private static double Distance(Color32 a, Color32 b)
    {
        double dr = a.R - b.R, dg = a.G - b.G, db = a.B - b.B;
        return Math.Sqrt(dr * dr + dg * dg + db * db);
    }

    /// <summary>
    /// The path is closed implicitly, so callers do not repeat the first point at the end.
    /// </summary>
    private static Path64 Polygon(IEnumerable<(double x, double y)> points)
    {
        var path = new Path64();
        foreach (var (x, y) in points) path.Add(PictureGrid.ToGrid(x, y));
        return path;
    }

    /// <summary>
    /// The union under the non-zero rule turns a path that crosses or overlaps itself into plain
    /// outlines, and accepts either winding direction.
    /// </summary>
    private static PaintedShape Shape(Path64 path, Color32 color, string source) =>
        new(Clipper.Union(new Paths64 { path }, FillRule.NonZero), color, source);

    private static IEnumerable<(double, double)> Circle(double cx, double cy, double r, int steps)
    {
        for (int i = 0; i < steps; i++)
        {
            double t = 2 * Math.PI * i / steps;
            yield return (cx + r * Math.Cos(t), cy + r * Math.Sin(t));
        }
    }

    /// <summary>
    /// The tolerance grows with the picture (0.005 units at size 10), so curves look equally smooth
    /// at any size. Fewer than three points would enclose no area, hence the floor.
    /// </summary>
    private static int Steps(double radius, double angle, float size) =>
        Math.Max(3, Pictures.Svg.SvgPathData.ArcSteps(radius, angle, size / 2000));

    /// <summary>
    /// Paints a full disc, then the rings from the outside in, then a centre disc. Petals and dots
    /// leave gaps in their ring, through which the first disc shows.
    /// </summary>
    public static List<PaintedShape> Mandala(GeneratorOptions o)
    {
        var random = new Random(o.Seed);
        var colors = Palette(random, Math.Max(3, o.Colors));
        double c = o.Size / 2, radius = o.Size * 0.48;
        int rings = Math.Clamp(o.Count, 2, 24);
        int symmetry = Math.Clamp(o.Symmetry, 3, 48);
        var shapes = new List<PaintedShape>
        {
            Shape(Polygon(Circle(c, c, radius, Steps(radius, 2 * Math.PI, o.Size))), colors[0], "disc"),
        };
        // ring radii shrink towards the middle so inner rings are not too thin
        var radii = new double[rings + 1];
        // The first radius is the full one and the last is never zero, which leaves room for the
        // centre. With 8 rings at size 10 they run from 4.8 to about 0.74; the exponent below 1
        // makes the innermost ring about 0.60 thick against 0.46 for the outermost.
        for (int i = 0; i <= rings; i++) radii[i] = radius * Math.Pow((double)(rings - i + 1) / (rings + 1), 0.85);
        for (int ring = 0; ring < rings; ring++)
        {
            double outer = radii[ring], inner = radii[ring + 1];
            int style = random.Next(3);
            // Outer rings get one to three times the symmetry, inner ones one or two, since
            // sectors narrow towards the middle: symmetry 8 gives 8, 16 or 24 outside and 8 or 16
            // inside.
            int sectors = symmetry * (1 + random.Next(ring < rings / 2 ? 3 : 2));
            var a = colors[random.Next(colors.Count)];
            var b = colors[random.Next(colors.Count)];
            // Both draws may hit the same colour, which would make the alternation invisible; the
            // next palette entry is taken then, wrapping at the end.
            if (a.Equals(b)) b = colors[(colors.IndexOf(a) + 1) % colors.Count];
            double step = 2 * Math.PI / sectors;
            double turn = random.NextDouble() < 0.5 ? 0 : step / 2;
            for (int k = 0; k < sectors; k++)
            {
                double t0 = turn + k * step, t1 = t0 + step;
                var color = k % 2 == 0 ? a : b;
                switch (style)
                {
                    case 0: // annular sectors
                        shapes.Add(Shape(Polygon(Sector(c, inner, outer, t0, t1, o.Size)), color, $"ring {ring} sector {k}"));
                        break;
                    case 1: // petals: a lens between two arcs from the inner to the outer circle
                        shapes.Add(Shape(Polygon(Petal(c, inner, outer, (t0 + t1) / 2, step * 0.9, o.Size)), color, $"ring {ring} petal {k}"));
                        break;
                    default: // dots on the ring's middle
                        // Neighbouring dot centres lie 2 * mid * sin(step / 2) apart, so 0.8 of
                        // half that keeps dots from touching, and 0.42 of the thickness keeps them
                        // inside the ring.
                        double mid = (inner + outer) / 2, r = Math.Min((outer - inner) * 0.42, mid * Math.Sin(step / 2) * 0.8);
                        double t = (t0 + t1) / 2;
                        // Dots of at most one percent of the picture's side are left out. No
                        // random number is drawn in this loop, so skipping them does not alter
                        // later rings.
                        if (r > o.Size * 0.01)
                            shapes.Add(Shape(Polygon(Circle(c + mid * Math.Cos(t), c + mid * Math.Sin(t), r, Steps(r, 2 * Math.PI, o.Size))), color, $"ring {ring} dot {k}"));
                        break;
                }
            }
        }
        double centre = radii[rings];
        shapes.Add(Shape(Polygon(Circle(c, c, centre, Steps(centre, 2 * Math.PI, o.Size))), colors[random.Next(colors.Count)], "centre"));
        return shapes;
    }

    /// <summary>
    /// Walks the outer arc forwards and the inner arc backwards, so the closed outline goes once
    /// around the sector without crossing itself.
    /// </summary>
    private static IEnumerable<(double, double)> Sector(double c, double inner, double outer, double t0, double t1, float size)
    {
        int n = Steps(outer, t1 - t0, size);
        for (int i = 0; i <= n; i++)
        {
            double t = t0 + (t1 - t0) * i / n;
            yield return (c + outer * Math.Cos(t), c + outer * Math.Sin(t));
        }
        // The inner arc gets its own step count from its smaller radius; the floor of 1e-3 keeps a
        // zero radius out of that calculation.
        int m = Steps(Math.Max(inner, 1e-3), t1 - t0, size);
        for (int i = m; i >= 0; i--)
        {
            double t = t0 + (t1 - t0) * i / m;
            yield return (c + inner * Math.Cos(t), c + inner * Math.Sin(t));
        }
    }

    private static IEnumerable<(double, double)> Petal(double c, double inner, double outer, double angle, double width, float size)
    {
        // a lens in local coordinates: along the radius from inner to outer, bulging to half the sector's width
        double length = outer - inner, half = Math.Min(length * 0.45, (inner + length / 2) * Math.Sin(width / 2));
        int n = Math.Max(8, Steps(length, Math.PI, size));
        var local = new List<(double u, double v)>();
        for (int i = 0; i <= n; i++)
        {
            double s = (double)i / n;
            // The sine brings the width to zero at both tips, and the last factor slims the outer
            // end: a quarter of the way along it is 0.65 of half, at three quarters 0.55.
            local.Add((s * length, half * Math.Sin(Math.PI * s) * (1 - 0.3 * s)));
        }
        // The way back leaves out both tips, which the first pass has already added.
        for (int i = n - 1; i > 0; i--)
        {
            double s = (double)i / n;
            local.Add((s * length, -half * Math.Sin(Math.PI * s) * (1 - 0.3 * s)));
        }
        double cos = Math.Cos(angle), sin = Math.Sin(angle);
        foreach (var (u, v) in local)
        {
            double x = inner + u;
            // Rotates the local point by the petal's angle about the mandala's centre: u runs
            // along the radius, v across it.
            yield return (c + x * cos - v * sin, c + x * sin + v * cos);
        }
    }

    public static List<PaintedShape> Hexagons(GeneratorOptions o)
    {
        var random = new Random(o.Seed);
        var colors = Palette(random, Math.Max(3, o.Colors));
        int across = Math.Clamp(o.Count, 2, 80);
        // The width of one hexagon is size / across, so size 10 and 8 across give a width of 1.25
        // and a radius of about 0.72. Rows lie 1.5 radii apart because they interlock.
        double r = o.Size / (across * Math.Sqrt(3));
        double w = Math.Sqrt(3) * r, h = 1.5 * r;
        var frame = Frame(o.Size);
        var shapes = new List<PaintedShape>();
        int rows = (int)Math.Ceiling(o.Size / h) + 1;
        // The additional row and columns reach past the picture's edges, so that partial hexagons
        // fill the border; the frame cuts off the rest.
        for (int row = 0; row <= rows; row++)
            for (int col = -1; col <= across + 1; col++)
            {
                double cx = col * w + (row % 2) * w / 2, cy = row * h;
                // three colour classes never touch their own kind; within a class the colour is random
                int cls = ((col - (row - (row & 1)) / 2) % 3 + 3 + row * 0) % 3;
                // With six colours, class 0 picks entry 0 or 3, class 1 entry 1 or 4, and class 2
                // entry 2 or 5. The draw comes before clipping, so hexagons wholly outside the
                // frame use one too.
                int pick = cls + 3 * random.Next(Math.Max(1, colors.Count / 3));
                var hex = Polygon(Enumerable.Range(0, 6).Select(i => (cx + r * Math.Cos(Math.PI / 6 + i * Math.PI / 3), cy + r * Math.Sin(Math.PI / 6 + i * Math.PI / 3))));
                var clipped = Clipper.Intersect(new Paths64 { hex }, frame, FillRule.NonZero);
                if (clipped.Count > 0) shapes.Add(new PaintedShape(clipped, colors[pick % colors.Count], $"hexagon {row},{col}"));
            }
        return shapes;
    }

    public static List<PaintedShape> Triangles(GeneratorOptions o)
    {
        var random = new Random(o.Seed);
        // At least four colours, so that each half of the palette offers two or more.
        var colors = Palette(random, Math.Max(4, o.Colors));
        int across = Math.Clamp(o.Count, 2, 80);
        double side = o.Size / across, h = side * Math.Sqrt(3) / 2;
        var frame = Frame(o.Size);
        var shapes = new List<PaintedShape>();
        int rows = (int)Math.Ceiling(o.Size / h);
        for (int row = 0; row < rows; row++)
            for (int col = -1; col <= 2 * across + 1; col++)
            {
                double x = col * side / 2 + (row % 2) * side / 2, y = row * h;
                // Also right for column -1: its remainder is -1, not 0, so it counts as odd.
                bool up = col % 2 == 0;
                var tri = up
                    ? Polygon([(x, y), (x + side, y), (x + side / 2, y + h)])
                    : Polygon([(x + side / 2, y + h), (x + side, y), (x + 3 * side / 2, y + h)]);
                // up and down triangles take colours from separate halves of the palette
                int half = colors.Count / 2;
                var color = up ? colors[random.Next(half)] : colors[half + random.Next(colors.Count - half)];
                var clipped = Clipper.Intersect(new Paths64 { tri }, frame, FillRule.NonZero);
                if (clipped.Count > 0) shapes.Add(new PaintedShape(clipped, color, $"triangle {row},{col}"));
            }
        return shapes;
    }

    public static List<PaintedShape> Squares(GeneratorOptions o)
    {
        var random = new Random(o.Seed);
        // Entries 0 and 1 are kept for the squares and discs, the rest for diamonds, so the floor
        // of four leaves the diamonds at least two.
        var colors = Palette(random, Math.Max(4, o.Colors));
        int across = Math.Clamp(o.Count, 1, 60);
        double s = o.Size / across;
        var shapes = new List<PaintedShape>();
        for (int row = 0; row < across; row++)
            for (int col = 0; col < across; col++)
            {
                double x = col * s, y = row * s;
                var back = colors[(row + col) % 2];
                shapes.Add(Shape(Polygon([(x, y), (x + s, y), (x + s, y + s), (x, y + s)]), back, $"square {row},{col}"));
                // a diamond inside each square, and a disc inside every other diamond
                var mid = colors[2 + random.Next(colors.Count - 2)];
                shapes.Add(Shape(Polygon([(x + s / 2, y + s * 0.08), (x + s * 0.92, y + s / 2), (x + s / 2, y + s * 0.92), (x + s * 0.08, y + s / 2)]), mid, $"diamond {row},{col}"));
                // 7 and 3 are odd, so this tests the parity of row + col + seed: discs fall on
                // alternate squares, and a seed of other parity moves them to the other half.
                if ((row * 7 + col * 3 + o.Seed) % 2 == 0)
                {
                    var dot = colors[(row + col + 1) % 2];
                    // The diamond's sides are about 0.297 * s from its middle, so a disc of radius
                    // 0.18 * s stays inside it.
                    shapes.Add(Shape(Polygon(Circle(x + s / 2, y + s / 2, s * 0.18, Steps(s * 0.18, 2 * Math.PI, o.Size))), dot, $"disc {row},{col}"));
                }
            }
        return shapes;
    }

    /// <summary>Voronoi cells of random points, coloured so that no two neighbours share a colour, with lead between them.</summary>
    public static List<PaintedShape> StainedGlass(GeneratorOptions o)
    {
        var random = new Random(o.Seed);
        var colors = Palette(random, Math.Max(5, o.Colors));
        int count = Math.Clamp(o.Count, 4, 20000);
        double size = o.Size;
        // jittered grid: even spread, no two points too close
        int cols = (int)Math.Ceiling(Math.Sqrt(count)), rowsCount = (int)Math.Ceiling(count / (double)cols);
        // The grid is always filled completely, so there can be more cells than asked for: a count
        // of 8 gives 3 columns, 3 rows and 9 cells.
        double cellW = size / cols, cellH = size / rowsCount;
        var points = new List<(double x, double y)>();
        for (int gy = 0; gy < rowsCount; gy++)
            for (int gx = 0; gx < cols; gx++)
                points.Add(((gx + 0.15 + 0.7 * random.NextDouble()) * cellW, (gy + 0.15 + 0.7 * random.NextDouble()) * cellH));
        int grid = cols;
        var polygons = new List<List<(double x, double y)>>();
        var neighbours = new List<HashSet<int>>();
        for (int i = 0; i < points.Count; i++)
        {
            var (px, py) = points[i];
            // Each vertex carries the origin of the edge that starts at it: -1 for the picture's
            // border, otherwise the index of the point across that edge.
            var poly = new List<(double x, double y, int from)> { (0, 0, -1), (size, 0, -1), (size, size, -1), (0, size, -1) };
            // The jitter stays between 0.15 and 0.85 of a grid cell, so dividing recovers the cell
            // the point was made in.
            int gx = (int)(px / cellW), gy = (int)(py / cellH);
            // Clipping only against points up to three grid cells away costs at most 48 cuts per
            // point, however many points there are.
            for (int oy = -3; oy <= 3; oy++)
                for (int ox = -3; ox <= 3; ox++)
                {
                    int nx = gx + ox, ny = gy + oy;
                    if (nx < 0 || ny < 0 || nx >= grid || ny >= rowsCount) continue;
                    int j = ny * grid + nx;
                    if (j == i || j >= points.Count) continue;
                    poly = ClipHalfPlane(poly, points[i], points[j], j);
                }
            polygons.Add(poly.Select(p => (p.x, p.y)).ToList());
            // An edge that survived all cuts still names the point behind it, which makes the
            // neighbour list a by-product of clipping.
            neighbours.Add(poly.Where(p => p.from >= 0).Select(p => p.from).ToHashSet());
        }
        // greedy colouring in point order: never the colour of a neighbour already coloured
        var colorOf = new int[points.Count];
        Array.Fill(colorOf, -1);
        // who names each cell as a neighbour, found once rather than by a pass over all cells per cell
        var namedBy = Enumerable.Range(0, points.Count).Select(_ => new List<int>()).ToArray();
        // Rounding can leave a very short edge on only one of two cells; the reverse list lets the
        // colouring see such a pair from both sides.
        for (int j = 0; j < points.Count; j++)
            foreach (int i in neighbours[j]) namedBy[i].Add(j);
        for (int i = 0; i < points.Count; i++)
        {
            var taken = neighbours[i].Where(j => colorOf[j] >= 0).Select(j => colorOf[j]).ToHashSet();
            foreach (int j in namedBy[i].Where(j => colorOf[j] >= 0)) taken.Add(colorOf[j]);
            var free = Enumerable.Range(0, colors.Count).Where(k => !taken.Contains(k)).ToList();
            // If the neighbours already use the whole palette, any colour is taken and may equal
            // one of theirs. Both branches draw exactly once.
            colorOf[i] = free.Count > 0 ? free[random.Next(free.Count)] : random.Next(colors.Count);
        }
        var shapes = new List<PaintedShape>();
        // half the lead's width: thin beside the cells, so thousands of cells keep most of their area
        double lead = Math.Min(size * 0.003, 0.08 * Math.Min(cellW, cellH));
        for (int i = 0; i < points.Count; i++)
        {
            // cells shrink a little so the lead lines between them show as a colour of their own
            var path = Polygon(polygons[i]);
            // The inset is in grid steps: 0.03 units is about 1966. Each cell gives up that much,
            // so the line between two is twice as wide. A cell too thin to survive yields nothing,
            // and its area goes to the lead.
            var shrunk = Clipper.InflatePaths(new Paths64 { path }, -lead * PictureGrid.Scale, JoinType.Miter, EndType.Polygon);
            if (shrunk.Count > 0) shapes.Add(new PaintedShape(shrunk, colors[colorOf[i]], $"cell {i}"));
        }
        // the lead: what the cells leave free, as one dark shape painted first
        var cells = new Paths64();
        foreach (var s in shapes) cells.AddRange(s.Area);
        var leadShape = Clipper.Difference(Frame(size), cells, FillRule.NonZero);
        shapes.Insert(0, new PaintedShape(leadShape, new Color32(40, 36, 44, 255), "lead"));
        return shapes;
    }

    /// <summary>
    /// Cuts a convex polygon by one half-plane, walking its edges in order; the modulo closes the
    /// last edge back to the first vertex.
    /// </summary>
    private static List<(double x, double y, int from)> ClipHalfPlane(List<(double x, double y, int from)> poly, (double x, double y) p, (double x, double y) q, int j)
    {
        // keep the side of the bisector of p and q that holds p; the new edge is marked with j
        double nx = q.x - p.x, ny = q.y - p.y;
        double mx = (p.x + q.x) / 2, my = (p.y + q.y) / 2;
        // Negative on p's side, zero on the bisector, positive on q's side. For p (0, 0) and q (2,
        // 0), the point (0, 0) gives -2 and (3, 0) gives 4.
        double Side((double x, double y, int from) v) => (v.x - mx) * nx + (v.y - my) * ny;
        var result = new List<(double x, double y, int from)>(poly.Count + 1);
        for (int k = 0; k < poly.Count; k++)
        {
            var a = poly[k];
            var b = poly[(k + 1) % poly.Count];
            double sa = Side(a), sb = Side(b);
            if (sa <= 0) result.Add(a);
            if ((sa < 0 && sb > 0) || (sa > 0 && sb < 0))
            {
                // The fraction of the edge at which the side value reaches zero: -2 and 4 give
                // 1/3, so the edge from x = 0 to x = 3 is cut at x = 1.
                double t = sa / (sa - sb);
                // the edge from this point on is the bisector when we leave, the old edge when we enter
                result.Add((a.x + t * (b.x - a.x), a.y + t * (b.y - a.y), sa < 0 ? j : a.from));
            }
        }
        return result;
    }

    /// <summary>
    /// The picture's square on the grid, used to clip tiles and as the area from which the lead is
    /// cut.
    /// </summary>
    private static Paths64 Frame(double size) =>
        new() { Polygon([(0, 0), (size, 0), (size, size), (0, size)]) };
}
