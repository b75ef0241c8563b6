using System.Runtime.InteropServices;

namespace Huebook.Engine.UI;

/// <summary>The mesh a graphic draws: vertices and a triangle list, kept between frames until the graphic changes.</summary>
public sealed class UiMesh
{
    private UiVertex[] vertices = [];
    private int[] indices = [];

    public int VertexCount { get; private set; }
    public int IndexCount { get; private set; }
    public ReadOnlySpan<UiVertex> Vertices => vertices.AsSpan(0, VertexCount);
    public ReadOnlySpan<int> Indices => indices.AsSpan(0, IndexCount);

    internal UiVertex[] VertexArray => vertices;
    internal int[] IndexArray => indices;

    internal void Set(List<UiVertex> v, List<int> i)
    {
        if (vertices.Length < v.Count) vertices = new UiVertex[Math.Max(v.Count, vertices.Length * 2)];
        if (indices.Length < i.Count) indices = new int[Math.Max(i.Count, indices.Length * 2)];
        CollectionsMarshal.AsSpan(v).CopyTo(vertices);
        CollectionsMarshal.AsSpan(i).CopyTo(indices);
        VertexCount = v.Count;
        IndexCount = i.Count;
    }

    /// <summary>Sum of the triangles' areas in local units (tells how much of a rectangle a fill covers).</summary>
    public float Area()
    {
        float sum = 0;
        for (int k = 0; k + 2 < IndexCount; k += 3)
        {
            var a = vertices[indices[k]].Position;
            var b = vertices[indices[k + 1]].Position;
            var c = vertices[indices[k + 2]].Position;
            sum += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) * 0.5f;
        }
        return sum;
    }
}
