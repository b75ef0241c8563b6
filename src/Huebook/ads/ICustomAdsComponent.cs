namespace Huebook.Ads;

/// <summary>
/// The static methods of the custom full-screen ads component ("com.ostravin.AdsManager"), one per call the
/// application makes. Its listener is called on the component's thread.
/// </summary>
public interface ICustomAdsComponent
{
    void initialize(object? activity);
    void setAdListener(IAdsListerner? listener);
    bool hasLoadedAd();
    void cacheInterstitial();
    void cacheAndShowInterstitial();
    void showInterstitial();
}
