/*
 * Holds the fixed strings for ad events and ad types, and turns an ad placement into its type
 * string through one switch.
 */
using Huebook.Device;

namespace Huebook.Ads;

/// <summary>Names used in the ad statistics.</summary>
public static class CustomEvent
{
    public const string AD_CLICK = "adsclick";
    public const string AD_VIEW = "adsview";
    public const string AD_TYPE_BANNER = "banner";
    public const string AD_TYPE_INTERSTITIAL = "interstitial";
    public const string AD_TYPE_REWARDED = "rewarded";

    public static string GetAdType(AdPlacement placement)
    {
        switch (placement)
        {
            case AdPlacement.Default:
                return "";
            case AdPlacement.Banner:
                return AD_TYPE_BANNER;
            case AdPlacement.Interstitial:
                return AD_TYPE_INTERSTITIAL;
            case AdPlacement.Rewarded:
                return AD_TYPE_REWARDED;
            default:
                // A placement with no case above is logged, not thrown: the exception is built
                // only for its message, and the caller gets the same empty string as for Default.
                DebugLog.LogError(new ArgumentOutOfRangeException(nameof(placement), placement, null).Message);
                return "";
        }
    }
}
