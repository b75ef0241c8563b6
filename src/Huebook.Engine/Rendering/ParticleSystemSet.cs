/*
 * Keeps the enabled emitters in a list and, for a given camera, draws the visible ones on the CPU
 * or GPU, or only adds up their draw calls. Each emitter stores its own list slot in
 * registryIndex, with -1 meaning not listed. Count, DrawCpu and DrawGpu all go through Visible,
 * which also makes the emitter write its quads for the frame, so a stream is read only after that
 * test passes.
 */
using System.Numerics;
using Huebook.Engine.Core;

namespace Huebook.Engine.Rendering;

/// <summary>The enabled particle emitters, drawn after the world texts of each camera that sees them.</summary>
internal sealed class ParticleSystemSet
{
    private readonly List<ParticleEmitter> emitters = new();
    private Material? dotMaterial;

    public void Register(ParticleEmitter e)
    {
        if (e.registryIndex >= 0) return;
        e.registryIndex = emitters.Count;
        emitters.Add(e);
    }

    public void Unregister(ParticleEmitter e)
    {
        int i = e.registryIndex;
        if (i < 0) return;
        int last = emitters.Count - 1;
        // The last emitter fills the gap, so removal shifts nothing but can change the drawing
        // order. The removed emitter's index is reset last because it may itself be the one moved.
        emitters[i] = emitters[last];
        emitters[i].registryIndex = i;
        emitters.RemoveAt(last);
        e.registryIndex = -1;
    }

    public void Clear()
    {
        foreach (var e in emitters) e.registryIndex = -1;
        emitters.Clear();
    }

    /// <summary>A soft round dot: white with alpha falling off towards the edge.</summary>
    private Material Dot()
    {
        // Built on first use and again if the material was destroyed.
        if (dotMaterial is { IsDestroyed: false }) return dotMaterial;
        const int n = 32;
        var tex = new Texture2D(n, n) { Name = "Particle dot", WrapMode = TextureWrapMode.Clamp, FilterMode = FilterMode.Bilinear };
        var px = tex.CpuPixels;
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float dx = (x + 0.5f) / n * 2f - 1f, dy = (y + 0.5f) / n * 2f - 1f;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                // Opaque up to three quarters of the radius, then linear to zero at the rim: d =
                // 0.875 gives 0.5, stored as 128.
                float a = System.Math.Clamp((1f - d) * 4f, 0f, 1f);
                px[y * n + x] = new Color32(255, 255, 255, (byte)(a * 255f + 0.5f));
            }
        tex.Apply();
        dotMaterial = new Material(Shader.Textured) { MainTexture = tex, Name = "Particles" };
        return dotMaterial;
    }

    private bool Visible(ParticleEmitter e, Camera cam, in Bounds view)
    {
        if ((cam.CullingMask & (1 << e.SceneObject.Layer)) == 0 || e.ParticleCount == 0) return false;
        // Fill refreshes the bounds read below; it does the work once per frame, so further
        // cameras reuse the quads.
        e.Fill();
        var b0 = e.bounds.Min;
        var b1 = e.bounds.Max;
        var a0 = view.Min;
        var a1 = view.Max;
        // Overlap in x and y only; depth is ignored and touching edges count as visible.
        return b0.X <= a1.X && b1.X >= a0.X && b0.Y <= a1.Y && b1.Y >= a0.Y;
    }

    public void Count(Camera cam)
    {
        var view = cam.ViewBounds;
        for (int i = 0; i < emitters.Count; i++)
        {
            if (Visible(emitters[i], cam, view)) RenderStats.DrawCalls += emitters[i].stream.PartCount;
        }
    }

    public void DrawCpu(Camera cam, ref SoftwareRasterizer.State state)
    {
        var view = cam.ViewBounds;
        for (int i = 0; i < emitters.Count; i++)
        {
            var e = emitters[i];
            if (!Visible(e, cam, view)) continue;
            var m = e.Material is { IsDestroyed: false } own ? own : Dot();
            SoftwareRasterizer.SetMaterial(ref state, m, m.Color);
            RenderStats.DrawCalls += e.stream.DrawCpu(ref state);
        }
    }

    public void DrawGpu(Camera cam, Matrix4x4 viewProj)
    {
        var view = cam.ViewBounds;
        for (int i = 0; i < emitters.Count; i++)
        {
            var e = emitters[i];
            if (!Visible(e, cam, view)) continue;
            // Fill clears Uploaded when it rewrites the quads, so only the first camera to draw
            // them uploads.
            if (!e.stream.Uploaded) e.stream.Upload();
            var m = e.Material is { IsDestroyed: false } own ? own : Dot();
            GpuShaders.Begin(m.Shader, m, viewProj, m.Color, m.Shader.SamplesTexture ? m.MainTexture?.GpuId() ?? 0 : 0);
            RenderStats.DrawCalls += e.stream.DrawGpu();
            GpuShaders.End();
        }
    }
}
