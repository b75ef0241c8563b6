using System.Numerics;
using Clipper2Lib;
using Huebook.Engine.Core;
using Huebook.Geometry;
using Huebook.Pictures.Geometry;

namespace Huebook.Tests.Geometry;

public class MeshBuildingTests
{
    /// <summary>
    /// Lists the corners counter-clockwise with y pointing up, provided that w and h are positive.
    /// </summary>
    private static Vector2[] Rect(float x, float y, float w, float h) =>
        [new(x, y), new(x + w, y), new(x + w, y + h), new(x, y + h)];

    /// <summary>
    /// Gives a new array with the opposite turn, so tests can show that an outline's direction
    /// doesn't matter.
    /// </summary>
    private static Vector2[] Reversed(Vector2[] p) => p.Reverse().ToArray();

    /// <summary>
    /// The number is the even-odd area: a point counts when an odd number of outlines hold it.
    /// "hole with island" gives 36 - 16 + 4 = 24, "overlap cut out" loses the shared unit twice, 4
    /// + 4 - 2 = 6, and "same outline twice" cancels to 0. The triangle hole that touches at a
    /// vertex has area 1.5, hence 14.5.
    /// </summary>
    public static TheoryData<string, Vector2[]?[], float> Outlines => new()
    {
        { "square", [Rect(0, 0, 4, 4)], 16 },
        { "square with hole", [Rect(0, 0, 4, 4), Rect(1, 1, 2, 2)], 12 },
        { "hole given the outer's direction", [Rect(0, 0, 4, 4), Reversed(Rect(1, 1, 2, 2))], 12 },
        { "hole with island", [Rect(0, 0, 6, 6), Rect(1, 1, 4, 4), Rect(2, 2, 2, 2)], 24 },
        { "two holes sharing an edge", [Rect(0, 0, 6, 4), Rect(1, 1, 2, 2), Rect(3, 1, 2, 2)], 16 },
        { "hole touching the outer at a vertex", [Rect(0, 0, 4, 4), [new(0, 0), new(2, 1), new(1, 2)]], 14.5f },
        { "hole touching the outer along an edge", [Rect(0, 0, 4, 4), Rect(1, 0, 2, 2)], 12 },
        { "island touching its hole", [Rect(0, 0, 6, 6), Rect(1, 1, 4, 4), Rect(1, 1, 2, 2)], 24 },
        { "squares touching at a corner", [Rect(0, 0, 1, 1), Rect(1, 1, 1, 1)], 2 },
        { "squares sharing an edge", [Rect(0, 0, 1, 1), Rect(1, 0, 1, 1)], 2 },
        { "overlap cut out", [Rect(0, 0, 2, 2), Rect(1, 1, 2, 2)], 6 },
        { "same outline twice", [Rect(0, 0, 2, 2), Rect(0, 0, 2, 2)], 0 },
        { "self-crossing bow tie", [[new(0, 0), new(2, 2), new(2, 0), new(0, 2)]], 2 },
        { "collinear points", [[new(0, 0), new(1, 0), new(2, 0), new(2, 1), new(2, 2), new(1, 2), new(0, 2), new(0, 1)]], 4 },
        { "repeated points", [[new(0, 0), new(0, 0), new(2, 0), new(2, 2), new(2, 2), new(0, 2)]], 4 },
        { "zero-area outline", [[new(0, 0), new(1, 1), new(2, 2)]], 0 },
        { "two-point outline", [[new(0, 0), new(3, 1)]], 0 },
        { "absent outline skipped", [null, Rect(0, 0, 1, 2)], 2 },
        { "only absent outlines", [null, null], 0 },
        { "empty list", [], 0 },
    };

    [Theory]
    [MemberData(nameof(Outlines))]
    public void Triangles_cover_the_even_odd_area_once(string name, Vector2[]?[] outlines, float area)
    {
        var mesh = MeshUtils.BuildMesh(outlines);
        AssertCoversEvenOdd(mesh, outlines, name);
        Assert.True(MathF.Abs(Area(mesh) - area) < 1e-4f, $"{name}: area {Area(mesh)}, expected {area}");
        // The area check alone would also pass with leftover triangles of almost no size, so none
        // at all may remain.
        if (area == 0) Assert.Empty(mesh.Triangles);
    }

    [Fact]
    public void One_square_gives_four_vertices_two_triangles_and_uvs_equal_to_positions()
    {
        var mesh = MeshUtils.BuildMesh([Rect(1, 2, 3, 4)]);
        // The two triangles must share their corners: six indices, but only four vertices.
        Assert.Equal(4, mesh.Vertices.Length);
        Assert.Equal(6, mesh.Triangles.Length);
        Assert.Equal(1, mesh.SubMeshCount);
        Assert.All(mesh.Vertices, v => Assert.Equal(0, v.Z));
        Assert.Equal(mesh.Vertices.Select(v => new Vector2(v.X, v.Y)), mesh.Uv);
    }

    [Fact]
    public void Scale_and_colour_reach_every_vertex()
    {
        var scaled = MeshUtils.BuildMesh([Rect(0, 0, 3, 2)], new Vector2(0.5f, 2));
        Assert.Equal(scaled.Vertices.Select(v => new Vector2(v.X * 0.5f, v.Y * 2)), scaled.Uv);

        var red = MeshUtils.BuildMesh([Rect(0, 0, 1, 1)], Color.Red);
        Assert.Equal(red.Vertices.Length, red.Colors!.Length);
        Assert.All(red.Colors, c => Assert.Equal(Color.Red, c));
    }

    [Fact]
    public void Non_finite_outline_is_skipped_with_a_log_line()
    {
        var lines = new List<string>();
        void OnLog(LogLevel l, string m) => lines.Add(m);
        // The event is static, so the handler is removed in the finally block even if a check
        // fails; otherwise it would go on collecting lines from later tests.
        Log.MessageLogged += OnLog;
        try
        {
            var mesh = MeshUtils.BuildMesh([Rect(0, 0, 1, 1), [new(0, 0), new(float.NaN, 1), new(2, 0)]]);
            // The whole outline with the NaN is dropped, and the unit square beside it is still
            // built.
            Assert.Equal(1f, Area(mesh), 4);
        }
        finally { Log.MessageLogged -= OnLog; }
        Assert.Contains(lines, m => m.Contains("non-finite"));
    }

    [Fact]
    public void Far_from_the_origin_and_tiny_outlines_keep_their_shape()
    {
        // Floats near 100000 are 1/128 apart, so these corners are stored exactly and a wrong area
        // would come from the building. The expected value is 8 * 2 - 2 * 1 = 14.
        var far = MeshUtils.BuildMesh([Rect(100000, -50000, 8, 2), Rect(100002, -49999.5f, 2, 1)]);
        Assert.Equal(14f, Area(far), 3);
        var tiny = MeshUtils.BuildMesh([Rect(0, 0, 1e-4f, 1e-4f)]);
        // Twelve decimals are needed: at seven or fewer, 1e-8 would round to 0 and an empty mesh
        // would pass.
        Assert.Equal(1e-8f, Area(tiny), 12);
    }

    // Rectangle sets that once tripped the triangulation: holes sharing edges with outers and each other,
    // holes touching outers at corners, filled and empty cells meeting like a chequerboard.
    public static TheoryData<string> KnownHardRectangleSets => new()
    {
        "4,5 5,5 5,2 4,2 | 0,0 1,0 1,3 0,3 | 2,6 3,6 3,4 2,4 | 1,6 2,6 2,3 1,3 | 5,6 6,6 6,7 5,7 | 4,2 6,2 6,0 4,0 | 0,1 2,1 2,0 0,0 | 0,5 1,5 1,4 0,4 | 2,6 3,6 3,7 2,7 | 6,6 7,6 7,5 6,5 | 2,7 3,7 3,6 2,6 | 6,7 8,7 8,6 6,6 | 5,7 6,7 6,8 5,8 | 5,3 7,3 7,4 5,4 | 0,2 1,2 1,3 0,3 | 5,6 8,6 8,9 5,9 | 6,8 8,8 8,7 6,7 | 3,0 5,0 5,1 3,1 | 2,5 5,5 5,8 2,8 | 1,4 4,4 4,1 1,1",
        "7,5 10,5 10,8 7,8 | 4,7 6,7 6,8 4,8 | 0,4 1,4 1,1 0,1 | 1,3 3,3 3,6 1,6 | 2,3 4,3 4,1 2,1 | 4,3 7,3 7,6 4,6 | 2,1 5,1 5,2 2,2 | 6,1 9,1 9,2 6,2 | 0,9 1,9 1,7 0,7 | 5,7 8,7 8,10 5,10 | 5,7 8,7 8,8 5,8 | 5,3 7,3 7,5 5,5 | 3,2 6,2 6,1 3,1 | 2,1 4,1 4,4 2,4 | 0,1 1,1 1,3 0,3 | 6,5 8,5 8,4 6,4 | 3,6 5,6 5,4 3,4 | 0,5 1,5 1,7 0,7 | 5,5 8,5 8,3 5,3 | 2,9 4,9 4,6 2,6 | 1,3 3,3 3,2 1,2 | 1,1 4,1 4,2 1,2 | 0,6 3,6 3,7 0,7",
        "2,9 4,9 4,6 2,6 | 3,7 5,7 5,5 3,5 | 7,3 10,3 10,2 7,2 | 0,1 2,1 2,4 0,4 | 2,8 4,8 4,7 2,7 | 7,7 9,7 9,4 7,4 | 1,5 2,5 2,3 1,3 | 7,3 9,3 9,5 7,5 | 7,7 9,7 9,8 7,8 | 7,5 8,5 8,4 7,4 | 2,2 3,2 3,4 2,4 | 2,2 3,2 3,1 2,1 | 2,5 3,5 3,6 2,6 | 0,9 2,9 2,7 0,7 | 3,6 4,6 4,9 3,9 | 6,4 7,4 7,1 6,1 | 7,6 10,6 10,4 7,4 | 0,6 3,6 3,9 0,9 | 5,6 8,6 8,9 5,9 | 7,7 8,7 8,10 7,10 | 5,5 6,5 6,4 5,4 | 6,5 8,5 8,4 6,4 | 3,6 6,6 6,3 3,3",
        "5,0 8,0 8,3 5,3 | 3,2 5,2 5,5 3,5 | 5,7 7,7 7,8 5,8 | 1,3 3,3 3,1 1,1 | 2,4 3,4 3,7 2,7 | 5,7 7,7 7,4 5,4 | 5,7 8,7 8,6 5,6 | 4,6 5,6 5,8 4,8 | 5,3 8,3 8,5 5,5 | 6,5 8,5 8,2 6,2 | 4,5 6,5 6,4 4,4 | 3,10 5,10 5,7 3,7 | 0,7 3,7 3,10 0,10 | 4,9 5,9 5,7 4,7 | 4,1 6,1 6,4 4,4 | 6,5 8,5 8,7 6,7 | 2,3 5,3 5,6 2,6 | 0,8 3,8 3,5 0,5 | 7,3 9,3 9,0 7,0 | 0,0 2,0 2,1 0,1 | 5,5 8,5 8,3 5,3",
    };

    [Theory]
    [MemberData(nameof(KnownHardRectangleSets))]
    public void Known_hard_rectangle_sets_are_covered_cell_by_cell(string set)
    {
        var outlines = ParseSet(set);
        // Recovers position and size from the extremes, because the corner order varies: "4,5 5,5
        // 5,2 4,2" becomes x 4, y 2, w 1, h 3. This holds only for upright rectangles.
        var rects = outlines.Select(o => (x: (int)o.Min(p => p.X), y: (int)o.Min(p => p.Y), w: (int)(o.Max(p => p.X) - o.Min(p => p.X)), h: (int)(o.Max(p => p.Y) - o.Min(p => p.Y)))).ToList();
        AssertCellParity(MeshUtils.BuildMesh(outlines), rects, set);
    }

    // Random rectangles on a small grid: corners touch, edges are shared, holes meet outers and each
    // other.
    [Fact]
    public void Grid_rectangles_are_covered_cell_by_cell()
    {
        // The fixed seed repeats the same sets on every run, so a reported run number leads back
        // to its input.
        var rnd = new Random(12345);
        for (int run = 0; run < 1500; run++)
        {
            var rects = new List<(int x, int y, int w, int h)>();
            var outlines = new List<Vector2[]?>();
            for (int k = rnd.Next(1, 25); k > 0; k--)
            {
                // Corners lie at 0 to 7 and sides are 1 to 3 long, so nothing reaches past 10 and
                // the 11 x 11 cells of AssertCellParity take in every rectangle. Widening these
                // ranges means widening that loop too.
                var r = (x: rnd.Next(8), y: rnd.Next(8), w: rnd.Next(1, 4), h: rnd.Next(1, 4));
                rects.Add(r);
                var o = Rect(r.x, r.y, r.w, r.h);
                // Turning about half of the rectangles round shows that only parity decides, not
                // direction.
                outlines.Add(rnd.Next(2) == 0 ? o : Reversed(o));
            }
            AssertCellParity(MeshUtils.BuildMesh(outlines), rects, $"run {run}");
        }
    }

    // A point near each cell's centre (off the diagonals that triangles put through centres) must be
    // covered exactly by the parity of the rectangles holding the cell.
    private static void AssertCellParity(MeshData mesh, List<(int x, int y, int w, int h)> rects, string name)
    {
        for (int cx = 0; cx < 11; cx++)
            for (int cy = 0; cy < 11; cy++)
            {
                // The lower side is included and the upper one not: with x = 1 and w = 2, cells 1
                // and 2 are inside and cell 3 is not.
                int parity = rects.Count(r => cx >= r.x && cx < r.x + r.w && cy >= r.y && cy < r.y + r.h) % 2;
                // Coverage is compared with exactly 0 or 1, so a cell covered twice fails just
                // like one left open.
                Assert.True(parity == Coverage(mesh, new Vector2(cx + 0.5123f, cy + 0.4871f)), $"{name}, cell {cx},{cy}");
            }
        AssertCounterClockwise(mesh, name);
    }

    // Random crossing outlines: the area must match the even-odd union's area (new vertices appear where
    // outlines cross) and no triangle may turn clockwise.
    [Fact]
    public void Crossing_outlines_match_the_even_odd_area()
    {
        var rnd = new Random(777);
        for (int run = 0; run < 200; run++)
        {
            var outlines = new List<Vector2[]?>();
            // Takes 1 to 4 outlines of 3 to 8 random grid points. They may cross themselves and
            // each other or repeat points.
            for (int k = rnd.Next(1, 5); k > 0; k--)
                outlines.Add(Enumerable.Range(0, rnd.Next(3, 9)).Select(_ => new Vector2(rnd.Next(64), rnd.Next(64))).ToArray());
            var mesh = MeshUtils.BuildMesh(outlines);
            // on a grid 2^21 times finer, the union's rounding is far below the tolerance
            var paths = new PathsD(outlines.Select(o => new PathD(o!.Select(p => new PointD(p.X, p.Y)))));
            // The union splits crossing outlines into rings, and Area adds them with their signs,
            // so holes are subtracted.
            double expected = Clipper.Area(Clipper.Union(paths, new PathsD(), FillRule.EvenOdd, 6));
            // The tolerance grows with the area, 2 for an area of 2000, but doesn't sink below
            // 0.001 for small or empty results.
            Assert.True(Math.Abs(Area(mesh) - expected) < 1e-3 * Math.Max(1, expected), $"run {run}: {Area(mesh)} vs {expected}");
            AssertCounterClockwise(mesh, $"run {run}");
        }
    }

    /// <summary>
    /// Reads outlines separated by "|", points by a single space and coordinates by a comma. A
    /// doubled space would give an empty piece that float.Parse rejects.
    /// </summary>
    private static List<Vector2[]> ParseSet(string set) =>
        set.Split('|').Select(r => r.Trim().Split(' ').Select(p => p.Split(','))
            .Select(xy => new Vector2(float.Parse(xy[0]), float.Parse(xy[1]))).ToArray()).ToList();

    // Two holes meet the outer ring at one corner; the second must join the corner on the side it lies.
    [Fact]
    public void Hole_joined_at_a_corner_already_used_by_another_hole()
    {
        const string set = "517765,295501 358142,843313 | 795363,163637 918841,429854 150985,615492 867450,758974 | 295373,643856 848225,35447 281238,733048 367375,421697 337942,1011649 656614,836097 315027,774344 | 777488,416631 700092,269022 629762,477881 | 1023277,236264 1004352,616612 962907,905769 740243,951115 643142,664785 439233,569179 486412,17109";
        var outlines = ParseSet(set);
        var mesh = MeshUtils.BuildMesh(outlines);
        var paths = new PathsD(outlines.Select(o => new PathD(o.Select(p => new PointD(p.X, p.Y)))));
        double expected = Clipper.Area(Clipper.Union(paths, new PathsD(), FillRule.EvenOdd, 2));
        // Coordinates go up to about a million, so the tolerance is relative to the area; a fixed
        // one would be lost in float rounding.
        Assert.True(Math.Abs(Area(mesh) - expected) < 1e-5 * expected, $"{Area(mesh)} vs {expected}");
        AssertCounterClockwise(mesh, set);
    }

    // Outlines with many holes, where holes are joined and ears found through the spatial grid: edges long
    // enough to cross many of its cells, holes touching each other, joins that would cross an earlier join
    // or a long edge if the way to the first point seen were taken, and holes whose corners lie on an
    // ear's corner with their sides along the ear's, where the edges alone do not tell a filled corner
    // from an empty one.
    public static TheoryData<string> JoinedOutlines => new()
    {
        "wavy outline with 50 holes", "star with long spikes", "comb with holes between teeth", "chequerboard of touching holes",
        "join past an earlier join", "join past a long edge", "triangles meeting at corners",
    };

    // Crossing rings on a coarse lattice, where holes touch other outlines in mid-edge and the union hands back
    // rings that touch themselves: the mesh covers exactly the even-odd fill.
    [Theory]
    [InlineData("1,6 1,4 7,5 4,3 7,3 2,8 0,1 | 0,7 3,5 4,5 4,4 3,7 1,5 5,3 0,2 5,4 0,1")]
    [InlineData("1,7 0,7 3,5 2,1 4,7 0,7 8,2 1,6 | 7,4 6,2 2,6 2,1")]
    public void Lattice_outlines_that_touch_in_mid_edge_are_covered_once(string rings)
    {
        var outlines = rings.Split('|').Select(r => r.Trim().Split(' ').Select(p =>
        {
            var xy = p.Split(',');
            return new Vector2(float.Parse(xy[0], System.Globalization.CultureInfo.InvariantCulture) * 100, float.Parse(xy[1], System.Globalization.CultureInfo.InvariantCulture) * 100);
        }).ToArray()).ToArray();

        var mesh = MeshUtils.BuildMesh(outlines);

        var paths = new PathsD(outlines.Select(o => new PathD(o.Select(p => new PointD(p.X, p.Y)))));
        double expected = Clipper.Area(Clipper.Union(paths, new PathsD(), FillRule.EvenOdd, 4));
        Assert.True(Math.Abs(Area(mesh) - expected) < 1e-4 * expected, $"area {Area(mesh)}, expected {expected}");
        AssertCoversEvenOdd(mesh, outlines, rings);
    }

    [Theory]
    [MemberData(nameof(JoinedOutlines))]
    public void Outlines_with_holes_are_covered_once(string name)
    {
        var outlines = JoinedOutline(name);
        var mesh = MeshUtils.BuildMesh(outlines);
        // Has to hold for the Coverage counts further down to mean anything, since Coverage sees
        // only counter-clockwise triangles.
        AssertCounterClockwise(mesh, name);
        var paths = new PathsD(outlines.Select(o => new PathD(o.Select(p => new PointD(p.X, p.Y)))));
        double expected = Clipper.Area(Clipper.Union(paths, new PathsD(), FillRule.EvenOdd, 4));
        Assert.True(Math.Abs(Area(mesh) - expected) < 1e-5 * expected, $"{name}: area {Area(mesh)}, expected {expected}");

        float minX = outlines.Min(o => o.Min(p => p.X)), maxX = outlines.Max(o => o.Max(p => p.X));
        float minY = outlines.Min(o => o.Min(p => p.Y)), maxY = outlines.Max(o => o.Max(p => p.Y));
        // Samples a 61 x 61 grid over the bounding box. The uneven fractions keep points away from
        // edges and corners, where Coverage counts nothing.
        for (int i = 0; i < 61; i++)
            for (int j = 0; j < 61; j++)
            {
                var p = new Vector2(minX + (maxX - minX) * (i + 0.3719f) / 61, minY + (maxY - minY) * (j + 0.6143f) / 61);
                // Counting the outlines around the point gives the even-odd answer directly,
                // without using the mesh.
                int parity = outlines.Count(o => Planimetry.IsPointInPolygon(p, o)) % 2;
                Assert.True(parity == Coverage(mesh, p), $"{name}: point {p} covered {Coverage(mesh, p)} times, parity {parity}");
            }
    }

    /// <summary>
    /// Builds each named shape from formulas, so the inputs are the same on every run. The names
    /// must match those in JoinedOutlines.
    /// </summary>
    private static List<Vector2[]> JoinedOutline(string name)
    {
        var outlines = new List<Vector2[]>();
        switch (name)
        {
            case "wavy outline with 50 holes":
                // The radius swings between 97 and 103 in 24 waves, which gives 1000 short edges
                // around the holes.
                outlines.Add(Enumerable.Range(0, 1000).Select(i => i * MathF.Tau / 1000)
                    .Select(a => (100f + 3f * MathF.Sin(a * 24f)) * new Vector2(MathF.Cos(a), MathF.Sin(a))).ToArray());
                // Ten holes per row in five rows; h / 10 is an integer division. The farthest
                // corner is about 73 from the centre, well inside the outline.
                for (int h = 0; h < 50; h++) outlines.Add(Rect(-60f + h % 10 * 13f, -40f + h / 10 * 18f, 4, 4));
                break;
            case "star with long spikes":
                // Even points lie at radius 100, odd ones between 5 and 34, which makes long, thin
                // spikes of uneven depth.
                outlines.Add(Enumerable.Range(0, 400).Select(i => i * MathF.Tau / 400)
                    .Select((a, i) => (i % 2 == 0 ? 100f : 5f + i * 13 % 30) * new Vector2(MathF.Cos(a), MathF.Sin(a))).ToArray());
                // The 16 holes stay within about 4.3 of the centre, inside the smallest inner
                // radius of 5.
                for (int h = 0; h < 16; h++) outlines.Add(Rect(-3f + h % 4 * 1.5f, -3f + h / 4 * 1.5f, 0.5f, 0.5f));
                break;
            case "comb with holes between teeth":
            {
                var comb = new List<Vector2> { new(0, 0), new(400, 0) };
                // Runs from right to left so that the outline stays counter-clockwise after the
                // base edge. Each step adds a tooth from 2t + 1 to 2t + 2 and a gap floor at y =
                // 10 to its left.
                for (int t = 199; t >= 0; t--)
                {
                    // Heights vary between 20 and 79, so neighbouring teeth don't line up.
                    float height = 20 + t * 37 % 60;
                    comb.AddRange([new(2 * t + 2, height), new(2 * t + 1, height), new(2 * t + 1, 10), new(2 * t, 10)]);
                }
                outlines.Add(comb.ToArray());
                // The triangles sit in the solid band under the teeth: y starts between 0.5 and
                // 5.5 and reaches at most 8.5, below the gap floors at 10.
                for (int h = 0; h < 40; h++) outlines.Add([new(10 * h + 1, 0.5f + h * 5 % 6), new(10 * h + 4, 0.5f + h * 5 % 6), new(10 * h + 1, 3.5f + h * 5 % 6)]);
                break;
            }
            case "join past an earlier join":
                // the third hole sees the right edge past the join of the second to the first
                outlines.AddRange(ParseSet("0,0 1048482,0 1048482,520682 | 834277,73400 835529,73400 834277,74652 | 856825,58254 858077,58254 856825,59506 | 909437,58254 910689,58254 909437,59506"));
                break;
            case "triangles meeting at corners":
                // Several triangles share corners and whole edges; three of them have the side
                // from (12, 4) to (12, -4) in common.
                outlines.AddRange(ParseSet("64,0 20,60 -21,-61 | 12,0 20,-8 12,-8 | 4,-8 12,-8 12,0 | 8,-4 16,-4 8,4 | 4,4 12,4 12,-4 | 12,4 20,4 12,-4 | 16,4 24,4 24,-4 | 12,4 12,-4 4,-4"));
                break;
            case "join past a long edge":
            {
                // The hole's ray meets the slanted right edge; the way to that edge's lower end passes over a
                // wide low notch whose edges span many cells of the grid that the wiggly left side makes fine.
                var outline = new List<Vector2> { new(0, 0), new(15, 0), new(52, 9), new(89, 0), new(100, 0), new(60, 100), new(0, 100) };
                // Goes down the left side in 1999 steps of 0.05, with x alternating between -0.5
                // and 0, and stops at y = 0.05, just above the first corner.
                for (int k = 1; k < 2000; k++) outline.Add(new Vector2(k % 2 * -0.5f, 100 - k * 0.05f));
                outlines.Add(outline.ToArray());
                outlines.Add(Rect(6, 10, 4, 4));
                break;
            }
            case "chequerboard of touching holes":
                outlines.Add(Rect(0, 0, 32, 32));
                // Holes take the cells whose x + y is even, 450 of the 900, and meet only at
                // corners. A border one unit wide stays filled, so the area is 1024 - 450 = 574.
                for (int x = 1; x < 31; x++)
                    for (int y = 1; y < 31; y++)
                        if ((x + y) % 2 == 0) outlines.Add(Rect(x, y, 1, 1));
                break;
            default:
                // A misspelt name must fail here instead of testing an empty set.
                throw new ArgumentException(name);
        }
        return outlines;
    }

    /// <summary>
    /// Adds signed triangle areas, so a clockwise triangle would be subtracted. The sum is kept in
    /// double and narrowed once at the end, which limits rounding over many triangles.
    /// </summary>
    private static float Area(MeshData mesh)
    {
        double sum = 0;
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        for (int i = 0; i < t.Length; i += 3) sum += Cross(v[t[i]], v[t[i + 1]], v[t[i + 2]]) / 2;
        return (float)sum;
    }

    /// <summary>
    /// Twice the signed area of a, b, c in the XY plane, positive for a counter-clockwise turn:
    /// (0,0), (1,0), (0,1) gives 1. Coordinates are widened before subtracting, so nearby points
    /// far from the origin lose nothing to float rounding.
    /// </summary>
    private static double Cross(Vector3 a, Vector3 b, Vector3 c) =>
        ((double)b.X - a.X) * ((double)c.Y - a.Y) - ((double)b.Y - a.Y) * ((double)c.X - a.X);

    private static void AssertCounterClockwise(MeshData mesh, string name)
    {
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        // Checked first, because the loop reads three indices at a time and would run past the end
        // otherwise.
        Assert.True(t.Length % 3 == 0, name);
        for (int i = 0; i < t.Length; i += 3)
            Assert.True(Cross(v[t[i]], v[t[i + 1]], v[t[i + 2]]) > 0, $"{name}: triangle {i / 3} does not turn counter-clockwise");
    }

    /// <summary>
    /// Counts the triangles that hold p strictly inside. A point on a shared edge counts for
    /// neither side, so callers choose uneven sample points, and a clockwise triangle is never
    /// counted, so they check the turn as well.
    /// </summary>
    private static int Coverage(MeshData mesh, Vector2 p)
    {
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        int n = 0;
        var q = new Vector3(p, 0);
        for (int i = 0; i < t.Length; i += 3)
            if (Cross(v[t[i]], v[t[i + 1]], q) > 0 && Cross(v[t[i + 1]], v[t[i + 2]], q) > 0 && Cross(v[t[i + 2]], v[t[i]], q) > 0) n++;
        return n;
    }

    // Every triangle turns counter-clockwise, its centre lies in the even-odd area, and sample points
    // inside the area are covered once, outside it not at all.
    private static void AssertCoversEvenOdd(MeshData mesh, Vector2[]?[] outlines, string name)
    {
        AssertCounterClockwise(mesh, name);
        // Null and empty outlines are allowed as input but have no inside, so they are left out of
        // the parity count.
        var present = outlines.Where(o => o != null && o.Length > 0).Select(o => o!).ToArray();
        bool Inside(Vector2 p) => present.Count(o => Planimetry.IsPointInPolygon(p, o)) % 2 == 1;
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            // The centre test also catches a stray triangle too thin to contain any of the sample
            // points below.
            var c = (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3;
            Assert.True(Inside(new Vector2(c.X, c.Y)), $"{name}: triangle {i / 3} lies outside the area");
        }
        // The outlines in the table lie between 0 and 6, so this range adds a margin where nothing
        // may be covered. The odd steps avoid whole-number edges.
        for (float x = -0.4537f; x < 7; x += 0.3011f)
            for (float y = -0.3913f; y < 7; y += 0.2963f)
            {
                var p = new Vector2(x, y);
                Assert.True((Inside(p) ? 1 : 0) == Coverage(mesh, p), $"{name}: point {p} covered {Coverage(mesh, p)} times");
            }
    }
}
