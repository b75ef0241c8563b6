using System.Numerics;
using Huebook.Engine.Core;

namespace Huebook.Engine.Rendering;

/// <summary>
/// Quads written afresh each frame (texts, particles) into reusable vertex buffers of at most 16,383 quads
/// each; quad indices are written once. Nothing is allocated once the buffers have reached their size.
/// </summary>
internal sealed class QuadStream
{
    public const int QuadsPerPart = VertexArrays.MaxVertices / 4;

    private sealed class Part
    {
        public VertexArrays Arrays = new(64 * 4, 64 * 6);
        public readonly GpuChunk Gpu = new();
        public int Quads;
        public bool Grown = true;
        public int IndexedQuads;
    }

    private readonly List<Part> parts = new();
    private int active; // parts in use this time
    private Part? current;

    /// <summary>Signature of what was last written; lets callers skip rewriting an unchanged stream.</summary>
    public ulong Signature;
    public bool Uploaded;

    public int QuadCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < active; i++) n += parts[i].Quads;
            return n;
        }
    }

    public int PartCount => active;

    public void Begin()
    {
        active = 0;
        current = null;
        Uploaded = false;
    }

    private Part Next()
    {
        if (active == parts.Count) parts.Add(new Part());
        var p = parts[active++];
        p.Quads = 0;
        return p;
    }

    /// <summary>Room for one more quad; returns the part and the first vertex index to write.</summary>
    private VertexArrays Reserve(out int v)
    {
        var p = current;
        if (p is null || p.Quads == QuadsPerPart) p = current = Next();
        var a = p.Arrays;
        int q = p.Quads;
        if ((q + 1) * 4 > a.VertexCapacity)
        {
            int quads = System.Math.Min(QuadsPerPart, System.Math.Max(64, (a.VertexCapacity / 4) * 2));
            a.Grow(quads * 4, quads * 6);
            p.Grown = true;
        }
        if (q >= p.IndexedQuads)
        {
            int cap = a.IndexCapacity / 6;
            for (int k = p.IndexedQuads; k < cap; k++)
            {
                int i = k * 6, b = k * 4;
                a.Indices[i] = (ushort)b;
                a.Indices[i + 1] = (ushort)(b + 1);
                a.Indices[i + 2] = (ushort)(b + 2);
                a.Indices[i + 3] = (ushort)b;
                a.Indices[i + 4] = (ushort)(b + 2);
                a.Indices[i + 5] = (ushort)(b + 3);
            }
            p.IndexedQuads = cap;
        }
        p.Quads = q + 1;
        a.VertexCount = p.Quads * 4;
        a.IndexCount = p.Quads * 6;
        v = q * 4;
        return a;
    }

    /// <summary>Adds a quad given by its corners counter-clockwise from the bottom-left.</summary>
    public void Add(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector2 uvMin, Vector2 uvMax, Color32 c)
    {
        var a = Reserve(out int v);
        a.SetVertex(v, p0, uvMin, c);
        a.SetVertex(v + 1, p1, new Vector2(uvMax.X, uvMin.Y), c);
        a.SetVertex(v + 2, p2, uvMax, c);
        a.SetVertex(v + 3, p3, new Vector2(uvMin.X, uvMax.Y), c);
    }

    /// <summary>Copies prepared quads (four corners each, same order as <see cref="Add"/>).</summary>
    public void AddQuads(Vector3[] corners, Vector2[] uvs, int quads, Color32 c)
    {
        for (int q = 0; q < quads; q++)
        {
            var a = Reserve(out int v);
            int s = q * 4;
            for (int k = 0; k < 4; k++) a.SetVertex(v + k, corners[s + k], uvs[s + k], c);
        }
    }

    public void Upload()
    {
        for (int i = 0; i < active; i++)
        {
            var p = parts[i];
            if (p.Grown || !p.Gpu.Valid)
            {
                p.Gpu.Upload(p.Arrays);
                p.Grown = false;
            }
            else
            {
                p.Gpu.UpdatePositions(p.Arrays, 0, p.Arrays.VertexCount);
                p.Gpu.UpdateUvs(p.Arrays, 0, p.Arrays.VertexCount);
                p.Gpu.UpdateColors(p.Arrays, 0, p.Arrays.VertexCount);
            }
        }
        Uploaded = true;
    }

    /// <summary>Draws the uploaded parts with a bound program; returns the draw calls made.</summary>
    public int DrawGpu()
    {
        int calls = 0;
        for (int i = 0; i < active; i++)
        {
            var p = parts[i];
            if (p.Quads == 0) continue;
            p.Gpu.Draw(p.Quads * 6);
            RenderStats.Triangles += p.Quads * 2;
            calls++;
        }
        return calls;
    }

    public int DrawCpu(ref SoftwareRasterizer.State state)
    {
        int calls = 0;
        for (int i = 0; i < active; i++)
        {
            var p = parts[i];
            if (p.Quads == 0) continue;
            SoftwareRasterizer.DrawArrays(ref state, p.Arrays, p.Quads * 6);
            RenderStats.Triangles += p.Quads * 2;
            calls++;
        }
        return calls;
    }

    public void Release()
    {
        foreach (var p in parts) p.Gpu.Release();
        parts.Clear();
        active = 0;
        current = null;
    }
}
