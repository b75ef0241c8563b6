/*
 * Keeps the lists of cameras and one-by-one mesh renderers and turns them into a sorted draw list
 * per camera, which is then drawn through GL, drawn by the software rasteriser or merely counted.
 * RenderFrame brings the static batches up to date and walks the cameras in order; RenderCamera
 * picks the path, Collect fills the list, and the path walks it with texts and particles in
 * between. The list and the run tables inside the batch chunks are shared and hold one camera's
 * result at a time, so a camera must be finished before the next Collect. Batches have to be
 * synced before a camera is drawn, which RenderOnDemand does for itself.
 */
using System.Numerics;
using Huebook.Engine.Core;
using Huebook.Engine.Hosts;
using Huebook.Engine.Input;
using RL = Raylib_cs;

namespace Huebook.Engine.Rendering;

/// <summary>
/// The frame renderer: draws every enabled camera (those with a target texture first, then by depth) with the
/// renderers on its culling mask that it can see. Within a camera, meshes draw in order of render queue, then
/// sorting order, then distance (farthest first), then creation; then world texts; then the meshes of the overlay
/// queue (<see cref="Shader.OverlayQueue"/>) in the same order; then particles.
/// With a GPU it draws through GL; without one it keeps every batch and count up to date and draws
/// cameras with target textures through the <see cref="SoftwareRasterizer"/>.
/// </summary>
public sealed class SceneRenderer : IFrameRenderer
{
    public static SceneRenderer Instance { get; } = new();

    internal readonly List<Camera> cameras = new();
    internal readonly List<MeshRenderer> renderers = new();
    internal readonly StaticBatcher batcher = new();
    internal readonly WorldTextSystem texts = new();
    internal readonly ParticleSystemSet particles = new();
    internal readonly LayerChanges layerChanges = new();
    /// <summary>
    /// Held here as well as on the cameras, so that caches of cameras already unregistered can
    /// still be released.
    /// </summary>
    private readonly List<StaticLayerCache> layerCaches = new();
    /// <summary>
    /// Reused by each SortedCameras call, so the list it returned earlier is overwritten.
    /// </summary>
    private readonly List<Camera> sortedCameras = new();
    /// <summary>
    /// Only the first itemCount entries are valid; the rest are leftovers of earlier, longer lists.
    /// The array grows in Push and does not shrink.
    /// </summary>
    private DrawItem[] items = new DrawItem[256];
    private int itemCount;
    /// <summary>
    /// Runs on across Reset, so numbers are not handed out twice and later registrations sort after
    /// earlier ones.
    /// </summary>
    private int sequence;
    private int cameraSequence;
    // A cached delegate: sorting through an IComparer would allocate one every call.
    internal static readonly Comparison<DrawItem> Compare = new DrawItemComparer().Compare;

    /// <summary>
    /// One thing to draw: either a batch chunk (Chunk set, Renderer null) or one submesh of a
    /// renderer (Renderer set, Chunk null). The draw methods tell them apart by testing Chunk.
    /// </summary>
    internal struct DrawItem
    {
        public int Queue;
        public int Order;
        /// <summary>
        /// Camera-space Z of the centre of the bounds; the larger value draws first.
        /// </summary>
        public float Depth;
        public int Sequence;
        public Material Material;
        public MeshRenderer? Renderer;
        public int Submesh;
        public StaticBatcher.Chunk? Chunk;
    }

    private sealed class DrawItemComparer : IComparer<DrawItem>
    {
        /// <summary>
        /// Later keys count only when the earlier ones tie. With equal queue and order, depth 10
        /// draws before depth 5; but an item in queue 3000 draws after one in queue 2000 whatever
        /// their depths. Comparing instead of subtracting keeps extreme values from overflowing.
        /// </summary>
        public int Compare(DrawItem x, DrawItem y)
        {
            if (x.Queue != y.Queue) return x.Queue < y.Queue ? -1 : 1;
            if (x.Order != y.Order) return x.Order < y.Order ? -1 : 1;
            if (x.Depth != y.Depth) return x.Depth > y.Depth ? -1 : 1;
            return x.Sequence.CompareTo(y.Sequence);
        }
    }

    private SceneRenderer()
    {
        Runtime.Resetting += Reset;
        GpuContext.Closing += ReleaseLayerCaches;
        // The batcher and the texts report into the same change record that LayerCacheOf hands to
        // the layer caches.
        batcher.Changes = layerChanges;
        texts.Changes = layerChanges;
        // The batcher decides whether a static renderer is batched or drawn one by one, and moves
        // it in or out of the one-by-one list through this callback.
        batcher.DynamicChanged = (r, dynamic) =>
        {
            if (dynamic) AddDynamic(r);
            else RemoveDynamic(r);
        };
    }

    /// <summary>Makes this the frame renderer unless another one is installed.</summary>
    public static void Install()
    {
        RenderPipeline.Renderer ??= Instance;
    }

    /// <summary>
    /// Frees the images but keeps the cache objects listed and attached to their cameras, unlike
    /// Reset, which also detaches them.
    /// </summary>
    private void ReleaseLayerCaches()
    {
        foreach (var lc in layerCaches) lc.Release();
    }

    private void Reset()
    {
        ReleaseLayerCaches();
        layerCaches.Clear();
        // Register ignores a camera whose index is not negative, so the index must go back to -1
        // before a surviving camera can be added again.
        foreach (var c in cameras)
        {
            c.registryIndex = -1;
            c.layerCache = null;
        }
        foreach (var r in renderers) r.registryIndex = -1;
        cameras.Clear();
        renderers.Clear();
        batcher.Clear();
        texts.Clear();
        particles.Clear();
        sortedCameras.Clear();
        // Clears the whole array, not just the first itemCount entries, so leftovers do not keep
        // materials, meshes or chunks alive.
        Array.Clear(items);
        itemCount = 0;
    }

    // ---- registration ----

    internal void Register(Camera c)
    {
        if (c.registryIndex >= 0) return;
        c.registryIndex = cameras.Count;
        // A fresh number on each registration: a camera that leaves and comes back draws after
        // others of equal depth.
        c.order = cameraSequence++;
        cameras.Add(c);
    }

    internal void Unregister(Camera c)
    {
        int i = c.registryIndex;
        if (i < 0) return;
        int last = cameras.Count - 1;
        // Removal without shifting: the last camera takes the freed slot. Removing B from A, B, C,
        // D gives A, D, C, with D's index now 1. This changes the list order, so drawing order
        // must come from SortedCameras.
        cameras[i] = cameras[last];
        cameras[i].registryIndex = i;
        cameras.RemoveAt(last);
        // Must follow the swap: when this camera is itself the last one, the swap has just written
        // its old index back.
        c.registryIndex = -1;
        // A camera that stops drawing frees its cached image.
        c.layerCache?.Release();
    }

    /// <summary>
    /// Makes the cache on first use. Retired caches are swept only at that moment, so one can stay
    /// listed until another camera needs a new cache; the sweep runs backwards so that RemoveAt
    /// does not skip entries.
    /// </summary>
    private StaticLayerCache LayerCacheOf(Camera c)
    {
        if (c.layerCache is { } lc) return lc;
        // Caches of cameras that are gone are dropped here rather than kept.
        for (int i = layerCaches.Count - 1; i >= 0; i--)
        {
            if (!layerCaches[i].Retired) continue;
            layerCaches[i].Release();
            layerCaches.RemoveAt(i);
        }
        lc = new StaticLayerCache(c, layerChanges);
        layerCaches.Add(lc);
        c.layerCache = lc;
        return lc;
    }

    internal void Register(MeshRenderer r)
    {
        if (r.registryIndex >= 0) return;
        // For renderers this is only a registered mark; the position in the one-by-one list is
        // kept in staticIndex.
        r.registryIndex = 0;
        r.sequence = sequence++;
        if (r.IsStatic) batcher.Add(r);
        else AddDynamic(r);
    }

    internal void Unregister(MeshRenderer r)
    {
        if (r.registryIndex < 0) return;
        // IsStatic alone does not tell where the renderer sits, since the batcher can move it to
        // the one-by-one list. So both places are tried, and RemoveDynamic does nothing for a
        // renderer that is not listed.
        if (r.batchEntry is not null) batcher.Remove(r);
        RemoveDynamic(r);
        r.registryIndex = -1;
    }

    /// <summary>
    /// Moves the renderer between batches and the one-by-one list by registering it anew. It gets a
    /// new sequence number, so it now draws after others that tie with it on queue, order and
    /// depth.
    /// </summary>
    internal void StaticChanged(MeshRenderer r)
    {
        Unregister(r);
        Register(r);
    }

    private void AddDynamic(MeshRenderer r)
    {
        // Both Register and the batcher's callback can get here for the same renderer; the test
        // keeps it from being listed twice.
        if (r.staticIndex >= 0) return;
        r.staticIndex = renderers.Count; // index in the one-by-one list
        renderers.Add(r);
    }

    private void RemoveDynamic(MeshRenderer r)
    {
        int i = r.staticIndex;
        if (i < 0) return;
        int last = renderers.Count - 1;
        // Same swap with the last entry as for cameras, and staticIndex is again set to -1 last,
        // because the removed renderer may be the one that was swapped.
        renderers[i] = renderers[last];
        renderers[i].staticIndex = i;
        renderers.RemoveAt(last);
        r.staticIndex = -1;
    }

    internal List<Camera> SortedCameras()
    {
        sortedCameras.Clear();
        for (int i = 0; i < cameras.Count; i++) sortedCameras.Add(cameras[i]);
        // Insertion sort: few cameras, no allocation, stable.
        for (int i = 1; i < sortedCameras.Count; i++)
        {
            var c = sortedCameras[i];
            int j = i - 1;
            while (j >= 0 && CameraBefore(c, sortedCameras[j]))
            {
                sortedCameras[j + 1] = sortedCameras[j];
                j--;
            }
            sortedCameras[j + 1] = c;
        }
        return sortedCameras;
    }

    /// <summary>
    /// A camera with a target at depth 5 goes before a screen camera at depth 0, so its texture is
    /// filled before the screen shows it. Registration order settles the remaining ties, since the
    /// camera list itself gets shuffled by removals.
    /// </summary>
    private static bool CameraBefore(Camera a, Camera b)
    {
        bool at = a.TargetTexture is not null, bt = b.TargetTexture is not null;
        if (at != bt) return at;
        if (a.Depth != b.Depth) return a.Depth < b.Depth;
        return a.order < b.order;
    }

    // ---- frame ----

    // Screen-space drawing after the cameras (user interface, toasts) goes through RenderPipeline.AddOverlay.
    public void RenderFrame(bool gpu)
    {
        RenderStats.BeginFrame();
        // A caller asking for the GPU still gets the path without it when no context is active.
        bool useGpu = gpu && GpuContext.Active;
        batcher.Sync(useGpu);
        // Text changes matter to the cached layer images, which only the GPU path uses, and must
        // be recorded before a camera updates its cache.
        if (useGpu) texts.TrackChanges();
        var list = SortedCameras();
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.IsActiveAndEnabled) RenderCamera(c, useGpu);
        }
    }

    /// <summary>Draws one camera outside the frame's pass (previews): batches are brought up to date first.</summary>
    internal void RenderOnDemand(Camera cam)
    {
        // The counters are not reset here, so a preview adds to the current numbers, and the
        // camera is drawn even if it is disabled.
        bool gpu = GpuContext.Active;
        batcher.Sync(gpu);
        if (gpu) texts.TrackChanges();
        RenderCamera(cam, gpu);
    }

    internal void RenderCamera(Camera cam, bool gpu)
    {
        if (gpu && GpuContext.Active)
        {
            RenderCameraGpu(cam);
            return;
        }
        if (cam.TargetTexture is { } rt && !rt.IsDestroyed)
        {
            RenderCameraCpu(cam, rt.Cpu, rt.Width, rt.Height);
            // Comes after the drawing: it raises the version by which the texture knows that its
            // pixels must be uploaded before being sampled.
            rt.CpuWritten();
            return;
        }
        // No pixels to make: count what would be drawn.
        var pr = cam.PixelRect;
        if (pr.Width <= 0 || pr.Height <= 0) return;
        batcher.FlushColors();
        Collect(cam);
        for (int i = 0; i < itemCount; i++) CountItem(ref items[i]);
        texts.CountFor(cam);
        particles.Count(cam);
    }

    private void CountItem(ref DrawItem it)
    {
        if (it.Chunk is { } ch)
        {
            RenderStats.DrawCalls += ch.RunCount;
            RenderStats.Batches++;
            // Runs are ranges of indices, three to a triangle: a run from 30 to 90 holds 60
            // indices, so 20 triangles.
            for (int r = 0; r < ch.RunCount; r++) RenderStats.Triangles += (ch.RunEnds[r] - ch.RunStarts[r]) / 3;
            return;
        }
        var mesh = it.Renderer!.Mesh!;
        // An empty submesh adds nothing. Otherwise the calls are estimated from the vertices of
        // the whole mesh, rounded up: at 65,535 per piece, 65,535 vertices make one call and
        // 65,536 make two.
        int tris = mesh.GetTriangles(it.Submesh).Length;
        if (tris == 0) return;
        RenderStats.Triangles += tris / 3;
        // Pieces of at most 65,535 vertices each make one call.
        RenderStats.DrawCalls += System.Math.Max(1, (mesh.VertexCount + VertexArrays.MaxVertices - 1) / VertexArrays.MaxVertices);
        RenderStats.Renderers++;
    }

    /// <summary>Fills the draw list of one camera: visible batches and renderers, sorted.</summary>
    private void Collect(Camera cam) => Collect(cam, cam.ViewBounds);

    /// <summary>
    /// Works in two passes over the batch groups, because the share of the call budget per chunk is
    /// known only once the chunks in view are counted. One-by-one renderers follow, and the whole
    /// list is sorted at the end.
    /// </summary>
    private void Collect(Camera cam, Bounds view)
    {
        itemCount = 0;
        var worldToCam = cam.WorldToCameraMatrix;
        int mask = cam.CullingMask;
        var groups = batcher.groupList;
        // Split the draw-call budget of static batches over the chunks in view.
        int inView = 0;
        for (int g = 0; g < groups.Count; g++)
        {
            var grp = groups[g];
            // Bit n of the mask stands for layer n: layer 3 passes when the mask contains 8. This
            // test and the chunk test below must match those of the second pass, or the budget is
            // split over the wrong number of chunks.
            if ((mask & (1 << grp.Layer)) == 0 || grp.Material.IsDestroyed) continue;
            for (int c = 0; c < grp.Chunks.Count; c++)
            {
                var ch = grp.Chunks[c];
                if (ch.Arrays.IndexCount > 0 && ch.HasBounds && Overlaps2D(view, ch.Bounds)) inView++;
            }
        }
        // With a budget of 100, 8 chunks in view get 12 runs each; with 300 chunks the division
        // gives 0, which is raised to 1 so that chunks can still draw.
        int runsEach = inView > 0 ? System.Math.Max(1, StaticBatcher.CallBudget / inView) : 1;
        for (int g = 0; g < groups.Count; g++)
        {
            var grp = groups[g];
            if ((mask & (1 << grp.Layer)) == 0 || grp.Material.IsDestroyed) continue;
            for (int c = 0; c < grp.Chunks.Count; c++)
            {
                var ch = grp.Chunks[c];
                if (ch.Arrays.IndexCount == 0 || !ch.HasBounds || !Overlaps2D(view, ch.Bounds)) continue;
                // The runs are written into the chunk's own arrays, so they describe this camera
                // only until the next Collect.
                ch.RunCount = StaticBatcher.VisibleRuns(ch, view, ch.RunStarts, ch.RunEnds, runsEach);
                if (ch.RunCount == 0) continue;
                Push(new DrawItem
                {
                    Queue = grp.Material.RenderQueue,
                    Order = grp.Order,
                    Depth = Vector3.Transform(ch.Bounds.Center, worldToCam).Z,
                    Sequence = grp.Sequence,
                    Material = grp.Material,
                    Chunk = ch,
                });
            }
        }
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if ((mask & (1 << r.SceneObject.Layer)) == 0) continue;
            var mesh = r.Mesh;
            if (mesh is null || r.MaterialCount == 0) continue;
            // Computed anew for each camera and frame, so a moved renderer is culled and sorted by
            // its present place.
            var b = mesh.Bounds.Transformed(r.Transform.LocalToWorldMatrix);
            if (!Overlaps2D(view, b)) continue;
            float depth = Vector3.Transform(b.Center, worldToCam).Z;
            for (int s = 0; s < mesh.SubMeshCount; s++)
            {
                var m = r.MaterialFor(s)!;
                if (m.IsDestroyed) continue;
                Push(new DrawItem
                {
                    Queue = m.RenderQueue,
                    Order = r.SortingOrder,
                    Depth = depth,
                    Sequence = r.sequence,
                    Material = m,
                    Renderer = r,
                    Submesh = s,
                });
            }
        }
        // Sorts only the filled part; leftovers beyond itemCount must not mix in.
        if (itemCount > 1) items.AsSpan(0, itemCount).Sort(Compare);
    }

    /// <summary>
    /// Ignores Z, and touching edges count as overlap: a view from X 0 to 10 accepts bounds
    /// starting at 10 but not at 10.1.
    /// </summary>
    private static bool Overlaps2D(Bounds view, Bounds b)
    {
        var a0 = view.Min;
        var a1 = view.Max;
        var b0 = b.Min;
        var b1 = b.Max;
        return b0.X <= a1.X && b1.X >= a0.X && b0.Y <= a1.Y && b1.Y >= a0.Y;
    }

    private void Push(in DrawItem item)
    {
        if (itemCount == items.Length) Array.Resize(ref items, items.Length * 2);
        items[itemCount++] = item;
    }

    // ---- software path ----

    internal void RenderCameraCpu(Camera cam, Color32[] pixels, int width, int height)
    {
        batcher.FlushColors();
        var state = new SoftwareRasterizer.State { Target = pixels, Width = width, Height = height };
        var pr = cam.PixelRect;
        // Only the clip rectangle is limited to the target; the viewport keeps its full size, so a
        // camera partly outside is cut off, not squeezed. With X -10 and width 100 on a target 64
        // wide, the clip runs from 0 to 64 while the viewport still spans -10 to 90.
        int x0 = System.Math.Clamp((int)pr.X, 0, width), y0 = System.Math.Clamp((int)pr.Y, 0, height);
        int x1 = System.Math.Clamp((int)(pr.X + pr.Width), 0, width), y1 = System.Math.Clamp((int)(pr.Y + pr.Height), 0, height);
        if (x1 <= x0 || y1 <= y0) return;
        state.ClipX0 = x0;
        state.ClipY0 = y0;
        state.ClipX1 = x1;
        state.ClipY1 = y1;
        state.VpX = pr.X;
        state.VpY = pr.Y;
        state.VpW = pr.Width;
        state.VpH = pr.Height;
        if (cam.ClearFlags == CameraClearFlags.SolidColor) SoftwareRasterizer.Fill(pixels, width, x0, y0, x1, y1, cam.BackgroundColor);
        var viewProj = cam.ViewProjection;
        state.StripePhase = StripePhaseOf(cam, (int)MathF.Round(pr.X), (int)MathF.Round(pr.Y), pr.Width, pr.Height);
        Collect(cam);
        int overlay = FirstOverlay();
        DrawItemsCpu(ref state, viewProj, 0, overlay);
        // Drawing renderers leaves the last one's own matrix in the state; texts, and later
        // particles, need the plain view-projection back.
        state.Mvp = viewProj;
        texts.DrawCpu(cam, ref state);
        DrawItemsCpu(ref state, viewProj, overlay, itemCount);
        state.Mvp = viewProj;
        particles.DrawCpu(cam, ref state);
    }

    // Items are sorted by queue first, so the overlay ones are the tail of the list.
    private int FirstOverlay()
    {
        // Queues 2000, 3000, 4000, 4000 give 2. Without overlay items the result is itemCount,
        // which leaves the overlay pass empty.
        int first = itemCount;
        while (first > 0 && items[first - 1].Queue >= Shader.OverlayQueue) first--;
        return first;
    }

    private void DrawItemsCpu(ref SoftwareRasterizer.State state, in Matrix4x4 viewProj, int from, int to)
    {
        for (int i = from; i < to; i++)
        {
            ref var it = ref items[i];
            if (it.Chunk is { } ch)
            {
                // Batched vertices are already in world space, so no object matrix is applied,
                // unlike for the renderers below.
                state.Mvp = viewProj;
                SoftwareRasterizer.SetMaterial(ref state, it.Material, Color.White);
                for (int r = 0; r < ch.RunCount; r++)
                {
                    // Vertices are projected for the first run only; the other runs share the same
                    // arrays and matrix and reuse the result.
                    SoftwareRasterizer.DrawArrays(ref state, ch.Arrays, ch.RunStarts[r], ch.RunEnds[r] - ch.RunStarts[r], project: r == 0);
                    RenderStats.DrawCalls++;
                    RenderStats.Triangles += (ch.RunEnds[r] - ch.RunStarts[r]) / 3;
                }
                RenderStats.Batches++;
            }
            else
            {
                var r = it.Renderer!;
                state.Mvp = r.Transform.LocalToWorldMatrix * viewProj;
                SoftwareRasterizer.SetMaterial(ref state, it.Material, r.TintFor(it.Material));
                SoftwareRasterizer.DrawMesh(ref state, r.Mesh!, it.Submesh);
                RenderStats.DrawCalls++;
                RenderStats.Triangles += r.Mesh!.GetTriangles(it.Submesh).Length / 3;
                RenderStats.Renderers++;
            }
        }
    }

    // ---- GPU path ----

    private unsafe void RenderCameraGpu(Camera cam)
    {
        var rt = cam.TargetTexture;
        if (rt is not null && rt.IsDestroyed) return;
        var pr = cam.PixelRect;
        if (pr.Width <= 0 || pr.Height <= 0) return;
        // Flushes what raylib has queued, so it lands in the framebuffer and state it was meant
        // for before both change.
        RL.Rlgl.DrawRenderBatchActive();
        int fbw, fbh;
        float scaleX = 1f, scaleY = 1f;
        if (rt is not null)
        {
            rt.BeginGpu();
            fbw = rt.Width;
            fbh = rt.Height;
        }
        else
        {
            fbw = RL.Raylib.GetRenderWidth();
            fbh = RL.Raylib.GetRenderHeight();
            // A screen camera's rectangle is in Screen units, while GL wants framebuffer pixels.
            // With a Screen width of 1280 and a framebuffer of 2560, the scale is 2 and X 100
            // becomes 200. A zero size keeps the scale at 1.
            if (Screen.Width > 0) scaleX = fbw / (float)Screen.Width;
            if (Screen.Height > 0) scaleY = fbh / (float)Screen.Height;
        }
        int vx = (int)MathF.Round(pr.X * scaleX), vy = (int)MathF.Round(pr.Y * scaleY);
        int vw = (int)MathF.Round(pr.Width * scaleX), vh = (int)MathF.Round(pr.Height * scaleY);
        var viewProj = cam.ViewProjection;
        // A pixel of slack: a frame drawn over a cached image may sit up to half a pixel off the camera's position.
        var view = cam.ViewBounds;
        // The view is twice the orthographic size high, so a pixel is 2 * size / vh units, and the
        // 4 covers one pixel on both sides. Size 5 on 1000 pixels gives 0.01 per pixel and an
        // expansion of 0.02.
        if (vh > 0) view.Expand(4f * cam.OrthographicSize / vh);
        // Has to precede the cache update, which is given the finished list.
        Collect(cam, view);
        // The cached image is brought up to date first: it draws into its own framebuffer.
        StaticLayerCache? cache = null;
        if (rt is null && cam.StaticLayerCache != LayerCacheMode.Off)
        {
            var lc = LayerCacheOf(cam);
            // When the update returns false, cache stays null and the frame is drawn directly,
            // item by item.
            if (lc.Update(this, vw, vh, items, itemCount))
            {
                cache = lc.Drawn;
                // Everything of the frame moves with the image onto whole pixels, so nothing drawn directly drifts from it.
                if (lc.Shift != Vector2.Zero) viewProj = Matrix4x4.CreateTranslation(-lc.Shift.X, -lc.Shift.Y, 0) * viewProj;
            }
        }
        else cam.layerCache?.Release();
        // The shader counts pixels from the framebuffer's corner, not the viewport's. Subtracting
        // vx and vy makes the viewport's first pixel get exactly the cached image's phase, so
        // stripes drawn directly line up with those in the image.
        GpuShaders.StripePhase = cache is not null ? cache.ScreenStripePhase - vx - vy : StripePhaseOf(cam, vx, vy, vw, vh);

        if (cam.ClearFlags == CameraClearFlags.SolidColor)
        {
            Color32 bg = cam.BackgroundColor;
            // A GL clear ignores the viewport but obeys the scissor, so without this it would wipe
            // what other cameras drew elsewhere.
            RL.Rlgl.EnableScissorTest();
            RL.Rlgl.Scissor(vx, vy, vw, vh);
            RL.Rlgl.ClearColor(bg.R, bg.G, bg.B, bg.A);
            RL.Rlgl.ClearScreenBuffers();
            RL.Rlgl.DisableScissorTest();
        }
        // Set after the cache update, which draws into its own framebuffer.
        RL.Rlgl.Viewport(vx, vy, vw, vh);
        RL.Rlgl.DisableBackfaceCulling();
        // With no depth test, the order of the list alone decides what covers what.
        RL.Rlgl.DisableDepthTest();
        RL.Rlgl.SetBlendMode(RL.BlendMode.Alpha);

        int overlay = FirstOverlay();
        if (cache is null)
        {
            for (int i = 0; i < overlay; i++) DrawItemGpu(ref items[i], viewProj);
        }
        else
        {
            for (int i = 0; i < overlay; i++)
            {
                // Items that are neither Below nor Above are skipped in both passes, because the
                // quad between them already shows them.
                if (cache.ClassOf(items[i]) == StaticLayerCache.Below) DrawItemGpu(ref items[i], viewProj);
            }
            cache.DrawQuad(viewProj);
            for (int i = 0; i < overlay; i++)
            {
                if (cache.ClassOf(items[i]) == StaticLayerCache.Above) DrawItemGpu(ref items[i], viewProj);
            }
        }
        if (cache is null || !cache.HoldsTexts) texts.DrawGpu(cam, view, cam.CullingMask, viewProj);
        // Overlay items are drawn directly even with a cached image, since they belong on top of
        // the texts.
        for (int i = overlay; i < itemCount; i++) DrawItemGpu(ref items[i], viewProj);
        particles.DrawGpu(cam, viewProj);

        // Puts back the state that later drawing expects; a screen camera also gives the viewport
        // back to the whole framebuffer.
        RL.Rlgl.EnableBackfaceCulling();
        if (rt is not null) RenderTexture.EndGpu();
        else RL.Rlgl.Viewport(0, 0, fbw, fbh);
    }

    /// <summary>The stripes' phase of a target whose viewport starts at pixel (<paramref name="vx"/>, <paramref name="vy"/>).</summary>
    private static long StripePhaseOf(Camera cam, int vx, int vy, float vw, float vh)
    {
        // Finds the world position of the view's lower left corner and the pixels per unit. Size 5
        // and aspect 2 at the origin on 200 by 100 pixels give corner (-10, -5) and 10 pixels per
        // unit, so phase -150 at vx = vy = 0. Moving the camera one unit right gives -140, so the
        // stripes travel with the picture.
        float halfH = cam.OrthographicSize, halfW = halfH * cam.Aspect;
        if (halfH <= 0 || halfW <= 0) return 0;
        var pos = cam.Transform.Position;
        return Shader.StripePhase(pos.X - halfW, pos.Y - halfH, vw / (2.0 * halfW), vh / (2.0 * halfH), vx, vy);
    }

    private static void DrawItemGpu(ref DrawItem it, in Matrix4x4 viewProj)
    {
        var m = it.Material;
        if (it.Chunk is { } ch)
        {
            // A chunk without a valid buffer is neither drawn nor counted.
            if (!ch.Gpu.Valid) return;
            GpuShaders.Begin(m.Shader, m, viewProj, Color.White, m.Shader.SamplesTexture ? m.MainTexture?.GpuId() ?? 0 : 0);
            for (int r = 0; r < ch.RunCount; r++)
            {
                ch.Gpu.Draw(ch.RunStarts[r], ch.RunEnds[r] - ch.RunStarts[r]);
                RenderStats.DrawCalls++;
                RenderStats.Triangles += (ch.RunEnds[r] - ch.RunStarts[r]) / 3;
            }
            GpuShaders.End();
            RenderStats.Batches++;
            return;
        }
        var rd = it.Renderer!;
        var mesh = rd.Mesh!;
        // One-by-one meshes are brought up to date here, just before drawing, and before Pieces is
        // read.
        mesh.gpu.Sync(mesh, true);
        var mvp = rd.Transform.LocalToWorldMatrix * viewProj;
        uint tex = m.Shader.SamplesTexture ? m.MainTexture?.GpuId() ?? 0 : 0;
        GpuShaders.Begin(m.Shader, m, mvp, rd.TintFor(m), tex);
        var pieces = mesh.gpu.Pieces;
        for (int p = 0; p < pieces.Count; p++)
        {
            // The list holds the pieces of the whole mesh, but this item stands for one submesh;
            // the others have their own items and would otherwise be drawn repeatedly.
            if (pieces[p].Submesh != it.Submesh) continue;
            pieces[p].Gpu.Draw(pieces[p].Arrays.IndexCount);
            RenderStats.DrawCalls++;
            RenderStats.Triangles += pieces[p].Arrays.IndexCount / 3;
        }
        GpuShaders.End();
        // Counted per item, so a renderer with three submeshes drawn adds three.
        RenderStats.Renderers++;
    }
}
