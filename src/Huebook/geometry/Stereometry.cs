using System.Numerics;

namespace Huebook.Geometry;

/// <summary>Geometry in space; the plane routines use it with z = 0.</summary>
public static class Stereometry
{
    /// <summary>The point of the segment start–end nearest to <paramref name="point"/>; a zero-length segment yields start.</summary>
    public static Vector3 NearestPointOnFiniteLine(Vector3 start, Vector3 end, Vector3 point)
    {
        Vector3 line = end - start;
        float len = line.Length();
        Vector3 dir = len > 0 ? line / len : Vector3.Zero;
        if (!float.IsFinite(dir.X) || !float.IsFinite(dir.Y) || !float.IsFinite(dir.Z)) dir = Vector3.Zero;
        float t = Math.Clamp(Vector3.Dot(point - start, dir), 0f, len);
        return start + t * dir;
    }
}
