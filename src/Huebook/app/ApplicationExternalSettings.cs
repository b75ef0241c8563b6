using Huebook.Ads;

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
