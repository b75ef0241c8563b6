using System.Numerics;
using Clipper2Lib;
using Huebook.Engine;

namespace Huebook.Geometry;

public enum WindingRule { EvenOdd, NonZero }

/// <summary>
/// Polygon tessellator: contours go in as they are (no reorientation), triangles come out. Overlaps and
/// crossings are resolved by a union under the winding rule; the result is split into counter-clockwise
/// triangles (y up) over the input plane, with new vertices only where contours cross.
/// </summary>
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
            Log.Warning($"Tessellator: a contour of {pts.Length} points with a non-finite coordinate was skipped");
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
            Log.Exception(e);
            Vertices = [];
            Elements = [];
            return false;
        }
    }

    private bool Run(WindingRule rule)
    {
        float maxAbs = 0;
        foreach (var c in contours)
            foreach (var p in c) maxAbs = MathF.Max(maxAbs, MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Y)));
        if (maxAbs == 0) return false;
        int exponent = GridBits - Math.ILogB(maxAbs);

        var paths = new Paths64(contours.Count);
        foreach (var c in contours)
        {
            var path = new Path64(c.Length);
            foreach (var p in c)
                path.Add(new Point64((long)Math.Round(Math.ScaleB(p.X, exponent)), (long)Math.Round(Math.ScaleB(p.Y, exponent))));
            paths.Add(path);
        }
        var union = Clipper.Union(paths, rule == WindingRule.EvenOdd ? FillRule.EvenOdd : FillRule.NonZero);

        var corners = new List<Point64>();
        var clipper = new EarClipper();
        foreach (var (outer, holes) in OutlineRings.Group(union))
            clipper.Triangulate(outer, holes, corners);
        if (clipper.UnfinishedGroups > 0)
            Log.Warning($"Tessellator: {clipper.UnfinishedGroups} outline groups crossed after rounding and may be covered imperfectly");

        var index = new Dictionary<Point64, int>();
        var vertices = new List<Vector3>();
        var elements = new int[corners.Count];
        for (int i = 0; i < corners.Count; i++)
        {
            var p = corners[i];
            if (!index.TryGetValue(p, out int k))
            {
                k = vertices.Count;
                index[p] = k;
                vertices.Add(new Vector3((float)Math.ScaleB(p.X, -exponent), (float)Math.ScaleB(p.Y, -exponent), 0));
            }
            elements[i] = k;
        }
        Vertices = vertices.ToArray();
        Elements = elements;
        return elements.Length > 0;
    }
}
