/*
 * Checks the mesh, outline and touch area of UIHex and UITriangle, the two shapes drawn inside a
 * RectTransform. Each test builds its own UiFixture at scale 1, so canvas units and screen pixels
 * are the same numbers. The first two tests read the mesh straight after the component is added,
 * with no frame in between. The last two ask whether a screen point hits the shape, through the
 * input raycast and through the shape's own filter.
 */
using System.Numerics;
using Huebook.Engine.Core;
using Huebook.Engine.UI;
using Huebook.Engine.UI.Events;
using Huebook.UI;

namespace Huebook.Tests.UI;

public class ShapeGraphicsTests
{
    /// <summary>
    /// Each row holds the flat flag, the regular flag, the rectangle's width and height, then six
    /// x, y pairs relative to the centre. The pairs run clockwise, from the left corner for a flat
    /// hexagon and from the top corner for a standing one, and must keep the mesh's vertex order.
    /// </summary>
    public static TheoryData<bool, bool, float, float, float[]> Hexagons => new()
    {
        // Largest flat hexagon in 200 x 100: R = 100 / √3, box 115.47 x 100.
        { true, true, 200f, 100f, [-57.73503f, 0f, -28.867514f, 50f, 28.867514f, 50f, 57.73503f, 0f, 28.867514f, -50f, -28.867514f, -50f] },
        // Largest standing hexagon in 200 x 100: R = 50, box 86.6 x 100.
        { false, true, 200f, 100f, [0f, 50f, 43.30127f, 25f, 43.30127f, -25f, 0f, -50f, -43.30127f, -25f, -43.30127f, 25f] },
        // Smallest flat hexagon covering 100 x 100: box 115.47 wide, 100 high.
        { true, false, 100f, 100f, [-57.73503f, 0f, -28.867514f, 50f, 28.867514f, 50f, 57.73503f, 0f, 28.867514f, -50f, -28.867514f, -50f] },
        // Smallest standing hexagon covering 200 x 100: 230.94 high, 200 wide.
        { false, false, 200f, 100f, [0f, 115.47005f, 100f, 57.735027f, 100f, -57.735027f, 0f, -115.47005f, -100f, -57.735027f, -100f, 57.735027f] },
    };

    [Theory]
    [MemberData(nameof(Hexagons))]
    public void A_hexagon_is_drawn_from_six_outline_points_with_normals_away_from_the_centre(bool flat, bool regular, float w, float h, float[] expected)
    {
        using var ui = new UiFixture();
        var rt = (RectTransform)SceneObject.Create<RectTransform>("Hex", ui.Root).Transform;
        rt.SizeDelta = new Vector2(w, h);
        var hex = rt.SceneObject.AddComponent<UIHex>(x =>
        {
            x.AlignHorizontal = flat;
            x.RegularPolygon = regular;
            x.Color = new Color(1f, 0f, 0f, 1f);
        });

        var mesh = hex.Mesh;

        Assert.Equal(6, mesh.VertexCount);
        // Four triangles cover the six corners without a vertex at the centre, so the mesh has
        // exactly as many vertices as the outline.
        Assert.Equal([0, 1, 5, 1, 2, 5, 5, 2, 4, 2, 3, 4], mesh.Indices.ToArray());
        for (int i = 0; i < 6; i++)
        {
            var v = mesh.Vertices[i];
            Assert.Equal(expected[2 * i], v.Position.X, 3);
            Assert.Equal(expected[2 * i + 1], v.Position.Y, 3);
            Assert.Equal(new Vector2(v.Position.X, v.Position.Y), hex.MeshContour[i]);
            Assert.Equal(1f, v.Normal.Length(), 5);
            // Positions are relative to the centre, so a zero cross product means the normal lies
            // along the line from the centre to its corner.
            Assert.Equal(0f, Vector3.Cross(v.Normal, v.Position).Length(), 2);
            Assert.Equal(new Color32(255, 0, 0, 255), v.Color);
        }
        // Texture coordinates span the hexagon's box twice.
        var uv = mesh.Vertices[0].Uv0;
        // Vertex 0 is the left corner of a flat hexagon, at no width and half the height, which
        // gives (0, 1) when the box spans 0 to 2. On a standing one it is the top corner, at half
        // the width and full height: (1, 2).
        Assert.Equal(flat ? new Vector2(0f, 1f) : new Vector2(1f, 2f), uv);
    }

    [Fact]
    public void A_triangle_in_a_square_is_the_equilateral_one_inscribed_in_its_circle()
    {
        using var ui = new UiFixture();
        var rt = (RectTransform)SceneObject.Create<RectTransform>("Tri", ui.Root).Transform;
        rt.SizeDelta = new Vector2(100, 100);
        var tri = rt.SceneObject.AddComponent<UITriangle>();

        var v = tri.Mesh.Vertices.ToArray();

        Assert.Equal([0, 1, 2], tri.Mesh.Indices.ToArray());
        // The circle has radius 50, so the lower corners lie at x = ±50 · cos 30° = ±43.30 and y =
        // -50 · sin 30° = -25.
        Assert.Equal(new[] { new Vector2(0f, 50f), new Vector2(43.30127f, -25f), new Vector2(-43.30127f, -25f) }, tri.MeshContour);
        Assert.Equal(new Vector2(0.5f, 1f), v[0].Uv0);
        // Texture coordinates span the rectangle, not the triangle's own box: 0.5 + 43.30127 / 100
        // = 0.9330127, and below (50 - 25) / 100 = 0.25.
        Assert.Equal(0.9330127f, v[1].Uv0.X, 5);
        Assert.Equal(0.25f, v[2].Uv0.Y);
    }

    [Theory]
    // Screen points relative to the shape's 200 x 200 rectangle at (100, 100).
    [InlineData("hex", 200f, 200f, true)]
    [InlineData("hex", 110f, 200f, true)] // near the left corner of a flat hexagon
    [InlineData("hex", 110f, 110f, false)] // inside the rectangle, outside the hexagon
    [InlineData("hex", 150f, 290f, false)]
    [InlineData("triangle", 200f, 290f, true)] // just below the apex
    [InlineData("triangle", 200f, 60f + 100f, true)]
    [InlineData("triangle", 110f, 280f, false)]
    [InlineData("triangle", 200f, 120f, false)] // below the base (centre y - 50)
    public void A_touch_counts_only_inside_the_outline(string shape, float x, float y, bool taken)
    {
        using var ui = new UiFixture();
        var back = ui.Box("Back", 0, 0, 400, 400);
        back.SceneObject.AddComponent<Image>();
        var rt = UiFixture.BoxUnder("Shape", back, 100, 100, 200, 200);
        Graphic g = shape == "hex" ? rt.SceneObject.AddComponent<UIHex>() : rt.SceneObject.AddComponent<UITriangle>();
        ui.Frame();

        var hit = UiInput.RaycastTopmost(new Vector2(x, y));

        // A point outside the outline must fall through to the image behind, even though it lies
        // inside the shape's rectangle.
        Assert.Equal(taken ? "Shape" : "Back", hit.SceneObject?.Name);
        Assert.Equal(taken, ((ICanvasRaycastFilter)g).IsRaycastLocationValid(new Vector2(x, y)));
    }

    [Fact]
    public void The_outline_of_a_resized_shape_is_brought_up_to_date_before_a_hit_test()
    {
        using var ui = new UiFixture();
        var rt = ui.Box("Shape", 0, 0, 100, 100);
        var hex = rt.SceneObject.AddComponent<UIHex>();
        ui.Frame();

        // No frame runs after this, so the hit test itself has to notice the new size.
        rt.SizeDelta = new Vector2(400, 400);

        // Outside the old outline, inside the new one; and the other way round.
        Assert.True(hex.IsRaycastLocationValid(new Vector2(200, 200)));
        // Seen from the old centre (50, 50) this point is (-25, -20), within radius 50. From the
        // new centre (200, 200) it is (-175, -170), beyond the slanted edge.
        Assert.False(hex.IsRaycastLocationValid(new Vector2(25, 30)));
    }
}
