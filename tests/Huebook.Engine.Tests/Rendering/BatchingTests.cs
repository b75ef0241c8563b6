/*
 * Checks how static mesh renderers are merged into shared vertex buffers: how batches split,
 * follow changes, get sorted by position and disappear. Each test creates a headless host, builds
 * a scene from the helpers Strip, Region and Camera, and runs frames, because the batches are
 * brought up to date while a frame runs. Results are then read from the batcher's groups and
 * chunks, from the RenderStats counters, or from the pixels of a render texture. Reordering
 * happens only after a number of quiet frames, so tests that depend on it run
 * QuietSyncsBeforeReorder frames and a few more.
 */
using System.Numerics;
using Huebook.Engine.Core;
using Huebook.Engine.Hosts;
using Huebook.Engine.Rendering;

namespace Huebook.Engine.Tests.Rendering;

public class BatchingTests
{
    /// <summary>A strip of quads: vertexCount vertices (a multiple of 4... rounded down) inside a unit square.</summary>
    internal static Mesh Strip(int vertexCount, Color32 color)
    {
        // Integer division drops the remainder: 10 vertices asked for give 2 quads with 8
        // vertices. Quads share no vertices, so a strip has exactly 4 vertices and 2 triangles per
        // quad, which the counts in the tests rely on.
        int quads = vertexCount / 4;
        var v = new Vector3[quads * 4];
        var tris = new int[quads * 6];
        for (int q = 0; q < quads; q++)
        {
            float x0 = q / (float)quads, x1 = (q + 1) / (float)quads;
            v[q * 4] = new Vector3(x0, 0, 0);
            v[q * 4 + 1] = new Vector3(x1, 0, 0);
            v[q * 4 + 2] = new Vector3(x1, 1, 0);
            v[q * 4 + 3] = new Vector3(x0, 1, 0);
            int[] t = { 0, 1, 2, 0, 2, 3 };
            for (int k = 0; k < 6; k++) tris[q * 6 + k] = q * 4 + t[k];
        }
        var m = new Mesh { Vertices = v };
        m.SetTriangles(tris, 0);
        m.SetColor(color);
        return m;
    }

    /// <summary>
    /// The mesh is assigned as it is, so regions given the same instance share it and an edit
    /// reaches them all. Tests that change one region's mesh therefore build a strip for each
    /// region. With isStatic false the renderer stays out of the batches and costs a draw call of
    /// its own.
    /// </summary>
    internal static MeshRenderer Region(Mesh mesh, Material material, Vector3 position, bool isStatic = true)
    {
        var go = new SceneObject("Region");
        go.Transform.Position = position;
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        var r = go.AddComponent<MeshRenderer>();
        r.SharedMaterial = material;
        r.IsStatic = isStatic;
        return r;
    }

    /// <summary>
    /// The size is half the height of the view: 2 on a 40 x 40 target shows 4 x 4 units at 10
    /// pixels per unit. The black background lets tests recognise a place where nothing was drawn.
    /// </summary>
    internal static Camera Camera(float size, RenderTexture? target = null)
    {
        var go = new SceneObject("Camera");
        go.Transform.Position = new Vector3(0, 0, -10);
        return go.AddComponent<Camera>(c =>
        {
            c.OrthographicSize = size;
            c.TargetTexture = target;
            c.BackgroundColor = Color.Black;
        });
    }

    /// <summary>
    /// In the third case 5 x 30,000 vertices make 150,000; two regions fill 60,000 of a buffer and
    /// a third would pass 65,535, so three batches are needed.
    /// </summary>
    [Theory]
    [InlineData(21844, 3, 1)] // 65,532 vertices fit one buffer
    [InlineData(21848, 3, 2)] // 65,544 do not
    [InlineData(30000, 5, 3)]
    [InlineData(100, 700, 2)] // 70,000 small ones
    public void Batches_split_at_65535_vertices(int verticesEach, int renderers, int expectedBatches)
    {
        using var host = new HeadlessHost();
        Camera(50f);
        var material = new Material(Shader.Find("Unlit/VertexColor")!);
        var mesh = Strip(verticesEach, new Color32(200, 100, 50, 255));
        for (int i = 0; i < renderers; i++) Region(mesh, material, new Vector3(i % 40, i / 40, 0));
        host.RunFrame();
        Assert.Equal(expectedBatches, RenderStats.Batches);
        Assert.Equal(expectedBatches, RenderStats.DrawCalls);
        foreach (var g in SceneRenderer.Instance.batcher.groupList)
            foreach (var c in g.Chunks)
                Assert.True(c.Arrays.VertexCount <= 65535 && c.Arrays.VertexCount > 0);
    }

    [Fact]
    public void Recolouring_a_region_rewrites_only_its_own_vertices()
    {
        using var host = new HeadlessHost();
        Camera(10f);
        var material = new Material(Shader.Find("Unlit/VertexColor")!);
        var regions = new MeshRenderer[5];
        for (int i = 0; i < regions.Length; i++) regions[i] = Region(Strip(40, new Color32(10, 20, 30, 255)), material, new Vector3(i, 0, 0));
        host.RunFrame();
        var chunk = SceneRenderer.Instance.batcher.groupList[0].Chunks[0];
        // A copy is needed because colours can be rewritten in place; the live array would only be
        // compared with itself.
        var before = (Color32[])chunk.Arrays.Colors.Clone();
        long written = RenderStats.ColorVerticesWritten;
        long uploads = RenderStats.BufferUploads;

        regions[2].ColorOverride = new Color(1f, 0f, 0f, 1f);
        host.RunFrame();

        var slot = regions[2].batchEntry!.Slots[0];
        Assert.Equal(40, RenderStats.ColorVerticesWritten - written);
        // The recolouring must get by without a counted buffer upload; only the colour counter
        // moves, by the 40 vertices of one region.
        Assert.Equal(uploads, RenderStats.BufferUploads);
        for (int v = 0; v < chunk.Arrays.VertexCount; v++)
        {
            bool mine = v >= slot.VertexStart && v < slot.VertexStart + slot.VertexCount;
            // The override multiplies the mesh colour: (10, 20, 30) times (1, 0, 0) gives (10, 0,
            // 0). All vertices outside the slot must keep their earlier value.
            Assert.Equal(mine ? new Color32(10, 0, 0, 255) : before[v], chunk.Arrays.Colors[v]);
        }

        // A vertex colour change of the region's own mesh is picked up the same way.
        written = RenderStats.ColorVerticesWritten;
        regions[4].SceneObject.GetComponent<MeshFilter>()!.SharedMesh!.SetColor(new Color32(0, 255, 0, 255));
        host.RunFrame();
        Assert.Equal(40, RenderStats.ColorVerticesWritten - written);
        var s4 = regions[4].batchEntry!.Slots[0];
        Assert.Equal(new Color32(0, 255, 0, 255), chunk.Arrays.Colors[s4.VertexStart]);

        // The material's colour tints every region without an override of its own.
        written = RenderStats.ColorVerticesWritten;
        material.Color = new Color(0.5f, 0.5f, 0.5f, 1f);
        host.RunFrame();
        // All 5 x 40 vertices are counted, including those of region 2, although its override
        // leaves its colours as they were.
        Assert.Equal(200, RenderStats.ColorVerticesWritten - written);
        // 255 x 0.5 is 127.5, which rounds to 128.
        Assert.Equal(new Color32(0, 128, 0, 255), chunk.Arrays.Colors[s4.VertexStart]);
        // An override replaces the material's colour and is not multiplied with it; otherwise the
        // red here would be 5.
        Assert.Equal(new Color32(10, 0, 0, 255), chunk.Arrays.Colors[slot.VertexStart]);
    }

    /// <summary>
    /// The first three ways bring the region to a new place, where it must show up again; the other
    /// four remove it from the camera's picture altogether.
    /// </summary>
    public enum Leave { Move, SwapMesh, EditMesh, Disable, Destroy, Deactivate, ChangeLayer }

    [Theory]
    [InlineData(Leave.Move)]
    [InlineData(Leave.SwapMesh)]
    [InlineData(Leave.EditMesh)]
    [InlineData(Leave.Disable)]
    [InlineData(Leave.Destroy)]
    [InlineData(Leave.Deactivate)]
    [InlineData(Leave.ChangeLayer)]
    public void A_region_that_leaves_its_place_leaves_the_batch_picture(Leave how)
    {
        using var host = new HeadlessHost();
        var target = new RenderTexture(40, 40);
        var cam = Camera(2f, target);
        // Only layer 0 is drawn, so moving a region to layer 3 makes it vanish.
        cam.CullingMask = 1;
        var material = new Material(Shader.Find("Unlit/VertexColor")!);
        var a = Region(Strip(8, new Color32(255, 0, 0, 255)), material, new Vector3(-1.5f, -1.5f, 0));
        var b = Region(Strip(8, new Color32(0, 255, 0, 255)), material, new Vector3(0.5f, 0.5f, 0));
        host.RunFrame();
        // Turns a world position into a pixel index: the view starts at -2 on both axes, with 10
        // pixels per unit and 40 per row. At(-1, -1) reads row 10, column 10, which is index 410
        // and lies inside region a.
        Color32 At(float x, float y) => target.Cpu[(int)((y + 2) * 10) * 40 + (int)((x + 2) * 10)];
        Assert.Equal(new Color32(255, 0, 0, 255), At(-1f, -1f));
        Assert.Equal(new Color32(0, 255, 0, 255), At(1f, 1f));

        switch (how)
        {
            case Leave.Move: a.Transform.Position = new Vector3(0.5f, -1.5f, 0); break;
            case Leave.SwapMesh:
                var moved = Strip(8, new Color32(255, 0, 0, 255));
                // Moves the vertices by 2 while the object stays put, so the region ends up
                // covering the same square as after Leave.Move and one check at (1, -1) serves all
                // three.
                moved.Vertices = Array.ConvertAll(moved.Vertices, v => v + new Vector3(2f, 0, 0));
                a.SceneObject.GetComponent<MeshFilter>()!.SharedMesh = moved;
                break;
            case Leave.EditMesh:
                var mesh = a.SceneObject.GetComponent<MeshFilter>()!.SharedMesh!;
                mesh.Vertices = Array.ConvertAll(mesh.Vertices, v => v + new Vector3(2f, 0, 0));
                break;
            case Leave.Disable: a.Enabled = false; break;
            case Leave.Destroy: EngineObject.Destroy(a.SceneObject); break;
            case Leave.Deactivate: a.SceneObject.SetActive(false); break;
            case Leave.ChangeLayer: a.SceneObject.Layer = 3; break;
        }
        host.RunFrame();

        Assert.Equal(new Color32(0, 0, 0, 255), At(-1f, -1f));
        Assert.Equal(new Color32(0, 255, 0, 255), At(1f, 1f));
        bool moves = how is Leave.Move or Leave.SwapMesh or Leave.EditMesh;
        Assert.Equal(moves ? new Color32(255, 0, 0, 255) : new Color32(0, 0, 0, 255), At(1f, -1f));
        // Region b keeps the batch alive in every case, and a region that only moved must not end
        // up in a second one.
        Assert.Equal(1, RenderStats.Batches);
    }

    /// <summary>
    /// Batches keep texture coordinates only once a region brings some: a textured region joining a batch of regions
    /// without any shows its texture, after the batch is put in spatial order too, and a batch without any keeps none.
    /// </summary>
    [Fact]
    public void A_batch_keeps_texture_coordinates_only_once_a_region_brings_some()
    {
        using var host = new HeadlessHost();
        var target = new RenderTexture(40, 40);
        Camera(2f, target);
        // One red and one blue texel; point filtering keeps them from blending, so a sampled pixel
        // is exactly one of the two.
        var texture = new Texture2D(2, 1) { FilterMode = FilterMode.Point };
        texture.SetPixels32([new Color32(255, 0, 0, 255), new Color32(0, 0, 255, 255)]);
        texture.Apply();
        var textured = new Material(Shader.Find("Unlit/Texture")!) { MainTexture = texture };
        var plain = new Material(Shader.Find("Unlit/VertexColor")!);
        var white = new Color32(255, 255, 255, 255);
        Region(Strip(8, white), textured, new Vector3(-1.5f, -1.5f, 0));
        Region(Strip(8, new Color32(0, 255, 0, 255)), plain, new Vector3(-1.5f, 0.5f, 0));
        // This frame builds the textured batch while none of its regions has coordinates. Creating
        // the striped region earlier would miss the case of coordinates arriving later.
        host.RunFrame();
        var striped = Strip(8, white);
        // The strip fills a unit square, so its positions serve as coordinates. With the region at
        // x = 0.5, the sample at 0.7 has u = 0.2 (red) and the one at 1.3 has u = 0.8 (blue).
        striped.Uv = Array.ConvertAll(striped.Vertices, v => new Vector2(v.X, v.Y));
        Region(striped, textured, new Vector3(0.5f, 0.5f, 0));

        Color32 At(float x, float y) => target.Cpu[(int)((y + 2) * 10) * 40 + (int)((x + 2) * 10)];
        var batcher = SceneRenderer.Instance.batcher;
        // The first pass looks at the batch just after the region joined, the second after the
        // quiet frames that let it be reordered.
        foreach (int frames in new[] { 1, StaticBatcher.QuietSyncsBeforeReorder + 2 })
        {
            host.RunFrames(frames);
            // Without coordinates of its own a region samples the texture's first texel; the striped one has both.
            Assert.Equal(new Color32(255, 0, 0, 255), At(-1.2f, -1f));
            Assert.Equal(new Color32(0, 255, 0, 255), At(-1f, 1f));
            Assert.Equal(new Color32(255, 0, 0, 255), At(0.7f, 1f));
            Assert.Equal(new Color32(0, 0, 255, 255), At(1.3f, 1f));
            Assert.True(batcher.groupList.Single(g => g.Material == textured).Chunks.Single().Arrays.HasUvs);
            Assert.False(batcher.groupList.Single(g => g.Material == plain).Chunks.Single().Arrays.HasUvs);
        }
        // Proves that the reordering took place, so the second pass above did check a reordered
        // batch.
        Assert.False(batcher.groupList.Single(g => g.Material == textured).Unordered);
    }

    [Fact]
    public void Regions_of_other_materials_or_layers_get_their_own_batches()
    {
        using var host = new HeadlessHost();
        var cam = Camera(20f);
        var plain = new Material(Shader.Find("Unlit/VertexColor")!);
        var striped = new Material(Shader.Find("Unlit/Highlight")!);
        var mesh = Strip(8, new Color32(255, 255, 255, 255));
        for (int i = 0; i < 50; i++) Region(mesh, i % 5 == 0 ? striped : plain, new Vector3(i % 10, i / 10, 0));
        var other = Region(mesh, plain, new Vector3(-5, 0, 0));
        other.SceneObject.Layer = 8;
        Region(mesh, plain, new Vector3(-6, 0, 0), isStatic: false);
        host.RunFrame();
        // One batch for each pair of material and layer: plain on layer 0, striped on layer 0,
        // plain on layer 8. The non-static region adds the fourth draw call but no batch.
        Assert.Equal(3, RenderStats.Batches);
        Assert.Equal(4, RenderStats.DrawCalls);
        // Clears only the bit of layer 8, which takes that layer's batch out of the count.
        cam.CullingMask = ~(1 << 8);
        host.RunFrame();
        Assert.Equal(2, RenderStats.Batches);
    }

    [Fact]
    public void Spatial_order_lets_a_zoomed_camera_draw_only_what_it_sees_with_the_same_picture()
    {
        using var host = new HeadlessHost();
        var target = new RenderTexture(64, 64);
        var cam = Camera(3f, target);
        // With size 3 the camera sees x from 17 to 23 and y from 18 to 24, about 36 of the 1,600
        // cells.
        cam.Transform.Position = new Vector3(20, 21, -10);
        var material = new Material(Shader.Find("Unlit/VertexColor")!);
        // The fixed seed gives the same shuffle on every run.
        var random = new Random(3);
        // Created in a scattered order, as a picture's records may come.
        var cells = Enumerable.Range(0, 40 * 40).OrderBy(_ => random.Next()).ToArray();
        // The casts keep the low byte of each product, so neighbouring cells differ in colour and
        // a misplaced one would change the picture.
        foreach (int c in cells)
            Region(Strip(8, new Color32((byte)(c * 7), (byte)(c * 13), (byte)(c * 3), 255)), material, new Vector3(c % 40, c / 40, 0));

        host.RunFrame();
        var before = (Color32[])target.Cpu.Clone();
        Assert.True(SceneRenderer.Instance.batcher.groupList[0].Unordered);
        host.RunFrames(StaticBatcher.QuietSyncsBeforeReorder + 1);
        Assert.False(SceneRenderer.Instance.batcher.groupList[0].Unordered);

        Assert.Equal(before, target.Cpu);
        // Strip(8) has 2 quads and so 4 triangles, 6,400 in all. The 36 or so cells in view need
        // about 144, well below the limit of 640.
        int total = 40 * 40 * 4;
        Assert.True(RenderStats.Triangles < total / 10, $"{RenderStats.Triangles} of {total} triangles drawn");
        Assert.InRange(RenderStats.DrawCalls, 1, StaticBatcher.MaxRuns);

        // The view now spans 60 units and contains every cell, so nothing can be skipped and the
        // whole buffer goes out in a single call.
        cam.OrthographicSize = 30f;
        host.RunFrame();
        Assert.Equal(total, RenderStats.Triangles);
        Assert.Equal(1, RenderStats.DrawCalls);
    }

    /// <summary>
    /// One large mesh over the whole picture (outlines, a background region) with its triangles in a scattered order:
    /// a zoomed-in camera draws the few blocks of it in view, and the picture is the one the same mesh gives drawn
    /// on its own.
    /// </summary>
    [Fact]
    public void A_large_mesh_is_drawn_in_blocks_so_a_zoomed_camera_draws_little_of_it_with_the_same_picture()
    {
        using var host = new HeadlessHost();
        var target = new RenderTexture(64, 64);
        var cam = Camera(3f, target);
        cam.Transform.Position = new Vector3(30, 61, -10);
        var random = new Random(5);
        var cells = Enumerable.Range(0, 100 * 100).OrderBy(_ => random.Next()).ToArray();
        var v = new Vector3[cells.Length * 4];
        var colors = new Color32[v.Length];
        var tris = new int[cells.Length * 6];
        // Puts cell c at position i of the buffers, so quads that follow each other in the index
        // list lie far apart in space. The 40,000 vertices still fit one buffer.
        for (int i = 0; i < cells.Length; i++)
        {
            int c = cells[i];
            float x = c % 100, y = c / 100;
            v[i * 4] = new Vector3(x, y, 0);
            v[i * 4 + 1] = new Vector3(x + 1, y, 0);
            v[i * 4 + 2] = new Vector3(x + 1, y + 1, 0);
            v[i * 4 + 3] = new Vector3(x, y + 1, 0);
            for (int k = 0; k < 4; k++) colors[i * 4 + k] = new Color32((byte)(c * 7), (byte)(c * 13), (byte)(c * 3), 255);
            int[] t = { 0, 1, 2, 0, 2, 3 };
            for (int k = 0; k < 6; k++) tris[i * 6 + k] = i * 4 + t[k];
        }
        var mesh = new Mesh { Vertices = v, Colors = colors };
        mesh.SetTriangles(tris, 0);
        var material = new Material(Shader.Find("Unlit/VertexColor")!);
        var batched = Region(mesh, material, Vector3.Zero);
        host.RunFrame();
        int total = cells.Length * 2;
        // The limit is 2,000 of 20,000 triangles. It must hold after the very first frame, without
        // the quiet frames that reordering regions needs.
        Assert.True(RenderStats.Triangles < total / 10, $"{RenderStats.Triangles} of {total} triangles drawn");
        var picture = (Color32[])target.Cpu.Clone();
        // Guards the comparison below: two black pictures would be equal as well.
        Assert.Contains(picture, p => p.R != 0 || p.G != 0 || p.B != 0);

        // Takes the mesh out of the batches, so the next frame draws it directly and gives the
        // reference picture.
        batched.IsStatic = false;
        host.RunFrame();
        Assert.Equal(picture, target.Cpu);
    }

    /// <summary>
    /// Reordering a group copies all of it: a few regions recoloured back into an ordered
    /// group (a tap each) wait at its end until an eighth of it has come, and the picture is the same either way.
    /// </summary>
    [Fact]
    public void Regions_recoloured_into_an_ordered_group_reorder_it_only_once_they_are_many()
    {
        using var host = new HeadlessHost();
        var target = new RenderTexture(64, 64);
        var cam = Camera(24f, target);
        // The view reaches from -4 to 44 and from -3 to 45, so the picture comparisons cover every
        // region.
        cam.Transform.Position = new Vector3(20, 21, -10);
        var plain = new Material(Shader.Find("Unlit/VertexColor")!);
        // A second material with the same shader is enough to make the regions change groups,
        // since groups are kept per material.
        var other = new Material(Shader.Find("Unlit/VertexColor")!);
        var regions = new List<MeshRenderer>();
        for (int c = 0; c < 40 * 40; c++)
            regions.Add(Region(Strip(8, new Color32((byte)(c * 7), (byte)(c * 13), (byte)(c * 3), 255)), plain, new Vector3(c % 40, c / 40, 0)));
        host.RunFrames(StaticBatcher.QuietSyncsBeforeReorder + 2);
        var group = SceneRenderer.Instance.batcher.groupList.Single(g => g.Material == plain);
        Assert.False(group.Unordered);
        var picture = (Color32[])target.Cpu.Clone();

        // Waits out the quiet period after each step, so a group that is still unordered
        // afterwards has too few newcomers, not too little time.
        void OutAndBack(List<MeshRenderer> some)
        {
            foreach (var r in some) r.SharedMaterial = other;
            host.RunFrames(StaticBatcher.QuietSyncsBeforeReorder + 2);
            foreach (var r in some) r.SharedMaterial = plain;
            host.RunFrames(StaticBatcher.QuietSyncsBeforeReorder + 2);
        }
        OutAndBack(regions.Take(3).ToList());
        Assert.True(group.Unordered, "three of 1,600 regions came back: the group waits");
        Assert.Equal(picture, target.Cpu);

        // Skips the three regions that are already waiting and moves 1600 / ReorderAfterShare
        // others, which alone make up the share that triggers the reordering.
        OutAndBack(regions.Skip(3).Take(1600 / StaticBatcher.ReorderAfterShare).ToList());
        Assert.False(group.Unordered);
        Assert.Equal(picture, target.Cpu);
    }

    public enum Visit { RegionsAndMaterialsDestroyed, RegionsDestroyed, MaterialsDestroyedRegionsReused }

    /// <summary>
    /// Each visit of a picture brings its own materials. Leaving must take the visit's batch groups with it,
    /// whether its regions go, its materials go, or the region objects stay to be reused by the next visit.
    /// </summary>
    [Theory]
    [InlineData(Visit.RegionsAndMaterialsDestroyed)]
    [InlineData(Visit.RegionsDestroyed)]
    [InlineData(Visit.MaterialsDestroyedRegionsReused)]
    public void Opening_and_leaving_a_picture_again_leaves_no_more_batch_groups_than_one_visit(Visit how)
    {
        using var host = new HeadlessHost();
        var target = new RenderTexture(40, 40);
        Camera(2f, target);
        var batcher = SceneRenderer.Instance.batcher;
        // Filled during the first visit, and only when regions are to be reused; in the other
        // cases it stays empty and every visit creates its own regions.
        var reused = new List<MeshRenderer>();
        Color32[]? firstPicture = null;
        for (int visit = 0; visit < 5; visit++)
        {
            var plain = new Material(Shader.Find("Unlit/VertexColor")!);
            var striped = new Material(Shader.Find("Unlit/Highlight")!);
            var picture = new SceneObject("Picture");
            for (int i = 0; i < 16; i++)
            {
                var material = i % 4 == 0 ? striped : plain;
                // On the first visit the list has i entries when step i begins, so a region is
                // created. Later visits find all 16 and only change their material; position, mesh
                // and override stay, so the picture must too.
                if (reused.Count > i) reused[i].SharedMaterial = material;
                else
                {
                    var r = Region(Strip(8, new Color32((byte)(i * 15), 100, (byte)(255 - i * 15), 255)), material, new Vector3(i % 4 - 2, i / 4 - 2, 0));
                    // Parenting ties the regions to the picture object, so destroying that one
                    // object ends them all.
                    r.Transform.SetParent(picture.Transform, true);
                    if (i % 3 == 0) r.ColorOverride = new Color(1f, 0.5f, 0.5f, 1f);
                    if (how == Visit.MaterialsDestroyedRegionsReused) reused.Add(r);
                }
            }
            host.RunFrames(StaticBatcher.QuietSyncsBeforeReorder + 1);
            Assert.Equal(2, batcher.GroupCount);
            // Assigned on the first visit only; each later visit is compared with that picture.
            firstPicture ??= (Color32[])target.Cpu.Clone();
            Assert.Equal(firstPicture, target.Cpu);

            if (how != Visit.MaterialsDestroyedRegionsReused) EngineObject.Destroy(picture);
            if (how != Visit.RegionsDestroyed)
            {
                EngineObject.Destroy(plain);
                EngineObject.Destroy(striped);
            }
            host.RunFrame();
            // The groups must be gone after one frame, even when the regions live on and only
            // their materials were destroyed.
            Assert.Equal(0, batcher.GroupCount);
            Assert.All(target.Cpu, c => Assert.Equal(new Color32(0, 0, 0, 255), c));
        }
    }

    /// <summary>
    /// 65,540 vertices are 16,385 quads, 5 vertices more than a buffer takes.
    /// </summary>
    [Theory]
    [InlineData(65_540)] // just past one buffer
    [InlineData(200_000)] // an outline drawing of a large picture
    public void A_static_mesh_past_one_buffer_is_batched_in_pieces_that_keep_every_triangle(int vertices)
    {
        using var host = new HeadlessHost();
        Camera(2f);
        var mesh = Strip(vertices, new Color32(10, 20, 30, 255));
        var renderer = Region(mesh, new Material(Shader.VertexColor), new Vector3(-0.5f, -0.5f, 0));
        host.RunFrame();

        var chunks = SceneRenderer.Instance.batcher.groupList.SelectMany(g => g.Chunks).ToList();
        Assert.True(chunks.Count >= 2, $"{chunks.Count} batch");
        Assert.All(chunks, c => Assert.InRange(c.Arrays.VertexCount, 1, 65_535));
        // The pieces, one after another, are the mesh's own triangles in order, moved to the renderer's place.
        // The pieces hold the mesh's own triangles, moved to the renderer's place (in blocks of their own order).
        static List<string> Triangles(IEnumerable<Vector3> corners) =>
            corners.Chunk(3).Select(t => string.Join(";", t.Select(p => $"{p.X:R},{p.Y:R}"))).Order(StringComparer.Ordinal).ToList();
        // Resolves each index to its position and makes one text per triangle. The R format keeps
        // floats exact, and sorted lists, unlike sets, also reveal a triangle that is drawn twice
        // or lost. Corner order within a triangle still counts.
        var drawn = Triangles(chunks.SelectMany(c => Enumerable.Range(0, c.Arrays.IndexCount).Select(i => c.Arrays.Position(c.Arrays.Indices[i]))));
        var source = Triangles(mesh.GetTriangles(0).Select(t => mesh.Vertices[t] + renderer.Transform.Position));
        Assert.Equal(source, drawn);
    }
}
