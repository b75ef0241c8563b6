using System.Numerics;
using Huebook.Engine.Core;

namespace Huebook.Engine.Rendering;

/// <summary>
/// Draws the world texts per camera (or per cached layer): cull each to the area drawn, then copy the cached glyph
/// quads of the visible ones into one quad stream per font. If neither the visible set nor any of its texts changed
/// since that owner's last draw, the stream on the GPU is drawn again as it is. Every frame it also tells the cached
/// layers where a text started or stopped drawing, or draws differently.
/// </summary>
internal sealed class WorldTextSystem
{
    private readonly List<WorldText> texts = new();
    private readonly List<Stream> streams = new();
    private int nextId;

    /// <summary>Told the world area of every text whose drawing changed.</summary>
    public LayerChanges? Changes;

    /// <summary>Texts whose drawing changed in the last <see cref="TrackChanges"/>, and the box of their old and new areas.</summary>
    public int ChangedCount;
    public Bounds ChangedBounds;
    private bool changedAny;

    /// <summary>Box of every drawn text after the last <see cref="TrackChanges"/>; <see cref="AnyDrawn"/> says whether there is one.</summary>
    public Bounds DrawnBounds;
    public bool AnyDrawn;

    private sealed class Stream
    {
        public object Owner = null!; // a camera, or a camera's layer cache
        public Font Font = null!;
        public readonly QuadStream Quads = new();
        public Material Material = null!;
        public int Generation = -1;
        public int Visible;
        public bool Filled;
        public ulong UploadedSignature;

        public bool OwnerGone => Owner is Camera c ? c.IsDestroyed : ((StaticLayerCache)Owner).Retired;
    }

    public void Register(WorldText t)
    {
        if (t.registryIndex >= 0) return;
        t.registryIndex = texts.Count;
        t.id = ++nextId;
        texts.Add(t);
    }

    public void Unregister(WorldText t)
    {
        int i = t.registryIndex;
        if (i < 0) return;
        if (t.trackedKey != 0) Changes?.AddText(t.trackedBounds);
        t.trackedKey = 0;
        int last = texts.Count - 1;
        texts[i] = texts[last];
        texts[i].registryIndex = i;
        texts.RemoveAt(last);
        t.registryIndex = -1;
    }

    public void Clear()
    {
        foreach (var t in texts)
        {
            t.registryIndex = -1;
            t.trackedKey = 0;
        }
        AnyDrawn = false;
        texts.Clear();
        foreach (var s in streams) s.Quads.Release();
        streams.Clear();
    }

    private Stream StreamFor(object owner, Font font)
    {
        for (int i = 0; i < streams.Count; i++)
        {
            var s = streams[i];
            if (s.Owner == owner && s.Font == font) return s;
        }
        // Streams of cameras or fonts that are gone are reused rather than kept.
        for (int i = 0; i < streams.Count; i++)
        {
            var s = streams[i];
            if (s.OwnerGone || s.Font.IsDestroyed)
            {
                s.Owner = owner;
                s.Font = font;
                s.Material.MainTexture = font.Texture;
                s.Quads.Signature = 0;
                s.Filled = false;
                return s;
            }
        }
        var n = new Stream
        {
            Owner = owner,
            Font = font,
            Material = new Material(Shader.Textured) { MainTexture = font.Texture, Name = "World text" },
        };
        streams.Add(n);
        return n;
    }

    private readonly List<Font> frameFonts = new();
    private readonly List<ulong> frameSignatures = new();
    private readonly List<int> frameVisible = new();
    private int stamp;

    public int Count => texts.Count;

    /// <summary>
    /// Lays out every text that changed and tells <see cref="Changes"/> where one started or stopped drawing, or
    /// draws differently (colour, glyphs, place, layer, font pixels). Run once per frame before anything is drawn.
    /// </summary>
    public void TrackChanges()
    {
        AnyDrawn = false;
        ChangedCount = 0;
        changedAny = false;
        for (int i = 0; i < texts.Count; i++)
        {
            var t = texts[i];
            ulong key = 0;
            if (t.EnsureLayout() && t.quads > 0 && t.Color32.A != 0 && t.Text.Length > 0)
            {
                var tex = t.EffectiveFont!.Texture;
                key = (ulong)(uint)t.version * 1099511628211UL;
                key = (key ^ (ulong)(uint)t.SceneObject.Layer) * 1099511628211UL;
                key = (key ^ (ulong)(uint)tex.Version) * 1099511628211UL;
                key = ((key ^ (ulong)tex.FilterMode) * 1099511628211UL) | 1UL;
                if (AnyDrawn) DrawnBounds.Encapsulate(t.worldBounds);
                else
                {
                    DrawnBounds = t.worldBounds;
                    AnyDrawn = true;
                }
            }
            if (key == t.trackedKey) continue;
            if (t.trackedKey != 0) NoteChange(t.trackedBounds);
            if (key != 0) NoteChange(t.worldBounds);
            ChangedCount++;
            t.trackedKey = key;
            t.trackedBounds = t.worldBounds;
        }
    }

    private void NoteChange(in Bounds area)
    {
        Changes?.AddText(area);
        if (changedAny) ChangedBounds.Encapsulate(area);
        else ChangedBounds = area;
        changedAny = true;
    }

    /// <summary>Culls the texts for one owner's area and rewrites its streams whose visible texts changed.</summary>
    private void Prepare(object owner, in Bounds view, int mask)
    {
        int now = ++stamp;
        frameFonts.Clear();
        frameSignatures.Clear();
        frameVisible.Clear();
        for (int i = 0; i < texts.Count; i++)
        {
            var t = texts[i];
            if ((mask & (1 << t.SceneObject.Layer)) == 0 || t.Color32.A == 0 || t.Text.Length == 0) continue;
            if (!t.EnsureLayout() || t.quads == 0 || !Overlaps2D(view, t.worldBounds)) continue;
            t.visibleStamp = now;
            var f = t.EffectiveFont!;
            int k = frameFonts.IndexOf(f);
            if (k < 0)
            {
                k = frameFonts.Count;
                frameFonts.Add(f);
                frameSignatures.Add(14695981039346656037UL);
                frameVisible.Add(0);
            }
            ulong sig = frameSignatures[k];
            sig = (sig ^ (ulong)t.id) * 1099511628211UL;
            sig = (sig ^ (ulong)(uint)t.version) * 1099511628211UL;
            frameSignatures[k] = sig;
            frameVisible[k]++;
        }
        for (int i = 0; i < streams.Count; i++)
        {
            if (streams[i].Owner == owner) streams[i].Visible = 0;
        }
        for (int k = 0; k < frameFonts.Count; k++)
        {
            var font = frameFonts[k];
            var stream = StreamFor(owner, font);
            ulong sig = frameSignatures[k] ^ (ulong)frameVisible[k];
            stream.Visible = frameVisible[k];
            RenderStats.Labels += stream.Visible;
            if (stream.Quads.Signature == sig && stream.Filled) continue;
            stream.Quads.Begin();
            stream.Quads.Signature = sig;
            stream.Filled = true;
            for (int i = 0; i < texts.Count; i++)
            {
                var t = texts[i];
                if (t.visibleStamp != now || t.EffectiveFont != font) continue;
                stream.Quads.AddQuads(t.corners, t.uvs, t.quads, t.Color32);
            }
        }
    }

    private static bool Overlaps2D(Bounds view, Bounds b)
    {
        var a0 = view.Min;
        var a1 = view.Max;
        var b0 = b.Min;
        var b1 = b.Max;
        return b0.X <= a1.X && b1.X >= a0.X && b0.Y <= a1.Y && b1.Y >= a0.Y;
    }

    public void CountFor(Camera cam)
    {
        Prepare(cam, cam.ViewBounds, cam.CullingMask);
        for (int i = 0; i < streams.Count; i++)
        {
            var s = streams[i];
            if (s.Owner == cam && s.Visible > 0) RenderStats.DrawCalls += s.Quads.PartCount;
        }
    }

    public void DrawCpu(Camera cam, ref SoftwareRasterizer.State state)
    {
        Prepare(cam, cam.ViewBounds, cam.CullingMask);
        for (int i = 0; i < streams.Count; i++)
        {
            var s = streams[i];
            if (s.Owner != cam || s.Visible == 0) continue;
            SoftwareRasterizer.SetMaterial(ref state, s.Material, Color.White);
            RenderStats.DrawCalls += s.Quads.DrawCpu(ref state);
        }
    }

    public void DrawGpu(Camera cam, Matrix4x4 viewProj) => DrawGpu(cam, cam.ViewBounds, cam.CullingMask, viewProj);

    /// <summary>Draws the texts on <paramref name="mask"/> that overlap <paramref name="area"/> with the owner's own streams.</summary>
    public void DrawGpu(object owner, in Bounds area, int mask, Matrix4x4 viewProj)
    {
        Prepare(owner, area, mask);
        for (int i = 0; i < streams.Count; i++)
        {
            var s = streams[i];
            if (s.Owner != owner || s.Visible == 0) continue;
            if (s.Generation != GpuContext.Generation || !s.Quads.Uploaded || !s.Quads.Signature.Equals(s.UploadedSignature))
            {
                s.Quads.Upload();
                s.Generation = GpuContext.Generation;
                s.UploadedSignature = s.Quads.Signature;
            }
            GpuShaders.Begin(s.Material.Shader, s.Material, viewProj, Color.White, s.Font.Texture.GpuId());
            RenderStats.DrawCalls += s.Quads.DrawGpu();
            GpuShaders.End();
        }
    }
}
