using System.Numerics;
using Huebook.Engine.Core;

namespace Huebook.Engine.Physics2D;

/// <summary>
/// A hit area made of several closed outlines in the object's local space. A point is inside when it is
/// inside an odd number of outlines, so an outline within another cuts a hole. Outlines of fewer than three
/// points enclose nothing and are ignored by the tests.
/// </summary>
public sealed class PolygonCollider2D : Collider2D
{
    private List<Vector2[]> paths = new();
    private Vector2[] worldPoints = Array.Empty<Vector2>();
    private int[] worldEnds = Array.Empty<int>();
    private int worldPathCount;

    /// <summary>Number of outlines. Growing it adds empty outlines; shrinking drops the last ones.</summary>
    public int PathCount
    {
        get => paths.Count;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            if (value == paths.Count) return;
            if (value < paths.Count) paths.RemoveRange(value, paths.Count - value);
            while (paths.Count < value) paths.Add(Array.Empty<Vector2>());
            ShapeChanged();
        }
    }

    /// <summary>Outline 0 (empty when there is none); setting it creates outline 0 when missing and keeps the others.</summary>
    public Vector2[] Points
    {
        get => paths.Count > 0 ? (Vector2[])paths[0].Clone() : Array.Empty<Vector2>();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (paths.Count == 0) paths.Add(Array.Empty<Vector2>());
            paths[0] = (Vector2[])value.Clone();
            ShapeChanged();
        }
    }

    /// <summary>Sum of the points of all outlines.</summary>
    public int TotalPointCount
    {
        get
        {
            int n = 0;
            foreach (var p in paths) n += p.Length;
            return n;
        }
    }

    /// <summary>Replaces outline <paramref name="index"/> (0 ≤ index &lt; <see cref="PathCount"/>) with a copy of the points.</summary>
    public void SetPath(int index, Vector2[] points)
    {
        ArgumentNullException.ThrowIfNull(points);
        if ((uint)index >= (uint)paths.Count) throw new ArgumentOutOfRangeException(nameof(index), index, $"Path index must be below the path count {paths.Count}.");
        paths[index] = (Vector2[])points.Clone();
        ShapeChanged();
    }

    public void SetPath(int index, IReadOnlyList<Vector2> points)
    {
        ArgumentNullException.ThrowIfNull(points);
        if ((uint)index >= (uint)paths.Count) throw new ArgumentOutOfRangeException(nameof(index), index, $"Path index must be below the path count {paths.Count}.");
        var copy = new Vector2[points.Count];
        for (int i = 0; i < copy.Length; i++) copy[i] = points[i];
        paths[index] = copy;
        ShapeChanged();
    }

    /// <summary>A copy of outline <paramref name="index"/> in local space.</summary>
    public Vector2[] GetPath(int index)
    {
        if ((uint)index >= (uint)paths.Count) throw new ArgumentOutOfRangeException(nameof(index), index, $"Path index must be below the path count {paths.Count}.");
        return (Vector2[])paths[index].Clone();
    }

    /// <summary>Replaces all outlines at once.</summary>
    public void SetPaths(IEnumerable<Vector2[]> outlines)
    {
        ArgumentNullException.ThrowIfNull(outlines);
        var list = new List<Vector2[]>();
        foreach (var o in outlines)
        {
            ArgumentNullException.ThrowIfNull(o, nameof(outlines));
            list.Add((Vector2[])o.Clone());
        }
        paths = list;
        ShapeChanged();
    }

    internal override bool BuildWorldShape(in Matrix4x4 m, out Rect worldBounds)
    {
        int total = 0, count = 0;
        foreach (var p in paths)
        {
            if (p.Length < 3) continue;
            total += p.Length;
            count++;
        }
        if (worldPoints.Length != total) worldPoints = new Vector2[total];
        if (worldEnds.Length < count) worldEnds = new int[count];
        worldPathCount = count;
        float minX = float.PositiveInfinity, minY = float.PositiveInfinity, maxX = float.NegativeInfinity, maxY = float.NegativeInfinity;
        int w = 0, k = 0;
        bool finite = true;
        foreach (var p in paths)
        {
            if (p.Length < 3) continue;
            for (int i = 0; i < p.Length; i++)
            {
                var q = PolygonMath.ToWorld(m, p[i]);
                worldPoints[w++] = q;
                finite &= float.IsFinite(q.X) && float.IsFinite(q.Y);
                if (q.X < minX) minX = q.X;
                if (q.X > maxX) maxX = q.X;
                if (q.Y < minY) minY = q.Y;
                if (q.Y > maxY) maxY = q.Y;
            }
            worldEnds[k++] = w;
        }
        // A point that is not a finite number would slip past the min/max comparisons; report it through the bounds.
        worldBounds = finite ? Rect.MinMaxRect(minX, minY, maxX, maxY) : new Rect(float.NaN, float.NaN, float.NaN, float.NaN);
        return count > 0;
    }

    internal override bool TryGetWorldPolygon(out Vector2[] points, out int[] ends, out int pathCount)
    {
        points = worldPoints;
        ends = worldEnds;
        pathCount = worldPathCount;
        return pathCount > 0;
    }

    internal override bool ContainsWorld(Vector2 p) => PolygonMath.Contains(worldPoints, worldEnds, worldPathCount, p);

    internal override bool OverlapsCircleWorld(Vector2 c, float r) => PolygonMath.OverlapsCircle(worldPoints, worldEnds, worldPathCount, c, r);

    internal override bool RaycastWorld(Vector2 o, Vector2 d, float maxT, out float t, out Vector2 normal)
        => PolygonMath.Raycast(worldPoints, worldEnds, worldPathCount, o, d, maxT, out t, out normal);
}
