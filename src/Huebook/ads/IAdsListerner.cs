namespace Huebook.Ads;

/// <summary>What the custom ads component tells its listener; called on the component's own thread.</summary>
public interface IAdsListerner
{
    void onAdReady();
    void onAdError();
    void onAdClosed();
}
