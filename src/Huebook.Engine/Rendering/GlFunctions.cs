using System.Runtime.InteropServices;

namespace Huebook.Engine.Rendering;

/// <summary>
/// The few GL entry points the windowing layer does not wrap, looked up once in the system's GL library; null where it
/// has none, and callers then do without.
/// </summary>
internal static unsafe class GlFunctions
{
    internal const uint Texture2D = 0x0DE1;
    internal const uint Rgba8 = 0x8058;
    internal const uint SyncGpuCommandsComplete = 0x9117;

    private static bool looked;

    internal static delegate* unmanaged<uint, uint, nint> FenceSync;
    internal static delegate* unmanaged<nint, uint, ulong, uint> ClientWaitSync;
    internal static delegate* unmanaged<nint, void> DeleteSync;
    internal static delegate* unmanaged<void> Flush;
    internal static delegate* unmanaged<int, uint*, void> GenTextures;
    internal static delegate* unmanaged<uint, uint, void> BindTexture;
    internal static delegate* unmanaged<uint, int, uint, int, int, void> TexStorage2D;

    /// <summary>Looks the functions up on first use; false when the GL library was not found.</summary>
    internal static bool Load()
    {
        if (looked) return Flush != null;
        looked = true;
        foreach (string name in new[] { "libGL.so.1", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL" })
        {
            if (!NativeLibrary.TryLoad(name, out var lib)) continue;
            nint Get(string function) => NativeLibrary.TryGetExport(lib, function, out var f) ? f : 0;
            FenceSync = (delegate* unmanaged<uint, uint, nint>)Get("glFenceSync");
            ClientWaitSync = (delegate* unmanaged<nint, uint, ulong, uint>)Get("glClientWaitSync");
            DeleteSync = (delegate* unmanaged<nint, void>)Get("glDeleteSync");
            Flush = (delegate* unmanaged<void>)Get("glFlush");
            GenTextures = (delegate* unmanaged<int, uint*, void>)Get("glGenTextures");
            BindTexture = (delegate* unmanaged<uint, uint, void>)Get("glBindTexture");
            TexStorage2D = (delegate* unmanaged<uint, int, uint, int, int, void>)Get("glTexStorage2D");
            return Flush != null;
        }
        return false;
    }
}
