namespace Huebook.Engine.Hosts;

/// <summary>Draws one frame of the loaded scenes. The window host calls it between begin and end of drawing.</summary>
public interface IFrameRenderer
{
    /// <param name="gpu">False in the headless host: keep state up to date but draw nothing.</param>
    void RenderFrame(bool gpu);
}
