/*
 * Splits a mesh into pieces that 16-bit indices can address and keeps their GPU buffers in step
 * with it. Sync is the entry point: it compares the mesh's version numbers with those last built,
 * then rebuilds through Build and Flush, rewrites colours, or leaves the pieces alone. Uploading
 * is tracked apart from building, so pieces can be prepared without a GPU and sent again after a
 * new window opens.
 */
namespace Huebook.Engine.Rendering;

/// <summary>
/// GPU copy of a mesh for renderers drawn one by one: per submesh, its triangles in pieces of at most
/// 65,535 vertices. Rebuilt when the geometry changes; only colours are rewritten when only they change.
/// </summary>
internal sealed class GpuMeshCache
{
    internal sealed class Piece
    {
        public int Submesh;
        /// <summary>
        /// Maps each local vertex of the piece to its index in the mesh, which lets Sync refresh
        /// colours without a rebuild.
        /// </summary>
        public int[] Globals = Array.Empty<int>();
        public VertexArrays Arrays = null!;
        public readonly GpuChunk Gpu = new();
    }

    public readonly List<Piece> Pieces = new();
    private int builtGeometry = -1;
    private int builtColors = -1;
    private int uploadedGeneration = -1;

    /// <summary>Brings the pieces up to date with the mesh; uploads when a GPU is there.</summary>
    public void Sync(Mesh mesh, bool gpu)
    {
        if (builtGeometry != mesh.geometryVersion)
        {
            Build(mesh);
            builtGeometry = mesh.geometryVersion;
            builtColors = mesh.colorVersion;
            // Marks the new pieces as not uploaded, so the last step of Sync sends them in full.
            uploadedGeneration = -1;
        }
        else if (builtColors != mesh.colorVersion)
        {
            foreach (var p in Pieces)
            {
                for (int i = 0; i < p.Arrays.VertexCount; i++) p.Arrays.Colors[i] = mesh.ColorAt(p.Globals[i]);
                // Pieces not yet uploaded in this context are skipped here, as the full upload
                // below carries the new colours.
                if (gpu && uploadedGeneration == GpuContext.Generation) p.Gpu.UpdateColors(p.Arrays, 0, p.Arrays.VertexCount);
            }
            builtColors = mesh.colorVersion;
        }
        if (gpu && GpuContext.Active && uploadedGeneration != GpuContext.Generation)
        {
            foreach (var p in Pieces) p.Gpu.Upload(p.Arrays);
            uploadedGeneration = GpuContext.Generation;
        }
    }

    private void Build(Mesh mesh)
    {
        foreach (var p in Pieces) p.Gpu.Release();
        Pieces.Clear();
        var verts = mesh.Vertices;
        // Local index of each mesh vertex in the piece being filled, or -1 when it is not in it
        // yet.
        var map = new int[verts.Length];
        var globals = new List<int>();
        var locals = new List<ushort>();
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            var tris = mesh.GetTriangles(s);
            Array.Fill(map, -1);
            for (int t = 0; t + 2 < tris.Length; t += 3)
            {
                // Counts the corners that would be new to the piece. With 65,534 vertices held and
                // 2 fresh corners, 65,536 exceeds the limit, so the piece is closed first and the
                // triangle goes whole into the next one.
                int fresh = (map[tris[t]] < 0 ? 1 : 0) + (map[tris[t + 1]] < 0 ? 1 : 0) + (map[tris[t + 2]] < 0 ? 1 : 0);
                if (globals.Count + fresh > VertexArrays.MaxVertices)
                {
                    Flush(mesh, s, globals, locals, map);
                }
                for (int k = 0; k < 3; k++)
                {
                    int g = tris[t + k];
                    if (map[g] < 0)
                    {
                        map[g] = globals.Count;
                        globals.Add(g);
                    }
                    locals.Add((ushort)map[g]);
                }
            }
            // Closes the submesh's last piece, so no piece spans two submeshes and both lists
            // start empty for the next.
            Flush(mesh, s, globals, locals, map);
        }
    }

    private void Flush(Mesh mesh, int submesh, List<int> globals, List<ushort> locals, int[] map)
    {
        if (locals.Count == 0) return;
        var arrays = new VertexArrays(globals.Count, locals.Count);
        var verts = mesh.Vertices;
        for (int i = 0; i < globals.Count; i++)
        {
            int g = globals[i];
            arrays.SetVertex(i, verts[g], mesh.UvAt(g), mesh.ColorAt(g));
            // Only the entries this piece used are reset, which costs less than clearing the whole
            // map and makes these vertices fresh for the next piece.
            map[g] = -1;
        }
        locals.CopyTo(arrays.Indices);
        arrays.VertexCount = globals.Count;
        arrays.IndexCount = locals.Count;
        Pieces.Add(new Piece { Submesh = submesh, Globals = globals.ToArray(), Arrays = arrays });
        globals.Clear();
        locals.Clear();
    }

    public void Release()
    {
        foreach (var p in Pieces) p.Gpu.Release();
        Pieces.Clear();
        // Forces a rebuild on the next Sync, which also sets builtColors again.
        builtGeometry = -1;
        uploadedGeneration = -1;
    }
}
