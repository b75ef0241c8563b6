using Huebook.Engine.Core;

namespace Huebook.App;

/// <summary>
/// The calendar clock of the application (release dates, update periods). Frame timing uses the engine's
/// clock instead; this one exists so dates can be tested without waiting for them.
/// </summary>
public static class LocalClock
{
    private static TimeProvider provider = TimeProvider.System;

    static LocalClock()
    {
        EngineLifecycle.RuntimeReset += () => provider = TimeProvider.System;
    }

    public static TimeProvider Provider
    {
        get => provider;
        set => provider = value ?? TimeProvider.System;
    }

    /// <summary>The current local date and time.</summary>
    public static DateTime Now => provider.GetLocalNow().DateTime;
}
