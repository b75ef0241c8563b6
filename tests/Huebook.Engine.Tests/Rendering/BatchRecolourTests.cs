using System.Numerics;
using Huebook.Engine.Core;
using Huebook.Engine.Hosts;
using Huebook.Engine.Rendering;

namespace Huebook.Engine.Tests.Rendering;

/// <summary>
/// A new colour override is written into the batch from the untinted colours the chunk keeps: those copies have
/// to follow every move of a renderer's vertices (spatial reordering, compaction) and every change of its mesh.
/// </summary>
public class BatchRecolourTests
{
    private static Color32 Tinted(Color32 c, Color t) => new(
        (byte)(Math.Clamp(c.R * t.R, 0f, 255f) + 0.5f),
        (byte)(Math.Clamp(c.G * t.G, 0f, 255f) + 0.5f),
        (byte)(Math.Clamp(c.B * t.B, 0f, 255f) + 0.5f),
        (byte)(Math.Clamp(c.A * t.A, 0f, 255f) + 0.5f));

    /// <summary>Every live renderer's batched vertices are its mesh colours times its tint.</summary>
    private static void AssertBatched(IEnumerable<MeshRenderer> renderers, Material material)
    {
        foreach (var r in renderers)
        {
            var mesh = r.SceneObject.GetComponent<MeshFilter>()!.SharedMesh!;
            var slot = Assert.Single(r.batchEntry!.Slots);
            var colors = slot.Chunk.Arrays.Colors;
            var tint = r.ColorOverride ?? material.Color;
            for (int v = 0; v < slot.VertexCount; v++)
                Assert.Equal(Tinted(mesh.Colors.Length > 0 ? mesh.Colors[v] : new Color32(255, 255, 255, 255), tint), colors[slot.VertexStart + v]);
        }
    }

    [Fact]
    public void Overrides_set_after_reordering_and_compaction_tint_each_renderers_own_vertex_colours()
    {
        using var host = new HeadlessHost();
        BatchingTests.Camera(40f);
        var material = new Material(Shader.Find("Unlit/VertexColor")!);
        var regions = new List<MeshRenderer>();
        for (int i = 0; i < 60; i++)
        {
            var mesh = BatchingTests.Strip(40, new Color32(200, 100, 50, 255));
            // Every other mesh has a colour per vertex; the others one colour for all of them.
            if (i % 2 == 0) mesh.Colors = Enumerable.Range(0, 40).Select(v => new Color32((byte)(v * 6), (byte)(i * 4), (byte)(255 - v), 255)).ToArray();
            // Created far from their spatial order, so the reordering moves them.
            regions.Add(BatchingTests.Region(mesh, material, new Vector3((i * 37) % 60, (i * 11) % 7, 0)));
        }
        var chunk = SceneRenderer.Instance.batcher.groupList[0].Chunks[0];
        host.RunFrames(StaticBatcher.QuietSyncsBeforeReorder + 2);
        Assert.False(SceneRenderer.Instance.batcher.groupList[0].Unordered);
        regions[50].ColorOverride = new Color(1f, 0.5f, 0.25f, 1f);
        regions[51].ColorOverride = new Color(0.25f, 0.5f, 1f, 1f);
        AssertBatched(regions, material);

        // More than half of the vertices die: the chunk compacts at the next sync.
        foreach (var r in regions.Take(35)) EngineObject.Destroy(r.SceneObject);
        var kept = regions.Skip(35).ToList();
        host.RunFrame();
        chunk = SceneRenderer.Instance.batcher.groupList[0].Chunks[0];
        Assert.Equal(kept.Count * 40, chunk.Arrays.VertexCount);

        long written = RenderStats.ColorVerticesWritten;
        for (int k = 0; k < kept.Count; k++) kept[k].ColorOverride = new Color(k / 25f, 1f - k / 25f, 0.5f, 1f);
        Assert.Equal(kept.Count * 40, RenderStats.ColorVerticesWritten - written); // written at once, each renderer's own range
        AssertBatched(kept, material);

        // Mesh colour changes (one colour for all vertices, a colour each) and new overrides in one frame: the frame ends with both.
        Mesh MeshOf(MeshRenderer r) => r.SceneObject.GetComponent<MeshFilter>()!.SharedMesh!;
        MeshOf(kept[2]).SetColor(new Color32(10, 250, 90, 255));
        MeshOf(kept[3]).Colors = Enumerable.Range(0, 40).Select(v => new Color32(90, (byte)(v * 5), 7, 255)).ToArray();
        kept[2].ColorOverride = new Color(0.5f, 0.5f, 1f, 1f);
        kept[3].ColorOverride = new Color(0.5f, 1f, 0.5f, 1f);
        kept[4].ColorOverride = null;
        host.RunFrame();
        AssertBatched(kept, material);

        // A mesh colour change alone is read back from the mesh.
        MeshOf(kept[3]).Colors = Enumerable.Range(0, 40).Select(v => new Color32(3, 30, (byte)(v * 6), 255)).ToArray();
        host.RunFrame();
        AssertBatched(kept, material);

        // The next overrides of the changed meshes are written from their new colours.
        kept[2].ColorOverride = new Color(0.25f, 1f, 1f, 1f);
        kept[3].ColorOverride = new Color(1f, 0.25f, 1f, 1f);
        AssertBatched(kept, material);
        host.RunFrame();
        AssertBatched(kept, material);
    }
}
