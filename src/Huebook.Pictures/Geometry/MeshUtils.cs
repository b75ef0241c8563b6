using System.Numerics;
using Huebook.Engine.Core;

namespace Huebook.Pictures.Geometry;

/// <summary>Builds meshes from outlines (filled under the even-odd rule) and creates their texture coordinates.</summary>
public static class MeshUtils
{
    /// <summary>Same as <see cref="BuildMesh(IEnumerable{Vector2[]}, Vector2)"/> with scale (1, 1): texture coordinates equal vertex coordinates.</summary>
    public static MeshData BuildMesh(IEnumerable<Vector2[]?>? contours) => BuildMesh(contours, Vector2.One);

    /// <summary>
    /// One submesh of counter-clockwise triangles covering the outlines under the even-odd rule; absent
    /// outlines are skipped, and an empty list (or one of only absent or degenerate outlines) gives an
    /// empty mesh.
    /// </summary>
    public static MeshData BuildMesh(IEnumerable<Vector2[]?>? contours, Vector2 scale)
    {
        var tess = new Tessellator();
        if (contours != null)
            foreach (var c in contours)
                if (c != null) tess.AddContour(c);
        tess.Tessellate(WindingRule.EvenOdd);
        var mesh = new MeshData { Vertices = tess.Vertices, Triangles = tess.Elements };
        RebuildUVs(mesh, scale);
        return mesh;
    }

    /// <summary><see cref="BuildMesh(IEnumerable{Vector2[]})"/> with every vertex coloured <paramref name="color"/>.</summary>
    public static MeshData BuildMesh(IEnumerable<Vector2[]?>? contours, Color color)
    {
        var mesh = BuildMesh(contours);
        var colors = new Color[mesh.Vertices.Length];
        Array.Fill(colors, color);
        mesh.Colors = colors;
        return mesh;
    }

    /// <summary>Replaces the first texture-coordinate channel: vertex i gets (x_i * scale.x, y_i * scale.y).</summary>
    public static void RebuildUVs(MeshData mesh, Vector2 scale)
    {
        var v = mesh.Vertices;
        var uv = new Vector2[v.Length];
        for (int i = 0; i < v.Length; i++) uv[i] = new Vector2(v[i].X * scale.X, v[i].Y * scale.Y);
        mesh.Uv = uv;
    }

    /// <summary>Size of the vertices' bounding box; (1, 1) for a mesh without vertices.</summary>
    public static Vector2 GetUVScale(MeshData mesh)
    {
        var v = mesh.Vertices;
        if (v.Length == 0) return Vector2.One;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var p in v)
        {
            minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
            minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y);
        }
        return new Vector2(maxX - minX, maxY - minY);
    }
}
