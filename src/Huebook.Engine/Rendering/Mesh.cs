using System.Numerics;
using Huebook.Engine.Core;

namespace Huebook.Engine.Rendering;

/// <summary>
/// Triangle mesh: positions, vertex colours, texture coordinates and one triangle list per submesh.
/// Array properties hand out the mesh's own arrays (no copies, so nothing is allocated per read);
/// after editing one in place, assign it back (or call <see cref="MarkColorsChanged"/>) so renderers see it.
/// </summary>
public sealed class Mesh : EngineObject
{
    private Vector3[] vertexArray = Array.Empty<Vector3>();
    private Color32[] colorArray = Array.Empty<Color32>();
    private Vector2[] uvArray = Array.Empty<Vector2>();
    private int[][] submeshes = { Array.Empty<int>() };
    private Bounds localBounds;
    private bool boundsDirty;
    internal int geometryVersion = 1;
    internal int colorVersion = 1;
    internal readonly GpuMeshCache gpu = new();
    private List<MeshRenderer>? batchUsers; // static renderers baked from this mesh, told about changes

    public Mesh()
    {
        Name = "Mesh";
    }

    /// <summary>A copy of another mesh's data (not its GPU side).</summary>
    public Mesh(Mesh source)
    {
        Name = source.Name;
        vertexArray = (Vector3[])source.vertexArray.Clone();
        colorArray = (Color32[])source.colorArray.Clone();
        uvArray = (Vector2[])source.uvArray.Clone();
        submeshes = new int[source.submeshes.Length][];
        for (int i = 0; i < submeshes.Length; i++) submeshes[i] = (int[])source.submeshes[i].Clone();
        localBounds = source.localBounds;
        boundsDirty = source.boundsDirty;
    }

    public int VertexCount => vertexArray.Length;

    /// <summary>Grows whenever positions, texture coordinates or triangles change.</summary>
    public int GeometryVersion => geometryVersion;

    /// <summary>Grows whenever the vertex colours change.</summary>
    public int ColorVersion => colorVersion;

    public Vector3[] Vertices
    {
        get => vertexArray;
        set
        {
            vertexArray = value ?? Array.Empty<Vector3>();
            boundsDirty = true;
            GeometryChanged();
        }
    }

    /// <summary>Per-vertex colours; an empty array means white everywhere.</summary>
    public Color32[] Colors
    {
        get => colorArray;
        set
        {
            colorArray = value ?? Array.Empty<Color32>();
            ColorsChanged();
        }
    }

    /// <summary>Texture coordinates, (0,0) at the bottom-left of the texture; an empty array means all zero.</summary>
    public Vector2[] Uv
    {
        get => uvArray;
        set
        {
            uvArray = value ?? Array.Empty<Vector2>();
            GeometryChanged();
        }
    }

    /// <summary>Tells renderers that the colour array was edited in place.</summary>
    public void MarkColorsChanged() => ColorsChanged();

    /// <summary>Tells renderers that positions or texture coordinates were edited in place.</summary>
    public void MarkGeometryChanged()
    {
        boundsDirty = true;
        GeometryChanged();
    }

    /// <summary>Sets every vertex colour to one value, reusing the colour array when it has the right size.</summary>
    public void SetColor(Color32 c)
    {
        if (colorArray.Length != vertexArray.Length) colorArray = new Color32[vertexArray.Length];
        Array.Fill(colorArray, c);
        ColorsChanged();
    }

    public int SubMeshCount
    {
        get => submeshes.Length;
        set
        {
            int n = System.Math.Max(1, value);
            if (n == submeshes.Length) return;
            var old = submeshes;
            submeshes = new int[n][];
            for (int i = 0; i < n; i++) submeshes[i] = i < old.Length ? old[i] : Array.Empty<int>();
            GeometryChanged();
        }
    }

    /// <summary>All triangles of all submeshes; setting it leaves one submesh.</summary>
    public int[] Triangles
    {
        get
        {
            if (submeshes.Length == 1) return submeshes[0];
            int total = 0;
            foreach (var s in submeshes) total += s.Length;
            var all = new int[total];
            int at = 0;
            foreach (var s in submeshes)
            {
                s.CopyTo(all, at);
                at += s.Length;
            }
            return all;
        }
        set
        {
            submeshes = new[] { Array.Empty<int>() };
            SetTriangles(value, 0);
        }
    }

    public int[] GetTriangles(int submesh) => submeshes[submesh];

    /// <summary>Total number of triangle indices over all submeshes.</summary>
    public int IndexCount
    {
        get
        {
            int total = 0;
            foreach (var s in submeshes) total += s.Length;
            return total;
        }
    }

    /// <summary>Sets a submesh's triangle list (three vertex indices per triangle); bad lists are refused and logged.</summary>
    public void SetTriangles(int[] tris, int submesh)
    {
        tris ??= Array.Empty<int>();
        if (submesh < 0)
        {
            Log.Error($"Mesh {Name}: submesh index {submesh} is negative.");
            return;
        }
        if (tris.Length % 3 != 0)
        {
            Log.Error($"Mesh {Name}: triangle list length {tris.Length} is not a multiple of 3.");
            return;
        }
        int n = vertexArray.Length;
        for (int i = 0; i < tris.Length; i++)
        {
            if ((uint)tris[i] >= (uint)n)
            {
                Log.Error($"Mesh {Name}: triangle index {tris[i]} is out of range for {n} vertices.");
                return;
            }
        }
        if (submesh >= submeshes.Length) SubMeshCount = submesh + 1;
        submeshes[submesh] = tris;
        boundsDirty = true;
        GeometryChanged();
    }

    public void Clear()
    {
        vertexArray = Array.Empty<Vector3>();
        colorArray = Array.Empty<Color32>();
        uvArray = Array.Empty<Vector2>();
        submeshes = new[] { Array.Empty<int>() };
        localBounds = default;
        boundsDirty = false;
        GeometryChanged();
        ColorsChanged();
    }

    /// <summary>Box around the vertices, in the mesh's own space.</summary>
    public Bounds Bounds
    {
        get
        {
            if (boundsDirty) RecalculateBounds();
            return localBounds;
        }
        set
        {
            localBounds = value;
            boundsDirty = false;
        }
    }

    public void RecalculateBounds()
    {
        boundsDirty = false;
        if (vertexArray.Length == 0)
        {
            localBounds = default;
            return;
        }
        var lo = vertexArray[0];
        var hi = lo;
        for (int i = 1; i < vertexArray.Length; i++)
        {
            lo = Vector3.Min(lo, vertexArray[i]);
            hi = Vector3.Max(hi, vertexArray[i]);
        }
        localBounds = default;
        localBounds.SetMinMax(lo, hi);
    }

    internal void AddBatchUser(MeshRenderer r) => (batchUsers ??= new List<MeshRenderer>(1)).Add(r);

    internal void RemoveBatchUser(MeshRenderer r) => batchUsers?.Remove(r);

    private void GeometryChanged()
    {
        geometryVersion++;
        FrameActivity.RequestFrame();
        if (batchUsers is null) return;
        for (int i = 0; i < batchUsers.Count; i++) SceneRenderer.Instance.batcher.MarkRebuild(batchUsers[i]);
    }

    private void ColorsChanged()
    {
        colorVersion++;
        FrameActivity.RequestFrame();
        if (batchUsers is null) return;
        for (int i = 0; i < batchUsers.Count; i++) SceneRenderer.Instance.batcher.MarkColorDirty(batchUsers[i]);
    }

    internal Color32 ColorAt(int i) => i < colorArray.Length ? colorArray[i] : new Color32(255, 255, 255, 255);
    internal Vector2 UvAt(int i) => i < uvArray.Length ? uvArray[i] : default;

    internal override void DestroyNow()
    {
        destroyed = true;
        gpu.Release();
        GeometryChanged();
    }
}
