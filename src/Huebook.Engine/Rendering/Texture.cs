using Huebook.Engine.Core;

namespace Huebook.Engine.Rendering;

/// <summary>Anything a material can sample: a texture with pixels or a render target.</summary>
public abstract class Texture : EngineObject
{
    public abstract int Width { get; }
    public abstract int Height { get; }
    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;
    public TextureWrapMode WrapMode { get; set; } = TextureWrapMode.Repeat;

    /// <summary>The pixels the software rasteriser samples (rows bottom to top).</summary>
    internal abstract Color32[] CpuPixels { get; }

    /// <summary>The GPU texture id to bind, uploading first if needed; 0 when there is none.</summary>
    internal abstract uint GpuId();
}
