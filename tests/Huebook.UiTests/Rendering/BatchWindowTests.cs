/*
 * Checks that changes to single regions of a static batch reach the screen without new buffer
 * uploads. A grid of squares sharing one material is drawn once to build the batch and take the
 * upload count. Then one square is recoloured, one hidden and one moved, and a second frame is
 * read back and sampled at world positions.
 */
using System.Numerics;
using Huebook.Engine.Core;
using Huebook.Engine.Hosts;
using Huebook.Engine.Rendering;

namespace Huebook.UiTests.Rendering;

public class BatchWindowTests
{
    /// <summary>
    /// The square starts at its object's position and is 0.9 wide, so neighbours one unit apart
    /// leave a gap and its middle lies 0.45 from the corner.
    /// </summary>
    private static Mesh Square(Color32 c)
    {
        var m = new Mesh { Vertices = new[] { new Vector3(0, 0, 0), new Vector3(0.9f, 0, 0), new Vector3(0.9f, 0.9f, 0), new Vector3(0, 0.9f, 0) } };
        m.SetTriangles(new[] { 0, 1, 2, 0, 2, 3 }, 0);
        m.SetColor(c);
        return m;
    }

    [Fact]
    public void Recolour_moves_and_removals_reach_the_gpu_without_reuploading_the_batch()
    {
        using var host = new WindowHost(new HostOptions { Width = 320, Height = 200, Audio = false });
        var cam = TriangleWindowTests.MakeCamera(5f, Color.Black);
        var material = new Material(Shader.Find("Unlit/VertexColor")!);
        var regions = new List<MeshRenderer>();
        for (int y = -4; y < 4; y++)
            for (int x = -7; x < 7; x++)
            {
                var go = new SceneObject($"R{x},{y}");
                go.Transform.Position = new Vector3(x, y, 0);
                go.AddComponent<MeshFilter>().SharedMesh = Square(new Color32(255, 255, 255, 255));
                var r = go.AddComponent<MeshRenderer>();
                r.SharedMaterial = material;
                r.IsStatic = true;
                regions.Add(r);
            }

        // Screen y counts upwards but the rows read back run from the top, so y is flipped: with a
        // height of 200, screen y 109 is row 90.
        Color32 Pixel(Color32[] px, int w, int h, Vector2 world)
        {
            var s = cam.WorldToScreenPoint(new Vector3(world, 0));
            return px[(h - 1 - (int)s.Y) * w + (int)s.X];
        }

        host.RenderAndReadBack(out _, out _);
        Assert.Equal(1, RenderStats.Batches);
        // Read after the first frame, which includes the uploads that build the batch.
        long uploads = RenderStats.BufferUploads;

        var target = regions.Find(r => r.Name == "R0,0")!;
        var neighbour = regions.Find(r => r.Name == "R1,0")!;
        var gone = regions.Find(r => r.Name == "R-3,-2")!;
        var moved = regions.Find(r => r.Name == "R2,2")!;
        target.ColorOverride = new Color(0f, 0f, 1f, 1f);
        gone.Enabled = false;
        // The square now spans x from -7.95 to -7.05, left of the grid that begins at -7, so the
        // sample at (-7.5, 3.5) can only be this one.
        moved.Transform.Position = new Vector3(-7.95f, 3.1f, 0);
        var px = host.RenderAndReadBack(out int w, out int h);

        Assert.Equal(new Color32(0, 0, 255, 255), Pixel(px, w, h, new Vector2(0.45f, 0.45f)));
        Assert.Equal(new Color32(255, 255, 255, 255), Pixel(px, w, h, new Vector2(1.45f, 0.45f)));
        Assert.Equal(new Color32(0, 0, 0, 255), Pixel(px, w, h, new Vector2(-2.55f, -1.55f)));
        Assert.Equal(new Color32(0, 0, 0, 255), Pixel(px, w, h, new Vector2(2.45f, 2.45f)));
        Assert.Equal(new Color32(255, 255, 255, 255), Pixel(px, w, h, new Vector2(-7.5f, 3.5f)));
        Assert.Equal(uploads, RenderStats.BufferUploads);
        Assert.Equal(1, RenderStats.DrawCalls);
    }
}
