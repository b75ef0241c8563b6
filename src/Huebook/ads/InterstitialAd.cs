namespace Huebook.Ads;

/// <summary>A single-use full-screen ad: load it once, show it once, then make a new one.</summary>
public sealed class InterstitialAd : HouseFullscreenAd
{
    public InterstitialAd(string adUnitId) : base(adUnitId)
    {
    }

    /// <summary>The user tapped the ad; the ad is gone afterwards.</summary>
    public event EventHandler? LeftApplication;

    protected override string CreativeName => HouseAdNetwork.INTERSTITIAL_CREATIVE;

    /// <summary>Shows the ad over everything; call on the main thread. Nothing happens unless it is loaded.</summary>
    public void Show()
    {
        if (!IsLoaded() || creative is null) return;
        Volatile.Write(ref state, SHOWING);
        HouseAdScreen.Prepare().ShowFullscreen(creative, 0f,
            onClosed: FinishClosed,
            onClicked: () => Finish(LeftApplication),
            onRewarded: null);
        RaiseOpening();
    }
}
