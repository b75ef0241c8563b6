using System.Numerics;
using Huebook.Engine.Core;

namespace Huebook.Pictures.Geometry;

/// <summary>
/// A triangle mesh as plain arrays: vertices, one texture-coordinate channel, optional vertex colours and
/// the triangle index lists of its submeshes. The renderer's mesh is made from it.
/// </summary>
public sealed class MeshData
{
    private readonly List<int[]> subMeshes = new();

    public Vector3[] Vertices { get; set; } = [];

    /// <summary>First texture-coordinate channel, one per vertex, or empty.</summary>
    public Vector2[] Uv { get; set; } = [];

    /// <summary>Vertex colours, one per vertex, or null when the mesh has none.</summary>
    public Color[]? Colors { get; set; }

    public int SubMeshCount => subMeshes.Count;

    /// <summary>All submeshes' indices one after another; setting it leaves a single submesh.</summary>
    public int[] Triangles
    {
        get => subMeshes.Count == 1 ? subMeshes[0] : subMeshes.SelectMany(t => t).ToArray();
        set
        {
            subMeshes.Clear();
            subMeshes.Add(value ?? []);
        }
    }

    public int[] GetTriangles(int subMesh) => subMeshes[subMesh];

    /// <summary>Sets the index list of a submesh, adding empty submeshes up to it when needed.</summary>
    public void SetTriangles(int[] triangles, int subMesh)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(subMesh);
        while (subMeshes.Count <= subMesh) subMeshes.Add([]);
        subMeshes[subMesh] = triangles ?? [];
    }
}
