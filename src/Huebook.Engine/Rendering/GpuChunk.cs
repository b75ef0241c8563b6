/*
 * Holds the GPU buffers for one set of vertex and index arrays and draws ranges of them. Upload
 * comes first: it creates the buffers at full capacity, after which the Update methods rewrite
 * parts in place and Draw issues triangles. Every handle is tied to the context generation it was
 * made in, so once the window closes, updates and draws do nothing until Upload runs again.
 */
using Huebook.Engine.Core;
using RL = Raylib_cs;

namespace Huebook.Engine.Rendering;

/// <summary>One vertex array object on the GPU mirroring a <see cref="VertexArrays"/>.</summary>
internal sealed unsafe class GpuChunk
{
    /// <summary>
    /// Buffer slots in raylib's mesh layout, as UpdateMeshBuffer expects them; they must match the
    /// order UploadMesh uses.
    /// </summary>
    private const int PositionBuffer = 0;
    private const int UvBuffer = 1;
    private const int ColorBuffer = 3;
    private const int IndexBuffer = 6;

    private RL.Mesh mesh;
    private int generation = -1;
    private int vertexCapacity;
    private int indexCapacity;

    public bool Valid => mesh.VaoId != 0 && GpuContext.Owns(generation);

    /// <summary>Uploads everything; makes new GPU buffers only when the capacity changed.</summary>
    public void Upload(VertexArrays a)
    {
        // Equal capacities mean the existing buffers fit, so only the parts in use are sent.
        if (Valid && vertexCapacity == a.VertexCapacity && indexCapacity == a.IndexCapacity)
        {
            UpdatePositions(a, 0, a.VertexCount);
            UpdateUvs(a, 0, a.VertexCount);
            UpdateColors(a, 0, a.VertexCount);
            UpdateIndices(a, 0, a.IndexCount);
            return;
        }
        Release();
        // The upload reads UVs for the whole capacity, from the shared NoUvs array if the chunk
        // has none, so a chunk beyond MaxVertices calls KeepUvs before the array is chosen.
        if (a.VertexCapacity > VertexArrays.MaxVertices) a.KeepUvs();
        fixed (float* pos = a.Positions)
        fixed (float* uv = a.HasUvs ? a.Uvs : VertexArrays.NoUvs)
        fixed (Color32* col = a.Colors)
        fixed (ushort* idx = a.Indices)
        {
            // Sized by capacity, not by count, so later updates can grow into the buffers without
            // new ones.
            var m = new RL.Mesh
            {
                VertexCount = a.VertexCapacity,
                TriangleCount = a.IndexCapacity / 3,
                Vertices = pos,
                TexCoords = uv,
                Colors = (byte*)col,
                Indices = idx,
            };
            RL.Raylib.UploadMesh(ref m, true);
            // The arrays belong to us; raylib must never free them.
            m.Vertices = null;
            m.TexCoords = null;
            m.Colors = null;
            m.Indices = null;
            // Stored with its array pointers cleared, since they are pinned only inside this
            // block; the GPU ids are what later calls need.
            mesh = m;
        }
        generation = GpuContext.Generation;
        vertexCapacity = a.VertexCapacity;
        indexCapacity = a.IndexCapacity;
        RenderStats.BufferUploads++;
    }

    public void UpdatePositions(VertexArrays a, int first, int count)
    {
        if (count <= 0 || !Valid) return;
        // Offsets count floats on the CPU side and bytes on the GPU side, at 12 bytes a position:
        // first 10 and count 4 read from float 30 and write 48 bytes at byte 120.
        fixed (float* p = a.Positions) RL.Raylib.UpdateMeshBuffer(mesh, PositionBuffer, p + first * 3, count * 12, first * 12);
    }

    public void UpdateUvs(VertexArrays a, int first, int count)
    {
        if (count <= 0 || !Valid) return;
        fixed (float* p = a.HasUvs ? a.Uvs : VertexArrays.NoUvs) RL.Raylib.UpdateMeshBuffer(mesh, UvBuffer, p + first * 2, count * 8, first * 8);
    }

    public void UpdateColors(VertexArrays a, int first, int count)
    {
        if (count <= 0 || !Valid) return;
        fixed (Color32* p = a.Colors) RL.Raylib.UpdateMeshBuffer(mesh, ColorBuffer, p + first, count * 4, first * 4);
    }

    public void UpdateIndices(VertexArrays a, int first, int count)
    {
        if (count <= 0 || !Valid) return;
        fixed (ushort* p = a.Indices) RL.Raylib.UpdateMeshBuffer(mesh, IndexBuffer, p + first, count * 2, first * 2);
    }

    public void Draw(int indexCount) => Draw(0, indexCount);

    /// <summary>Draws <paramref name="indexCount"/> indices starting at index <paramref name="firstIndex"/>.</summary>
    public void Draw(int firstIndex, int indexCount)
    {
        if (indexCount <= 0 || !Valid) return;
        if (RL.Rlgl.EnableVertexArray(mesh.VaoId))
        {
            // The null pointer makes the draw read from the index buffer bound with the vertex
            // array, starting firstIndex indices in.
            RL.Rlgl.DrawVertexArrayElements(firstIndex, indexCount, null);
            RL.Rlgl.DisableVertexArray();
        }
    }

    public void Release()
    {
        // Handles of a closed context are only forgotten, because their ids could name other
        // objects in a new one.
        if (Valid) RL.Raylib.UnloadMesh(mesh);
        mesh = default;
        generation = -1;
    }
}
