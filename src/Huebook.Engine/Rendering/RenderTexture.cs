using Huebook.Engine.Core;
using RL = Raylib_cs;

namespace Huebook.Engine.Rendering;

/// <summary>
/// A render target cameras can draw into (set <see cref="Camera.TargetTexture"/>). In the window host it is a
/// GL framebuffer; without a GPU the software rasteriser draws into its CPU pixels. Row 0 is the bottom row.
/// </summary>
public sealed class RenderTexture : Texture
{
    private readonly int w;
    private readonly int h;
    private Color32[]? cpu;
    private RL.RenderTexture2D target;
    private int targetGeneration = -1;
    private bool gpuHasLatest;
    private int cpuVersion;

    public RenderTexture(int width, int height, int depth = 0)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"Render texture size {width}x{height} must be positive.");
        w = width;
        h = height;
        Name = "RenderTexture";
        FilterMode = FilterMode.Bilinear;
        WrapMode = TextureWrapMode.Clamp;
    }

    public override int Width => w;
    public override int Height => h;

    /// <summary>No GPU: cameras draw into render textures with the software rasteriser.</summary>
    public static bool DrawnOnCpu => !GpuContext.Active;

    /// <summary>The target <see cref="Texture2D.ReadPixels"/> reads from.</summary>
    public static RenderTexture? Active { get; set; }

    public bool IsCreated() => cpu is not null || targetGeneration == GpuContext.Generation;

    public bool Create()
    {
        cpu ??= new Color32[w * h];
        return true;
    }

    /// <summary>Frees the GPU target and CPU pixels; they are made again on next use.</summary>
    public void Release()
    {
        ReleaseGpu();
        cpu = null;
    }

    internal Color32[] Cpu => cpu ??= new Color32[w * h];

    internal override Color32[] CpuPixels
    {
        get
        {
            if (gpuHasLatest && GpuContext.Active) return ReadBack();
            return Cpu;
        }
    }

    /// <summary>Marks the CPU pixels as the newest content (the software rasteriser drew into them).</summary>
    internal void CpuWritten()
    {
        gpuHasLatest = false;
        cpuVersion++;
    }

    /// <summary>Binds the GL framebuffer for drawing; false when there is no GPU.</summary>
    internal bool BeginGpu()
    {
        if (!GpuContext.Active || destroyed) return false;
        EnsureTarget();
        RL.Raylib.BeginTextureMode(target);
        gpuHasLatest = true;
        return true;
    }

    internal static void EndGpu() => RL.Raylib.EndTextureMode();

    private void EnsureTarget()
    {
        if (targetGeneration == GpuContext.Generation && target.Id != 0) return;
        target = RL.Raylib.LoadRenderTexture(w, h);
        targetGeneration = GpuContext.Generation;
        uploadedCpuVersion = -1;
    }

    private int uploadedCpuVersion = -1;

    /// <summary>The current content, rows bottom to top; reads the GPU target back if it holds the newest pixels.</summary>
    public unsafe Color32[] ReadBack()
    {
        var px = Cpu;
        if (gpuHasLatest && GpuContext.Active && targetGeneration == GpuContext.Generation)
        {
            RL.Rlgl.DrawRenderBatchActive();
            var data = (Color32*)RL.Rlgl.ReadTexturePixels(target.Texture.Id, w, h, RL.PixelFormat.UncompressedR8G8B8A8);
            if (data != null)
            {
                new ReadOnlySpan<Color32>(data, w * h).CopyTo(px);
                RL.Raylib.MemFree(data);
            }
            gpuHasLatest = false;
            cpuVersion++;
            uploadedCpuVersion = cpuVersion;
        }
        return px;
    }

    /// <summary>Copies the content into a texture of the same size (and calls Apply).</summary>
    public void CopyTo(Texture2D destination)
    {
        var px = ReadBack();
        if (destination.Width != w || destination.Height != h) destination.Reinitialize(w, h);
        destination.SetPixels32(px);
        destination.Apply();
    }

    internal override unsafe uint GpuId()
    {
        if (!GpuContext.Active || destroyed) return 0;
        EnsureTarget();
        if (!gpuHasLatest && cpu is not null && uploadedCpuVersion != cpuVersion)
        {
            // The software rasteriser drew last: bring its pixels to the GPU before sampling.
            fixed (Color32* p = cpu) RL.Rlgl.UpdateTexture(target.Texture.Id, 0, 0, w, h, RL.PixelFormat.UncompressedR8G8B8A8, p);
            uploadedCpuVersion = cpuVersion;
        }
        var t = target.Texture;
        RL.Raylib.SetTextureFilter(t, FilterMode == FilterMode.Point ? RL.TextureFilter.Point : RL.TextureFilter.Bilinear);
        RL.Raylib.SetTextureWrap(t, WrapMode == TextureWrapMode.Repeat ? RL.TextureWrap.Repeat : RL.TextureWrap.Clamp);
        return t.Id;
    }

    private void ReleaseGpu()
    {
        if (GpuContext.Owns(targetGeneration) && target.Id != 0) RL.Raylib.UnloadRenderTexture(target);
        target = default;
        targetGeneration = -1;
        gpuHasLatest = false;
    }

    internal override void DestroyNow()
    {
        destroyed = true;
        if (Active == this) Active = null;
        ReleaseGpu();
    }
}
