/*
 * Carries triangle geometry and shader programs from CPU memory to the GPU through raylib and
 * draws with them. VertexArrays holds the CPU side and GpuChunk the matching buffers; GpuMeshCache
 * cuts a mesh into pieces of both and compares version numbers in Sync to decide what to rebuild
 * or resend. GpuShaders loads a program the first time its kind is asked for. To draw, call
 * GpuShaders.Begin, then GpuChunk.Draw, then GpuShaders.End. Handles are tagged with the
 * GpuContext generation they were made in, so once a window closes they count as stale and are
 * made again from CPU data or shader source.
 */
using System.Numerics;
using RL = Raylib_cs;

namespace Huebook.Engine;

/// <summary>
/// CPU arrays of one GPU vertex buffer (positions, texture coordinates, colours, 16-bit indices). Capacity is
/// fixed per instance; at most <see cref="MaxVertices"/> vertices because raylib meshes index with 16 bits.
/// </summary>
internal sealed class VertexArrays
{
    /// <summary>
    /// The highest index is then 65,534, which fits a ushort. The constructor and Grow do not check
    /// this limit; code that fills the arrays has to keep to it, as GpuMeshCache.Build does.
    /// </summary>
    public const int MaxVertices = 65535;

    public float[] Positions;
    public float[] Uvs;
    public Color32[] Colors;
    public ushort[] Indices;
    /// <summary>
    /// Entries in use, as opposed to the capacity. SetVertex does not move it, so whoever fills the
    /// arrays sets both counts before uploading.
    /// </summary>
    public int VertexCount;
    public int IndexCount;

    public VertexArrays(int vertexCapacity, int indexCapacity)
    {
        // Room for at least one triangle keeps the arrays non-empty; a fixed statement on an empty
        // array would yield a null pointer.
        vertexCapacity = System.Math.Max(vertexCapacity, 3);
        indexCapacity = System.Math.Max(indexCapacity, 3);
        Positions = new float[vertexCapacity * 3];
        Uvs = new float[vertexCapacity * 2];
        Colors = new Color32[vertexCapacity];
        Indices = new ushort[indexCapacity];
    }

    public int VertexCapacity => Colors.Length;
    public int IndexCapacity => Indices.Length;

    public void SetVertex(int i, Vector3 p, Vector2 uv, Color32 c)
    {
        Positions[i * 3] = p.X;
        Positions[i * 3 + 1] = p.Y;
        Positions[i * 3 + 2] = p.Z;
        Uvs[i * 2] = uv.X;
        Uvs[i * 2 + 1] = uv.Y;
        Colors[i] = c;
    }

    public Vector3 Position(int i) => new(Positions[i * 3], Positions[i * 3 + 1], Positions[i * 3 + 2]);
    public Vector2 Uv(int i) => new(Uvs[i * 2], Uvs[i * 2 + 1]);

    /// <summary>Grows the arrays keeping their content (CPU only; the GPU copy must be re-uploaded).</summary>
    public void Grow(int vertexCapacity, int indexCapacity)
    {
        // Each capacity grows on its own and never shrinks. Resizing replaces the array objects,
        // so references taken earlier point at old data, and the changed capacity makes the next
        // GpuChunk.Upload create new buffers.
        if (vertexCapacity > VertexCapacity)
        {
            Array.Resize(ref Positions, vertexCapacity * 3);
            Array.Resize(ref Uvs, vertexCapacity * 2);
            Array.Resize(ref Colors, vertexCapacity);
        }
        if (indexCapacity > IndexCapacity) Array.Resize(ref Indices, indexCapacity);
    }
}

/// <summary>One vertex array object on the GPU mirroring a <see cref="VertexArrays"/>.</summary>
internal sealed unsafe class GpuChunk
{
    /// <summary>
    /// Slots in raylib's own per-mesh buffer list, which is why they are not consecutive. They must
    /// match the order UploadMesh uses, or an update would overwrite a different attribute.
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
        // With equal capacities the existing buffers are large enough, so only the used part is
        // sent: capacity 100 with 40 vertices in use sends 40. Whatever lies beyond the counts
        // stays on the GPU, so draws must keep within IndexCount.
        if (Valid && vertexCapacity == a.VertexCapacity && indexCapacity == a.IndexCapacity)
        {
            UpdatePositions(a, 0, a.VertexCount);
            UpdateUvs(a, 0, a.VertexCount);
            UpdateColors(a, 0, a.VertexCount);
            UpdateIndices(a, 0, a.IndexCount);
            return;
        }
        // Must come before mesh is overwritten below, or the old buffers could no longer be freed.
        Release();
        fixed (float* pos = a.Positions)
        fixed (float* uv = a.Uvs)
        fixed (Color32* col = a.Colors)
        fixed (ushort* idx = a.Indices)
        {
            // Sized by capacity rather than by the used counts, so that later updates in place
            // have room.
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
            mesh = m;
        }
        // Ties the handles to the current context; until this is set, Valid is false and the
        // Update and Draw methods return without doing anything.
        generation = GpuContext.Generation;
        vertexCapacity = a.VertexCapacity;
        indexCapacity = a.IndexCapacity;
        RenderStats.BufferUploads++;
    }

    public void UpdatePositions(VertexArrays a, int first, int count)
    {
        if (count <= 0 || !Valid) return;
        // The pointer advances in floats while size and offset are in bytes, 12 per vertex. For
        // first 10 and count 2 it reads from float 30 and writes 24 bytes at offset 120.
        fixed (float* p = a.Positions) RL.Raylib.UpdateMeshBuffer(mesh, PositionBuffer, p + first * 3, count * 12, first * 12);
    }

    public void UpdateUvs(VertexArrays a, int first, int count)
    {
        if (count <= 0 || !Valid) return;
        fixed (float* p = a.Uvs) RL.Raylib.UpdateMeshBuffer(mesh, UvBuffer, p + first * 2, count * 8, first * 8);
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
        // No shader is bound here, so the caller must have one active. The null pointer in the
        // draw call makes the indices come from the index buffer attached to the vertex array.
        if (indexCount <= 0 || !Valid) return;
        if (RL.Rlgl.EnableVertexArray(mesh.VaoId))
        {
            RL.Rlgl.DrawVertexArrayElements(firstIndex, indexCount, null);
            RL.Rlgl.DisableVertexArray();
        }
    }

    public void Release()
    {
        // A handle from another generation is only forgotten: its context is gone, and the same id
        // may now belong to something else.
        if (Valid) RL.Raylib.UnloadMesh(mesh);
        mesh = default;
        generation = -1;
    }
}

/// <summary>The built-in shader programs on the GPU with their uniform locations.</summary>
internal static unsafe class GpuShaders
{
    private sealed class Program
    {
        public RL.Shader Shader;
        /// <summary>
        /// Locations are -1 when the program has no such uniform.
        /// </summary>
        public int Mvp, Color, Texture, StripeColor, StripeWidth;
    }

    /// <summary>
    /// Indexed by the numeric value of ShaderKind, so a further kind needs a longer array and its
    /// own arm in the switch in Get, where the fallback is the highlight source.
    /// </summary>
    private static readonly Program?[] programs = new Program?[3];
    private static int generation = -1;

    static GpuShaders()
    {
        // The static constructor runs before the first use of the class, so the handler is in
        // place before any program is loaded.
        GpuContext.Closing += ReleaseAll;
    }

    private static Program Get(ShaderKind kind)
    {
        if (generation != GpuContext.Generation)
        {
            // Cleared without unloading, because these ids belong to a context that no longer
            // exists.
            Array.Clear(programs);
            generation = GpuContext.Generation;
        }
        var p = programs[(int)kind];
        if (p is not null) return p;
        var fs = kind switch
        {
            ShaderKind.VertexColor => Shader.VertexColorFragment,
            ShaderKind.Textured => Shader.TexturedFragment,
            _ => Shader.HighlightFragment,
        };
        var s = RL.Raylib.LoadShaderFromMemory(Shader.VertexSource, fs);
        // The result is cached even on failure, so the error is logged once per generation and not
        // on each draw.
        if (s.Id == 0 || s.Id == RL.Rlgl.GetShaderIdDefault()) Log.Error($"Shader {kind} did not compile; drawing with the default shader.");
        p = new Program
        {
            Shader = s,
            Mvp = RL.Raylib.GetShaderLocation(s, "mvp"),
            Color = RL.Raylib.GetShaderLocation(s, "colDiffuse"),
            Texture = RL.Raylib.GetShaderLocation(s, "texture0"),
            StripeColor = RL.Raylib.GetShaderLocation(s, "_StripeColor"),
            StripeWidth = RL.Raylib.GetShaderLocation(s, "_StripeWidth"),
        };
        programs[(int)kind] = p;
        return p;
    }

    /// <summary>Binds a program with its values; pair with <see cref="End"/>.</summary>
    public static void Begin(Shader shader, Material? material, in Matrix4x4 mvp, Color tint, uint textureId)
    {
        var p = Get(shader.Kind);
        // Has to precede the uniform calls, which write to the program currently bound.
        RL.Rlgl.EnableShader(p.Shader.Id);
        // raylib matrices are column-vector: hand it the transpose of our row-vector matrix.
        RL.Rlgl.SetUniformMatrix(p.Mvp, Matrix4x4.Transpose(mvp));
        var c = new Vector4(tint.r, tint.g, tint.b, tint.a);
        RL.Rlgl.SetUniform(p.Color, &c, (int)RL.ShaderUniformDataType.Vec4, 1);
        RL.Rlgl.ActiveTextureSlot(0);
        // Id 0 means no texture; raylib's default one is plain white, so sampling it leaves the
        // tint unchanged.
        RL.Rlgl.EnableTexture(textureId != 0 ? textureId : RL.Rlgl.GetTextureIdDefault());
        int unit = 0;
        if (p.Texture >= 0) RL.Rlgl.SetUniform(p.Texture, &unit, (int)RL.ShaderUniformDataType.Int, 1);
        if (shader.Kind == ShaderKind.Highlight && material is not null)
        {
            var sc = material.GetColor(Material.StripeColorProperty);
            var v = new Vector4(sc.r, sc.g, sc.b, sc.a);
            RL.Rlgl.SetUniform(p.StripeColor, &v, (int)RL.ShaderUniformDataType.Vec4, 1);
            float wdt = material.GetFloat(Material.StripeWidthProperty);
            RL.Rlgl.SetUniform(p.StripeWidth, &wdt, (int)RL.ShaderUniformDataType.Float, 1);
        }
    }

    public static void End()
    {
        RL.Rlgl.DisableTexture();
        RL.Rlgl.DisableShader();
    }

    private static void ReleaseAll()
    {
        foreach (var p in programs)
        {
            // The default shader belongs to raylib and is shared, so it is skipped.
            // GpuContext.Close raises the event while the context is still active, which is what
            // allows unloading here.
            if (p is not null && p.Shader.Id != 0 && p.Shader.Id != RL.Rlgl.GetShaderIdDefault()) RL.Raylib.UnloadShader(p.Shader);
        }
        Array.Clear(programs);
    }
}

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
        /// Mesh vertex number for each local vertex, kept so that Sync can rewrite colours without
        /// splitting the mesh again.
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
            // No generation is negative, so this forces the upload below.
            uploadedGeneration = -1;
        }
        else if (builtColors != mesh.colorVersion)
        {
            foreach (var p in Pieces)
            {
                for (int i = 0; i < p.Arrays.VertexCount; i++) p.Arrays.Colors[i] = mesh.ColorAt(p.Globals[i]);
                // Pieces whose upload is out of date are skipped, since the full upload below
                // carries the new colours.
                if (gpu && uploadedGeneration == GpuContext.Generation) p.Gpu.UpdateColors(p.Arrays, 0, p.Arrays.VertexCount);
            }
            builtColors = mesh.colorVersion;
        }
        // Also true after a new window opens with unchanged geometry; the kept CPU arrays are then
        // sent again without a rebuild.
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
        var verts = mesh.vertices;
        var map = new int[verts.Length];
        var globals = new List<int>();
        var locals = new List<ushort>();
        for (int s = 0; s < mesh.subMeshCount; s++)
        {
            var tris = mesh.GetTriangles(s);
            // Marks vertices not yet in the current piece; 0 would not do, as it is a valid local
            // number.
            Array.Fill(map, -1);
            // Leftover indices that form no whole triangle are ignored: with 7 indices, the last
            // is dropped.
            for (int t = 0; t + 2 < tris.Length; t += 3)
            {
                int fresh = (map[tris[t]] < 0 ? 1 : 0) + (map[tris[t + 1]] < 0 ? 1 : 0) + (map[tris[t + 2]] < 0 ? 1 : 0);
                if (globals.Count + fresh > VertexArrays.MaxVertices)
                {
                    // Splitting before the triangle keeps its corners in one piece. With 65,533
                    // vertices held and 3 fresh, 65,536 would exceed the limit, so the piece is
                    // closed and the triangle starts the next.
                    Flush(mesh, s, globals, locals, map);
                }
                for (int k = 0; k < 3; k++)
                {
                    int g = tris[t + k];
                    // Shared corners are stored once per piece. Triangles (4,7,9) and (9,7,2) give
                    // globals 4,7,9,2 and locals 0,1,2,2,1,3.
                    if (map[g] < 0)
                    {
                        map[g] = globals.Count;
                        globals.Add(g);
                    }
                    locals.Add((ushort)map[g]);
                }
            }
            Flush(mesh, s, globals, locals, map);
        }
    }

    private void Flush(Mesh mesh, int submesh, List<int> globals, List<ushort> locals, int[] map)
    {
        if (locals.Count == 0) return;
        var arrays = new VertexArrays(globals.Count, locals.Count);
        var verts = mesh.vertices;
        for (int i = 0; i < globals.Count; i++)
        {
            int g = globals[i];
            arrays.SetVertex(i, verts[g], mesh.UvAt(g), mesh.ColorAt(g));
            // Forgets the local number, so a vertex used again after a split is copied into the
            // next piece.
            map[g] = -1;
        }
        locals.CopyTo(arrays.Indices);
        arrays.VertexCount = globals.Count;
        arrays.IndexCount = locals.Count;
        // ToArray takes a copy because the list is cleared and reused for the next piece.
        Pieces.Add(new Piece { Submesh = submesh, Globals = globals.ToArray(), Arrays = arrays });
        globals.Clear();
        locals.Clear();
    }

    public void Release()
    {
        foreach (var p in Pieces) p.Gpu.Release();
        Pieces.Clear();
        // Makes the next Sync rebuild everything, which also refreshes builtColors.
        builtGeometry = -1;
        uploadedGeneration = -1;
    }
}
