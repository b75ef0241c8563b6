/*
 * Audits a finished region picture or pixel picture and returns one text line per problem found.
 * Both Check overloads run CheckPalette first, then go through the regions or cells, collecting
 * problems in a single list instead of stopping at the first. For a region the order matters:
 * outlines are judged before the areas, labels and number boxes that are measured against them.
 * The geometry helpers below are pure functions over float points; they treat an outline as closed
 * without a repeated first point and compute in double or on Clipper's integer grid. Label room is
 * measured by PoleOfInaccessibility.SignedDistance, which is positive only inside a region.
 */
using System.Numerics;
using Clipper2Lib;
using Huebook.Pictures.Geometry;

namespace Huebook.Pictures;

/// <summary>
/// The author's checks of a finished picture: what the app relies on and cannot repair at run time.
/// Each problem is one line naming the region; an empty list means the picture passes.
/// </summary>
public static class PictureChecks
{
    /// <summary>
    /// Null options stand for the defaults. A region without outlines gets no further checks;
    /// otherwise one fault can show up in several lines, for example as a bad outline and as too
    /// small an area.
    /// </summary>
    public static List<string> Check(PictureSheet asset, CheckOptions? options = null)
    {
        options ??= new CheckOptions();
        var problems = new List<string>();
        var palette = asset.Palette;
        CheckPalette(palette, problems);

        var paths = asset.Regions.SelectMany(r => r.Outlines).ToList();
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var p in paths)
            foreach (var v in p)
            {
                minX = MathF.Min(minX, v.X); maxX = MathF.Max(maxX, v.X);
                minY = MathF.Min(minY, v.Y); maxY = MathF.Max(maxY, v.Y);
            }
        // With no outlines the bounds still hold their starting extremes, so the size is set to 0
        // instead of being taken from them.
        double size = paths.Count == 0 ? 0 : Math.Max(maxX - minX, maxY - minY);
        // The fraction is of the square on the picture's larger side: with a fraction of 0.0001
        // and a side of 10 units, the minimum is 0.01 square units.
        double minArea = options.MinAreaFraction * size * size;
        // This is the label scale at which scale * font size / camera size just equals the
        // smallest visible character size. With 0.3, a camera size of 0.5 and a font size of 256
        // it is about 0.000586.
        float visibleFrom = options.LabelMinCharSize * options.CameraMinSize / options.LabelFontSize;

        for (int i = 0; i < asset.Regions.Count; i++)
        {
            var r = asset.Regions[i];
            string name = $"region {i}";
            if (r.Id != i) problems.Add($"{name}: id {r.Id} is not its position");
            int number = r.Number;
            // The range tests must come before the lookup, which would throw on a bad index.
            // Number 0 is refused as well, because entry 0 is the blank.
            if (number <= 0 || number >= palette.Count || palette[number].Id != number)
                problems.Add($"{name}: number {number} names no palette colour");

            var outlines = r.Outlines;
            if (outlines.Count == 0)
            {
                problems.Add($"{name}: no outlines");
                continue;
            }
            // Holes may run clockwise and have a negative signed area, so only its absolute value
            // counts. The test for a repeated point runs in the else branch, where at least three
            // points are certain and o[0] exists.
            foreach (var o in outlines)
            {
                if (o.Length < 3 || Math.Abs(SignedArea(o)) <= 0) problems.Add($"{name}: an outline of {o.Length} points encloses nothing");
                else if (o[0] == o[^1]) problems.Add($"{name}: an outline repeats its first point at the end");
                // The reported place is the start of the earlier crossing edge, not the crossing
                // itself, so on long edges it can lie some way off.
                if (SelfIntersects(o, out var where)) problems.Add($"{name}: an outline crosses itself near ({where.X:0.###}, {where.Y:0.###})");
            }

            double area = EvenOddArea(outlines);
            if (area < minArea) problems.Add($"{name}: area {area:0.#####} is below the minimum {minArea:0.#####}");

            // MeshArea counts overlapping triangles twice, so the comparison reports overlaps as
            // well as gaps. With a tolerance of 0.01 and an area of 4, a cover below 3.96 or above
            // 4.04 is a problem.
            double covered = MeshArea(r.Mesh);
            if (area > 0 && Math.Abs(covered - area) > options.CoverageTolerance * area)
                problems.Add($"{name}: triangles cover {covered:0.#####} of its area {area:0.#####}");

            var rings = outlines.ToList();
            // A label exactly on the border has clearance 0 and counts as outside. Inside, its
            // scale may reach LabelScalePerClearance times the clearance, plus a thousandth for
            // rounding: at 0.5 per unit and a clearance of 2, up to 1.001.
            double clearance = PoleOfInaccessibility.SignedDistance(r.LabelPosition.X, r.LabelPosition.Y, rings);
            if (clearance <= 0) problems.Add($"{name}: label at ({r.LabelPosition.X:0.###}, {r.LabelPosition.Y:0.###}) is outside the region");
            else if (r.LabelScale > options.LabelScalePerClearance * clearance * (1 + 1e-3))
                problems.Add($"{name}: label size {r.LabelScale:0.#####} needs {r.LabelScale / options.LabelScalePerClearance:0.#####} of room, the border is {clearance:0.#####} away");
            // Equality fails too, just as the preview skips a label whose apparent size is exactly
            // at the limit.
            if (r.LabelScale <= visibleFrom) problems.Add($"{name}: label size {r.LabelScale:0.######} never becomes visible, even fully zoomed in");
            // The number box is tried only for a label inside its region; one outside has already
            // been reported.
            if (options.NumbersFitTheirRegions && clearance > 0) CheckNumber(r, rings, options, name, problems);
        }
        return problems;
    }

    private static void CheckNumber(SheetRegion r, List<Vector2[]> rings, CheckOptions options, string name, List<string> problems)
    {
        // Room for two digits is demanded whatever the region's own number is.
        var (w, h) = NumberBox.Size(r.LabelScale, 2);
        if (!BoxInside(r.LabelPosition, w, h, rings))
            problems.Add($"{name}: a two-digit number of size {r.LabelScale:0.######} at ({r.LabelPosition.X:0.###}, {r.LabelPosition.Y:0.###}) crosses the region's border");
        float px = NumberBox.PixelsHigh(r.LabelScale, options.ViewPixels, options.CameraMinSize);
        if (px < NumberBox.READABLE_DIGIT_HEIGHT)
            problems.Add($"{name}: its number is {px:0.#} px high fully zoomed in, below the readable {NumberBox.READABLE_DIGIT_HEIGHT} px");
    }

    /// <summary>Whether the box of that size centred at the point lies inside the even-odd region: its corners inside, no border through it.</summary>
    public static bool BoxInside(Vector2 centre, float width, float height, IReadOnlyList<Vector2[]> rings)
    {
        // Both tests are needed. Corners alone would miss a border that pokes through one side or
        // a small hole within the box; borders alone would accept a box lying wholly outside.
        float x0 = centre.X - width / 2, x1 = centre.X + width / 2, y0 = centre.Y - height / 2, y1 = centre.Y + height / 2;
        foreach (var (x, y) in new[] { (x0, y0), (x1, y0), (x1, y1), (x0, y1) })
            if (PoleOfInaccessibility.SignedDistance(x, y, rings) <= 0) return false;
        foreach (var ring in rings)
            for (int i = 0; i < ring.Length; i++)
                if (SegmentMeetsBox(ring[i], ring[(i + 1) % ring.Length], x0, y0, x1, y1)) return false;
        return true;
    }

    // Liang-Barsky: what is left of the segment after clipping it to the box.
    private static bool SegmentMeetsBox(Vector2 a, Vector2 b, float x0, float y0, float x1, float y1)
    {
        // t0..t1 is the part of the segment still inside, as fractions of the way from a to b.
        // From x = -1 to 3 against a box of 0..2, the two x sides narrow it to 0.25..0.75.
        double t0 = 0, t1 = 1, dx = b.X - a.X, dy = b.Y - a.Y;
        // Clips against one side: p is the speed towards the outside, q the room left before it.
        // Negative p means entering and can raise t0, positive p means leaving and can lower t1.
        // At p = 0 the segment runs parallel, and only its side decides. Mere touching passes, so
        // it counts as meeting the box.
        bool Clip(double p, double q)
        {
            if (p == 0) return q >= 0;
            double t = q / p;
            if (p < 0)
            {
                if (t > t1) return false;
                if (t > t0) t0 = t;
            }
            else
            {
                if (t < t0) return false;
                if (t < t1) t1 = t;
            }
            return true;
        }
        return Clip(-dx, a.X - x0) && Clip(dx, x1 - a.X) && Clip(-dy, a.Y - y0) && Clip(dy, y1 - a.Y) && t0 <= t1;
    }

    public static List<string> Check(PixelSheet asset)
    {
        var problems = new List<string>();
        var palette = asset.Palette;
        CheckPalette(palette, problems);
        // Positions must be unique and lie in 0..Width * Height - 1, so 0..49 for a 10 by 5
        // picture. A duplicate is reported at the later cell.
        var seen = new HashSet<int>();
        for (int i = 0; i < asset.Cells.Count; i++)
        {
            var r = asset.Cells[i];
            if (r.Id != i) problems.Add($"cell {i}: id {r.Id} is not its position");
            if (r.OwnerWidth != asset.Width) problems.Add($"cell {i}: made for width {r.OwnerWidth}, the picture is {asset.Width} wide");
            if (r.Position < 0 || r.Position >= asset.Width * asset.Height) problems.Add($"cell {i}: position {r.Position} is outside the picture");
            if (!seen.Add(r.Position)) problems.Add($"cell {i}: position {r.Position} is taken by another cell");
            int number = r.Number;
            if (number <= 0 || number >= palette.Count || palette[number].Id != number) problems.Add($"cell {i}: number {number} names no palette colour");
        }
        return problems;
    }

    private static void CheckPalette(IReadOnlyList<SheetColor> palette, List<string> problems)
    {
        // Entry 0 is the blank, so a palette with one real colour already has two entries.
        if (palette.Count < 2) problems.Add("palette: no colours");
        var colors = new Dictionary<uint, int>();
        for (int k = 0; k < palette.Count; k++)
        {
            if (palette[k].Id != k) problems.Add($"palette: entry {k} has id {palette[k].Id}");
            if (k == 0) continue; // the blank entry may match a colour
            var v = palette[k].Color;
            // The key includes alpha, so colours differing only in alpha are distinct. The
            // dictionary keeps the first entry of each colour, and further repeats are reported
            // against that one.
            uint c = (uint)(v.R << 24 | v.G << 16 | v.B << 8 | v.A);
            if (colors.TryGetValue(c, out int other)) problems.Add($"palette: colours {other} and {k} are both #{v.R:x2}{v.G:x2}{v.B:x2}");
            else colors[c] = k;
        }
    }

    /// <summary>
    /// Shoelace sum with j trailing i, starting at the last point so that the closing edge is
    /// included. Counter-clockwise rings (y up) come out positive: (0,0), (1,0), (1,1), (0,1) sums
    /// to 2 and gives 1. An empty ring gives 0.
    /// </summary>
    public static double SignedArea(ReadOnlySpan<Vector2> ring)
    {
        double sum = 0;
        for (int i = 0, j = ring.Length - 1; i < ring.Length; j = i++)
            sum += (double)ring[j].X * ring[i].Y - (double)ring[i].X * ring[j].Y;
        return sum / 2;
    }

    /// <summary>Area of the outlines under the even-odd rule, however they are oriented.</summary>
    public static double EvenOddArea(IReadOnlyList<Vector2[]> outlines)
    {
        var paths = new Paths64(outlines.Count);
        foreach (var o in outlines)
        {
            var p = new Path64(o.Length);
            foreach (var v in o) p.Add(PictureGrid.ToGrid(v.X, v.Y));
            paths.Add(p);
        }
        // The union returns outer outlines and holes with opposite orientations, so the summed
        // area already has the holes subtracted. Grid area is divided by Scale twice, once per
        // axis: a unit square is 65536 * 65536 grid units and gives 1.
        return Math.Abs(Clipper.Area(Clipper.Union(paths, FillRule.EvenOdd))) / (PictureGrid.Scale * PictureGrid.Scale);
    }

    /// <summary>
    /// Sums absolute triangle areas in x and y over the submeshes, so winding does not matter and z
    /// is ignored.
    /// </summary>
    public static double MeshArea(MeshData mesh)
    {
        var v = mesh.Vertices;
        double sum = 0;
        for (int k = 0; k < mesh.SubMeshCount; k++)
        {
            var t = mesh.GetTriangles(k);
            for (int i = 0; i + 2 < t.Length; i += 3)
            {
                Vector3 a = v[t[i]], b = v[t[i + 1]], c = v[t[i + 2]];
                sum += Math.Abs(((double)b.X - a.X) * ((double)c.Y - a.Y) - ((double)c.X - a.X) * ((double)b.Y - a.Y)) / 2;
            }
        }
        return sum;
    }

    /// <summary>
    /// Whether two edges of the outline cross properly (touching at a shared point does not count); edges are
    /// bucketed in a grid so long outlines stay cheap.
    /// </summary>
    public static bool SelfIntersects(Vector2[] ring, out Vector2 where)
    {
        bool found = FindCrossing(ring, out int i, out _);
        where = found ? ring[i] : default;
        return found;
    }

    /// <summary>The first pair of edges (starting at vertices <paramref name="first"/> and <paramref name="second"/>) that cross properly.</summary>
    public static bool FindCrossing(Vector2[] ring, out int first, out int second)
    {
        // Both stay -1 when nothing crosses; on success first is the smaller index. Below four
        // points all edges share vertices, so no proper crossing is possible.
        first = second = -1;
        int n = ring.Length;
        if (n < 4) return false;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var p in ring)
        {
            minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
            minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y);
        }
        // About the square root of the point count per axis: 400 points give 20 cells. The floor
        // of 1e-12 keeps a flat outline from dividing by zero.
        int cells = Math.Clamp((int)Math.Sqrt(n), 1, 512);
        float cw = MathF.Max((maxX - minX) / cells, 1e-12f), ch = MathF.Max((maxY - minY) / cells, 1e-12f);
        var grid = new Dictionary<int, List<int>>();
        // An edge enters every cell its bounding box touches, so two crossing edges meet in the
        // cell that holds their crossing. Comparing with the cell's earlier edges before adding
        // this one covers each such pair; repeats in other cells only cost time.
        for (int i = 0; i < n; i++)
        {
            Vector2 a = ring[i], b = ring[(i + 1) % n];
            int x0 = Cell(MathF.Min(a.X, b.X), minX, cw, cells), x1 = Cell(MathF.Max(a.X, b.X), minX, cw, cells);
            int y0 = Cell(MathF.Min(a.Y, b.Y), minY, ch, cells), y1 = Cell(MathF.Max(a.Y, b.Y), minY, ch, cells);
            for (int x = x0; x <= x1; x++)
                for (int y = y0; y <= y1; y++)
                {
                    // Cell returns 0..cells inclusive, hence the factor cells + 1. With 20 cells,
                    // (1, 20) gives 41 and (2, 0) gives 42; a factor of 20 would mix them up.
                    int key = x * (cells + 1) + y;
                    if (!grid.TryGetValue(key, out var list)) grid[key] = list = new List<int>();
                    foreach (int j in list)
                    {
                        // Edges next to each other share a vertex, also across the ring's end, and
                        // are no crossing.
                        if (j == i || (j + 1) % n == i || (i + 1) % n == j) continue;
                        if (ProperCross(a, b, ring[j], ring[(j + 1) % n]))
                        {
                            first = j;
                            second = i;
                            return true;
                        }
                    }
                    list.Add(i);
                }
        }
        return false;
    }

    private static int Cell(float v, float min, float size, int cells) => Math.Clamp((int)((v - min) / size), 0, cells);

    private static bool ProperCross(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        // Each edge's ends must lie strictly on opposite sides of the other edge. A zero, from
        // touching or collinear points, fails the test.
        double d1 = Orient(c, d, a), d2 = Orient(c, d, b), d3 = Orient(a, b, c), d4 = Orient(a, b, d);
        return ((d1 > 0 && d2 < 0) || (d1 < 0 && d2 > 0)) && ((d3 > 0 && d4 < 0) || (d3 < 0 && d4 > 0));
    }

    /// <summary>
    /// Twice the signed area of the triangle: positive when c lies to the left of the way from a to
    /// b.
    /// </summary>
    private static double Orient(Vector2 a, Vector2 b, Vector2 c) =>
        ((double)b.X - a.X) * ((double)c.Y - a.Y) - ((double)b.Y - a.Y) * ((double)c.X - a.X);
}
