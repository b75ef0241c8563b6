using Huebook.Engine.Core;

namespace Huebook.Engine.Hosts;

public static class RenderPipeline
{
    private static readonly List<IOverlayRenderer> overlays = new();

    public static void AddOverlay(IOverlayRenderer overlay)
    {
        if (overlays.Contains(overlay)) return;
        overlays.Add(overlay);
        overlays.Sort((a, b) => a.OverlayOrder.CompareTo(b.OverlayOrder));
    }

    public static void RemoveOverlay(IOverlayRenderer overlay) => overlays.Remove(overlay);

    /// <summary>Draws the scene and then every overlay; a failing drawer is logged and the frame goes on.</summary>
    internal static void RenderAll(bool gpu)
    {
        try
        {
            Renderer?.RenderFrame(gpu);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
        for (int i = 0; i < overlays.Count; i++)
        {
            try
            {
                overlays[i].RenderOverlay(gpu);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    /// <summary>The renderer the hosts call each frame; null draws only the background.</summary>
    public static IFrameRenderer? Renderer { get; set; }

    public static Color BackgroundColor { get; set; } = new(0.96f, 0.96f, 0.97f, 1f);
}
