/*
 * Runs one interstitial at a time through the request and display cycle of the base class.
 * RequestNewAd creates the ad and wires its callbacks, which are handed over through handOver and
 * dropped if the ad has been replaced or released. Loading makes the controller ready; a failed
 * load, a close or a click-through releases the ad so that the next request can create another.
 */
using Huebook.App;
using Huebook.Device;

namespace Huebook.Ads;

/// <summary>Interstitials of the mobile ads network. Each interstitial object serves one ad and is released after it.</summary>
public sealed class AdMobFullscreenController : AbstractAdsController
{
    private InterstitialAd? interstitial;

    public override string Alias => "admob";

    public override bool Available => ExternalSettingsProvider.AdmobEnabled;

    public override bool IsImplementationReady() => interstitial is not null && interstitial.IsLoaded();

    protected override void RequestNewAd()
    {
        if (interstitial is not null)
        {
            DebugLog.LogFormat("{0} requestNewAd FAILED: interstitial exists", myType);
            // Nothing was started, so nothing will end the request.
            IsRequestInProgress = false;
            return;
        }
        var ad = new InterstitialAd(AdsSettings.GetAdMobInterstitialId());
        interstitial = ad;
        // Handlers are attached before LoadAd so that no early callback is missed. Each captures
        // its own ad, which lets Current compare it when the posted action finally runs.
        ad.Loaded += (_, _) => handOver.Post(() => { if (Current(ad)) HandleAdLoaded(); });
        ad.FailedToLoad += (_, e) => handOver.Post(() => { if (Current(ad)) HandleAdFailedToLoad(e.Message); });
        ad.Opening += (_, _) => handOver.Post(() => { if (Current(ad)) HandleAdOpened(); });
        ad.Closed += (_, _) => handOver.Post(() => { if (Current(ad)) HandleAdClosed(); });
        ad.LeftApplication += (_, _) => handOver.Post(() => { if (Current(ad)) HandleAdLeavingApplication(); });
        ad.LoadAd(AdRequest.Empty);
    }

    public override void Show(AdPlacement placement, AdLifecycleEvent onCompleted, AdLifecycleEvent onCancelled, AdLifecycleEvent onFailed)
    {
        // The base call must come first: it stores the task that TaskCompleted runs below.
        base.Show(placement, onCompleted, onCancelled, onFailed);
        if (interstitial is null || !interstitial.IsLoaded())
        {
            // Nothing will close an ad that is not there: the caller goes on at once.
            TaskCompleted(true);
            return;
        }
        interstitial.Show();
    }

    // A callback of an interstitial released meanwhile is not this controller's business any more.
    private bool Current(InterstitialAd ad) => ReferenceEquals(ad, interstitial);

    private void HandleAdLoaded()
    {
        DebugLog.LogFormat("{0}: HandleAdLoaded event received", myType);
        IsRequestInProgress = false;
        Ready = true;
    }

    private void HandleAdFailedToLoad(string message)
    {
        DebugLog.LogFormat("{0}: HandleFailedToReceiveAd event received with message: {1}", myType, message);
        IsRequestInProgress = false;
        // The ad is released before AdError, so a subscriber that requests again does not meet the
        // "interstitial exists" rejection.
        Release();
        Ready = false;
        AdError();
    }

    private void HandleAdOpened() => DebugLog.LogFormat("{0}: HandleAdOpened event received", myType);

    private void HandleAdClosed()
    {
        DebugLog.LogFormat("{0}: HandleAdClosed event received", myType);
        Closed();
    }

    private void HandleAdLeavingApplication()
    {
        DebugLog.LogFormat("{0}: HandleAdLeavingApplication event received", myType);
        ReportEvent(CustomEvent.AD_CLICK, CustomEvent.GetAdType(Placement), "", "");
        // Leaving through a click already ends the ad. Its later Closed callback then fails the
        // Current check, so the completion handler does not run twice.
        Closed();
    }

    /// <summary>
    /// The state is reset before the handlers run, so a completion handler may request the next ad
    /// straight away.
    /// </summary>
    private void Closed()
    {
        Release();
        Ready = false;
        TaskCompleted(true);
        AdDisplayed();
    }

    private void Release()
    {
        DebugLog.LogFormat("{0}: released", myType);
        interstitial?.Destroy();
        interstitial = null;
    }
}
