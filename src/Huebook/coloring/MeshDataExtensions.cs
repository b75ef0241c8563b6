using Huebook.Engine.Core;
using Huebook.Engine.Rendering;
using Huebook.Geometry;
using Huebook.Pictures.Geometry;

namespace Huebook.Coloring;

/// <summary>Turns stored geometry into meshes the renderer draws.</summary>
public static class MeshDataExtensions
{
    /// <summary>A new engine mesh with the data's vertices, texture coordinates, colours and submeshes.</summary>
    public static Mesh ToMesh(this MeshData data, string name = "Mesh")
    {
        ArgumentNullException.ThrowIfNull(data);
        var mesh = new Mesh { Name = name };
        mesh.Vertices = data.Vertices;
        if (data.Uv.Length == data.Vertices.Length) mesh.Uv = data.Uv;
        if (data.Colors is { } colors && colors.Length == data.Vertices.Length)
        {
            var bytes = new Color32[colors.Length];
            for (int i = 0; i < colors.Length; i++) bytes[i] = colors[i];
            mesh.Colors = bytes;
        }
        int count = Math.Max(1, data.SubMeshCount);
        mesh.SubMeshCount = count;
        for (int i = 0; i < data.SubMeshCount; i++) mesh.SetTriangles(data.GetTriangles(i), i);
        mesh.RecalculateBounds();
        return mesh;
    }
}
