using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Huebook.Engine.Core;
using Raylib_cs;

namespace Huebook.Engine.Hosts;

/// <summary>Process-wide preparation of the native window and graphics libraries, done once before the first window.</summary>
internal static class NativeGraphics
{
    private static bool prepared;

    public static unsafe void Prepare()
    {
        if (prepared) return;
        prepared = true;
        Raylib.SetTraceLogCallback(&OnNativeLog);
        if (!OperatingSystem.IsLinux()) return;
        // The windowing layer loads the GL libraries when a window opens and unloads them when it closes. Its
        // loaded GL entry points outlive the window, and a window that then fails to open calls through them
        // into unmapped code. Keeping the libraries loaded for the life of the process makes such calls land
        // in the dispatcher, which ignores them while no context is current.
        foreach (string name in new[] { "libGLdispatch.so.0", "libGLX.so.0", "libGL.so.1", "libGLX_mesa.so.0" })
        {
            NativeLibrary.TryLoad(name, out _);
        }
    }

    // The native layer's own messages go to the application log, where they are kept and flushed.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static unsafe void OnNativeLog(int level, sbyte* text, sbyte* args)
    {
        try
        {
            string message = Logging.GetLogMessage(new IntPtr(text), new IntPtr(args));
            switch ((TraceLogLevel)level)
            {
                case TraceLogLevel.Error or TraceLogLevel.Fatal:
                    Log.Error($"raylib: {message}");
                    break;
                case TraceLogLevel.Warning:
                    Log.Warning($"raylib: {message}");
                    break;
                default:
                    Log.Info($"raylib: {message}");
                    break;
            }
        }
        catch
        {
            // An exception must never cross back into native code.
        }
    }
}
