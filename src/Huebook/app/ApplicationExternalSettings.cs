using Huebook.Ads;
using Huebook.Engine;

namespace Huebook.App;

/// <summary>
/// The remote settings document. Its keys are short to keep the document small; a missing switch reads as off,
/// a missing record as absent.
/// </summary>
public sealed class ApplicationExternalSettings
{
    public bool ae;
    public bool dve;
    public bool fav;
    public bool ze;
    public bool zae;
    public bool mmbe;
    public bool cpe;
    public bool cpp;
    public bool cpfe;
    public AdsMediationConfig? mediation;
    public CrossPromoGridSettings? gc;

    /// <summary>The mobile advertising network may be used.</summary>
    public bool AdmobEnabled => ae;
    /// <summary>Rewarded videos may be shown.</summary>
    public bool DailyVideoEnabled => dve;
    /// <summary>The network's interstitial may also serve the rewarded placement.</summary>
    public bool FullscreenAsVideo => fav;
    /// <summary>The custom interstitial ads component may be used.</summary>
    public bool ZanSDKEnabled => ze;
    public bool ZanAnalyticsEnabled => zae;
    /// <summary>The banner may be shown in the menu scene.</summary>
    public bool MainMenuBanner => mmbe;
    public bool CrossPromoEnabled => cpe;
    /// <summary>The gallery shows the offers in their configured order instead of a random choice.</summary>
    public bool CrossPromoPersists => cpp;
    public bool CrossPromoFullscreensEnabled => cpfe;
    public AdsMediationConfig? AdsMediationConfig => mediation;
    public CrossPromoGridSettings? CrossPromoGridSettings => gc;
}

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
