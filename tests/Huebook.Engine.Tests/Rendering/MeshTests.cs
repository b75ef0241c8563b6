/*
 * Checks that a mesh derives its submesh count, joined triangle list and bounds from the arrays it
 * is given, and that it turns down invalid triangle lists.
 */
using System.Numerics;
using Huebook.Engine.Rendering;

namespace Huebook.Engine.Tests.Rendering;

public class MeshTests
{
    [Fact]
    public void Submeshes_and_bounds_follow_the_data()
    {
        var m = new Mesh
        {
            Vertices = new[] { new Vector3(-1, -2, 0), new Vector3(3, 0, 0), new Vector3(0, 5, 1), new Vector3(2, 2, 0) },
        };
        m.SetTriangles(new[] { 0, 1, 2 }, 0);
        m.SetTriangles(new[] { 1, 3, 2 }, 1);
        Assert.Equal(2, m.SubMeshCount);
        Assert.Equal(new[] { 0, 1, 2, 1, 3, 2 }, m.Triangles);
        Assert.Equal(new Vector3(-1, -2, 0), m.Bounds.Min);
        Assert.Equal(new Vector3(3, 5, 1), m.Bounds.Max);
    }

    [Theory]
    [InlineData(new[] { 0, 1 })]
    [InlineData(new[] { 0, 1, 3 })]
    [InlineData(new[] { 0, -1, 2 })]
    public void Bad_triangle_lists_are_refused(int[] tris)
    {
        var m = new Mesh { Vertices = new Vector3[3] };
        m.SetTriangles(new[] { 0, 1, 2 }, 0);
        // The list has a length that is no multiple of three, an index past the last vertex or a
        // negative one; the earlier valid list must survive.
        m.SetTriangles(tris, 0);
        Assert.Equal(new[] { 0, 1, 2 }, m.GetTriangles(0));
    }
}
