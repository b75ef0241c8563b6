using System.Runtime.InteropServices;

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

    private const uint SyncGpuCommandsComplete = 0x9117;
    private const long WaitNanoseconds = 1_000_000_000;

    private static delegate* unmanaged<uint, uint, nint> fenceSync;
    private static delegate* unmanaged<nint, uint, ulong, uint> clientWaitSync;
    private static delegate* unmanaged<nint, void> deleteSync;
    private static delegate* unmanaged<void> flush;
    private static bool looked;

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
        if (!looked)
        {
            looked = true;
            Lookup();
        }
        if (fenceSync == null || !GpuContext.Active) return;
        nint fence = fenceSync(SyncGpuCommandsComplete, 0);
        flush();
        if (previous != 0 && GpuContext.Owns(previousGeneration))
        {
            clientWaitSync(previous, 0, WaitNanoseconds);
            deleteSync(previous);
        }
        previous = fence;
        previousGeneration = GpuContext.Generation;
    }

    private static void Lookup()
    {
        foreach (string name in new[] { "libGL.so.1", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL" })
        {
            if (!NativeLibrary.TryLoad(name, out var lib)) continue;
            if (NativeLibrary.TryGetExport(lib, "glFenceSync", out var f) && NativeLibrary.TryGetExport(lib, "glClientWaitSync", out var w)
                && NativeLibrary.TryGetExport(lib, "glDeleteSync", out var d) && NativeLibrary.TryGetExport(lib, "glFlush", out var fl))
            {
                fenceSync = (delegate* unmanaged<uint, uint, nint>)f;
                clientWaitSync = (delegate* unmanaged<nint, uint, ulong, uint>)w;
                deleteSync = (delegate* unmanaged<nint, void>)d;
                flush = (delegate* unmanaged<void>)fl;
                return;
            }
        }
    }
}
