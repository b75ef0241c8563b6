namespace Huebook.Engine.Core;

/// <summary>Class-wide state of the application hooks here to start over when a host resets the runtime.</summary>
public static class EngineLifecycle
{
    /// <summary>Raised after a host has reset the runtime (in a product run: once, at start).</summary>
    public static event Action? RuntimeReset;

    internal static void RaiseReset() => RuntimeReset?.Invoke();
}
