using System.Numerics;
using Huebook.Engine.Core;

namespace Huebook.Engine.Physics2D;

/// <summary>One collider met by a ray. The default value (no collider) means "no hit" and converts to false.</summary>
public readonly struct RaycastHit2D
{
    public RaycastHit2D(Collider2D collider, Vector2 point, Vector2 normal, float distance)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        Distance = distance;
    }

    public Collider2D? Collider { get; }

    /// <summary>World point where the ray meets the shape (the origin when it starts inside).</summary>
    public Vector2 Point { get; }

    /// <summary>Unit normal of the edge met, facing the ray; against the ray when it starts inside.</summary>
    public Vector2 Normal { get; }

    /// <summary>Distance from the origin along the ray.</summary>
    public float Distance { get; }

    public Transform? Transform => Collider?.Transform;

    public static implicit operator bool(RaycastHit2D hit) => hit.Collider is not null;

    public override string ToString() => Collider is null ? "(no hit)" : $"{Collider.Name} at {Point} ({Distance})";
}
