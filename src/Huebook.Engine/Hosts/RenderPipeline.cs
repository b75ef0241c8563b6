namespace Huebook.Engine;

/// <summary>Draws one frame of the loaded scenes. The window host calls it between begin and end of drawing.</summary>
public interface IFrameRenderer
{
    /// <param name="gpu">False in the headless host: keep state up to date but draw nothing.</param>
    void RenderFrame(bool gpu);
}

public static class RenderPipeline
{
    /// <summary>The renderer the hosts call each frame; null draws only the background.</summary>
    public static IFrameRenderer? Renderer { get; set; }

    public static Color BackgroundColor { get; set; } = new(0.96f, 0.96f, 0.97f, 1f);
}
