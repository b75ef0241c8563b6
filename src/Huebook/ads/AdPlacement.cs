namespace Huebook.Ads;

/// <summary>Where an ad is shown; the names are the ones the mediation document uses.</summary>
public enum AdPlacement
{
    Default = 0,
    Banner = 1,
    Interstitial = 2,
    Rewarded = 3,
}
