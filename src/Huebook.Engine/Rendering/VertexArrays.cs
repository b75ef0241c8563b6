using System.Numerics;
using Huebook.Engine.Core;

namespace Huebook.Engine.Rendering;

/// <summary>
/// CPU arrays of one GPU vertex buffer (positions, texture coordinates, colours, 16-bit indices). Capacity is
/// fixed per instance; at most <see cref="MaxVertices"/> vertices because raylib meshes index with 16 bits.
/// Texture coordinates are kept only once one is not zero: a picture's regions and outlines have none, and at 20,000
/// regions their zeros took 9 MB.
/// </summary>
internal sealed class VertexArrays
{
    public const int MaxVertices = 65535;

    /// <summary>Zero texture coordinates for every vertex a buffer can have, sent in place of arrays not kept.</summary>
    internal static readonly float[] NoUvs = new float[MaxVertices * 2];

    public float[] Positions;

    /// <summary>Two per vertex, or empty while every vertex's are zero.</summary>
    public float[] Uvs = [];
    public Color32[] Colors;
    public ushort[] Indices;
    public int VertexCount;
    public int IndexCount;

    public VertexArrays(int vertexCapacity, int indexCapacity)
    {
        vertexCapacity = System.Math.Max(vertexCapacity, 3);
        indexCapacity = System.Math.Max(indexCapacity, 3);
        Positions = new float[vertexCapacity * 3];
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
        Colors[i] = c;
        if (uv == Vector2.Zero && Uvs.Length == 0) return;
        KeepUvs();
        Uvs[i * 2] = uv.X;
        Uvs[i * 2 + 1] = uv.Y;
    }

    public bool HasUvs => Uvs.Length > 0;

    /// <summary>Makes the texture coordinates an array of their own (all zero until written).</summary>
    public void KeepUvs()
    {
        if (Uvs.Length == 0) Uvs = new float[VertexCapacity * 2];
    }

    public Vector3 Position(int i) => new(Positions[i * 3], Positions[i * 3 + 1], Positions[i * 3 + 2]);
    public Vector2 Uv(int i) => Uvs.Length == 0 ? Vector2.Zero : new(Uvs[i * 2], Uvs[i * 2 + 1]);

    /// <summary>Grows the arrays keeping their content (CPU only; the GPU copy must be re-uploaded).</summary>
    public void Grow(int vertexCapacity, int indexCapacity)
    {
        if (vertexCapacity > VertexCapacity)
        {
            Array.Resize(ref Positions, vertexCapacity * 3);
            if (Uvs.Length > 0) Array.Resize(ref Uvs, vertexCapacity * 2);
            Array.Resize(ref Colors, vertexCapacity);
        }
        if (indexCapacity > IndexCapacity) Array.Resize(ref Indices, indexCapacity);
    }
}
