using System.Numerics;
using Huebook.Engine.Core;

namespace Huebook.Engine.UI;

/// <summary>
/// The mesh under construction while a graphic rebuilds: the graphic fills it, then every mesh modifier on the
/// same object may rewrite it. Vertices with a triangle list.
/// </summary>
public sealed class VertexHelper
{
    private readonly List<UiVertex> vertices = new(64);
    private readonly List<int> indices = new(96);

    public int CurrentVertCount => vertices.Count;
    public int CurrentIndexCount => indices.Count;

    public void Clear()
    {
        vertices.Clear();
        indices.Clear();
    }

    public void AddVert(UiVertex v) => vertices.Add(v);

    public void AddVert(Vector3 position, Color32 color, Vector2 uv0) => vertices.Add(new UiVertex(position, color, uv0));

    public void AddTriangle(int a, int b, int c)
    {
        indices.Add(a);
        indices.Add(b);
        indices.Add(c);
    }

    /// <summary>Four corners in order (bottom-left, top-left, top-right, bottom-right) as two triangles.</summary>
    public void AddUIVertexQuad(ReadOnlySpan<UiVertex> quad)
    {
        int start = vertices.Count;
        for (int i = 0; i < 4; i++) vertices.Add(quad[i]);
        AddTriangle(start, start + 1, start + 2);
        AddTriangle(start + 2, start + 3, start);
    }

    public void AddUIVertexStream(List<UiVertex> verts, List<int> tris)
    {
        int start = vertices.Count;
        vertices.AddRange(verts);
        for (int i = 0; i < tris.Count; i++) indices.Add(start + tris[i]);
    }

    /// <summary>Appends a triangle list given as three vertices per triangle.</summary>
    public void AddUIVertexTriangleStream(List<UiVertex> stream)
    {
        int start = vertices.Count;
        vertices.AddRange(stream);
        for (int i = 0; i < stream.Count; i++) indices.Add(start + i);
    }

    /// <summary>Writes the mesh as three vertices per triangle, in triangle order, into <paramref name="stream"/>.</summary>
    public void GetUIVertexStream(List<UiVertex> stream)
    {
        stream.Clear();
        if (stream.Capacity < indices.Count) stream.Capacity = indices.Count;
        for (int i = 0; i < indices.Count; i++) stream.Add(vertices[indices[i]]);
    }

    public void PopulateUIVertex(ref UiVertex vertex, int i) => vertex = vertices[i];

    public void SetUIVertex(UiVertex vertex, int i) => vertices[i] = vertex;

    public void FillMesh(UiMesh mesh) => mesh.Set(vertices, indices);
}
