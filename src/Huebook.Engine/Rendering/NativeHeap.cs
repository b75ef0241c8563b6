using System.Runtime.InteropServices;

namespace Huebook.Engine.Rendering;

/// <summary>
/// Gives the C heap's free pages back to the system. A software renderer keeps textures there; once a large one is
/// freed its pages stay with the process until something trims the heap.
/// </summary>
internal static partial class NativeHeap
{
    private static bool missing = !OperatingSystem.IsLinux();

    internal static void Trim()
    {
        if (missing) return;
        try
        {
            MallocTrim(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            missing = true; // not the GNU C library
        }
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
