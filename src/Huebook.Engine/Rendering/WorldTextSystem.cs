using System.Numerics;

namespace Huebook.Engine;

/// <summary>
/// Draws the world texts per camera: cull each to the view, then copy the cached glyph quads of the visible
/// ones into one quad stream per font. If neither the visible set nor any of its texts changed since the
/// camera's last frame, the stream on the GPU is drawn again as it is.
/// </summary>
internal sealed class WorldTextSystem
{
    private readonly List<WorldText> texts = new();
    private readonly List<Stream> streams = new();
    private int nextId;

    private sealed class Stream
    {
        public Camera Camera = null!;
        public Font Font = null!;
        public readonly QuadStream Quads = new();
        public Material Material = null!;
        public int Generation = -1;
        public int Visible;
        public bool Filled;
        public ulong UploadedSignature;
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
        int last = texts.Count - 1;
        texts[i] = texts[last];
        texts[i].registryIndex = i;
        texts.RemoveAt(last);
        t.registryIndex = -1;
    }

    public void Clear()
    {
        foreach (var t in texts) t.registryIndex = -1;
        texts.Clear();
        foreach (var s in streams) s.Quads.Release();
        streams.Clear();
    }

    private Stream StreamFor(Camera cam, Font font)
    {
        for (int i = 0; i < streams.Count; i++)
        {
            var s = streams[i];
            if (s.Camera == cam && s.Font == font) return s;
        }
        // Streams of cameras or fonts that are gone are reused rather than kept.
        for (int i = 0; i < streams.Count; i++)
        {
            var s = streams[i];
            if (s.Camera.IsDestroyed || s.Font.IsDestroyed)
            {
                s.Camera = cam;
                s.Font = font;
                s.Material.mainTexture = font.texture;
                s.Quads.Signature = 0;
                s.Filled = false;
                return s;
            }
        }
        var n = new Stream
        {
            Camera = cam,
            Font = font,
            Material = new Material(Shader.Textured) { mainTexture = font.texture, Name = "World text" },
        };
        streams.Add(n);
        return n;
    }

    private readonly List<Font> frameFonts = new();
    private readonly List<ulong> frameSignatures = new();
    private readonly List<int> frameVisible = new();
    private int stamp;

    public int Count => texts.Count;

    /// <summary>Culls the texts for one camera and rewrites the streams whose visible texts changed.</summary>
    private void Prepare(Camera cam)
    {
        var view = cam.ViewBounds;
        int mask = cam.cullingMask;
        int now = ++stamp;
        frameFonts.Clear();
        frameSignatures.Clear();
        frameVisible.Clear();
        for (int i = 0; i < texts.Count; i++)
        {
            var t = texts[i];
            if ((mask & (1 << t.SceneObject.Layer)) == 0 || t.Color32.a == 0 || t.text.Length == 0) continue;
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
            if (streams[i].Camera == cam) streams[i].Visible = 0;
        }
        for (int k = 0; k < frameFonts.Count; k++)
        {
            var font = frameFonts[k];
            var stream = StreamFor(cam, font);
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
        var a0 = view.min;
        var a1 = view.max;
        var b0 = b.min;
        var b1 = b.max;
        return b0.X <= a1.X && b1.X >= a0.X && b0.Y <= a1.Y && b1.Y >= a0.Y;
    }

    public void CountFor(Camera cam)
    {
        Prepare(cam);
        for (int i = 0; i < streams.Count; i++)
        {
            var s = streams[i];
            if (s.Camera == cam && s.Visible > 0) RenderStats.DrawCalls += s.Quads.PartCount;
        }
    }

    public void DrawCpu(Camera cam, ref SoftwareRasterizer.State state)
    {
        Prepare(cam);
        for (int i = 0; i < streams.Count; i++)
        {
            var s = streams[i];
            if (s.Camera != cam || s.Visible == 0) continue;
            SoftwareRasterizer.SetMaterial(ref state, s.Material, Color.white);
            RenderStats.DrawCalls += s.Quads.DrawCpu(ref state);
        }
    }

    public void DrawGpu(Camera cam, Matrix4x4 viewProj)
    {
        Prepare(cam);
        for (int i = 0; i < streams.Count; i++)
        {
            var s = streams[i];
            if (s.Camera != cam || s.Visible == 0) continue;
            if (s.Generation != GpuContext.Generation || !s.Quads.Uploaded || !s.Quads.Signature.Equals(s.UploadedSignature))
            {
                s.Quads.Upload();
                s.Generation = GpuContext.Generation;
                s.UploadedSignature = s.Quads.Signature;
            }
            GpuShaders.Begin(s.Material.shader, s.Material, viewProj, Color.white, s.Font.texture.GpuId());
            RenderStats.DrawCalls += s.Quads.DrawGpu();
            GpuShaders.End();
        }
    }
}
