/*
 * Renders two coloured regions through a disabled camera into a texture, copies that to a readable
 * texture, and sends it through JPEG encoding and decoding before checking one pixel in each half.
 * This covers the whole path of a preview made on demand.
 */
using System.Numerics;
using Huebook.Engine.Core;
using Huebook.Engine.Hosts;
using Huebook.Engine.Rendering;

namespace Huebook.Engine.Tests.Rendering;

public class PreviewTests
{
    [Fact]
    public void A_disabled_camera_renders_a_preview_on_demand_without_a_gpu()
    {
        using var host = new HeadlessHost();
        var target = new RenderTexture(32, 32);
        var cam = BatchingTests.Camera(2f, target);
        cam.Enabled = false;
        var material = new Material(Shader.Find("Unlit/VertexColor")!);
        var left = BatchingTests.Region(BatchingTests.Strip(8, new Color32(255, 255, 255, 255)), material, new Vector3(-2, -2, 0));
        left.Transform.LocalScale = new Vector3(2, 4, 1);
        // The override tints white vertices, so red should be about 0.8 * 255 = 204 and green
        // about 26; the ranges below leave room for JPEG loss.
        left.ColorOverride = new Color(0.8f, 0.1f, 0.1f, 1f);
        var right = BatchingTests.Region(BatchingTests.Strip(8, new Color32(20, 160, 40, 255)), material, new Vector3(0, -2, 0));
        right.Transform.LocalScale = new Vector3(2, 4, 1);

        cam.Render(); // before any frame ran
        var preview = new Texture2D(1, 1);
        target.CopyTo(preview);
        var decoded = new Texture2D(1, 1);
        Assert.True(decoded.LoadImage(preview.EncodeToJPG(90)));

        // Columns 8 and 24 are the middles of the two halves, away from the edge where JPEG mixes
        // colours.
        Color32 l = decoded.GetPixel(8, 16), r = decoded.GetPixel(24, 16);
        Assert.InRange(l.R, 190, 220);
        Assert.InRange(l.G, 10, 45);
        Assert.InRange(r.G, 145, 175);
        Assert.InRange(r.R, 5, 40);
    }
}
