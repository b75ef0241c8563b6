using Huebook.Engine.Core;

namespace Huebook.Engine.Rendering;

/// <summary>
/// Tracks the GL context of the window host. GPU copies of assets are made lazily while a context is open
/// and remember the context generation they belong to, so a copy from a closed window is never freed or used.
/// </summary>
internal static class GpuContext
{
    /// <summary>True while a window with a GL context is open.</summary>
    public static bool Active { get; private set; }

    /// <summary>Grows with every window opened; GPU handles from another generation are stale.</summary>
    public static int Generation { get; private set; }

    /// <summary>Raised just before the context goes away so caches can free their handles.</summary>
    public static event Action? Closing;

    public static void Opened()
    {
        Generation++;
        Active = true;
    }

    public static void Close()
    {
        if (!Active) return;
        try
        {
            Closing?.Invoke();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
        Active = false;
        Generation++;
    }

    public static bool Owns(int generation) => Active && generation == Generation;
}
