/*
 * Draws one flat-coloured triangle through a window host and checks pixels read back from the
 * frame. MakeCamera and MakeTriangle build the scene, the camera turns world points into screen
 * points, and At and Near compare the pixels there with the expected colours. Each test creates
 * its host before the scene objects.
 */
using System.Numerics;
using Huebook.Engine.Core;
using Huebook.Engine.Hosts;
using Huebook.Engine.Input;
using Huebook.Engine.Rendering;

namespace Huebook.UiTests.Rendering;

public class TriangleWindowTests
{
    internal static Camera MakeCamera(float size, Color background)
    {
        var go = new SceneObject("Camera");
        go.Transform.Position = new Vector3(0, 0, -10);
        return go.AddComponent<Camera>(c =>
        {
            c.OrthographicSize = size;
            c.BackgroundColor = background;
        });
    }

    internal static MeshRenderer MakeTriangle(Vector3 a, Vector3 b, Vector3 c, Color32 color, Material material)
    {
        var mesh = new Mesh { Vertices = new[] { a, b, c }, Colors = new[] { color, color, color } };
        // Indices in 0, 1, 2 order keep the caller's vertex order, so the caller decides the
        // winding.
        mesh.SetTriangles(new[] { 0, 1, 2 }, 0);
        var go = new SceneObject("Triangle");
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        var r = go.AddComponent<MeshRenderer>();
        r.SharedMaterial = material;
        return r;
    }

    /// <summary>
    /// Screen Y grows upwards but the array starts with the top row, hence the flip: at 320 x 200,
    /// point (160, 86) is row 113, index 36320.
    /// </summary>
    private static Color32 At(Color32[] topDown, int w, int h, Vector3 screen) =>
        topDown[(h - 1 - (int)screen.Y) * w + (int)screen.X];

    /// <summary>
    /// Alpha is not compared.
    /// </summary>
    private static void Near(Color32 expected, Color32 actual, int tolerance = 2)
    {
        Assert.True(Math.Abs(expected.R - actual.R) <= tolerance && Math.Abs(expected.G - actual.G) <= tolerance && Math.Abs(expected.B - actual.B) <= tolerance,
            $"expected {expected}, got {actual}");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Coloured_triangle_shows_at_its_centre_and_not_outside(bool clockwise)
    {
        using var host = new WindowHost(new HostOptions { Width = 320, Height = 200, Audio = false });
        var cam = MakeCamera(5f, Color.Black);
        Vector3 a = new(-3, -3, 0), b = new(3, -3, 0), c = new(0, 4, 0);
        // Swapping two corners reverses the winding over the same area, so culling either facing
        // would fail one case.
        if (clockwise) (b, c) = (c, b);
        MakeTriangle(a, b, c, new Color32(220, 40, 30, 255), new Material(Shader.Find("Unlit/VertexColor")!));

        var px = host.RenderAndReadBack(out int w, out int h);
        Assert.Equal((Screen.Width, Screen.Height), (w, h));
        var centre = cam.WorldToScreenPoint(new Vector3(0, -0.7f, 0));
        // At height 3 the triangle's right edge is at x 0.43, well left of this point.
        var outside = cam.WorldToScreenPoint(new Vector3(4f, 3f, 0));
        Near(new Color32(220, 40, 30, 255), At(px, w, h, centre));
        Near(new Color32(0, 0, 0, 255), At(px, w, h, outside));
        Assert.True(RenderStats.DrawCalls >= 1);
    }

    [Fact]
    public void Colour_override_and_viewport_rect_apply()
    {
        using var host = new WindowHost(new HostOptions { Width = 320, Height = 200, Audio = false });
        var cam = MakeCamera(5f, Color.White);
        cam.Rect = new Rect(0.5f, 0f, 0.5f, 1f); // right half only
        // White vertices leave the override as the only source of blue.
        var r = MakeTriangle(new(-3, -3, 0), new(3, -3, 0), new(0, 4, 0), new Color32(255, 255, 255, 255), new Material(Shader.Find("Unlit/VertexColor")!));
        r.ColorOverride = new Color(0f, 0f, 1f, 1f);
        RenderPipeline.BackgroundColor = new Color(0f, 1f, 0f, 1f);

        var px = host.RenderAndReadBack(out int w, out int h);
        var centre = cam.WorldToScreenPoint(new Vector3(0, -0.7f, 0));
        // World x 0 falls in the middle of the right half, about 240 of 320.
        Assert.True(centre.X > w / 2f);
        Near(new Color32(0, 0, 255, 255), At(px, w, h, centre));
        Near(new Color32(0, 255, 0, 255), At(px, w, h, new Vector3(w / 4f, h / 2f, 0))); // left half: not drawn by the camera
        Near(new Color32(255, 255, 255, 255), At(px, w, h, new Vector3(w - 3, h - 3, 0)));
        // The colour is static, so green could otherwise carry into later renders.
        RenderPipeline.BackgroundColor = new Color(0.96f, 0.96f, 0.97f, 1f);
    }
}
