using System.Numerics;
using Clipper2Lib;
using Huebook.Engine.Core;

namespace Huebook.Pictures;

/// <summary>
/// Paints shapes in order (later ones cover earlier ones), then cuts what shows into numbered regions:
/// one region per connected area of one palette colour, small or narrow regions merged into the neighbour
/// they share the longest border with, each labelled at its pole of inaccessibility.
/// </summary>
public static class RegionBuilder
{
    private sealed class Piece
    {
        public Paths64 Area = new();
        public int Cluster;
        public Rect64 Bounds;
    }

    private sealed class Work
    {
        public Paths64 Paths = new();
        public int Cluster;
        public double Area;
        public Rect64 Bounds;
        public bool Alive = true;
        public Vector2 Label;
        public float Clearance = -1;
    }

    public static PictureModel Build(IReadOnlyList<PaintedShape> shapes, float width, float height, RegionOptions? options = null)
    {
        options ??= new RegionOptions();
        float size = Math.Max(width, height);
        var model = new PictureModel { Width = width, Height = height, Size = size, LineWidth = (float)(options.LineWidthFraction * size) };

        // palette: near-identical colours join the first one seen
        var clusters = new List<Color32>();
        var pieces = new List<Piece>();
        foreach (var shape in shapes)
        {
            if (shape.Area.Count == 0) continue;
            pieces.Add(new Piece { Area = shape.Area, Cluster = ClusterOf(clusters, shape.Color, options.ColorMergeDistance), Bounds = Clipper.GetBounds(shape.Area) });
        }
        // what shows of each shape: all later shapes of other colours that reach it are cut away in one go
        // (their outlines are positive and non-overlapping per shape, so together they fill where any of them does)
        var visible = new Paths64[pieces.Count];
        Parallel.For(0, pieces.Count, i =>
        {
            var p = pieces[i];
            var cover = new Paths64();
            for (int j = i + 1; j < pieces.Count; j++)
            {
                var q = pieces[j];
                if (q.Cluster != p.Cluster && q.Bounds.Intersects(p.Bounds)) cover.AddRange(q.Area);
            }
            visible[i] = cover.Count == 0 ? p.Area : Clipper.Difference(p.Area, cover, FillRule.NonZero);
        });
        for (int i = 0; i < pieces.Count; i++) pieces[i].Area = visible[i];

        var work = new List<Work>();
        for (int c = 0; c < clusters.Count; c++)
        {
            var all = new Paths64();
            foreach (var p in pieces)
                if (p.Cluster == c) all.AddRange(p.Area);
            if (all.Count == 0) continue;
            var clipper = new Clipper64();
            clipper.AddSubject(all);
            var tree = new PolyTree64();
            clipper.Execute(ClipType.Union, FillRule.NonZero, tree);
            CollectRegions(tree, c, work);
        }

        double gridArea = PictureGrid.Scale * PictureGrid.Scale;
        double minArea = options.MinAreaFraction * size * size * gridArea;
        double minClearance = options.MinClearanceFraction * size;
        MergeSmall(work, minArea, minClearance, size, model.Warnings);

        // palette ids in order of first appearance, counting only colours that kept a region
        var used = new SortedSet<int>(work.Where(w => w.Alive).Select(w => w.Cluster)).ToList();
        var usedAreas = used.Select(c => work.Where(w => w.Alive && w.Cluster == c).Sum(w => w.Area)).ToList();
        var paintedAs = GroupColors(used.Select(c => clusters[c]).ToList(), usedAreas, options.MaxColors);
        var idOf = new Dictionary<int, int>();
        var idOfShown = new Dictionary<int, int>();
        for (int k = 0; k < used.Count; k++)
        {
            int shown = paintedAs[k];
            if (!idOfShown.TryGetValue(shown, out int id))
            {
                id = idOfShown[shown] = model.Palette.Count + 1;
                model.Palette.Add(clusters[used[shown]]);
            }
            idOf[used[k]] = id;
        }

        foreach (var w in work)
        {
            if (!w.Alive) continue;
            if (RepairCrossings(w.Paths))
            {
                w.Clearance = -1;
                w.Area = Clipper.Area(w.Paths);
            }
            EnsureLabel(w, size);
            var region = new PictureRegion
            {
                ColorId = idOf[w.Cluster],
                Area = w.Area / gridArea,
                LabelPosition = w.Label,
                LabelClearance = w.Clearance,
                LabelScale = Math.Min(options.MaxLabelScale, options.LabelScalePerClearance * w.Clearance),
            };
            bool outerSet = false;
            foreach (var path in w.Paths)
            {
                var pts = PictureGrid.ToPicture(path);
                if (Clipper.Area(path) < 0) region.Holes.Add(pts);
                else if (!outerSet)
                {
                    region.Outer = pts;
                    outerSet = true;
                }
                else region.ExtraOuters.Add(pts);
            }
            model.Regions.Add(region);
        }

        // reading order: rows from the top, left to right within a row
        float band = size / 40;
        model.Regions = model.Regions
            .OrderBy(r => -(int)MathF.Floor(r.LabelPosition.Y / band))
            .ThenBy(r => r.LabelPosition.X)
            .ThenBy(r => -r.LabelPosition.Y)
            .ThenBy(r => r.ColorId)
            .ToList();

        model.Contour = ContourBuilder.Build(model.Regions, model.LineWidth);
        return model;
    }

    /// <summary>
    /// Which colour each colour is painted as (an index into <paramref name="colors"/>): itself, or, after
    /// joining the nearest two groups until at most <paramref name="maxColors"/> are left, the colour of the
    /// largest area in its group. Ties go to the earlier colour, so the result depends on the input alone.
    /// </summary>
    public static int[] GroupColors(IReadOnlyList<Color32> colors, IReadOnlyList<double> areas, int maxColors)
    {
        var paintedAs = Enumerable.Range(0, colors.Count).ToArray();
        if (maxColors <= 0 || colors.Count <= maxColors) return paintedAs;
        var lab = colors.Select(ToLab).ToArray();
        // each group: its members and the member whose colour it shows
        var groups = Enumerable.Range(0, colors.Count).Select(c => (members: new List<int> { c }, shown: c)).ToList();
        while (groups.Count > maxColors)
        {
            int bi = 0, bj = 1;
            double best = double.MaxValue;
            for (int i = 0; i < groups.Count; i++)
                for (int j = i + 1; j < groups.Count; j++)
                {
                    double d = Vector3.DistanceSquared(lab[groups[i].shown], lab[groups[j].shown]);
                    if (d < best)
                    {
                        best = d;
                        (bi, bj) = (i, j);
                    }
                }
            var (a, b) = (groups[bi], groups[bj]);
            double areaA = a.members.Sum(m => areas[m]), areaB = b.members.Sum(m => areas[m]);
            a.members.AddRange(b.members);
            groups[bi] = (a.members, areaB > areaA ? b.shown : a.shown);
            groups.RemoveAt(bj);
        }
        foreach (var (members, shown) in groups)
            foreach (var m in members) paintedAs[m] = shown;
        return paintedAs;
    }

    /// <summary>CIE L*a*b* (D65) of an sRGB colour: straight-line distances there follow perceived differences.</summary>
    public static Vector3 ToLab(Color32 c)
    {
        static double Linear(byte v)
        {
            double x = v / 255.0;
            return x <= 0.04045 ? x / 12.92 : Math.Pow((x + 0.055) / 1.055, 2.4);
        }
        static double F(double t) => t > 216.0 / 24389 ? Math.Cbrt(t) : (24389.0 / 27 * t + 16) / 116;
        double r = Linear(c.R), g = Linear(c.G), b = Linear(c.B);
        double x = (0.4124 * r + 0.3576 * g + 0.1805 * b) / 0.95047;
        double y = 0.2126 * r + 0.7152 * g + 0.0722 * b;
        double z = (0.0193 * r + 0.1192 * g + 0.9505 * b) / 1.08883;
        double fx = F(x), fy = F(y), fz = F(z);
        return new Vector3((float)(116 * fy - 16), (float)(500 * (fx - fy)), (float)(200 * (fy - fz)));
    }

    private static int ClusterOf(List<Color32> clusters, Color32 color, double distance)
    {
        for (int i = 0; i < clusters.Count; i++)
        {
            var c = clusters[i];
            double dr = c.R - color.R, dg = c.G - color.G, db = c.B - color.B;
            if (dr * dr + dg * dg + db * db <= distance * distance) return i;
        }
        clusters.Add(new Color32(color.R, color.G, color.B, 255));
        return clusters.Count - 1;
    }

    private static void CollectRegions(PolyPath64 node, int cluster, List<Work> into)
    {
        for (int i = 0; i < node.Count; i++)
        {
            var child = (PolyPath64)node[i];
            if (child.IsHole || child.Polygon == null) continue;
            var w = new Work { Cluster = cluster };
            w.Paths.Add(child.Polygon);
            for (int h = 0; h < child.Count; h++)
            {
                var hole = (PolyPath64)child[h];
                if (hole.Polygon != null) w.Paths.Add(hole.Polygon);
                // islands inside a hole are regions of their own
                CollectRegions(hole, cluster, into);
            }
            w.Area = Clipper.Area(w.Paths);
            w.Bounds = Clipper.GetBounds(w.Paths);
            if (w.Area > 0) into.Add(w);
        }
    }

    /// <summary>
    /// Boolean operations round crossing points to the grid, which now and then leaves a vertex a step past an
    /// edge it should only touch: a tiny crossing the tessellator and colliders would trip over. The vertex
    /// nearest the other edge of a crossing goes, until the outline is simple; true when anything changed.
    /// </summary>
    public static bool RepairCrossings(Paths64 paths)
    {
        bool changed = false;
        for (int k = 0; k < paths.Count; k++)
        {
            var path = paths[k];
            for (int guard = 0; guard < 64 && path.Count > 3; guard++)
            {
                var ring = PictureGrid.ToPicture(path);
                if (!PictureChecks.FindCrossing(ring, out int i, out int j)) break;
                int n = path.Count;
                int[] candidates = [i, (i + 1) % n, j, (j + 1) % n];
                int worst = candidates[0];
                double best = double.MaxValue;
                foreach (int c in candidates)
                {
                    // distance of the vertex from the edge it does not belong to
                    bool onFirst = c == i || c == (i + 1) % n;
                    int e = onFirst ? j : i;
                    var a = path[e]; var b = path[(e + 1) % n]; var p = path[c];
                    double d = PoleOfInaccessibility.SegmentDistanceSquared(p.X, p.Y, a.X, a.Y, b.X, b.Y);
                    if (d < best) { best = d; worst = c; }
                }
                path.RemoveAt(worst);
                changed = true;
            }
        }
        return changed;
    }

    private static void EnsureLabel(Work w, float size)
    {
        if (w.Clearance >= 0) return;
        var rings = w.Paths.Select(PictureGrid.ToPicture).ToList();
        (w.Label, w.Clearance) = PoleOfInaccessibility.Find(rings, size * 1e-4);
    }

    private static void MergeSmall(List<Work> work, double minArea, double minClearance, float size, List<string> warnings)
    {
        var queue = new PriorityQueue<int, (double, int)>();
        for (int i = 0; i < work.Count; i++) queue.Enqueue(i, (work[i].Area, i));
        double delta = Math.Max(2, size * 5e-5 * PictureGrid.Scale);
        int dropped = 0;
        while (queue.TryDequeue(out int i, out var key))
        {
            var w = work[i];
            if (!w.Alive || key.Item1 != w.Area) continue;
            if (w.Area >= minArea)
            {
                EnsureLabel(w, size);
                if (w.Clearance >= minClearance) continue;
            }
            // the neighbour sharing the longest border: the overlap of a thin grown rim, divided by its width
            var grown = Clipper.InflatePaths(w.Paths, delta, JoinType.Miter, EndType.Polygon, 2);
            var gb = Clipper.GetBounds(grown);
            int best = -1;
            double bestShared = 0;
            for (int j = 0; j < work.Count; j++)
            {
                var o = work[j];
                if (j == i || !o.Alive || !o.Bounds.Intersects(gb)) continue;
                double shared = Clipper.Area(Clipper.Intersect(grown, o.Paths, FillRule.NonZero)) / delta;
                if (shared > bestShared) { bestShared = shared; best = j; }
            }
            w.Alive = false;
            if (best < 0 || bestShared < delta)
            {
                dropped++;
                continue;
            }
            var target = work[best];
            target.Paths = Clipper.Union(target.Paths, w.Paths, FillRule.NonZero);
            target.Area = Clipper.Area(target.Paths);
            target.Bounds = Clipper.GetBounds(target.Paths);
            target.Clearance = -1;
            queue.Enqueue(best, (target.Area, best));
        }
        if (dropped > 0) warnings.Add($"{dropped} small regions touched no other region and were left out");
    }
}
