using Huebook.Engine.Hosts;

namespace Huebook.Engine.UI;

/// <summary>The canvases that share one sorting order, drawn as one overlay in the order they were enabled.</summary>
internal sealed class CanvasLayer : IOverlayRenderer
{
    public CanvasLayer(int order) => Order = order;

    public int Order { get; }
    public readonly List<Canvas> Canvases = new(2);

    public int OverlayOrder => Order;

    public void RenderOverlay(bool gpu) => UiSystem.RenderLayer(this, gpu);
}
