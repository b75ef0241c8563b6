namespace Huebook.Ads;

/// <summary>Where an ad is shown; the names are the ones the mediation document uses.</summary>
public enum AdPlacement
{
    Default = 0,
    Banner = 1,
    Interstitial = 2,
    Rewarded = 3,
}

/// <summary>An item with a relative chance of being drawn.</summary>
public interface IHaveWeight
{
    double Weight { get; }
}
