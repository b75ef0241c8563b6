using System.Numerics;
using Huebook.Engine.Core;

namespace Huebook.Engine.Physics2D;

/// <summary>
/// Hit tests against the enabled 2D colliders of the loaded scenes: overlap of a disc or a point, and ray casts
/// in the picture plane. Results come in index order (not sorted) for overlaps and by distance for rays.
/// Everything runs on the main thread.
/// </summary>
public static class Physics2D
{
    /// <summary>Every layer.</summary>
    public const int AllLayers = ~0;

    /// <summary>The layers a query looks at when none are given.</summary>
    public const int DefaultRaycastLayers = AllLayers;

    internal static readonly ColliderGrid Index = new();
    private static readonly List<Collider2D> scratchColliders = new();
    private static readonly List<RaycastHit2D> scratchHits = new();
    private static readonly HitOrder hitOrder = new();

    static Physics2D()
    {
        // A new host starts with an empty world.
        Runtime.Resetting += Index.Clear;
    }

    /// <summary>Number of colliders taking part in queries.</summary>
    public static int ColliderCount => Index.Count;

    /// <summary>Places moved or changed colliders now (queries do this themselves when needed).</summary>
    public static void SyncTransforms() => Index.Flush();

    /// <summary>
    /// Colliders touching the disc, written into <paramref name="results"/>: returns how many, at most its length
    /// (the rest are not looked for). Allocates nothing.
    /// </summary>
    public static int OverlapCircleNonAlloc(Vector2 point, float radius, Collider2D[] results, int layerMask = DefaultRaycastLayers)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!Finite(point) || !float.IsFinite(radius)) return 0;
        return Index.Overlap(point, MathF.Max(0f, radius), pointOnly: false, layerMask, results, null);
    }

    public static Collider2D[] OverlapCircleAll(Vector2 point, float radius, int layerMask = DefaultRaycastLayers)
    {
        if (!Finite(point) || !float.IsFinite(radius)) return Array.Empty<Collider2D>();
        scratchColliders.Clear();
        Index.Overlap(point, MathF.Max(0f, radius), pointOnly: false, layerMask, null, scratchColliders);
        return TakeColliders();
    }

    /// <summary>One collider touching the disc, or null.</summary>
    public static Collider2D? OverlapCircle(Vector2 point, float radius, int layerMask = DefaultRaycastLayers)
    {
        if (!Finite(point) || !float.IsFinite(radius)) return null;
        var one = oneSlot;
        one[0] = null!;
        int n = Index.Overlap(point, MathF.Max(0f, radius), pointOnly: false, layerMask, one, null);
        var c = n > 0 ? one[0] : null;
        one[0] = null!;
        return c;
    }

    private static readonly Collider2D[] oneSlot = new Collider2D[1];

    /// <summary>One collider containing the point, or null.</summary>
    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = DefaultRaycastLayers)
    {
        if (!Finite(point)) return null;
        var one = oneSlot;
        one[0] = null!;
        int n = Index.Overlap(point, 0f, pointOnly: true, layerMask, one, null);
        var c = n > 0 ? one[0] : null;
        one[0] = null!;
        return c;
    }

    public static Collider2D[] OverlapPointAll(Vector2 point, int layerMask = DefaultRaycastLayers)
    {
        if (!Finite(point)) return Array.Empty<Collider2D>();
        scratchColliders.Clear();
        Index.Overlap(point, 0f, pointOnly: true, layerMask, null, scratchColliders);
        return TakeColliders();
    }

    public static int OverlapPointNonAlloc(Vector2 point, Collider2D[] results, int layerMask = DefaultRaycastLayers)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!Finite(point)) return 0;
        return Index.Overlap(point, 0f, pointOnly: true, layerMask, results, null);
    }

    /// <summary>
    /// Every collider met by the ray within <paramref name="distance"/>, nearest first. A zero direction asks
    /// which colliders contain the origin (each hit at distance 0).
    /// </summary>
    public static RaycastHit2D[] RaycastAll(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        CollectRay(origin, direction, distance, layerMask);
        return scratchHits.Count == 0 ? Array.Empty<RaycastHit2D>() : scratchHits.ToArray();
    }

    /// <summary>The nearest hits, as many as fit into <paramref name="results"/>; returns how many.</summary>
    public static int RaycastNonAlloc(Vector2 origin, Vector2 direction, RaycastHit2D[] results, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        ArgumentNullException.ThrowIfNull(results);
        CollectRay(origin, direction, distance, layerMask);
        int n = System.Math.Min(results.Length, scratchHits.Count);
        scratchHits.CopyTo(0, results, 0, n);
        return n;
    }

    /// <summary>The nearest hit, or the empty hit.</summary>
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        CollectRay(origin, direction, distance, layerMask);
        return scratchHits.Count > 0 ? scratchHits[0] : default;
    }

    /// <summary>
    /// Colliders met by a 3D ray (for example from an orthographic camera) where it crosses the picture plane
    /// z = 0: those containing that point, each at the 3D distance along the ray. A ray parallel to the plane,
    /// or one that meets it behind the origin or beyond <paramref name="distance"/>, meets nothing.
    /// </summary>
    public static RaycastHit2D[] GetRayIntersectionAll(Vector3 origin, Vector3 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        CollectPlaneRay(origin, direction, distance, layerMask);
        return scratchHits.Count == 0 ? Array.Empty<RaycastHit2D>() : scratchHits.ToArray();
    }

    public static RaycastHit2D GetRayIntersection(Vector3 origin, Vector3 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        CollectPlaneRay(origin, direction, distance, layerMask);
        return scratchHits.Count > 0 ? scratchHits[0] : default;
    }

    public static int GetRayIntersectionNonAlloc(Vector3 origin, Vector3 direction, RaycastHit2D[] results, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        ArgumentNullException.ThrowIfNull(results);
        CollectPlaneRay(origin, direction, distance, layerMask);
        int n = System.Math.Min(results.Length, scratchHits.Count);
        scratchHits.CopyTo(0, results, 0, n);
        return n;
    }

    private static void CollectRay(Vector2 origin, Vector2 direction, float distance, int layerMask)
    {
        scratchHits.Clear();
        if (!Finite(origin) || !Finite(direction) || float.IsNaN(distance) || distance < 0f) return;
        float len = direction.Length();
        if (len == 0f || !float.IsFinite(len))
        {
            PointHits(origin, 0f, layerMask);
            return;
        }
        Index.Raycast(origin, direction / len, distance, layerMask, scratchHits);
        if (scratchHits.Count > 1) scratchHits.Sort(hitOrder);
    }

    private static void CollectPlaneRay(Vector3 origin, Vector3 direction, float distance, int layerMask)
    {
        scratchHits.Clear();
        if (!float.IsFinite(origin.X) || !float.IsFinite(origin.Y) || !float.IsFinite(origin.Z)) return;
        if (!float.IsFinite(direction.X) || !float.IsFinite(direction.Y) || !float.IsFinite(direction.Z)) return;
        if (direction.Z == 0f || float.IsNaN(distance) || distance < 0f) return;
        float t = -origin.Z / direction.Z;
        if (t < 0f) return;
        float along = t * direction.Length();
        if (along > distance) return;
        var p = origin + direction * t;
        PointHits(new Vector2(p.X, p.Y), along, layerMask);
    }

    private static void PointHits(Vector2 point, float distance, int layerMask)
    {
        scratchColliders.Clear();
        Index.Overlap(point, 0f, pointOnly: true, layerMask, null, scratchColliders);
        foreach (var c in scratchColliders) scratchHits.Add(new RaycastHit2D(c, point, Vector2.Zero, distance));
        scratchColliders.Clear();
    }

    private static Collider2D[] TakeColliders()
    {
        var result = scratchColliders.Count == 0 ? Array.Empty<Collider2D>() : scratchColliders.ToArray();
        scratchColliders.Clear();
        return result;
    }

    private static bool Finite(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y);

    private sealed class HitOrder : IComparer<RaycastHit2D>
    {
        // Equal distances keep a fixed order (by instance id) so results do not flicker between calls.
        public int Compare(RaycastHit2D a, RaycastHit2D b)
        {
            int c = a.Distance.CompareTo(b.Distance);
            return c != 0 ? c : a.Collider!.InstanceId.CompareTo(b.Collider!.InstanceId);
        }
    }
}
