/*
 * Supplies the rectangle shape for the collider base class. BuildWorldShape turns size and offset
 * into four world corners, and the hit tests and TryGetWorldPolygon read that cached array, so it
 * has to run first; the setters call ShapeChanged to mark the cache stale.
 */
using System.Numerics;
using Huebook.Engine.Core;

namespace Huebook.Engine.Physics2D;

/// <summary>A rectangle of <see cref="Size"/> centred on <see cref="Offset"/> in local space; it turns and scales with the transform.</summary>
public sealed class BoxCollider2D : Collider2D
{
    /// <summary>
    /// One path whose end index is 4, one past the last corner. The array is shared by the boxes
    /// and handed out, so callers must not write to it.
    /// </summary>
    private static readonly int[] ends = { 4 };
    private Vector2 size = Vector2.One;
    private Vector2 offset;
    private readonly Vector2[] corners = new Vector2[4];

    public Vector2 Size
    {
        get => size;
        set
        {
            // A negative side would reverse the corner order; (-2, 3) is stored as (2, 3).
            size = new Vector2(MathF.Abs(value.X), MathF.Abs(value.Y));
            ShapeChanged();
        }
    }

    public Vector2 Offset
    {
        get => offset;
        set
        {
            offset = value;
            ShapeChanged();
        }
    }

    internal override bool BuildWorldShape(in Matrix4x4 m, out Rect worldBounds)
    {
        Vector2 h = size * 0.5f;
        corners[0] = PolygonMath.ToWorld(m, offset + new Vector2(-h.X, -h.Y));
        corners[1] = PolygonMath.ToWorld(m, offset + new Vector2(h.X, -h.Y));
        corners[2] = PolygonMath.ToWorld(m, offset + new Vector2(h.X, h.Y));
        corners[3] = PolygonMath.ToWorld(m, offset + new Vector2(-h.X, h.Y));
        // A turned box is not axis-aligned, so the bounds need all four corners: a unit square at
        // 45 degrees gives about 1.41 by 1.41.
        Vector2 min = Vector2.Min(Vector2.Min(corners[0], corners[1]), Vector2.Min(corners[2], corners[3]));
        Vector2 max = Vector2.Max(Vector2.Max(corners[0], corners[1]), Vector2.Max(corners[2], corners[3]));
        worldBounds = Rect.MinMaxRect(min.X, min.Y, max.X, max.Y);
        return true;
    }

    internal override bool TryGetWorldPolygon(out Vector2[] points, out int[] ends, out int pathCount)
    {
        points = corners;
        ends = BoxCollider2D.ends;
        pathCount = 1;
        return true;
    }

    internal override bool ContainsWorld(Vector2 p) => PolygonMath.Contains(corners, ends, 1, p);

    internal override bool OverlapsCircleWorld(Vector2 c, float r) => PolygonMath.OverlapsCircle(corners, ends, 1, c, r);

    internal override bool RaycastWorld(Vector2 o, Vector2 d, float maxT, out float t, out Vector2 normal)
        => PolygonMath.Raycast(corners, ends, 1, o, d, maxT, out t, out normal);
}
