namespace Huebook.Engine.Rendering;

/// <summary>
/// Keeps short the queue of triangles the GL context has been given but not yet drawn. A software renderer holds each
/// queued triangle's setup in memory, about 170 bytes a triangle, until its threads have rasterised it: a redraw of
/// hundreds of thousands of them at once held some 40 to 90 MB at the process's peak. Long redraws hand the work over in
/// parts and wait for the part before the last one, so drawing and rasterising still overlap.
/// </summary>
internal static unsafe class GpuBacklog
{
    /// <summary>Triangles in one part.</summary>
    internal const int PartTriangles = 16_384;

    private const ulong WaitNanoseconds = 1_000_000_000;

    private static int pending;
    private static nint previous;
    private static int previousGeneration = -1;

    /// <summary>Counts triangles just submitted; ends a part once enough have been.</summary>
    internal static void Submitted(int triangles)
    {
        pending += triangles;
        if (pending < PartTriangles) return;
        pending = 0;
        EndPart();
    }

    private static void EndPart()
    {
        if (!GlFunctions.Load() || GlFunctions.FenceSync == null || GlFunctions.ClientWaitSync == null || GlFunctions.DeleteSync == null
            || !GpuContext.Active) return;
        nint fence = GlFunctions.FenceSync(GlFunctions.SyncGpuCommandsComplete, 0);
        GlFunctions.Flush();
        if (previous != 0 && GpuContext.Owns(previousGeneration))
        {
            GlFunctions.ClientWaitSync(previous, 0, WaitNanoseconds);
            GlFunctions.DeleteSync(previous);
        }
        previous = fence;
        previousGeneration = GpuContext.Generation;
    }
}
