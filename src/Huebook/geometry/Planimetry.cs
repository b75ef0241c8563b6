using System.Numerics;

namespace Huebook.Geometry;

/// <summary>Stateless tests on outlines in the plane. A polygon's closing edge runs from its last point to its first.</summary>
public static class Planimetry
{
    // Smallest positive float: .NET keeps denormals, so this is the smallest denormal.
    private const float SmallestPositive = float.Epsilon;

    /// <summary>|b - a| &lt; max(1e-6 × max(|a|, |b|), 8 × the smallest positive float).</summary>
    public static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(0.000001f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), SmallestPositive * 8f);

    /// <summary>Unsigned angle between two vectors in degrees, 0 to 180; 0 when either is zero.</summary>
    public static float Angle(Vector2 from, Vector2 to)
    {
        double den = Math.Sqrt((double)from.LengthSquared() * to.LengthSquared());
        if (den == 0 || double.IsNaN(den)) return 0f;
        double cos = Math.Clamp(((double)from.X * to.X + (double)from.Y * to.Y) / den, -1.0, 1.0);
        return (float)(Math.Acos(cos) * (180.0 / Math.PI));
    }

    /// <summary>Crossing parity of the upward ray from the point; an empty polygon is outside.</summary>
    public static bool IsPointInPolygon(Vector2 point, ReadOnlySpan<Vector2> polygon)
    {
        int n = polygon.Length;
        if (n == 0) return false;
        bool inside = IsUpwardRayIntersects(point, polygon[n - 1], polygon[0]);
        for (int i = 1; i < n; i++)
            if (IsUpwardRayIntersects(point, polygon[i - 1], polygon[i])) inside = !inside;
        return inside;
    }

    /// <summary>
    /// Whether the ray from origin straight up crosses the edge v1–v2. Vertical edges never count; an edge
    /// counts at its smaller-x end and not at its larger-x end, so a vertex on the ray counts once when its
    /// edges leave to opposite sides.
    /// </summary>
    public static bool IsUpwardRayIntersects(Vector2 origin, Vector2 v1, Vector2 v2)
    {
        if (v1.X == v2.X) return false;
        if (origin.X < MathF.Min(v1.X, v2.X) || origin.X > MathF.Max(v1.X, v2.X)) return false;
        if (v1.Y != v2.Y && origin.Y > MathF.Max(v1.Y, v2.Y)) return false;
        if (Sign(origin.X - v1.X) == Sign(origin.X - v2.X)) return false;
        // The angles from "up" to both ends add up to at most 180 degrees exactly when the edge passes
        // through or above the origin; the cross product says the same without the rounding of acos,
        // which matters for points lying on an edge.
        Vector2 left = v1.X <= origin.X ? v1 : v2, right = v1.X <= origin.X ? v2 : v1;
        double lx = (double)left.X - origin.X, ly = (double)left.Y - origin.Y;
        double rx = (double)right.X - origin.X, ry = (double)right.Y - origin.Y;
        return lx * ry - ly * rx <= 0;
    }

    private static int Sign(float f) => f >= 0 ? 1 : -1;

    /// <summary>
    /// Whether the stretch from origin to the point <paramref name="direction"/> (both ends included) crosses
    /// the segment start–end, and where. Parallel or collinear stretches give no crossing.
    /// </summary>
    public static bool TryToIntersectRayAndSegment(Vector2 origin, Vector2 direction, Vector2 start, Vector2 end, out Vector2 intersection)
    {
        intersection = Vector2.Zero;
        Vector2 d = direction - origin, e = end - start;
        float den = d.X * e.Y - d.Y * e.X;
        // parallel: without this the divisions below yield NaN, which would pass the range checks
        if (den == 0) return false;
        float t = ((origin.Y - start.Y) * e.X - (origin.X - start.X) * e.Y) / den;
        if (!(t >= 0 && t <= 1)) return false;
        float u = ((origin.Y - start.Y) * d.X - (origin.X - start.X) * d.Y) / den;
        if (!(u >= 0 && u <= 1)) return false;
        intersection = origin + t * d;
        return true;
    }

    /// <summary>The crossing of the stretch origin→direction with the polygon's edges nearest to origin; earlier edges win ties.</summary>
    public static bool TryToIntersectRayAndPolygon(ReadOnlySpan<Vector2> polygon, Vector2 origin, Vector2 direction, out Vector2 intersection)
    {
        intersection = Vector2.Zero;
        int n = polygon.Length;
        if (n == 0) return false;
        float best = float.MaxValue;
        bool found = false;
        for (int i = 1; i <= n; i++)
        {
            // edges (p[i-1], p[i]) first, the closing edge (p[n-1], p[0]) last
            Vector2 a = polygon[i - 1], b = polygon[i % n];
            if (!TryToIntersectRayAndSegment(origin, direction, a, b, out var hit)) continue;
            float dist = Vector2.DistanceSquared(origin, hit);
            if (dist < best)
            {
                best = dist;
                intersection = hit;
                found = true;
            }
        }
        return found;
    }

    /// <summary>
    /// The point on the polygon's edges nearest to the given point; earlier edges win ties, the closing edge
    /// is tested last. An empty polygon yields the point itself.
    /// </summary>
    public static Vector2 NearestPointOnPolygon(ReadOnlySpan<Vector2> polygon, Vector2 point)
    {
        int n = polygon.Length;
        if (n == 0) return point;
        Vector2 bestPoint = Vector2.Zero;
        float bestDistance = float.PositiveInfinity;
        var p3 = new Vector3(point, 0);
        for (int i = 1; i <= n; i++)
        {
            Vector2 a = polygon[i - 1], b = polygon[i % n];
            Vector3 q = Stereometry.NearestPointOnFiniteLine(new Vector3(a, 0), new Vector3(b, 0), p3);
            float dist = (q - p3).LengthSquared();
            if (dist < bestDistance)
            {
                bestDistance = dist;
                bestPoint = new Vector2(q.X, q.Y);
            }
        }
        return bestPoint;
    }

    /// <summary>Whether the three points lie on one line (twice the triangle's signed area is approximately 0).</summary>
    public static bool IsLine(Vector2 a, Vector2 b, Vector2 c) =>
        Approximately((a.Y - b.Y) * c.X + (b.Y - c.Y) * a.X + (c.Y - a.Y) * b.X, 0f);
}
