namespace Huebook.Engine.Rendering;

/// <summary>Counters of the last rendered frame (reset when a frame starts), plus running totals.</summary>
public static class RenderStats
{
    /// <summary>Draw calls issued in the last frame (GPU); in the headless host, the calls that would have been issued.</summary>
    public static int DrawCalls { get; internal set; }

    /// <summary>Static batch buffers drawn in the last frame.</summary>
    public static int Batches { get; internal set; }

    /// <summary>Renderers drawn one by one in the last frame.</summary>
    public static int Renderers { get; internal set; }

    /// <summary>Triangles sent to be drawn in the last frame.</summary>
    public static int Triangles { get; internal set; }

    /// <summary>World texts drawn (after culling) in the last frame.</summary>
    public static int Labels { get; internal set; }

    /// <summary>Static layers drawn from a camera's cached image in the last frame (one textured quad each).</summary>
    public static int CachedLayers { get; internal set; }

    /// <summary>Whole redraws of cached static-layer images since start.</summary>
    public static long LayerRedraws { get; internal set; }

    /// <summary>Redraws of a changed part of a cached static-layer image since start.</summary>
    public static long LayerPatches { get; internal set; }

    /// <summary>Strips drawn into a cached static-layer image as a drag scrolled it, since start.</summary>
    public static long LayerScrolls { get; internal set; }

    /// <summary>Bytes of the cached static-layer images (and zoom overviews) held now.</summary>
    public static long CachedImageBytes { get; internal set; }

    /// <summary>Whole-buffer GPU uploads since start (new or rebuilt buffers).</summary>
    public static long BufferUploads { get; internal set; }

    /// <summary>Vertices whose batched colour was rewritten since start.</summary>
    public static long ColorVerticesWritten { get; internal set; }

    internal static void BeginFrame()
    {
        DrawCalls = 0;
        Batches = 0;
        Renderers = 0;
        Labels = 0;
        Triangles = 0;
        CachedLayers = 0;
    }
}
