using System.Numerics;
using Huebook.Engine.Core;

namespace Huebook.Engine.Physics2D;

/// <summary>
/// A flat hit area in the picture plane (world x and y). While enabled on an active object it takes part in
/// the <see cref="Physics2D"/> queries; its shape is given in the object's local space and follows the
/// transform. Its layer is the object's <see cref="SceneObject.Layer"/>.
/// </summary>
public abstract class Collider2D : Component
{
    internal int proxy = -1;
    private Action? movedHandler;
    private Transform? watched;
    private int shapeVersion = int.MinValue;
    private bool shapeDirty = true;
    private bool hasShape;
    private bool reportedBadShape;
    private Rect bounds;

    private protected Collider2D()
    {
    }

    /// <summary>The layer of the object, as used by layer masks.</summary>
    public int Layer => SceneObject.Layer;

    /// <summary>World-space box around the shape; an empty shape has zero size at the object's position.</summary>
    public Rect Bounds
    {
        get
        {
            EnsureShape();
            return bounds;
        }
    }

    /// <summary>Whether the world point lies inside the shape (geometry only: enabled or not).</summary>
    public bool OverlapPoint(Vector2 point)
    {
        if (!EnsureShape()) return false;
        if (point.X < bounds.X || point.Y < bounds.Y || point.X > bounds.X + bounds.Width || point.Y > bounds.Y + bounds.Height) return false;
        return ContainsWorld(point);
    }

    /// <summary>Whether the world-space disc touches the shape (geometry only: enabled or not).</summary>
    public bool OverlapCircle(Vector2 centre, float radius)
    {
        if (!EnsureShape() || !float.IsFinite(radius)) return false;
        radius = MathF.Max(0f, radius);
        if (!BoxTouchesCircle(bounds.X, bounds.Y, bounds.X + bounds.Width, bounds.Y + bounds.Height, centre, radius)) return false;
        return OverlapsCircleWorld(centre, radius);
    }

    internal static bool BoxTouchesCircle(float minX, float minY, float maxX, float maxY, Vector2 c, float r)
    {
        float dx = c.X < minX ? minX - c.X : c.X > maxX ? c.X - maxX : 0f;
        float dy = c.Y < minY ? minY - c.Y : c.Y > maxY ? c.Y - maxY : 0f;
        return dx * dx + dy * dy <= r * r;
    }

    /// <summary>Brings the world-space copy up to date; false when there is nothing to hit.</summary>
    internal bool EnsureShape()
    {
        var t = Transform;
        if (!shapeDirty && shapeVersion == t.Version) return hasShape;
        shapeDirty = false;
        shapeVersion = t.Version;
        var m = t.LocalToWorldMatrix;
        hasShape = BuildWorldShape(m, out bounds);
        if (hasShape && !(float.IsFinite(bounds.X) && float.IsFinite(bounds.Y) && float.IsFinite(bounds.Width) && float.IsFinite(bounds.Height)))
        {
            hasShape = false;
            if (!reportedBadShape)
            {
                reportedBadShape = true;
                Log.Warning($"Collider on \"{Name}\" has coordinates that are not finite numbers; it is left out of hit tests.");
            }
        }
        if (!hasShape)
        {
            var p = PolygonMath.ToWorld(m, Vector2.Zero);
            bounds = float.IsFinite(p.X) && float.IsFinite(p.Y) ? new Rect(p.X, p.Y, 0, 0) : default;
        }
        else
        {
            reportedBadShape = false;
        }
        return hasShape;
    }

    /// <summary>Called by the shapes when their local outline changes.</summary>
    private protected void ShapeChanged()
    {
        shapeDirty = true;
        if (proxy >= 0) Physics2D.Index.MarkMoved(this);
    }

    private void OnMoved()
    {
        shapeDirty = true;
        if (proxy >= 0) Physics2D.Index.MarkMoved(this);
    }

    /// <summary>World-space copy of the shape for the transform <paramref name="m"/>; false when empty.</summary>
    internal abstract bool BuildWorldShape(in Matrix4x4 m, out Rect worldBounds);

    internal abstract bool ContainsWorld(Vector2 p);

    /// <summary>The world outlines when the shape is a polygon (valid until the shape is rebuilt).</summary>
    internal virtual bool TryGetWorldPolygon(out Vector2[] points, out int[] ends, out int pathCount)
    {
        points = Array.Empty<Vector2>();
        ends = Array.Empty<int>();
        pathCount = 0;
        return false;
    }

    internal abstract bool OverlapsCircleWorld(Vector2 c, float r);

    /// <summary>Nearest entry of the ray o + t·d (unit d) into the shape's boundary with t ≤ maxT.</summary>
    internal abstract bool RaycastWorld(Vector2 o, Vector2 d, float maxT, out float t, out Vector2 normal);

    protected internal sealed override void OnEnable()
    {
        // A clone starts with the original's fields; its handler and index slot must be its own.
        if (movedHandler is null || movedHandler.Target != this) movedHandler = OnMoved;
        if (!Physics2D.Index.Owns(this)) proxy = -1;
        shapeDirty = true;
        watched = Transform;
        watched.PlacementChanged += movedHandler;
        Physics2D.Index.Add(this);
    }

    protected internal sealed override void OnDisable() => Unregister();

    protected internal sealed override void OnDestroy() => Unregister();

    protected internal override void OnCloned(Component original)
    {
        proxy = -1;
        movedHandler = null;
        watched = null;
        shapeDirty = true;
    }

    private void Unregister()
    {
        if (watched is not null && movedHandler is not null) watched.PlacementChanged -= movedHandler;
        watched = null;
        Physics2D.Index.Remove(this);
    }
}
