using System.Numerics;

namespace Huebook.Engine.Physics2D;

/// <summary>
/// Exact tests against a set of closed outlines stored back to back: path i runs from ends[i-1] (0 for the
/// first) up to ends[i], each closed from its last point to its first. Containment is even-odd over all
/// outlines together, so an outline inside another is a hole. pts holds exactly the points of the outlines,
/// so a single outline needs no look at ends.
/// </summary>
internal static class PolygonMath
{
    public static bool Contains(ReadOnlySpan<Vector2> pts, ReadOnlySpan<int> ends, int pathCount, Vector2 p)
    {
        bool inside = false;
        int start = 0;
        for (int k = 0; k < pathCount; k++)
        {
            int end = pathCount == 1 ? pts.Length : ends[k];
            int j = end - 1;
            for (int i = start; i < end; i++)
            {
                Vector2 a = pts[j], b = pts[i];
                if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
                j = i;
            }
            start = end;
        }
        return inside;
    }

    /// <summary>True when the disc touches the filled area: its centre is inside, or an edge comes within the radius.</summary>
    public static bool OverlapsCircle(ReadOnlySpan<Vector2> pts, ReadOnlySpan<int> ends, int pathCount, Vector2 c, float radius)
    {
        float r2 = radius * radius;
        bool inside = false;
        int start = 0;
        for (int k = 0; k < pathCount; k++)
        {
            int end = pathCount == 1 ? pts.Length : ends[k];
            int j = end - 1;
            for (int i = start; i < end; i++)
            {
                Vector2 a = pts[j], b = pts[i];
                if (SegmentDistanceSquared(a, b, c) <= r2) return true;
                if ((a.Y > c.Y) != (b.Y > c.Y) && c.X < (b.X - a.X) * (c.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
                j = i;
            }
            start = end;
        }
        return inside;
    }

    /// <summary>Nearest crossing of any edge by the ray o + t·d (d of unit length), 0 ≤ t ≤ maxT.</summary>
    public static bool Raycast(ReadOnlySpan<Vector2> pts, ReadOnlySpan<int> ends, int pathCount, Vector2 o, Vector2 d, float maxT, out float hitT, out Vector2 normal)
    {
        hitT = float.PositiveInfinity;
        normal = default;
        int start = 0;
        for (int k = 0; k < pathCount; k++)
        {
            int end = pathCount == 1 ? pts.Length : ends[k];
            int j = end - 1;
            for (int i = start; i < end; i++)
            {
                Vector2 a = pts[j], b = pts[i];
                j = i;
                Vector2 e = b - a;
                float denom = Cross(d, e);
                if (denom == 0f) continue; // parallel: a grazing ray meets the neighbouring edges instead
                Vector2 w = a - o;
                float t = Cross(w, e) / denom;
                if (t < 0f || t > maxT || t >= hitT) continue;
                float u = Cross(w, d) / denom;
                if (u < 0f || u > 1f) continue;
                hitT = t;
                normal = new Vector2(-e.Y, e.X);
            }
            start = end;
        }
        if (float.IsPositiveInfinity(hitT)) return false;
        float len = normal.Length();
        normal = len > 0 ? normal / len : -d;
        if (Vector2.Dot(normal, d) > 0) normal = -normal;
        return true;
    }

    public static float SegmentDistanceSquared(Vector2 a, Vector2 b, Vector2 p)
    {
        Vector2 ab = b - a;
        Vector2 ap = p - a;
        float len2 = ab.X * ab.X + ab.Y * ab.Y;
        float t = len2 > 0f ? System.Math.Clamp((ap.X * ab.X + ap.Y * ab.Y) / len2, 0f, 1f) : 0f;
        float dx = ap.X - ab.X * t, dy = ap.Y - ab.Y * t;
        return dx * dx + dy * dy;
    }

    public static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>World position of a local point in the picture plane (row vectors: p · M).</summary>
    public static Vector2 ToWorld(in Matrix4x4 m, Vector2 p) => new(p.X * m.M11 + p.Y * m.M21 + m.M41, p.X * m.M12 + p.Y * m.M22 + m.M42);

    public static bool RayCircle(Vector2 centre, float radius, Vector2 o, Vector2 d, float maxT, out float hitT, out Vector2 normal)
    {
        hitT = 0;
        normal = default;
        Vector2 m = o - centre;
        float b = Vector2.Dot(m, d);
        float c = m.LengthSquared() - radius * radius;
        if (c > 0f && b > 0f) return false; // outside and pointing away
        float disc = b * b - c;
        if (disc < 0f) return false;
        float t = -b - MathF.Sqrt(disc);
        if (t < 0f) t = 0f;
        if (t > maxT) return false;
        hitT = t;
        Vector2 n = o + d * t - centre;
        float len = n.Length();
        normal = len > 0 ? n / len : -d;
        return true;
    }
}
