namespace Huebook.Engine.Hosts;

/// <summary>Draws on top of the scene cameras (user interface, toasts), in ascending order.</summary>
public interface IOverlayRenderer
{
    int OverlayOrder { get; }
    void RenderOverlay(bool gpu);
}
