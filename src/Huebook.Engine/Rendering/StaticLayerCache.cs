using System.Numerics;
using Huebook.Engine.Core;
using RL = Raylib_cs;

namespace Huebook.Engine.Rendering;

/// <summary>
/// The cached image of one screen camera's static layer: the static batches that draw together in the camera's order
/// (and the world texts, when nothing drawn one by one lies over them and they are not fading all at once), rendered
/// into a texture on the camera's own
/// pixel grid and drawn each frame as one textured quad while the camera only pans, or zooms by less than
/// <see cref="MaxMagnification"/>. The image covers the content around the view, up to <see cref="Margin"/> of the
/// view's size past each side. Areas whose drawing changed (recolours, moved or removed regions, texts changing colour)
/// are redrawn alone, under a scissor, before the frame uses the image; a change of what it holds, of the camera's
/// depth, clip planes or layers, a zoom out of the band, a zoom that has come to rest, or a view reaching past the
/// image redraws it whole.
/// The image holds premultiplied colour over transparency, so whatever is drawn under it shows through exactly as if
/// the layer were drawn directly; texts over regions and opaque regions come out identical.
/// Draw order: batches with a view-dependent look (textures drawn into by cameras) and renderers drawn one by one stay
/// direct; they are drawn before the image when they sort before the cached batches, after it otherwise. Static
/// batches of the same render queue, sorting order and depth may be swapped (regions of a picture do not overlap), so
/// such batches among cached ones are drawn before the image. The highlight's stripes lie on whole pixels of a grid
/// fixed to the world, so the image holds them as the screen would show them.
/// Only unrotated cameras drawing to the screen use a cache.
/// </summary>
internal sealed class StaticLayerCache
{
    /// <summary>Part of the view's width and height cached past each side of it.</summary>
    internal const float Margin = 0.5f;

    /// <summary>Most a cached texel may be stretched (or squeezed) on screen before the image is redrawn.</summary>
    internal const float MaxMagnification = 1.25f;

    /// <summary>In <see cref="LayerCacheMode.Auto"/>, batched triangles in view from which the cache is used, and below which it stops.</summary>
    internal const int AutoOnTriangles = 8192;
    internal const int AutoOffTriangles = 4096;

    internal const int MaxTextureSize = 8192;

    /// <summary>Texts changing in one frame that make a wave (a zoom fading the numbers in or out).</summary>
    internal const int TextWaveChanges = 64;

    /// <summary>Part of the image under the changed texts of one frame that makes a wave.</summary>
    internal const float TextWaveArea = 0.25f;

    /// <summary>Frames without a wave before the texts go back into the image.</summary>
    internal const int TextSettleFrames = 30;

    private int framesSinceTextWave = TextSettleFrames;

    internal const byte Below = 0, Cached = 1, Above = 2;

    private static int stampCounter;

    private readonly Camera camera;
    private readonly LayerChanges changes;

    private uint fbo;
    private uint texture;
    private int capW, capH;
    private int generation = -1;
    private readonly VertexArrays quadArrays = new(16, 24);
    private readonly GpuChunk quadGpu = new();
    private bool quadDirty = true;
    private int appliedFilter = -1;
    // Largest image side this GL context is trusted with; lowered when making one fails.
    private int sizeLimit = MaxTextureSize;
    private int sizeLimitGeneration = -1;

    private bool valid;
    private bool autoOn;
    private float minX, minY, maxX, maxY;
    // Where the image lies: the world point at its first texel when it was drawn whole, and the whole texels it has
    // scrolled by since (kept as integers so a long drag does not drift off the texel grid).
    private float baseX, baseY;
    private long scrolledX, scrolledY;
    // The texture is a ring: the image's first column and row are at these texels, and wrap around.
    private int ringX, ringY;
    // Of the image, the part already drawn this frame before a scroll (all of it when it did not scroll).
    private float keepX0, keepY0, keepX1, keepY1;
    private int stripX0, stripX1, stripY0, stripY1;
    // Parts of a new image not drawn yet (image pixels): its margins after the view, or its tiles while the overview
    // stands in (the overview's own while the view's image stretches), drawn over the next frames, or at once when
    // the view reaches into them.
    private readonly int[] pendingX0 = new int[StandInTiles * StandInTiles], pendingY0 = new int[StandInTiles * StandInTiles],
        pendingX1 = new int[StandInTiles * StandInTiles], pendingY1 = new int[StandInTiles * StandInTiles];
    private int pendingCount;
    // The new image is drawn a few tiles a frame while the overview is shown in its place.
    private bool standIn;
    private float ppuX, ppuY;
    private int usedW, usedH;
    private float camZ, near, far;
    private int mask;
    private ulong signature;

    // The cached chunks of the image's composition (held) and of this frame's (composed): their Ids, their terms of
    // the signature and their bounds, so a chunk coming or going is patched in rather than the image redrawn whole.
    private ChunkTerm[] held = new ChunkTerm[16], composed = new ChunkTerm[16];
    private int heldCount, composedCount;
    private bool heldTexts;

    private struct ChunkTerm
    {
        public ulong Term;
        public Bounds Bounds;
    }
    private float lastViewPpuX, lastViewPpuY;
    private bool nearest;

    private bool dirty;
    private float dMinX, dMinY, dMaxX, dMaxY;

    private SceneRenderer.DrawItem[] scene = new SceneRenderer.DrawItem[32];
    private int sceneCount;
    private readonly int[] runStarts = new int[StaticBatcher.ImageRuns];
    private readonly int[] runEnds = new int[StaticBatcher.ImageRuns];

    /// <summary>Marks the chunks classified by the last composition (<see cref="StaticBatcher.Chunk.LayerStamp"/>).</summary>
    internal int Stamp;

    /// <summary>The texts are in the image; the camera must not draw them again.</summary>
    internal bool HoldsTexts;

    /// <summary>
    /// World offset that puts this frame's view on the image's pixel grid (zero while the image is stretched): the
    /// camera draws the frame from its position plus this, at most half a pixel away.
    /// </summary>
    internal Vector2 Shift;

    /// <summary>
    /// The stripes' diagonal index of the view's first pixel this frame (before the viewport's own offset), in step
    /// with the image's stripes.
    /// </summary>
    internal long ScreenStripePhase;

    // The stripes' diagonal index of the image's first texel.
    private long imageStripePhase;

    /// <summary>The first cached batch in draw order: items drawn directly that sort before it go under the image.</summary>
    internal SceneRenderer.DrawItem SegmentStart;

    internal StaticLayerCache(Camera camera, LayerChanges changes) : this(camera, changes, overviewRole: false)
    {
    }

    private StaticLayerCache(Camera camera, LayerChanges changes, bool overviewRole)
    {
        this.camera = camera;
        this.changes = changes;
        this.overviewRole = overviewRole;
    }

    /// <summary>Longest side, in texels, of the overview of the whole picture used while a zoom moves.</summary>
    internal const int OverviewSize = 2048;

    // This cache is the overview of another: the whole content at a scale fixed in world units, mipmapped, never
    // holding the texts.
    private readonly bool overviewRole;
    private StaticLayerCache? overview;
    private int mipmaps = 1;
    private long imageBytes;
    private double overviewDrawnAt;
    private bool overviewWatched;

    /// <summary>The cache whose image this frame draws: this one, or its overview while a zoom moves.</summary>
    internal StaticLayerCache Drawn = null!;

    /// <summary>The camera is gone; streams kept for this cache may be reused.</summary>
    internal bool Retired => camera.IsDestroyed;

    internal bool Valid => valid;

    internal void MarkDirty(float x0, float y0, float x1, float y1)
    {
        if (!valid) return;
        if (!dirty)
        {
            dMinX = x0;
            dMinY = y0;
            dMaxX = x1;
            dMaxY = y1;
            dirty = true;
            return;
        }
        dMinX = MathF.Min(dMinX, x0);
        dMinY = MathF.Min(dMinY, y0);
        dMaxX = MathF.Max(dMaxX, x1);
        dMaxY = MathF.Max(dMaxY, y1);
    }

    /// <summary>Frees the image; the next use draws it again.</summary>
    internal void Release()
    {
        overview?.Release();
        ReleaseImage();
    }

    // Frees this cache's own image (not the overview's, which may stand in while it is made again).
    private void ReleaseImage()
    {
        if (GpuContext.Owns(generation))
        {
            if (texture != 0) RL.Rlgl.UnloadTexture(texture);
            if (fbo != 0) RL.Rlgl.UnloadFramebuffer(fbo);
            if (texture != 0 && overviewRole) NativeHeap.Trim();
        }
        fbo = 0;
        texture = 0;
        RenderStats.CachedImageBytes -= imageBytes;
        imageBytes = 0;
        mipmaps = 1;
        capW = capH = 0;
        generation = -1;
        quadGpu.Release();
        quadDirty = true;
        appliedFilter = -1;
        valid = false;
        dirty = false;
        pendingCount = 0;
        standIn = false;
        changes.caches.Remove(this);
    }

    /// <summary>
    /// Material looks that do not depend on where on the screen they are drawn, from inputs that tell when they change
    /// (the highlight's stripes lie on a grid fixed to the world).
    /// </summary>
    internal static bool Cacheable(Material m) => m.Shader.Kind switch
    {
        ShaderKind.VertexColor => true,
        ShaderKind.Textured or ShaderKind.Highlight => m.MainTexture is null or Texture2D,
        _ => false,
    };

    private bool CoversMuch(in Bounds b)
    {
        float w = MathF.Min(b.Max.X, maxX) - MathF.Max(b.Min.X, minX), h = MathF.Min(b.Max.Y, maxY) - MathF.Max(b.Min.Y, minY);
        return w > 0 && h > 0 && w * h >= TextWaveArea * (maxX - minX) * (maxY - minY);
    }

    private static bool Unrotated(Camera cam)
    {
        var q = cam.Transform.Rotation;
        return MathF.Abs(q.X) < 1e-6f && MathF.Abs(q.Y) < 1e-6f && MathF.Abs(q.Z) < 1e-6f;
    }

    /// <summary>
    /// Decides whether the camera draws its static layer from the cache this frame and brings the image up to date
    /// (binds its own framebuffer meanwhile; call before the camera's viewport is set up). <paramref name="items"/> are
    /// the camera's sorted draw items for its view.
    /// </summary>
    internal bool Update(SceneRenderer sr, int vw, int vh, SceneRenderer.DrawItem[] items, int itemCount)
    {
        var cam = camera;
        var mode = cam.StaticLayerCache;
        if (mode == LayerCacheMode.Off || cam.TargetTexture is not null || !GpuContext.Active || vw <= 0 || vh <= 0 || !Unrotated(cam)
            || (sizeLimit == 0 && sizeLimitGeneration == GpuContext.Generation))
        {
            if (fbo != 0 || valid) Release();
            autoOn = false;
            return false;
        }
        if (mode == LayerCacheMode.Auto)
        {
            int tris = 0;
            for (int i = 0; i < itemCount; i++)
            {
                if (items[i].Chunk is not { } ch || !Cacheable(items[i].Material)) continue;
                for (int r = 0; r < ch.RunCount; r++) tris += (ch.RunEnds[r] - ch.RunStarts[r]) / 3;
            }
            autoOn = tris >= (autoOn ? AutoOffTriangles : AutoOnTriangles);
            if (!autoOn)
            {
                if (fbo != 0 || valid) Release();
                return false;
            }
        }

        if (sizeLimitGeneration != GpuContext.Generation)
        {
            sizeLimit = MaxTextureSize;
            sizeLimitGeneration = GpuContext.Generation;
        }
        float halfH = cam.OrthographicSize, halfW = halfH * cam.Aspect;
        var pos = cam.Transform.Position;
        float vppuX = vw / (2f * halfW), vppuY = vh / (2f * halfH);
        float vx0 = pos.X - halfW, vy0 = pos.Y - halfH, vx1 = pos.X + halfW, vy1 = pos.Y + halfH;
        if (!Content(sr, cam.CullingMask, out float cx0, out float cy0, out float cx1, out float cy1))
        {
            if (fbo != 0 || valid) Release();
            return false;
        }

        // Texts fading as the view zooms change a few at a time all over the picture, and each frame's patch would
        // redraw nearly every batch under them; while such waves go on the texts stay out of the image and the camera
        // draws them over it.
        var texts = sr.texts;
        bool zooming = vppuX != lastViewPpuX || vppuY != lastViewPpuY;
        // The texts appearing with a new image are no wave: they go straight into it.
        if (valid && (texts.ChangedCount >= TextWaveChanges || (texts.ChangedCount > 1 && (zooming || CoversMuch(texts.ChangedBounds)))))
            framesSinceTextWave = 0;
        else if (framesSinceTextWave < TextSettleFrames) framesSinceTextWave++;

        bool relayout = !valid || generation != GpuContext.Generation || pos.Z != camZ
                        || cam.NearClipPlane != near || cam.FarClipPlane != far || cam.CullingMask != mask;
        // Set when only the view's new scale or place (not a change of what is drawn) calls for a new image.
        bool moved = false;
        if (!relayout)
        {
            float rx = vppuX / ppuX, ry = vppuY / ppuY;
            bool exact = MathF.Abs(rx - 1f) < 1e-5f && MathF.Abs(ry - 1f) < 1e-5f;
            if (!exact)
            {
                // Stretched texels are fine while a zoom moves; once it rests, the image is drawn sharp again.
                bool resting = vppuX == lastViewPpuX && vppuY == lastViewPpuY;
                const float lo = 1f / MaxMagnification;
                if (resting || rx > MaxMagnification || ry > MaxMagnification || rx < lo || ry < lo) relayout = moved = true;
            }
            nearest = exact;
            if (!relayout)
            {
                // All content in view must be in the image (half a texel of slack for rounding).
                float sx0 = MathF.Max(vx0, cx0), sy0 = MathF.Max(vy0, cy0), sx1 = MathF.Min(vx1, cx1), sy1 = MathF.Min(vy1, cy1);
                float ex = 0.5f / ppuX, ey = 0.5f / ppuY;
                keepX0 = minX;
                keepY0 = minY;
                keepX1 = maxX;
                keepY1 = maxY;
                stripX0 = stripX1 = stripY0 = stripY1 = 0;
                // A drag scrolls the image along, an eighth of the view at a time, so only narrow strips coming into it
                // are drawn; past its side it scrolls by as much as it must, or is drawn again.
                bool outside = sx0 < sx1 && sy0 < sy1 && (sx0 < minX - ex || sy0 < minY - ey || sx1 > maxX + ex || sy1 > maxY + ey);
                bool scrolls = exact && !zooming && !overviewRole;
                if (outside && !(scrolls && Scroll(vx0, vy0, vx1, vy1, cx0, cy0, cx1, cy1, sx0, sy0, sx1, sy1, 1, 1))) relayout = moved = true;
                else if (!outside && scrolls) Scroll(vx0, vy0, vx1, vy1, cx0, cy0, cx1, cy1, sx0, sy0, sx1, sy1, System.Math.Max(1, vw / 8), System.Math.Max(1, vh / 8));
            }
            if (!relayout && Compose(sr, minX, minY, maxX, maxY) is var sig && sig != signature && !Absorb(sig)) relayout = true;
            if (!relayout && stripX1 > stripX0)
            {
                Redraw(sr, stripX0, 0, stripX1, usedH);
                RenderStats.LayerScrolls++;
            }
            if (!relayout && stripY1 > stripY0)
            {
                Redraw(sr, 0, stripY0, usedW, stripY1);
                RenderStats.LayerScrolls++;
            }
            if (!relayout && pendingCount > 0 && !standIn)
            {
                float ox = (vx0 - minX) * ppuX, oy = (vy0 - minY) * ppuY;
                DrawPending(sr, (int)MathF.Floor(ox) - 1, (int)MathF.Floor(oy) - 1, (int)MathF.Ceiling(ox) + vw + 1, (int)MathF.Ceiling(oy) + vh + 1);
            }
        }
        lastViewPpuX = vppuX;
        lastViewPpuY = vppuY;
        Drawn = this;

        // A zoom on the move (a wheel turning) would redraw the whole image every step or two: while it moves, the
        // overview of the whole picture stands in, and the view's own image is redrawn sharp once the zoom rests.
        if (moved && zooming && !overviewRole)
        {
            overview ??= new StaticLayerCache(camera, changes, overviewRole: true);
            // While the overview is being made a few tiles a frame, the view's image stretches further, as long as it
            // still holds the content in view and is not stretched past recognition.
            bool canStretch = CanStretch(vppuX, vppuY, vx0, vy0, vx1, vy1, cx0, cy0, cx1, cy1);
            if (overview.UpdateOverview(sr, vppuX, vppuY, vx0, vy0, cx0, cy0, cx1, cy1, finish: !canStretch))
            {
                Drawn = overview;
                overviewDrawnAt = GameTime.UnscaledTimeAsDouble;
                if (!overviewWatched)
                {
                    overviewWatched = true;
                    camera.StartRoutine(ReleaseOverviewWhenUnused());
                }
                return true;
            }
            if (canStretch && overview.pendingCount > 0 && Compose(sr, minX, minY, maxX, maxY) == signature) relayout = false;
        }

        if (!relayout && standIn)
        {
            int before = RenderStats.Triangles;
            while (pendingCount > 0 && RenderStats.Triangles - before < StandInTriangles) DrawPending(sr, 0, 0, 0, 0);
            if (pendingCount > 0 && StandIn(sr, vppuX, vppuY, vx0, vy0, cx0, cy0, cx1, cy1)) return true;
            // Done, or the overview cannot stand in at this scale: the rest at once.
            DrawPending(sr, 0, 0, usedW, usedH);
            standIn = false;
        }

        if (relayout)
        {
            // The view and its margins, clipped to the content, on the view's own pixel grid.
            float mx = (vx1 - vx0) * Margin, my = (vy1 - vy0) * Margin;
            float ax0 = MathF.Max(vx0 - mx, cx0), ay0 = MathF.Max(vy0 - my, cy0);
            float ax1 = MathF.Min(vx1 + mx, cx1), ay1 = MathF.Min(vy1 + my, cy1);
            if (ax0 >= ax1 || ay0 >= ay1)
            {
                // No content near the view: nothing to cache or draw.
                if (fbo != 0 || valid) Release();
                return false;
            }
            // At most sizeLimit texels a side: the margins give way first, the content in view never.
            if (!Span((ax0 - vx0) * vppuX, (ax1 - vx0) * vppuX, (cx0 - vx0) * vppuX, (cx1 - vx0) * vppuX, vw, sizeLimit, out int kx0, out int kx1)
                || !Span((ay0 - vy0) * vppuY, (ay1 - vy0) * vppuY, (cy0 - vy0) * vppuY, (cy1 - vy0) * vppuY, vh, sizeLimit, out int ky0, out int ky1))
            {
                if (fbo != 0 || valid) Release();
                return false;
            }
            int w = kx1 - kx0, h = ky1 - ky0;
            if (!EnsureTarget(w, h))
            {
                Release();
                return false;
            }
            nearest = true;
            Relayout(sr, w, h, vx0 + kx0 / vppuX, vy0 + ky0 / vppuY, vx0 + (kx0 + w) / vppuX, vy0 + (ky0 + h) / vppuY, vppuX, vppuY, drawn: false);
            // After a zoom the overview stays while the new image is drawn a few tiles a frame; otherwise the view's
            // pixels of it (a pixel of slack for the frame's shift onto whole pixels) are drawn now, the margins after.
            standIn = moved && overview is { Valid: true, pendingCount: 0 } && StandIn(sr, vppuX, vppuY, vx0, vy0, cx0, cy0, cx1, cy1);
            if (standIn)
            {
                PendTiles(w, h);
                return true;
            }
            DrawViewFirst(sr, -kx0 - 1, -ky0 - 1, -kx0 + vw + 1, -ky0 + vh + 1);
        }
        else if (dirty)
        {
            dirty = false;
            float dx0 = MathF.Max(dMinX, minX), dy0 = MathF.Max(dMinY, minY), dx1 = MathF.Min(dMaxX, maxX), dy1 = MathF.Min(dMaxY, maxY);
            if (dx0 <= dx1 && dy0 <= dy1)
            {
                // Whole pixels around the changed area, one more on each side for rounding.
                int px0 = System.Math.Clamp((int)MathF.Floor((dx0 - minX) * ppuX) - 1, 0, usedW);
                int py0 = System.Math.Clamp((int)MathF.Floor((dy0 - minY) * ppuY) - 1, 0, usedH);
                int px1 = System.Math.Clamp((int)MathF.Ceiling((dx1 - minX) * ppuX) + 1, 0, usedW);
                int py1 = System.Math.Clamp((int)MathF.Ceiling((dy1 - minY) * ppuY) + 1, 0, usedH);
                if (px0 < px1 && py0 < py1)
                {
                    Redraw(sr, px0, py0, px1, py1);
                    RenderStats.LayerPatches++;
                }
            }
        }
        Shift = Vector2.Zero;
        // The screen's pixels are the image's moved by whole pixels while it is exact: stripes drawn directly this
        // frame continue the image's.
        ScreenStripePhase = Shader.StripePhase(vx0, vy0, vppuX, vppuY, 0, 0);
        if (nearest)
        {
            float ox = (vx0 - minX) * ppuX, oy = (vy0 - minY) * ppuY;
            Shift = new Vector2((MathF.Round(ox) - ox) / ppuX, (MathF.Round(oy) - oy) / ppuY);
            ScreenStripePhase = imageStripePhase + (long)MathF.Round(ox) + (long)MathF.Round(oy);
        }
        return true;
    }

    // A new image of w × h texels over the world box (x0, y0)–(x1, y1), drawn whole, for the camera as it is now.
    private void Relayout(SceneRenderer sr, int w, int h, float x0, float y0, float x1, float y1, float texelsPerUnitX, float texelsPerUnitY, bool drawn = true)
    {
        var cam = camera;
        usedW = w;
        usedH = h;
        minX = baseX = x0;
        minY = baseY = y0;
        maxX = x1;
        maxY = y1;
        scrolledX = scrolledY = 0;
        ringX = ringY = 0;
        ppuX = texelsPerUnitX;
        ppuY = texelsPerUnitY;
        camZ = cam.Transform.Position.Z;
        near = cam.NearClipPlane;
        far = cam.FarClipPlane;
        mask = cam.CullingMask;
        signature = Compose(sr, minX, minY, maxX, maxY);
        Hold();
        imageStripePhase = Shader.StripePhase(minX, minY, ppuX, ppuY, 0, 0);
        quadDirty = true;
        dirty = false;
        pendingCount = 0;
        standIn = false;
        if (drawn) Redraw(sr, 0, 0, usedW, usedH);
        valid = true;
        if (!changes.caches.Contains(this)) changes.caches.Add(this);
        RenderStats.LayerRedraws++;
    }

    /// <summary>
    /// Brings the overview up to date for a view at <paramref name="vppuX"/>, <paramref name="vppuY"/> pixels per unit:
    /// the whole content (<paramref name="cx0"/> to <paramref name="cy1"/>) on at most <see cref="OverviewSize"/> texels a
    /// side, so it serves every zoom from the whole picture down to its own scale; false when the view is closer in
    /// than that, or the image cannot be made.
    /// </summary>
    private bool UpdateOverview(SceneRenderer sr, float vppuX, float vppuY, float vx0, float vy0, float cx0, float cy0, float cx1, float cy1, bool finish)
    {
        var cam = camera;
        var pos = cam.Transform.Position;
        float cw = cx1 - cx0, chh = cy1 - cy0;
        if (cw <= 0 || chh <= 0 || (sizeLimit == 0 && sizeLimitGeneration == GpuContext.Generation)) return false;
        if (sizeLimitGeneration != GpuContext.Generation)
        {
            sizeLimit = MaxTextureSize;
            sizeLimitGeneration = GpuContext.Generation;
        }
        // Texels as the view's pixels are shaped (square unless the viewport is stretched).
        float shape = vppuY / vppuX;
        float side = System.Math.Min(OverviewSize, sizeLimit);
        float px = MathF.Min(side / cw, side / (chh * shape));
        if (vppuX > px * MaxMagnification) return false;
        int w = System.Math.Max(1, (int)MathF.Ceiling(cw * px)), h = System.Math.Max(1, (int)MathF.Ceiling(chh * px * shape));
        framesSinceTextWave = 0;
        keepX0 = minX;
        keepY0 = minY;
        keepX1 = maxX;
        keepY1 = maxY;
        bool relayout = !valid || generation != GpuContext.Generation || pos.Z != camZ || cam.NearClipPlane != near
                        || cam.FarClipPlane != far || cam.CullingMask != mask || w != usedW || h != usedH
                        || cx0 != minX || cy0 != minY || cx1 != maxX || cy1 != maxY;
        if (!relayout && Compose(sr, minX, minY, maxX, maxY) is var sig && sig != signature && !Absorb(sig)) relayout = true;
        if (relayout)
        {
            if (!EnsureTarget(w, h))
            {
                Release();
                return false;
            }
            // Made a few tiles a frame (a large picture's whole outline drawing stopped a frame for 80 ms).
            Relayout(sr, w, h, cx0, cy0, cx1, cy1, w / cw, h / chh, drawn: false);
            PendTiles(w, h);
        }
        if (pendingCount > 0)
        {
            int before = RenderStats.Triangles;
            while (pendingCount > 0 && (finish || RenderStats.Triangles - before < StandInTriangles)) DrawPending(sr, 0, 0, 0, 0);
            if (pendingCount > 0) return false;
            MakeMipmaps();
        }
        // Changes while it was being made may lie in tiles drawn before them.
        if (dirty)
        {
            dirty = false;
            int px0 = System.Math.Clamp((int)MathF.Floor((dMinX - minX) * ppuX) - 1, 0, usedW);
            int py0 = System.Math.Clamp((int)MathF.Floor((dMinY - minY) * ppuY) - 1, 0, usedH);
            int px1 = System.Math.Clamp((int)MathF.Ceiling((dMaxX - minX) * ppuX) + 1, 0, usedW);
            int py1 = System.Math.Clamp((int)MathF.Ceiling((dMaxY - minY) * ppuY) + 1, 0, usedH);
            if (px0 < px1 && py0 < py1)
            {
                Redraw(sr, px0, py0, px1, py1);
                RenderStats.LayerPatches++;
                MakeMipmaps();
            }
        }
        nearest = false;
        Shift = Vector2.Zero;
        ScreenStripePhase = Shader.StripePhase(vx0, vy0, vppuX, vppuY, 0, 0);
        return true;
    }

    // Wakes every few seconds while the overview is there and frees it once no frame has drawn it for that long; a
    // resting window runs no frame, so a routine of the camera's does it.
    private System.Collections.IEnumerator ReleaseOverviewWhenUnused()
    {
        try
        {
            while (overview is { valid: true })
            {
                float keep = camera.ZoomOverviewKeepSeconds;
                if (GameTime.UnscaledTimeAsDouble - overviewDrawnAt >= keep)
                {
                    overview.Release();
                    break;
                }
                // A quarter of the keeping time between looks: freed within a quarter more of it.
                yield return new WaitForSecondsRealtime(MathF.Max(0.05f, keep / 4));
            }
        }
        finally
        {
            overviewWatched = false;
        }
    }

    private static unsafe uint MipmappedTexture(int w, int h)
    {
        if (!GlFunctions.Load() || GlFunctions.GenTextures == null || GlFunctions.BindTexture == null || GlFunctions.TexStorage2D == null) return 0;
        uint id = 0;
        GlFunctions.GenTextures(1, &id);
        if (id == 0) return 0;
        GlFunctions.BindTexture(GlFunctions.Texture2D, id);
        GlFunctions.TexStorage2D(GlFunctions.Texture2D, 1 + System.Numerics.BitOperations.Log2((uint)System.Math.Max(w, h)), GlFunctions.Rgba8, w, h);
        GlFunctions.BindTexture(GlFunctions.Texture2D, 0);
        return id;
    }

    private unsafe void MakeMipmaps()
    {
        int levels = 1;
        RL.Rlgl.GenTextureMipmaps(texture, capW, capH, RL.PixelFormat.UncompressedR8G8B8A8, &levels);
        mipmaps = levels;
        appliedFilter = -1;
    }

    /// <summary>
    /// Whole pixels [k0, k1) of the view's grid (the view is pixels 0 to <paramref name="viewPixels"/>) the image covers
    /// along one axis: the wanted span d0..d1 (view, margins and content), at most <paramref name="limit"/> long, kept
    /// around the part of the content that is in view; false if that part alone is longer.
    /// </summary>
    private static bool Span(float d0, float d1, float c0, float c1, int viewPixels, int limit, out int k0, out int k1)
    {
        int want0 = (int)MathF.Floor(d0), want1 = System.Math.Max(want0 + 1, (int)MathF.Ceiling(d1));
        float r0 = MathF.Max(0f, c0), r1 = MathF.Min(viewPixels, c1);
        if (r0 > r1) r0 = r1 = System.Math.Clamp(viewPixels * 0.5f, want0, want1);
        int need0 = System.Math.Max(want0, (int)MathF.Floor(r0)), need1 = System.Math.Min(want1, (int)MathF.Ceiling(r1));
        k0 = k1 = 0;
        if (need1 - need0 > limit) return false;
        int room = limit - (need1 - need0);
        k0 = System.Math.Max(want0, need0 - room / 2);
        k1 = System.Math.Min(want1, k0 + limit);
        return k1 > k0;
    }

    /// <summary>Box of everything the image may have to show: cacheable batches on the layers, and the drawn texts.</summary>
    private static bool Content(SceneRenderer sr, int layers, out float x0, out float y0, out float x1, out float y1)
    {
        x0 = y0 = float.MaxValue;
        x1 = y1 = float.MinValue;
        bool any = false;
        var groups = sr.batcher.groupList;
        for (int g = 0; g < groups.Count; g++)
        {
            var grp = groups[g];
            if ((layers & (1 << grp.Layer)) == 0 || grp.Material.IsDestroyed || !Cacheable(grp.Material)) continue;
            for (int c = 0; c < grp.Chunks.Count; c++)
            {
                var ch = grp.Chunks[c];
                if (ch.Arrays.IndexCount == 0 || !ch.HasBounds) continue;
                var lo = ch.Bounds.Min;
                var hi = ch.Bounds.Max;
                x0 = MathF.Min(x0, lo.X);
                y0 = MathF.Min(y0, lo.Y);
                x1 = MathF.Max(x1, hi.X);
                y1 = MathF.Max(y1, hi.Y);
                any = true;
            }
        }
        if (sr.texts.AnyDrawn)
        {
            var lo = sr.texts.DrawnBounds.Min;
            var hi = sr.texts.DrawnBounds.Max;
            x0 = MathF.Min(x0, lo.X);
            y0 = MathF.Min(y0, lo.Y);
            x1 = MathF.Max(x1, hi.X);
            y1 = MathF.Max(y1, hi.Y);
            any = true;
        }
        return any;
    }

    private static bool Overlaps(in Bounds b, float x0, float y0, float x1, float y1)
    {
        var lo = b.Min;
        var hi = b.Max;
        return lo.X <= x1 && hi.X >= x0 && lo.Y <= y1 && hi.Y >= y0;
    }

    private void Push(in SceneRenderer.DrawItem item)
    {
        if (sceneCount == scene.Length) Array.Resize(ref scene, scene.Length * 2);
        scene[sceneCount++] = item;
    }

    private static bool SameSlotOrder(in SceneRenderer.DrawItem a, in SceneRenderer.DrawItem b) =>
        a.Queue == b.Queue && a.Order == b.Order && a.Depth == b.Depth;

    /// <summary>
    /// Sorts what is drawn over the area into below the image, in it, and above it (stamping the chunks), and returns
    /// a signature of what the image holds.
    /// </summary>
    private ulong Compose(SceneRenderer sr, float x0, float y0, float x1, float y1)
    {
        var cam = camera;
        Stamp = ++stampCounter;
        sceneCount = 0;
        var worldToCam = cam.WorldToCameraMatrix;
        int layers = cam.CullingMask;
        var groups = sr.batcher.groupList;
        for (int g = 0; g < groups.Count; g++)
        {
            var grp = groups[g];
            if ((layers & (1 << grp.Layer)) == 0 || grp.Material.IsDestroyed || grp.Material.RenderQueue >= Shader.OverlayQueue) continue;
            for (int c = 0; c < grp.Chunks.Count; c++)
            {
                var ch = grp.Chunks[c];
                if (ch.Arrays.IndexCount == 0 || !ch.HasBounds || !Overlaps(ch.Bounds, x0, y0, x1, y1)) continue;
                Push(new SceneRenderer.DrawItem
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
        var renderers = sr.renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if ((layers & (1 << r.SceneObject.Layer)) == 0) continue;
            var mesh = r.Mesh;
            if (mesh is null || r.MaterialCount == 0) continue;
            var b = mesh.Bounds.Transformed(r.Transform.LocalToWorldMatrix);
            if (!Overlaps(b, x0, y0, x1, y1)) continue;
            float depth = Vector3.Transform(b.Center, worldToCam).Z;
            for (int s = 0; s < mesh.SubMeshCount; s++)
            {
                var m = r.MaterialFor(s)!;
                // The overlay is drawn after the texts whatever the image holds, so it keeps nothing out of it.
                if (m.IsDestroyed || m.RenderQueue >= Shader.OverlayQueue) continue;
                Push(new SceneRenderer.DrawItem { Queue = m.RenderQueue, Order = r.SortingOrder, Depth = depth, Sequence = r.sequence, Material = m, Renderer = r, Submesh = s });
            }
        }
        if (sceneCount > 1) scene.AsSpan(0, sceneCount).Sort(SceneRenderer.Compare);

        int first = 0;
        while (first < sceneCount && !(scene[first].Chunk is not null && Cacheable(scene[first].Material))) first++;
        ulong sig = 14695981039346656037UL;
        composedCount = 0;
        bool above = false;
        if (first == sceneCount)
        {
            // No batch to cache: the image holds the texts alone, over everything drawn here.
            for (int i = 0; i < sceneCount; i++)
            {
                if (scene[i].Chunk is { } ch) Classify(ch, Below);
            }
            SegmentStart = new SceneRenderer.DrawItem { Queue = int.MaxValue, Order = int.MaxValue, Depth = float.MinValue, Sequence = int.MaxValue };
        }
        else
        {
            // Only its sort key is needed; it must not keep the chunk or material alive.
            SegmentStart = scene[first];
            SegmentStart.Chunk = null;
            SegmentStart.Material = null!;
            for (int i = 0; i < first; i++)
            {
                if (scene[i].Chunk is { } ch) Classify(ch, Below);
            }
            int last = first, j = first;
            for (; j < sceneCount; j++)
            {
                ref var it = ref scene[j];
                if (it.Chunk is not { } ch) break;
                if (Cacheable(it.Material))
                {
                    Classify(ch, Cached);
                    ulong term = Mix(ch, it.Material);
                    sig += term;
                    if (composedCount == composed.Length) System.Array.Resize(ref composed, composedCount * 2);
                    composed[composedCount++] = new ChunkTerm { Term = term, Bounds = ch.Bounds };
                    last = j;
                }
                else if (SameSlotOrder(it, scene[last])) Classify(ch, Below); // free to go first: drawn under the image
                else break;
            }
            for (; j < sceneCount; j++)
            {
                above = true;
                if (scene[j].Chunk is { } ch) Classify(ch, Above);
            }
        }
        HoldsTexts = !above && framesSinceTextWave >= TextSettleFrames && !overviewRole;
        sig = (sig ^ (HoldsTexts ? 1UL : 2UL)) * 1099511628211UL;
        // Nothing may keep references to this frame's items.
        Array.Clear(scene, 0, sceneCount);
        return sig;
    }

    /// <summary>
    /// Draws the new image's pixels [x0, x1) × [y0, y1) (the view) and notes its margins around them as pending: a zoom
    /// coming to rest then draws about a quarter of the image in its frame rather than all of it.
    /// </summary>
    private void DrawViewFirst(SceneRenderer sr, int x0, int y0, int x1, int y1)
    {
        x0 = System.Math.Clamp(x0, 0, usedW);
        x1 = System.Math.Clamp(x1, x0, usedW);
        y0 = System.Math.Clamp(y0, 0, usedH);
        y1 = System.Math.Clamp(y1, y0, usedH);
        if (x1 <= x0 || y1 <= y0)
        {
            Redraw(sr, 0, 0, usedW, usedH);
            return;
        }
        Redraw(sr, x0, y0, x1, y1);
        // Left and right margins whole, bottom and top between them.
        Pend(0, 0, x0, usedH);
        Pend(x1, 0, usedW, usedH);
        Pend(x0, 0, x1, y0);
        Pend(x0, y1, x1, usedH);
    }

    /// <summary>Tiles a side of a new image drawn over a few frames while the overview stands in.</summary>
    internal const int StandInTiles = 4;

    /// <summary>Triangles of such tiles drawn in a frame before the next tile waits for the next frame.</summary>
    internal const int StandInTriangles = 40_000;

    // Shows the overview for this frame in place of the image, if it can serve the view's scale.
    private bool StandIn(SceneRenderer sr, float vppuX, float vppuY, float vx0, float vy0, float cx0, float cy0, float cx1, float cy1)
    {
        if (overview is null || !overview.UpdateOverview(sr, vppuX, vppuY, vx0, vy0, cx0, cy0, cx1, cy1, finish: false)) return false;
        Drawn = overview;
        overviewDrawnAt = GameTime.UnscaledTimeAsDouble;
        Shift = Vector2.Zero;
        return true;
    }

    private void PendTiles(int w, int h)
    {
        for (int ty = 0; ty < StandInTiles; ty++)
            for (int tx = 0; tx < StandInTiles; tx++)
                Pend(tx * w / StandInTiles, ty * h / StandInTiles, (tx + 1) * w / StandInTiles, (ty + 1) * h / StandInTiles);
    }

    /// <summary>Whether the view's image may stand for a view at this scale and place, stretched, for a few frames.</summary>
    private bool CanStretch(float vppuX, float vppuY, float vx0, float vy0, float vx1, float vy1, float cx0, float cy0, float cx1, float cy1)
    {
        if (!valid || pendingCount > 0) return false;
        float rx = vppuX / ppuX, ry = vppuY / ppuY;
        if (rx > MaxStretch || ry > MaxStretch || rx < 1f / MaxStretch || ry < 1f / MaxStretch) return false;
        float sx0 = MathF.Max(vx0, cx0), sy0 = MathF.Max(vy0, cy0), sx1 = MathF.Min(vx1, cx1), sy1 = MathF.Min(vy1, cy1);
        return !(sx0 < sx1 && sy0 < sy1) || sx0 >= minX && sy0 >= minY && sx1 <= maxX && sy1 <= maxY;
    }

    /// <summary>Most the view's image is stretched (or squeezed) while the overview is being made.</summary>
    internal const float MaxStretch = 4f;

    private void Pend(int x0, int y0, int x1, int y1)
    {
        if (x1 <= x0 || y1 <= y0) return;
        pendingX0[pendingCount] = x0;
        pendingY0[pendingCount] = y0;
        pendingX1[pendingCount] = x1;
        pendingY1[pendingCount] = y1;
        pendingCount++;
    }

    /// <summary>Draws the pending parts the view (image pixels [x0, x1) × [y0, y1)) reaches into, and one more.</summary>
    private void DrawPending(SceneRenderer sr, int x0, int y0, int x1, int y1)
    {
        bool one = false;
        for (int i = pendingCount - 1; i >= 0; i--)
        {
            bool seen = pendingX0[i] < x1 && pendingX1[i] > x0 && pendingY0[i] < y1 && pendingY1[i] > y0;
            if (!seen && one) continue;
            one |= !seen;
            if (pendingX0[i] < pendingX1[i] && pendingY0[i] < pendingY1[i]) Redraw(sr, pendingX0[i], pendingY0[i], pendingX1[i], pendingY1[i]);
            pendingCount--;
            pendingX0[i] = pendingX0[pendingCount];
            pendingY0[i] = pendingY0[pendingCount];
            pendingX1[i] = pendingX1[pendingCount];
            pendingY1[i] = pendingY1[pendingCount];
        }
    }

    /// <summary>
    /// Moves the image by whole texels so the view (<paramref name="vx0"/>–<paramref name="vy1"/>) sits in it with its
    /// margins, keeping its size and texel grid, along each axis that would move by at least the least step; the
    /// texels still inside keep their place in the ring and the strips coming in are noted to be drawn. False when it
    /// did not move, or could not hold the content in view (<paramref name="sx0"/>–<paramref name="sy1"/>) so.
    /// </summary>
    private bool Scroll(float vx0, float vy0, float vx1, float vy1, float cx0, float cy0, float cx1, float cy1, float sx0, float sy0, float sx1, float sy1, int leastX, int leastY)
    {
        long dx = Steps(vx0, vx1, cx0, cx1, minX, usedW, ppuX), dy = Steps(vy0, vy1, cy0, cy1, minY, usedH, ppuY);
        // Along an axis that moved less than the least step the image stays.
        if (System.Math.Abs(dx) < leastX) dx = 0;
        if (System.Math.Abs(dy) < leastY) dy = 0;
        if (dx == 0 && dy == 0 || System.Math.Abs(dx) >= usedW || System.Math.Abs(dy) >= usedH) return false;
        float nx0 = baseX + (scrolledX + dx) / ppuX, ny0 = baseY + (scrolledY + dy) / ppuY;
        float nx1 = nx0 + usedW / ppuX, ny1 = ny0 + usedH / ppuY;
        float ex = 0.5f / ppuX, ey = 0.5f / ppuY;
        if (sx0 < nx0 - ex || sy0 < ny0 - ey || sx1 > nx1 + ex || sy1 > ny1 + ey) return false;
        keepX0 = MathF.Max(minX, nx0);
        keepY0 = MathF.Max(minY, ny0);
        keepX1 = MathF.Min(maxX, nx1);
        keepY1 = MathF.Min(maxY, ny1);
        scrolledX += dx;
        scrolledY += dy;
        minX = nx0;
        minY = ny0;
        maxX = nx1;
        maxY = ny1;
        ringX = (int)(((ringX + dx) % usedW + usedW) % usedW);
        ringY = (int)(((ringY + dy) % usedH + usedH) % usedH);
        imageStripePhase += dx + dy;
        for (int i = 0; i < pendingCount; i++)
        {
            pendingX0[i] = (int)System.Math.Clamp(pendingX0[i] - dx, 0, usedW);
            pendingX1[i] = (int)System.Math.Clamp(pendingX1[i] - dx, 0, usedW);
            pendingY0[i] = (int)System.Math.Clamp(pendingY0[i] - dy, 0, usedH);
            pendingY1[i] = (int)System.Math.Clamp(pendingY1[i] - dy, 0, usedH);
        }
        (stripX0, stripX1) = dx > 0 ? (usedW - (int)dx, usedW) : (0, (int)-dx);
        (stripY0, stripY1) = dy > 0 ? (usedH - (int)dy, usedH) : (0, (int)-dy);
        quadDirty = true;
        return true;
    }

    // Whole texels to move the image's start along one axis so it is centred on the view, within the content when
    // the content is longer than the image; 0 when the image already spans the content.
    private static long Steps(float v0, float v1, float c0, float c1, float start, int texels, float ppu)
    {
        float length = texels / ppu;
        if (c1 - c0 <= length) return 0;
        float wanted = System.Math.Clamp((v0 + v1 - length) * 0.5f, c0, c1 - length);
        return (long)MathF.Round((wanted - start) * ppu);
    }

    // This frame's composition becomes the image's.
    private void Hold()
    {
        (held, composed) = (composed, held);
        heldCount = composedCount;
        heldTexts = HoldsTexts;
    }

    /// <summary>
    /// Takes a new composition that differs from the image's only by cached chunks come, gone or changed (a colour's
    /// first region, a group emptied, a material's new colour) as patches over those chunks; false when the image must
    /// be drawn again whole.
    /// </summary>
    private bool Absorb(ulong sig)
    {
        // The texts came or went, or the image holds no batch before or after (it then holds the texts alone).
        if (HoldsTexts != heldTexts || heldCount == 0 || composedCount == 0) return false;
        // Only the part of the image drawn before this frame can be out of date: strips scrolled in are drawn anew.
        for (int i = 0; i < composedCount; i++)
        {
            if (!Contains(held, heldCount, composed[i].Term)) MarkKept(composed[i].Bounds);
        }
        for (int i = 0; i < heldCount; i++)
        {
            if (!Contains(composed, composedCount, held[i].Term)) MarkKept(held[i].Bounds);
        }
        signature = sig;
        Hold();
        return true;
    }

    private static bool Contains(ChunkTerm[] terms, int count, ulong term)
    {
        for (int i = 0; i < count; i++)
        {
            if (terms[i].Term == term) return true;
        }
        return false;
    }

    private void MarkKept(in Bounds b)
    {
        float x0 = MathF.Max(b.Min.X, keepX0), y0 = MathF.Max(b.Min.Y, keepY0), x1 = MathF.Min(b.Max.X, keepX1), y1 = MathF.Min(b.Max.Y, keepY1);
        if (x0 <= x1 && y0 <= y1) MarkDirty(x0, y0, x1, y1);
    }

    private void Classify(StaticBatcher.Chunk ch, byte cls)
    {
        ch.LayerStamp = Stamp;
        ch.LayerClass = cls;
    }

    private static ulong Mix(StaticBatcher.Chunk ch, Material m)
    {
        ulong h = (ulong)(uint)ch.Id * 0x9E3779B97F4A7C15UL;
        h = (h ^ (ulong)(uint)m.Version) * 0xBF58476D1CE4E5B9UL;
        if (m.MainTexture is Texture2D t)
        {
            h = (h ^ (ulong)(uint)t.Version) * 0x94D049BB133111EBUL;
            h = (h ^ (ulong)((int)t.FilterMode * 4 + (int)t.WrapMode)) * 0x9E3779B97F4A7C15UL;
        }
        return h ^ (h >> 31);
    }

    /// <summary>How an item of the camera's view list is drawn: under the image, in it, or over it.</summary>
    internal byte ClassOf(in SceneRenderer.DrawItem it)
    {
        if (it.Chunk is { } ch && ch.LayerStamp == Stamp) return ch.LayerClass;
        return SceneRenderer.Compare(it, SegmentStart) < 0 ? Below : Above;
    }

    private bool EnsureTarget(int w, int h)
    {
        // The overview is filtered down through its mipmaps: texels outside the drawn part would bleed into them.
        if (overviewRole && (w != capW || h != capH)) ReleaseImage();
        if (generation == GpuContext.Generation && fbo != 0 && w <= capW && h <= capH) return true;
        bool same = generation == GpuContext.Generation;
        int cw = overviewRole ? w : System.Math.Min(sizeLimit, (System.Math.Max(w, same ? capW : 0) + 63) / 64 * 64);
        int ch = overviewRole ? h : System.Math.Min(sizeLimit, (System.Math.Max(h, same ? capH : 0) + 63) / 64 * 64);
        ReleaseImage();
        unsafe
        {
            // The overview's levels are allocated with it: made later by the mipmap pass, the whole chain would be a
            // second texture, made while the first is still there.
            texture = overviewRole ? MipmappedTexture(cw, ch) : 0;
            if (texture == 0) texture = RL.Rlgl.LoadTexture(null, cw, ch, RL.PixelFormat.UncompressedR8G8B8A8, 1);
        }
        fbo = RL.Rlgl.LoadFramebuffer();
        generation = GpuContext.Generation;
        if (texture != 0 && fbo != 0)
        {
            RL.Rlgl.FramebufferAttach(fbo, texture, RL.FramebufferAttachType.ColorChannel0, RL.FramebufferAttachTextureType.Texture2D, 0);
            if (RL.Rlgl.FramebufferComplete(fbo))
            {
                capW = cw;
                capH = ch;
                imageBytes = (long)cw * ch * 4;
                if (overviewRole) imageBytes = imageBytes * 4 / 3;
                RenderStats.CachedImageBytes += imageBytes;
                return true;
            }
        }
        Release();
        // Try smaller images from now on; below a useful size, stop trying in this context.
        int was = sizeLimit;
        sizeLimit = System.Math.Max(cw, ch) / 2 >= 256 ? System.Math.Max(cw, ch) / 2 : 0;
        if (sizeLimit == 0 || was == MaxTextureSize) Log.Warning($"A {cw}x{ch} image of the picture could not be made; {(sizeLimit > 0 ? $"trying at most {sizeLimit} pixels a side" : "drawing it directly")}.");
        return false;
    }

    /// <summary>Redraws the image within pixels [x0, x1) x [y0, y1).</summary>
    // Draws the image's pixels [x0, x1) × [y0, y1) (counted from its first texel) anew: where the ring wraps, as up
    // to four pieces of the texture.
    private void Redraw(SceneRenderer sr, int x0, int y0, int x1, int y1)
    {
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.EnableFramebuffer(fbo);
        RL.Rlgl.Viewport(0, 0, usedW, usedH);
        RL.Rlgl.EnableScissorTest();
        RL.Rlgl.DisableBackfaceCulling();
        RL.Rlgl.DisableDepthTest();
        // Colour blends as on screen; alpha adds up coverage, so the image composites as premultiplied colour.
        RL.Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        RL.Rlgl.SetBlendMode(RL.BlendMode.CustomSeparate);
        long screenPhase = GpuShaders.StripePhase;
        // Pixel p of the image is texel p + ringX, less usedW once past the texture's end.
        int splitX = usedW - ringX, splitY = usedH - ringY;
        for (int py = 0; py < 2; py++)
        {
            int a0 = py == 0 ? y0 : System.Math.Max(y0, splitY), a1 = py == 0 ? System.Math.Min(y1, splitY) : y1;
            if (a0 >= a1) continue;
            int offsetY = py == 0 ? ringY : ringY - usedH;
            for (int px = 0; px < 2; px++)
            {
                int b0 = px == 0 ? x0 : System.Math.Max(x0, splitX), b1 = px == 0 ? System.Math.Min(x1, splitX) : x1;
                if (b0 >= b1) continue;
                RedrawPiece(sr, b0, a0, b1, a1, px == 0 ? ringX : ringX - usedW, offsetY);
            }
        }
        GpuShaders.StripePhase = screenPhase;
        RL.Rlgl.DisableScissorTest();
        RL.Rlgl.SetBlendMode(RL.BlendMode.Alpha);
        RL.Rlgl.DisableFramebuffer();
    }

    // One piece of a redraw: image pixels [x0, x1) × [y0, y1), which lie at texels offset by (ox, oy).
    private void RedrawPiece(SceneRenderer sr, int x0, int y0, int x1, int y1, int ox, int oy)
    {
        RL.Rlgl.Scissor(x0 + ox, y0 + oy, x1 - x0, y1 - y0);
        RL.Rlgl.ClearColor(0, 0, 0, 0);
        RL.Rlgl.ClearScreenBuffers();
        float wx0 = minX + x0 / ppuX, wx1 = minX + x1 / ppuX, wy0 = minY + y0 / ppuY, wy1 = minY + y1 / ppuY;
        var area = new Bounds();
        area.SetMinMax(new Vector3(wx0, wy0, camZ + near), new Vector3(wx1, wy1, camZ + far));
        // The texture's first texel shows the world point (ox, oy) texels before the image's first.
        float tx0 = minX - ox / ppuX, ty0 = minY - oy / ppuY;
        float hw = usedW / ppuX * 0.5f, hh = usedH / ppuY * 0.5f;
        var viewProj = Matrix4x4.CreateTranslation(-(tx0 + hw), -(ty0 + hh), -camZ) * Camera.OrthographicProjection(hw, hh, near, far);
        GpuShaders.StripePhase = imageStripePhase - ox - oy;
        DrawCached(sr, area, viewProj);
        if (HoldsTexts) sr.texts.DrawGpu(this, area, mask, viewProj);
    }

    /// <summary>Draws the cached batches overlapping the area (Compose stamped this frame's), in the camera's order.</summary>
    private void DrawCached(SceneRenderer sr, in Bounds area, in Matrix4x4 viewProj)
    {
        var worldToCam = camera.WorldToCameraMatrix;
        sceneCount = 0;
        var groups = sr.batcher.groupList;
        var lo = area.Min;
        var hi = area.Max;
        for (int g = 0; g < groups.Count; g++)
        {
            var grp = groups[g];
            for (int c = 0; c < grp.Chunks.Count; c++)
            {
                var ch = grp.Chunks[c];
                if (ch.LayerStamp != Stamp || ch.LayerClass != Cached || !Overlaps(ch.Bounds, lo.X, lo.Y, hi.X, hi.Y)) continue;
                Push(new SceneRenderer.DrawItem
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
        if (sceneCount > 1) scene.AsSpan(0, sceneCount).Sort(SceneRenderer.Compare);
        for (int i = 0; i < sceneCount; i++)
        {
            var ch = scene[i].Chunk!;
            var m = scene[i].Material;
            if (!ch.Gpu.Valid) continue;
            int runs = StaticBatcher.VisibleRuns(ch, area, runStarts, runEnds, StaticBatcher.ImageRuns);
            if (runs == 0) continue;
            GpuShaders.Begin(m.Shader, m, viewProj, Color.White, m.Shader.SamplesTexture ? m.MainTexture?.GpuId() ?? 0 : 0);
            for (int r = 0; r < runs; r++)
            {
                ch.Gpu.Draw(runStarts[r], runEnds[r] - runStarts[r]);
                RenderStats.DrawCalls++;
                RenderStats.Triangles += (runEnds[r] - runStarts[r]) / 3;
                GpuBacklog.Submitted((runEnds[r] - runStarts[r]) / 3);
            }
            GpuShaders.End();
            RenderStats.Batches++;
        }
        Array.Clear(scene, 0, sceneCount);
        sceneCount = 0;
    }

    /// <summary>Draws the image over the camera's view (its viewport and blending set up by the caller).</summary>
    internal void DrawQuad(in Matrix4x4 viewProj)
    {
        if (!valid) return;
        if (quadDirty || !quadGpu.Valid)
        {
            // One quad per piece of the ring: image pixels [0, split) lie at texels [ring, used), the rest at [0, ring).
            int quads = 0;
            int splitX = usedW - ringX, splitY = usedH - ringY;
            for (int py = 0; py < 2; py++)
            {
                int a0 = py == 0 ? 0 : splitY, a1 = py == 0 ? splitY : usedH;
                if (a0 >= a1) continue;
                int oy = py == 0 ? ringY : ringY - usedH;
                for (int px = 0; px < 2; px++)
                {
                    int b0 = px == 0 ? 0 : splitX, b1 = px == 0 ? splitX : usedW;
                    if (b0 >= b1) continue;
                    int ox = px == 0 ? ringX : ringX - usedW;
                    Quad(quads++, b0, a0, b1, a1, ox, oy);
                }
            }
            quadArrays.VertexCount = quads * 4;
            quadArrays.IndexCount = quads * 6;
            quadGpu.Upload(quadArrays);
            quadDirty = false;
        }
        // Texels on screen pixels copy exactly; stretched ones are filtered.
        int filter = overviewRole ? 2 : nearest ? 0 : 1;
        if (filter != appliedFilter)
        {
            var t = new RL.Texture2D { Id = texture, Width = capW, Height = capH, Mipmaps = mipmaps, Format = RL.PixelFormat.UncompressedR8G8B8A8 };
            RL.Raylib.SetTextureFilter(t, filter == 2 ? RL.TextureFilter.Trilinear : nearest ? RL.TextureFilter.Point : RL.TextureFilter.Bilinear);
            RL.Raylib.SetTextureWrap(t, RL.TextureWrap.Clamp);
            appliedFilter = filter;
        }
        RL.Rlgl.SetBlendMode(RL.BlendMode.AlphaPremultiply);
        GpuShaders.Begin(Shader.Textured, null, viewProj, Color.White, texture);
        quadGpu.Draw(quadArrays.IndexCount);
        GpuShaders.End();
        RL.Rlgl.SetBlendMode(RL.BlendMode.Alpha);
        RenderStats.DrawCalls++;
        RenderStats.Triangles += quadArrays.IndexCount / 3;
        RenderStats.CachedLayers++;
    }

    // Quad k: image pixels [x0, x1) × [y0, y1), whose texels are offset by (ox, oy).
    private void Quad(int k, int x0, int y0, int x1, int y1, int ox, int oy)
    {
        float z = camZ + (near + far) * 0.5f;
        var white = new Color32(255, 255, 255, 255);
        float wx0 = minX + x0 / ppuX, wx1 = minX + x1 / ppuX, wy0 = minY + y0 / ppuY, wy1 = minY + y1 / ppuY;
        float u0 = (x0 + ox) / (float)capW, u1 = (x1 + ox) / (float)capW, v0 = (y0 + oy) / (float)capH, v1 = (y1 + oy) / (float)capH;
        int v = k * 4;
        quadArrays.SetVertex(v, new Vector3(wx0, wy0, z), new Vector2(u0, v0), white);
        quadArrays.SetVertex(v + 1, new Vector3(wx1, wy0, z), new Vector2(u1, v0), white);
        quadArrays.SetVertex(v + 2, new Vector3(wx1, wy1, z), new Vector2(u1, v1), white);
        quadArrays.SetVertex(v + 3, new Vector3(wx0, wy1, z), new Vector2(u0, v1), white);
        var idx = quadArrays.Indices;
        int i = k * 6;
        idx[i] = (ushort)v;
        idx[i + 1] = (ushort)(v + 1);
        idx[i + 2] = (ushort)(v + 2);
        idx[i + 3] = (ushort)v;
        idx[i + 4] = (ushort)(v + 2);
        idx[i + 5] = (ushort)(v + 3);
    }

    private const int GlOne = 1;
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlFuncAdd = 0x8006;
}
