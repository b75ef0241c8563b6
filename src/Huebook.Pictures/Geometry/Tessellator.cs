using System.Numerics;
using Clipper2Lib;
using Huebook.Engine.Core;

namespace Huebook.Pictures.Geometry;

/// <summary>
/// Polygon tessellator: contours go in as they are (no reorientation), triangles come out. Overlaps and
/// crossings are resolved by a union under the winding rule; the result is split into counter-clockwise
/// triangles (y up) over the input plane, with new vertices only where contours cross.
/// </summary>
// Clipper2's own Triangulate (2.0.0) is not used: on some union outputs it never returns, on others it
// throws or covers the wrong area, so the triangles come from our exact ear clipper instead.
public sealed class Tessellator
{
    // Coordinates are snapped to an integer grid on which every test is exact; the largest coordinate maps
    // to below 2^28, fine enough to keep every float of the input and small enough that all products fit
    // in 64 bits.
    private const int GridBits = 27;

    private readonly List<Vector2[]> contours = new();

    public Vector3[] Vertices { get; private set; } = [];
    public int[] Elements { get; private set; } = [];
    /// <summary>Number of output triangles; <see cref="Elements"/> holds three indices per triangle.</summary>
    public int ElementCount => Elements.Length / 3;

    public void AddContour(ReadOnlySpan<Vector3> positions)
    {
        var pts = new Vector2[positions.Length];
        for (int i = 0; i < pts.Length; i++) pts[i] = new Vector2(positions[i].X, positions[i].Y);
        AddPoints(pts);
    }

    public void AddContour(ReadOnlySpan<Vector2> points) => AddPoints(points.ToArray());

    private void AddPoints(Vector2[] pts)
    {
        foreach (var p in pts)
        {
            if (float.IsFinite(p.X) && float.IsFinite(p.Y)) continue;
            PictureLog.Warning($"Tessellator: a contour of {pts.Length} points with a non-finite coordinate was skipped");
            return;
        }
        contours.Add(pts);
    }

    /// <summary>Fills <see cref="Vertices"/> and <see cref="Elements"/>; false when nothing with area came out.</summary>
    public bool Tessellate(WindingRule rule = WindingRule.EvenOdd)
    {
        Vertices = [];
        Elements = [];
        try
        {
            return Run(rule);
        }
        catch (Exception e)
        {
            // geometry must never take the caller down; an empty result is drawn as nothing
            PictureLog.Exception(e);
            Vertices = [];
            Elements = [];
            return false;
        }
    }

    // Work space kept per thread between meshes (union engine, clipper arrays, triangle and vertex lists),
    // so a mesh allocates little beyond the union's rings and its own result. Work space grown past this
    // many nodes is let go afterwards rather than held for the life of the thread.
    private const int KeptNodes = 1 << 16;

    private sealed class Scratch
    {
        public readonly Clipper64 Union = new();
        public readonly EarClipper Ears = new();
        public List<Point64> Corners = new(), Spare = new();
        public readonly PointTable Index = new();
        public readonly List<Vector3> Vertices = new();
        public readonly List<int> Elements = new();

        public bool Oversized => Ears.Capacity > KeptNodes || Index.Capacity > 2 * KeptNodes || Vertices.Capacity > KeptNodes || Elements.Capacity > 6 * KeptNodes
            || Corners.Capacity > 6 * KeptNodes || Spare.Capacity > 6 * KeptNodes;
    }

    [ThreadStatic] private static Scratch? kept;

    // The same operation as Clipper.Union, on an engine that keeps its buffers.
    private static Paths64 Union(Clipper64 engine, Paths64 paths, FillRule rule)
    {
        engine.Clear();
        engine.AddSubject(paths);
        var solution = new Paths64();
        engine.Execute(ClipType.Union, rule, solution);
        return solution;
    }

    private static void Triangulate(EarClipper clipper, Paths64 union, List<Point64> corners, out int unfinished)
    {
        corners.Clear();
        clipper.ResetCounts();
        foreach (var (outer, holes) in OutlineRings.Group(OutlineRings.SplitAtTouches(union)))
            clipper.Triangulate(outer, holes, corners);
        unfinished = clipper.UnfinishedGroups;
    }

    private bool Run(WindingRule rule)
    {
        float maxAbs = 0;
        foreach (var c in contours)
            foreach (var p in c) maxAbs = MathF.Max(maxAbs, MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Y)));
        if (maxAbs == 0) return false;
        int exponent = GridBits - Math.ILogB(maxAbs);
        // powers of two: scaling by them is exact in both directions
        double toGrid = Math.ScaleB(1.0, exponent), fromGrid = Math.ScaleB(1.0, -exponent);

        var paths = new Paths64(contours.Count);
        foreach (var c in contours)
        {
            var path = new Path64(c.Length);
            foreach (var p in c)
                path.Add(new Point64((long)Math.Round(p.X * toGrid), (long)Math.Round(p.Y * toGrid)));
            paths.Add(path);
        }

        // taken for the duration, so an exception half-way leaves nothing half-used behind
        var scratch = kept ?? new Scratch();
        kept = null;
        var union = Union(scratch.Union, paths, rule == WindingRule.EvenOdd ? FillRule.EvenOdd : FillRule.NonZero);
        Triangulate(scratch.Ears, union, scratch.Corners, out int unfinished);
        // Rounding the union's new crossing points onto the grid can, rarely, make its rings cross again;
        // another union over its own output splits those crossings.
        for (int retry = 0; retry < 2 && unfinished > 0; retry++)
        {
            union = Union(scratch.Union, union, FillRule.NonZero);
            Triangulate(scratch.Ears, union, scratch.Spare, out int left);
            if (left > unfinished) break;
            (scratch.Corners, scratch.Spare) = (scratch.Spare, scratch.Corners);
            unfinished = left;
        }
        if (unfinished > 0)
            PictureLog.Warning($"Tessellator: {unfinished} outline groups crossed after rounding and may be covered imperfectly");

        // Back on floats a sliver far below the floats' resolution can collapse or flip; such triangles
        // cover nothing visible and are dropped, so every triangle kept turns counter-clockwise.
        var corners = scratch.Corners;
        var index = scratch.Index;
        var vertices = scratch.Vertices;
        var elements = scratch.Elements;
        index.Reset(corners.Count / 2);
        vertices.Clear();
        elements.Clear();
        Span<Vector2> tri = stackalloc Vector2[3];
        for (int i = 0; i + 2 < corners.Count; i += 3)
        {
            for (int k = 0; k < 3; k++)
                tri[k] = new Vector2((float)(corners[i + k].X * fromGrid), (float)(corners[i + k].Y * fromGrid));
            double turn = ((double)tri[1].X - tri[0].X) * ((double)tri[2].Y - tri[0].Y) - ((double)tri[1].Y - tri[0].Y) * ((double)tri[2].X - tri[0].X);
            if (!(turn > 0)) continue;
            for (int k = 0; k < 3; k++)
            {
                // by the floats' bits: no NaN reaches here, and a zero is always +0 (products of integers)
                ref int v = ref index.GetValueRefOrAddDefault(BitConverter.SingleToInt32Bits(tri[k].X), BitConverter.SingleToInt32Bits(tri[k].Y), out bool known);
                if (!known)
                {
                    v = vertices.Count;
                    vertices.Add(new Vector3(tri[k], 0));
                }
                elements.Add(v);
            }
        }
        Vertices = vertices.ToArray();
        Elements = elements.ToArray();
        if (!scratch.Oversized) kept = scratch;
        return Elements.Length > 0;
    }
}
