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
        public int Shape;
        public Rect64 Bounds;
        public bool IsLine;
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
        /// <summary>Outlines of regions joined into this one, not yet united with its own.</summary>
        public List<Paths64>? Joined;
        /// <summary>Set when the region passed the size checks: joining more into it cannot make it fail them.</summary>
        public bool Passed;
    }

    public static PictureModel Build(IReadOnlyList<PaintedShape> shapes, float width, float height, RegionOptions? options = null)
    {
        options ??= new RegionOptions();
        float size = Math.Max(width, height);
        var model = new PictureModel { Width = width, Height = height, Size = size, LineWidth = (float)(options.LineWidthFraction * size) };

        // palette: near-identical colours join the first one seen
        var clusters = new List<Color32>();
        var pieces = new List<Piece>();
        double lineReach = 0;
        for (int s = 0; s < shapes.Count; s++)
        {
            var shape = shapes[s];
            if (shape.Area.Count == 0) continue;
            double thickness = Thickness(shape.Area);
            if (options.OutlinesAsLines && IsLine(shape, thickness, size, options))
            {
                lineReach = Math.Max(lineReach, thickness);
                pieces.Add(new Piece { Area = shape.Area, Cluster = -1, Shape = s, Bounds = Clipper.GetBounds(shape.Area), IsLine = true });
                continue;
            }
            pieces.Add(new Piece { Area = shape.Area, Cluster = ClusterOf(clusters, shape.Color, options.ColorMergeDistance), Shape = s, Bounds = Clipper.GetBounds(shape.Area) });
        }
        var visible = Uncovered(pieces);
        for (int i = 0; i < pieces.Count; i++) pieces[i].Area = visible[i];
        var lines = new Paths64();
        foreach (var p in pieces)
            if (p.IsLine) lines.AddRange(p.Area);
        if (lines.Count > 0) lines = Clipper.Union(lines, FillRule.NonZero);
        pieces.RemoveAll(p => p.IsLine);

        // each colour's area united on its own, the colours in parallel, the regions kept in colour order
        var byColour = new List<Work>[clusters.Count];
        Parallel.For(0, clusters.Count, c =>
        {
            byColour[c] = new List<Work>();
            var all = new Paths64();
            foreach (var p in pieces)
                if (p.Cluster == c) all.AddRange(p.Area);
            if (all.Count == 0) return;
            var clipper = new Clipper64();
            clipper.AddSubject(all);
            var tree = new PolyTree64();
            clipper.Execute(ClipType.Union, FillRule.NonZero, tree);
            CollectRegions(tree, c, byColour[c]);
        });
        var work = byColour.SelectMany(w => w).ToList();
        var shapeRegions = RegionsOfShapes(pieces, work);
        if (lines.Count > 0) FillUnderLines(work, lines, (long)Math.Ceiling(lineReach) + 4);

        double gridArea = PictureGrid.Scale * PictureGrid.Scale;
        double minArea = options.MinAreaFraction * size * size * gridArea;
        double minClearance = options.MinClearanceFraction * size;
        MergeSmall(work, minArea, minClearance, size, model.Warnings);
        ReportLostShapes(shapes, shapeRegions, work, options, model.Warnings);

        // palette ids from dark to light (then by a*, b*), counting only colours that kept a region, so that
        // similar pictures number alike
        var used = new SortedSet<int>(work.Where(w => w.Alive).Select(w => w.Cluster)).ToList();
        var usedAreas = used.Select(c => work.Where(w => w.Alive && w.Cluster == c).Sum(w => w.Area)).ToList();
        var paintedAs = GroupColors(used.Select(c => clusters[c]).ToList(), usedAreas, options.MaxColors, options.MaxJoinDifference, model.Warnings);
        var shownColours = paintedAs.Distinct().Order().ToList();
        var ordered = shownColours
            .Select(k => (k, lab: ColorDifference.ToLab(clusters[used[k]])))
            .OrderBy(x => x.lab.X).ThenBy(x => x.lab.Y).ThenBy(x => x.lab.Z).ThenBy(x => x.k)
            .Select(x => x.k).ToList();
        var idOfShown = new Dictionary<int, int>();
        foreach (int shown in ordered)
        {
            idOfShown[shown] = model.Palette.Count + 1;
            model.Palette.Add(clusters[used[shown]]);
        }
        var idOf = new Dictionary<int, int>();
        for (int k = 0; k < used.Count; k++) idOf[used[k]] = idOfShown[paintedAs[k]];

        Parallel.ForEach(work, w =>
        {
            if (!w.Alive) return;
            if (RepairCrossings(w.Paths))
            {
                w.Clearance = -1;
                w.Area = Clipper.Area(w.Paths);
            }
            EnsureLabel(w, size);
        });
        foreach (var w in work)
        {
            if (!w.Alive) continue;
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

        model.Contour = ContourBuilder.Build(model.Regions, model.LineWidth, lines);
        model.LineCount = lines.Count;
        return model;
    }

    /// <summary>
    /// Which colour each colour is painted as (an index into <paramref name="colors"/>): itself, or, after
    /// joining the nearest two groups (CIEDE2000 between the colours they show) until at most
    /// <paramref name="maxColors"/> are left, the colour of the largest area in its group. Groups further apart
    /// than <paramref name="maxDifference"/> are never joined: the picture keeps more colours and says so.
    /// Ties go to the earlier colour, so the result depends on the input alone.
    /// </summary>
    public static int[] GroupColors(IReadOnlyList<Color32> colors, IReadOnlyList<double> areas, int maxColors, double maxDifference = double.MaxValue,
        List<string>? warnings = null)
    {
        var paintedAs = Enumerable.Range(0, colors.Count).ToArray();
        if (maxColors <= 0 || colors.Count <= maxColors) return paintedAs;
        var lab = colors.Select(ColorDifference.ToLab).ToArray();
        // each group: its members and the member whose colour it shows
        var groups = Enumerable.Range(0, colors.Count).Select(c => (members: new List<int> { c }, shown: c)).ToList();
        double nearest = 0;
        while (groups.Count > maxColors)
        {
            int bi = 0, bj = 1;
            double best = double.MaxValue;
            for (int i = 0; i < groups.Count; i++)
                for (int j = i + 1; j < groups.Count; j++)
                {
                    double d = ColorDifference.Ciede2000(lab[groups[i].shown], lab[groups[j].shown]);
                    if (d < best)
                    {
                        best = d;
                        (bi, bj) = (i, j);
                    }
                }
            if (best >= maxDifference)
            {
                nearest = best;
                break;
            }
            var (a, b) = (groups[bi], groups[bj]);
            double areaA = a.members.Sum(m => areas[m]), areaB = b.members.Sum(m => areas[m]);
            a.members.AddRange(b.members);
            groups[bi] = (a.members, areaB > areaA ? b.shown : a.shown);
            groups.RemoveAt(bj);
        }
        if (groups.Count > maxColors)
            warnings?.Add($"{groups.Count} colours kept over the limit of {maxColors}: the nearest two left differ by {nearest:0.#} (CIEDE2000), joining needs under {maxDifference:0.#}");
        foreach (var (members, shown) in groups)
            foreach (var m in members) paintedAs[m] = shown;
        return paintedAs;
    }

    /// <summary>The colour a fill is painted as: the first one seen that is within the RGB distance or looks the same (CIEDE2000 under 3).</summary>
    private static int ClusterOf(List<Color32> clusters, Color32 color, double distance)
    {
        for (int i = 0; i < clusters.Count; i++)
        {
            var c = clusters[i];
            double dr = c.R - color.R, dg = c.G - color.G, db = c.B - color.B;
            if (dr * dr + dg * dg + db * db <= distance * distance) return i;
        }
        for (int i = 0; i < clusters.Count; i++)
            if (ColorDifference.Ciede2000(clusters[i], color) < ColorDifference.NEAR_IDENTICAL) return i;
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

    /// <summary>Twice the area over the perimeter: the width of a band, the radius of a disc.</summary>
    private static double Thickness(Paths64 area)
    {
        double perimeter = 0;
        foreach (var ring in area)
            for (int i = 0, j = ring.Count - 1; i < ring.Count; j = i++)
            {
                double dx = ring[i].X - ring[j].X, dy = ring[i].Y - ring[j].Y;
                perimeter += Math.Sqrt(dx * dx + dy * dy);
            }
        return perimeter <= 0 ? 0 : 2 * Math.Abs(Clipper.Area(area)) / perimeter;
    }

    private static bool IsLine(PaintedShape shape, double thickness, float size, RegionOptions options)
    {
        if (ColorDifference.ToLab(shape.Color).X > options.MaxLineLightness) return false;
        return shape.IsStroke || thickness <= options.MaxLineThicknessFraction * size * PictureGrid.Scale;
    }

    /// <summary>
    /// What lies under the lines and no region covers (the gaps outline art leaves between its fills) goes to the
    /// regions beside it, each taking what is within reach of it and not taken by an earlier one, so that the
    /// regions meet under the lines. Only the gap outlines and earlier takes near a region are looked at.
    /// </summary>
    private static void FillUnderLines(List<Work> work, Paths64 lines, long reach)
    {
        var regions = new Paths64();
        foreach (var w in work) regions.AddRange(w.Paths);
        var gap = Clipper.Difference(lines, regions, FillRule.NonZero);
        if (gap.Count == 0) return;
        var gapIndex = new BoundsIndex(gap.Select(r => Clipper.GetBounds(r)).ToList());
        var takes = new Paths64[work.Count];
        var takeBounds = new Rect64[work.Count];
        Parallel.For(0, work.Count, () => new List<int>(), (i, _, hits) =>
        {
            var w = work[i];
            var box = new Rect64(w.Bounds.left - reach, w.Bounds.top - reach, w.Bounds.right + reach, w.Bounds.bottom + reach);
            hits.Clear();
            gapIndex.Query(box, hits);
            hits.Sort();
            var near = new Paths64(hits.Count);
            foreach (int h in hits) near.Add(gap[h]);
            takes[i] = near.Count == 0 ? new Paths64()
                : Clipper.Intersect(Clipper.InflatePaths(w.Paths, reach, JoinType.Round, EndType.Polygon), near, FillRule.NonZero);
            takeBounds[i] = takes[i].Count == 0 ? new Rect64(0, 0, -1, -1) : Clipper.GetBounds(takes[i]);
            return hits;
        }, _ => { });
        var takeIndex = new BoundsIndex(takeBounds);
        Parallel.For(0, work.Count, () => new List<int>(), (i, _, hits) =>
        {
            if (takes[i].Count == 0) return hits;
            hits.Clear();
            takeIndex.Query(takeBounds[i], hits);
            var earlier = new Paths64();
            foreach (int j in hits)
                if (j < i) earlier.AddRange(takes[j]);
            var own = earlier.Count == 0 ? takes[i] : Clipper.Difference(takes[i], earlier, FillRule.NonZero);
            if (own.Count == 0) return hits;
            var w = work[i];
            w.Paths = Clipper.Union(w.Paths, own, FillRule.NonZero);
            w.Area = Clipper.Area(w.Paths);
            w.Bounds = Clipper.GetBounds(w.Paths);
            return hits;
        }, _ => { });
    }

    /// <summary>
    /// What shows of each piece: the later pieces of other colours that reach it are cut away in one go. Only
    /// their outlines whose boxes meet the piece's box are taken: an outline away from the box cannot change
    /// whether a point inside the box is covered, so a large shape with many holes costs each piece only the
    /// holes near it, whatever the paint order.
    /// </summary>
    private static Paths64[] Uncovered(List<Piece> pieces)
    {
        var owner = new List<(int piece, int ring)>();
        var ringBounds = new List<Rect64>();
        for (int i = 0; i < pieces.Count; i++)
            for (int r = 0; r < pieces[i].Area.Count; r++)
            {
                owner.Add((i, r));
                ringBounds.Add(Clipper.GetBounds(pieces[i].Area[r]));
            }
        var index = new BoundsIndex(ringBounds);
        var visible = new Paths64[pieces.Count];
        Parallel.For(0, pieces.Count, () => new List<int>(), (i, _, hits) =>
        {
            var p = pieces[i];
            hits.Clear();
            index.Query(p.Bounds, hits);
            // outlines in paint order, as if every later shape were added whole
            hits.Sort();
            var cover = new Paths64();
            foreach (int h in hits)
            {
                var (j, r) = owner[h];
                // lines cover nothing: the regions meet under them
                if (j > i && pieces[j].Cluster != p.Cluster && !pieces[j].IsLine) cover.Add(pieces[j].Area[r]);
            }
            if (cover.Count == 0) visible[i] = p.Area;
            else
            {
                // shapes reaching far past the piece are cut to its box first: fewer edges for the difference
                var box = new Rect64(p.Bounds.left - 1, p.Bounds.top - 1, p.Bounds.right + 1, p.Bounds.bottom + 1);
                cover = Clipper.Union(Clipper.RectClip(box, cover), FillRule.NonZero);
                visible[i] = Clipper.Difference(p.Area, cover, FillRule.NonZero);
            }
            return hits;
        }, _ => { });
        return visible;
    }

    /// <summary>
    /// The regions each shape's visible area went into. A corner of a piece that is still a corner of an
    /// outline after the union names its region; a piece with none left lies inside its colour's area and is
    /// counted with no region of its own.
    /// </summary>
    private static List<int>[] RegionsOfShapes(List<Piece> pieces, List<Work> work)
    {
        var corners = new Dictionary<(Point64, int), int>();
        for (int w = 0; w < work.Count; w++)
            foreach (var path in work[w].Paths)
                foreach (var pt in path) corners.TryAdd((pt, work[w].Cluster), w);
        int shapeCount = pieces.Count == 0 ? 0 : pieces.Max(p => p.Shape) + 1;
        var regions = new List<int>[shapeCount];
        foreach (var p in pieces)
        {
            if (p.Area.Count == 0) continue;
            var list = regions[p.Shape] ??= new List<int>();
            foreach (var path in p.Area)
                foreach (var pt in path)
                    if (corners.TryGetValue((pt, p.Cluster), out int w) && !list.Contains(w)) list.Add(w);
        }
        return regions;
    }

    private static int Root(int[] parent, int i)
    {
        while (parent[i] != i) i = parent[i] = parent[parent[i]];
        return i;
    }

    /// <summary>A region's outlines as they are now: its own united with those of the regions it took in.</summary>
    private static Paths64 CurrentPaths(Work w)
    {
        if (w.Joined == null) return w.Paths;
        var all = new Paths64(w.Paths);
        foreach (var j in w.Joined) all.AddRange(j);
        w.Paths = Clipper.Union(all, FillRule.NonZero);
        w.Joined = null;
        return w.Paths;
    }

    /// <summary>
    /// Small or narrow regions join the neighbour they share the longest border with, smallest first; one
    /// without a neighbour joins the nearest region. Neighbours are found through an index of the outlines
    /// the regions started with, and a join only records the member: outlines are united once, when a
    /// region's shape is needed again, so a large region taking in thousands of small ones stays cheap.
    /// </summary>
    private static void MergeSmall(List<Work> work, double minArea, double minClearance, float size, List<string> warnings)
    {
        int n = work.Count;
        var parent = Enumerable.Range(0, n).ToArray();
        // the outlines each region started with: the index and the border measure read these, never the united ones
        var original = work.Select(w => w.Paths).ToArray();
        var ringOwner = new List<(int work, int ring)>();
        var ringBounds = new List<Rect64>();
        for (int i = 0; i < n; i++)
            for (int r = 0; r < work[i].Paths.Count; r++)
            {
                ringOwner.Add((i, r));
                ringBounds.Add(Clipper.GetBounds(work[i].Paths[r]));
            }
        var index = new BoundsIndex(ringBounds);

        // labels of the regions large enough to need one, found in parallel; a join makes its target's anew
        Parallel.For(0, n, i =>
        {
            if (work[i].Area >= minArea) EnsureLabel(work[i], size);
        });
        var queue = new PriorityQueue<int, (double, int)>();
        for (int i = 0; i < n; i++) queue.Enqueue(i, (work[i].Area, i));
        double delta = Math.Max(2, size * 5e-5 * PictureGrid.Scale);
        int joined = 0, acrossGap = 0;
        double joinedArea = 0;
        var hits = new List<int>();
        var shared = new SortedDictionary<int, double>();
        while (queue.TryDequeue(out int i, out var key))
        {
            var w = work[i];
            if (!w.Alive || w.Passed || key.Item1 != w.Area) continue;
            var paths = CurrentPaths(w);
            if (w.Area >= minArea)
            {
                EnsureLabel(w, size);
                if (w.Clearance >= minClearance)
                {
                    w.Passed = true;
                    continue;
                }
            }
            // the neighbour sharing the longest border: the overlap of a thin grown rim, divided by its width
            var grown = Clipper.InflatePaths(paths, delta, JoinType.Miter, EndType.Polygon, 2);
            var gb = Clipper.GetBounds(grown);
            hits.Clear();
            index.Query(gb, hits);
            hits.Sort();
            shared.Clear();
            var rings = new Paths64();
            for (int h = 0; h < hits.Count;)
            {
                // the rings of one original region that reach the rim, together
                int k = ringOwner[hits[h]].work;
                rings.Clear();
                for (; h < hits.Count && ringOwner[hits[h]].work == k; h++) rings.Add(original[k][ringOwner[hits[h]].ring]);
                int root = Root(parent, k);
                if (root == i || !work[root].Alive) continue;
                double area = Clipper.Area(Clipper.Intersect(grown, rings, FillRule.NonZero)) / delta;
                if (area > 0) shared[root] = shared.GetValueOrDefault(root) + area;
            }
            int best = -1;
            double bestShared = 0;
            foreach (var (root, area) in shared)
                if (area > bestShared)
                {
                    bestShared = area;
                    best = root;
                }
            if (best < 0 || bestShared < delta)
            {
                best = Nearest(work, parent, index, ringBounds, ringOwner, i, gb);
                if (best < 0) continue; // the only region left: it stays whatever its size
                acrossGap++;
            }
            w.Alive = false;
            joined++;
            joinedArea += w.Area;
            parent[i] = best;
            var target = work[best];
            (target.Joined ??= new List<Paths64>()).Add(w.Paths);
            if (w.Joined != null) target.Joined.AddRange(w.Joined);
            w.Joined = null;
            target.Area += w.Area;
            target.Bounds = new Rect64(Math.Min(target.Bounds.left, w.Bounds.left), Math.Min(target.Bounds.top, w.Bounds.top),
                Math.Max(target.Bounds.right, w.Bounds.right), Math.Max(target.Bounds.bottom, w.Bounds.bottom));
            if (!target.Passed)
            {
                target.Clearance = -1;
                queue.Enqueue(best, (target.Area, best));
            }
        }
        for (int i = 0; i < n; i++)
            if (work[i].Alive && work[i].Joined != null)
            {
                CurrentPaths(work[i]);
                work[i].Area = Clipper.Area(work[i].Paths);
                work[i].Clearance = -1;
            }
        if (joined > 0)
        {
            double total = work.Where(x => x.Alive).Sum(x => x.Area);
            warnings.Add($"{joined} small regions joined a neighbour ({100 * joinedArea / Math.Max(total, 1):0.##} % of the picture's area)"
                + (acrossGap > 0 ? $"; {acrossGap} of them touched no region and joined the nearest one" : ""));
        }
    }

    /// <summary>The region nearest to a region that touches none: the search box grows until it meets one.</summary>
    private static int Nearest(List<Work> work, int[] parent, BoundsIndex index, List<Rect64> ringBounds, List<(int work, int ring)> ringOwner, int i, Rect64 from)
    {
        var hits = new List<int>();
        long grow = Math.Max(1, Math.Max(from.Width, from.Height));
        for (int round = 0; round < 40; round++, grow *= 2)
        {
            hits.Clear();
            index.Query(new Rect64(from.left - grow, from.top - grow, from.right + grow, from.bottom + grow), hits);
            int best = -1;
            double bestDistance = double.MaxValue;
            foreach (int h in hits)
            {
                int root = Root(parent, ringOwner[h].work);
                if (root == i || !work[root].Alive) continue;
                double d = BoxDistance(from, ringBounds[h]);
                if (d < bestDistance || (d == bestDistance && root < best))
                {
                    bestDistance = d;
                    best = root;
                }
            }
            if (best >= 0) return best;
            if (hits.Count == ringBounds.Count) break;
        }
        return -1;
    }

    private static double BoxDistance(Rect64 a, Rect64 b)
    {
        double dx = Math.Max(0, Math.Max(a.left - b.right, b.left - a.right));
        double dy = Math.Max(0, Math.Max(a.top - b.bottom, b.top - a.bottom));
        return Math.Sqrt(dx * dx + dy * dy);
    }

    /// <summary>
    /// Shapes whose every visible part went into regions that were joined to others are lost to the user: they
    /// are named, and when fewer than the kept share of the visible shapes keep a region the picture is refused.
    /// </summary>
    private static void ReportLostShapes(IReadOnlyList<PaintedShape> shapes, List<int>[] shapeRegions, List<Work> work, RegionOptions options, List<string> warnings)
    {
        int visible = 0;
        var lost = new List<string>();
        for (int s = 0; s < shapeRegions.Length; s++)
        {
            var regions = shapeRegions[s];
            if (regions == null) continue;
            visible++;
            if (regions.Count > 0 && !regions.Any(w => work[w].Alive)) lost.Add(string.IsNullOrEmpty(shapes[s].Source) ? $"shape {s}" : shapes[s].Source);
        }
        if (lost.Count == 0) return;
        string names = string.Join(", ", lost.Take(12)) + (lost.Count > 12 ? $" and {lost.Count - 12} more" : "");
        string line = $"{lost.Count} of {visible} visible shapes were joined into other regions: {names}";
        if (visible - lost.Count < options.MinKeptShapes * visible && !options.AllowMerge)
            throw new InvalidDataException($"{line}; under {options.MinKeptShapes:0%} of the shapes keep a region of their own (allow it with --allow-merge)");
        warnings.Add(line);
    }
}
