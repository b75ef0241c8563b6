using Huebook.App;
using Huebook.Device;

namespace Huebook.Ads;

/// <summary>
/// Full-screen ads of the custom ads component. The component calls the listener methods on its own thread;
/// each is handed over to the main thread before it changes anything.
/// </summary>
public sealed class CustomAdsControllerAndroid : AbstractCustomAdsController, IAdsListerner
{
    public CustomAdsControllerAndroid()
    {
        CustomAds.getInstance().initialize();
        CustomAds.getInstance().setAdsStatusListener(this);
    }

    public override bool Available => ExternalSettingsProvider.ZanSDKEnabled;

    public override bool IsImplementationReady() => CustomAds.getInstance().hasLoadedAd();

    protected override void RequestNewAd() => CustomAds.getInstance().cacheInterstitial();

    public override void Show(AdPlacement placement, AdLifecycleEvent onCompleted, AdLifecycleEvent onCancelled, AdLifecycleEvent onFailed)
    {
        base.Show(placement, onCompleted, onCancelled, onFailed);
        if (CustomAds.getInstance().hasLoadedAd()) CustomAds.getInstance().showInterstitial();
        else TaskCompleted(true);
    }

    public void onAdReady() => handOver.Post(HandleAdReady);

    public void onAdError() => handOver.Post(HandleAdError);

    public void onAdClosed() => handOver.Post(HandleAdClosed);

    private void HandleAdReady()
    {
        DebugLog.LogFormat("{0}: READY!", myType);
        IsRequestInProgress = false;
        Ready = true;
    }

    private void HandleAdError()
    {
        IsRequestInProgress = false;
        Ready = false;
        DebugLog.LogFormat("{0}: ERROR!", myType);
        AdError();
    }

    private void HandleAdClosed()
    {
        DebugLog.LogFormat("{0}: CLOSED!", myType);
        IsRequestInProgress = false;
        Ready = false;
        TaskCompleted(true);
        AdDisplayed();
        // The component's full-screen view can disturb the banner view.
        AdMobBannerWrapper.Refresh();
    }
}
