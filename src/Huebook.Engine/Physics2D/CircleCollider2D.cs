/*
 * Supplies the disc shape for the collider base class. BuildWorldShape caches a world centre and
 * radius, and the three hit tests read those, so it must run after a change to the transform,
 * radius or offset.
 */
using System.Numerics;
using Huebook.Engine.Core;

namespace Huebook.Engine.Physics2D;

/// <summary>
/// A disc of <see cref="Radius"/> around <see cref="Offset"/> in local space. It stays round: the world
/// radius uses the larger of the transform's two plane scales.
/// </summary>
public sealed class CircleCollider2D : Collider2D
{
    private float radius = 0.5f;
    private Vector2 offset;
    private Vector2 worldCentre;
    private float worldRadius;

    public float Radius
    {
        get => radius;
        set
        {
            // Negative input becomes 0, which leaves a disc that is just its centre point.
            radius = MathF.Max(0f, value);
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
        worldCentre = PolygonMath.ToWorld(m, offset);
        // The x and y parts of the first two matrix rows are the images of the local axes, so
        // their lengths are the plane scales: 2 and 3 turn radius 0.5 into 1.5.
        float sx = new Vector2(m.M11, m.M12).Length();
        float sy = new Vector2(m.M21, m.M22).Length();
        worldRadius = radius * MathF.Max(sx, sy);
        worldBounds = new Rect(worldCentre.X - worldRadius, worldCentre.Y - worldRadius, 2 * worldRadius, 2 * worldRadius);
        return true;
    }

    internal override bool ContainsWorld(Vector2 p) => Vector2.DistanceSquared(p, worldCentre) <= worldRadius * worldRadius;

    internal override bool OverlapsCircleWorld(Vector2 c, float r)
    {
        float s = worldRadius + r;
        return Vector2.DistanceSquared(c, worldCentre) <= s * s;
    }

    internal override bool RaycastWorld(Vector2 o, Vector2 d, float maxT, out float t, out Vector2 normal)
        => PolygonMath.RayCircle(worldCentre, worldRadius, o, d, maxT, out t, out normal);
}
