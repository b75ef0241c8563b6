using System.Numerics;
using Huebook.Pictures.Geometry;

namespace Huebook.Pictures.Photo;

/// <summary>
/// The line drawing of a photo picture: every stretch of border (each drawn once, since neighbours share them)
/// as a strip of the line width with mitred joins, the miter clamped at sharp turns. Strips may overlap where
/// stretches meet; the lines are one opaque colour, so that does not show, and no union is needed.
/// </summary>
public static class StretchContour
{
    private const float MITER_LIMIT = 2f;

    public static MeshData Build(IReadOnlyList<Vector2[]> stretches, float lineWidth)
    {
        int points = 0;
        foreach (var s in stretches) points += s.Length;
        var vertices = new List<Vector3>(points * 2);
        var triangles = new List<int>(points * 6);
        float half = lineWidth / 2;
        foreach (var s in stretches)
        {
            bool closed = s.Length > 2 && s[0] == s[^1];
            int n = s.Length;
            if (n < 2) continue;
            int start = vertices.Count;
            for (int i = 0; i < n; i++)
            {
                Vector2 prev = i > 0 ? s[i - 1] : closed ? s[n - 2] : s[i];
                Vector2 next = i < n - 1 ? s[i + 1] : closed ? s[1] : s[i];
                var dirIn = Normalise(s[i] - prev, next - s[i]);
                var dirOut = Normalise(next - s[i], dirIn);
                var nIn = new Vector2(-dirIn.Y, dirIn.X);
                var nOut = new Vector2(-dirOut.Y, dirOut.X);
                var miter = nIn + nOut;
                float len = miter.Length();
                miter = len < 1e-6f ? nOut : miter / len;
                float cos = Vector2.Dot(miter, nOut);
                float scale = half / MathF.Max(cos, 1 / MITER_LIMIT);
                // the ends of an open stretch reach half a line past the point, so meeting stretches join up
                var p = s[i];
                if (!closed && i == 0) p -= dirOut * half;
                else if (!closed && i == n - 1) p += dirIn * half;
                vertices.Add(new Vector3(p + miter * scale, 0));
                vertices.Add(new Vector3(p - miter * scale, 0));
            }
            for (int i = 0; i + 1 < n; i++)
            {
                int a = start + 2 * i, b = a + 2;
                triangles.AddRange([a, a + 1, b, b, a + 1, b + 1]);
            }
        }
        var mesh = new MeshData { Vertices = vertices.ToArray(), Triangles = CounterClockwise(vertices, triangles) };
        MeshUtils.RebuildUVs(mesh, Vector2.One);
        return mesh;
    }

    private static Vector2 Normalise(Vector2 v, Vector2 fallback)
    {
        float len = v.Length();
        if (len > 1e-9f) return v / len;
        float f = fallback.Length();
        return f > 1e-9f ? fallback / f : Vector2.UnitX;
    }

    private static int[] CounterClockwise(List<Vector3> v, List<int> t)
    {
        var result = t.ToArray();
        for (int i = 0; i + 2 < result.Length; i += 3)
        {
            Vector3 a = v[result[i]], b = v[result[i + 1]], c = v[result[i + 2]];
            if ((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y) < 0) (result[i + 1], result[i + 2]) = (result[i + 2], result[i + 1]);
        }
        return result;
    }
}
