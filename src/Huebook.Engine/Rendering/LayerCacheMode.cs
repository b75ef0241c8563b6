namespace Huebook.Engine.Rendering;

/// <summary>Whether a screen camera keeps its static batches, with the world texts over them, in a cached image.</summary>
public enum LayerCacheMode
{
    /// <summary>Batches are drawn every frame.</summary>
    Off,

    /// <summary>
    /// Cached while the view holds enough batched triangles that drawing them costs more than one textured quad;
    /// a view zoomed in far draws them directly (culling keeps that cheap).
    /// </summary>
    Auto,

    /// <summary>Cached whatever the view holds.</summary>
    Always,
}
