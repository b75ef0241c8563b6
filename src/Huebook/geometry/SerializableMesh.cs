using System.Numerics;
using Huebook.Device;
using Huebook.Pictures.Geometry;

namespace Huebook.Geometry;

/// <summary>
/// A triangle mesh as stored in picture assets. The field names, their order and meaning are a storage
/// format: <c>Vertices</c> starts with a capital letter, the others do not.
/// </summary>
[Serializable]
public sealed class SerializableMesh
{
    /// <summary>Texture scale used when a stored mesh comes without texture coordinates.</summary>
    public static readonly Vector2 RecreatedUVScale = new(1f / 6f, 1f / 6f);

    public Vector3[] Vertices = [];
    /// <summary>Index lists of all submeshes one after another, in submesh order.</summary>
    public int[] triangles = [];
    /// <summary>Per submesh, in order: how many indices (not triangles) it has in <see cref="triangles"/>.</summary>
    public int[] subMeshes = [];
    /// <summary>First texture-coordinate channel, one per vertex; may be empty or absent.</summary>
    public Vector2[]? uv;

    public SerializableMesh() { }

    public SerializableMesh(MeshData mesh)
    {
        Vertices = (Vector3[])mesh.Vertices.Clone();
        var all = new List<int>();
        subMeshes = new int[mesh.SubMeshCount];
        for (int k = 0; k < mesh.SubMeshCount; k++)
        {
            var t = mesh.GetTriangles(k);
            all.AddRange(t);
            subMeshes[k] = t.Length;
        }
        triangles = all.ToArray();
        uv = (Vector2[])mesh.Uv.Clone();
    }

    public static implicit operator SerializableMesh(MeshData mesh) => new(mesh);

    public static implicit operator MeshData(SerializableMesh stored) => stored.ToMeshData();

    /// <summary>
    /// A new mesh from the stored record; every call builds a new one. Its positions, texture coordinates and
    /// (when sound) index lists are the record's own arrays, which nothing writes in place: a picture's regions
    /// and outline drawing keep one copy of their geometry instead of two. Missing texture coordinates are
    /// recreated at scale 1/6. Damaged index data is logged and the broken part left out, never thrown.
    /// </summary>
    public MeshData ToMeshData()
    {
        var vertices = Vertices ?? [];
        var mesh = new MeshData { Vertices = vertices };
        if (uv != null && uv.Length > 0 && uv.Length != vertices.Length)
            DebugLog.LogWarning($"SerializableMesh: {uv.Length} texture coordinates for {vertices.Length} vertices, ignored");
        if (uv != null && uv.Length > 0 && uv.Length == vertices.Length)
        {
            mesh.Uv = uv;
        }
        else
        {
            MeshUtils.RebuildUVs(mesh, RecreatedUVScale);
            DebugLog.LogWarning("UVs recreated!");
        }

        var indices = triangles ?? [];
        var counts = subMeshes ?? [];
        int offset = 0;
        for (int k = 0; k < counts.Length; k++)
        {
            int want = counts[k];
            int take = Math.Clamp(want, 0, indices.Length - offset);
            take -= take % 3;
            if (take != want)
                DebugLog.LogError($"SerializableMesh: submesh {k} claims {want} indices, {take} usable");
            mesh.SetTriangles(ValidTriangles(indices, offset, take, vertices.Length, k), k);
            offset += take;
        }
        return mesh;
    }

    private static int[] ValidTriangles(int[] indices, int offset, int length, int vertexCount, int subMesh)
    {
        if (offset == 0 && length == indices.Length && AllBelow(indices, vertexCount)) return indices;
        var result = new List<int>(length);
        int dropped = 0;
        for (int i = offset; i < offset + length; i += 3)
        {
            int a = indices[i], b = indices[i + 1], c = indices[i + 2];
            if ((uint)a < (uint)vertexCount && (uint)b < (uint)vertexCount && (uint)c < (uint)vertexCount)
            {
                result.Add(a); result.Add(b); result.Add(c);
            }
            else dropped++;
        }
        if (dropped > 0)
            DebugLog.LogError($"SerializableMesh: submesh {subMesh} has {dropped} triangles naming missing vertices, left out");
        return result.ToArray();
    }

    private static bool AllBelow(int[] indices, int vertexCount)
    {
        foreach (int i in indices)
            if ((uint)i >= (uint)vertexCount) return false;
        return true;
    }
}
