/*
 * Checks the outline effect on a hexagon's mesh: its geometry, its colours and when it causes a
 * redraw. OutlinedHex puts the shape, the outline and a rebuild counter on one object. Reading
 * hex.Mesh brings the mesh up to date after a change, so the tests set a property, read the mesh
 * and then look at vertices or the count.
 */
using System.Numerics;
using Huebook.Engine.Core;
using Huebook.Engine.UI;
using Huebook.UI;

namespace Huebook.Tests.UI;

public class MeshEffectsTests
{
    /// <summary>Counts the rebuilds of the graphic on its object.</summary>
    private sealed class RebuildCounter : UIBehaviour, IMeshModifier
    {
        public int Count;

        /// <summary>
        /// Leaves the vertices alone, so counting does not change the mesh under test.
        /// </summary>
        public void ModifyMesh(VertexHelper vh) => Count++;
    }

    private static (UIHex hex, NormalizedOutline outline, RebuildCounter counter) OutlinedHex(UiFixture ui)
    {
        var rt = (RectTransform)SceneObject.Create<RectTransform>("Hex", ui.Root).Transform;
        rt.SizeDelta = new Vector2(200, 100);
        var hex = rt.SceneObject.AddComponent<UIHex>(h => h.Color = new Color(1f, 1f, 1f, 128f / 255f));
        var outline = rt.SceneObject.AddComponent<NormalizedOutline>();
        var counter = rt.SceneObject.AddComponent<RebuildCounter>();
        return (hex, outline, counter);
    }

    [Fact]
    public void The_outline_is_the_shape_pushed_out_along_its_normals_drawn_before_the_shape()
    {
        using var ui = new UiFixture();
        var (hex, outline, _) = OutlinedHex(ui);
        outline.EffectColor = new Color(0f, 0f, 1f, 0.5f);
        outline.Radius = 20f;

        var mesh = hex.Mesh;
        var contour = hex.MeshContour.ToArray();

        // Four triangles of the hexagon, as a stream: twelve outline vertices, then the same twelve unchanged.
        int[] order = [0, 1, 5, 1, 2, 5, 5, 2, 4, 2, 3, 4];
        Assert.Equal(24, mesh.VertexCount);
        Assert.Equal(Enumerable.Range(0, 24), mesh.Indices.ToArray());
        for (int i = 0; i < 12; i++)
        {
            var corner = contour[order[i]];
            var pushed = mesh.Vertices[i];
            var own = mesh.Vertices[12 + i];
            // The contour is centred on the origin, so a corner's normalized position is also its
            // outward direction; each corner moves 20 units along it.
            Assert.Equal(corner + Vector2.Normalize(corner) * 20f, new Vector2(pushed.Position.X, pushed.Position.Y));
            // Outline alpha 128 times vertex alpha 128, over 255.
            Assert.Equal(new Color32(0, 0, 255, 64), pushed.Color);
            Assert.Equal(own.Uv0, pushed.Uv0);
            Assert.Equal(own.Normal, pushed.Normal);
            Assert.Equal(new Vector2(corner.X, corner.Y), new Vector2(own.Position.X, own.Position.Y));
            Assert.Equal(new Color32(255, 255, 255, 128), own.Color);
        }

        // Without the shape's alpha the outline keeps its own 0.5, which is 128 as a byte.
        outline.UseGraphicAlpha = false;
        Assert.Equal(128, hex.Mesh.Vertices[0].Color.A);
    }

    /// <summary>
    /// The radius is held between 0 and 600, and starts at 10. A value only approximately equal to
    /// the present one is dropped: 10.000001 leaves exactly 10 and no redraw.
    /// </summary>
    [Theory]
    [InlineData(1000f, 600f, true)]
    [InlineData(-5f, 0f, true)]
    [InlineData(10f, 10f, false)] // the value it has
    [InlineData(10.000001f, 10f, false)] // approximately the value it has
    public void The_radius_is_clamped_and_an_unchanged_radius_does_not_redraw(float set, float stored, bool redraws)
    {
        using var ui = new UiFixture();
        var (hex, outline, counter) = OutlinedHex(ui);
        // Builds the mesh once first, so that the initial rebuild is not counted as one caused by
        // the radius.
        _ = hex.Mesh;
        int before = counter.Count;

        outline.Radius = set;
        _ = hex.Mesh;

        Assert.Equal(stored, outline.Radius);
        Assert.Equal(redraws ? before + 1 : before, counter.Count);
    }
}
