using Huebook.Engine.Core;

namespace Huebook.App;

/// <summary>Where cross-promotion tiles go in the gallery grid: the first position and the gap between tiles.</summary>
public sealed class CrossPromoGridSettings
{
    public const int DEFAULT_START = 2;
    public const int DEFAULT_INTERVAL = 10;
    public const int DEFAULT_INTERVAL_AMAZON = 4;

    private static CrossPromoGridSettings? defaultConfig;

    static CrossPromoGridSettings()
    {
        EngineLifecycle.RuntimeReset += () => defaultConfig = null;
    }

    public int s;
    public int i;

    public CrossPromoGridSettings()
    {
    }

    public CrossPromoGridSettings(int start, int interval)
    {
        s = start;
        i = interval;
    }

    public int Start => s;
    public int Interval => i;

    public bool IsValid => s >= 0 && i > 0;

    /// <summary>Built from the built-in platform on first request and kept.</summary>
    public static CrossPromoGridSettings DefaultConfig => defaultConfig ??= new CrossPromoGridSettings(
        DEFAULT_START,
        ApplicationSettingsProvider.Current.Platform == ApplicationSettingsProvider.PLATFORM_AMAZON ? DEFAULT_INTERVAL_AMAZON : DEFAULT_INTERVAL);

    public override string ToString() => $"start {s}, interval {i}";
}
