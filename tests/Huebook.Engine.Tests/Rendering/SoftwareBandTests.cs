using System.Numerics;
using Huebook.Engine.Core;
using Huebook.Engine.Hosts;
using Huebook.Engine.Rendering;

namespace Huebook.Engine.Tests.Rendering;

public class SoftwareBandTests
{
    // Overlapping triangles of one opaque colour, of blended vertex colours and translucent, batched and drawn one by one:
    // a large target drawn in bands on several threads must hold the same bytes as drawn on one thread.
    [Theory]
    [InlineData(1024, 1024)]
    [InlineData(1000, 777)]
    public void A_target_drawn_in_bands_equals_one_drawn_on_one_thread(int width, int height)
    {
        using var host = new HeadlessHost();
        var target = new RenderTexture(width, height);
        var cam = BatchingTests.Camera(2f, target);
        cam.Enabled = false;
        var material = new Material(Shader.Find("Unlit/VertexColor")!);
        var random = new Random(5);
        for (int i = 0; i < 40; i++)
        {
            var mesh = Triangles(random, 30, flat: i % 3 != 0, alpha: (byte)(i % 4 == 0 ? 128 : 255));
            BatchingTests.Region(mesh, material, Vector3.Zero, isStatic: i % 2 == 0);
        }
        host.RunFrame();

        try
        {
            SoftwareRasterizer.BandsOverride = 1;
            // The first render of a scene settles its batches; the ones after it are compared.
            Render(cam, target);
            var single = Render(cam, target);
            SoftwareRasterizer.BandsOverride = 7;
            var banded = Render(cam, target);
            SoftwareRasterizer.BandsOverride = null;
            var chosen = Render(cam, target);

            Assert.Contains(single, p => p.R != 0 || p.G != 0 || p.B != 0);
            Assert.Equal(single, banded);
            Assert.Equal(single, chosen);
        }
        finally
        {
            SoftwareRasterizer.BandsOverride = null;
        }
    }

    private static Color32[] Render(Camera cam, RenderTexture target)
    {
        cam.Render();
        var copy = new Texture2D(1, 1);
        target.CopyTo(copy);
        return copy.GetPixels32();
    }

    private static Mesh Triangles(Random random, int count, bool flat, byte alpha)
    {
        var v = new Vector3[count * 3];
        var colors = new Color32[count * 3];
        var tris = new int[count * 3];
        var one = new Color32((byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256), alpha);
        for (int i = 0; i < v.Length; i++)
        {
            v[i] = new Vector3((float)(random.NextDouble() * 4 - 2), (float)(random.NextDouble() * 4 - 2), 0);
            colors[i] = flat ? one : new Color32((byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256), alpha);
            tris[i] = i;
        }
        var mesh = new Mesh { Vertices = v, Colors = colors };
        mesh.SetTriangles(tris, 0);
        return mesh;
    }
}
