using Huebook.App;
using Huebook.Device;

namespace Huebook.Ads;

/// <summary>
/// Our own full-screen cross-promotion creatives as an ad source ("cross"). A creative is ready once its image
/// is in place; closing it or tapping it counts as a completed display, for rewarded videos too.
/// </summary>
public sealed class CrossPromoFullscreenController : AbstractAdsController
{
    /// <summary>The creative this controller prepared last, or null.</summary>
    public CrossPromoCreative? Creative { get; private set; }

    private bool showing;

    public override string Alias => "crosspromo";

    public override bool Available => ExternalSettingsProvider.CrossPromoCreativesEnabled && CrossPromoCreativeManager.HasCreatives;

    public override bool IsImplementationReady() => CrossPromoCreativeManager.HasCreatives;

    protected override void RequestNewAd()
    {
        DebugLog.LogFormat("{0}.RequestNewAd", myType);
        if (!CrossPromoCreativeManager.HasCreatives)
        {
            // No creative to wait for: a later request, once creatives exist, must not be refused as in progress.
            IsRequestInProgress = false;
            return;
        }
        var behaviour = FullscreenCreativeBehaviour.FindOrCreate();
        behaviour.AdReady -= OnAdReady;
        behaviour.AdReady += OnAdReady;
        behaviour.AdFailed -= OnAdFailed;
        behaviour.AdFailed += OnAdFailed;
        Creative = CrossPromoCreativeManager.Random();
        behaviour.Creative = Creative;
    }

    public override void Show(AdPlacement placement, AdLifecycleEvent onCompleted, AdLifecycleEvent onCancelled, AdLifecycleEvent onFailed)
    {
        base.Show(placement, onCompleted, onCancelled, onFailed);
        var behaviour = FullscreenCreativeBehaviour.FindOrCreate();
        behaviour.AdClick += CreativeClicked;
        behaviour.AdClose += CreativeClosed;
        showing = true;
        if (behaviour.Creative is null) RequestNewAd();
        // The image may have failed at once (nothing to show): the display has ended already.
        if (showing) behaviour.Show();
    }

    public override void ReportEvent(string action, string adsType, string image, string package)
    {
        if (Creative is not { } creative) return;
        base.ReportEvent(action, adsType, CrossPromoOffer.SafeFileName(creative.creativeUrl), creative.packageName);
    }

    private void OnAdReady()
    {
        IsRequestInProgress = false;
        Ready = true;
    }

    // The creative's image cannot be had: the request ends without an ad, and a display waiting for the image
    // ends as failed instead of leaving an empty panel up.
    private void OnAdFailed()
    {
        DebugLog.LogWarningFormat("{0}: the creative's image failed to load", myType);
        IsRequestInProgress = false;
        Ready = false;
        AdError();
        if (!showing) return;
        EndDisplay();
        TaskFailed(true);
    }

    private void CreativeClicked() => ReportEvent(CustomEvent.AD_CLICK, CustomEvent.GetAdType(Placement), "", "");

    private void CreativeClosed()
    {
        EndDisplay();
        TaskCompleted(true);
        AdDisplayed();
    }

    private void EndDisplay()
    {
        showing = false;
        var behaviour = FullscreenCreativeBehaviour.FindOrCreate();
        behaviour.AdClick -= CreativeClicked;
        behaviour.AdClose -= CreativeClosed;
        behaviour.Creative = null;
    }
}
