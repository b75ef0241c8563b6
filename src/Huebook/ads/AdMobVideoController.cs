/*
 * Runs one rewarded video at a time through the base class's request and display cycle. Callbacks
 * are handed over through handOver and ignored unless they belong to the current ad. The reward
 * callback only sets a flag; the close callback reads it to choose between completion and
 * cancellation. Failures to load or show also release the ad, which clears the way for a new
 * request.
 */
using Huebook.App;
using Huebook.Device;

namespace Huebook.Ads;

/// <summary>Rewarded videos of the mobile ads network: closing before the reward cancels, after it completes.</summary>
public sealed class AdMobVideoController : AbstractAdsController
{
    private readonly string id;
    private RewardedAd? rewardedAd;
    /// <summary>
    /// Belongs to the current showing: cleared in Show, set by the reward callback, read on close.
    /// </summary>
    private bool rewarded;

    public AdMobVideoController(string id)
    {
        this.id = id ?? "";
    }

    public override string Alias => "admob";

    public override bool Available => ExternalSettingsProvider.AdmobEnabled && ExternalSettingsProvider.DailyVideo;

    public override bool IsImplementationReady() => rewardedAd is not null && rewardedAd.IsLoaded();

    protected override void RequestNewAd()
    {
        if (rewardedAd is not null)
        {
            DebugLog.LogFormat("{0} requestNewAd FAILED: rewardedAd exists", myType);
            // The base RequestNew set this flag before calling here; left set, it would reject
            // later requests as in progress.
            IsRequestInProgress = false;
            return;
        }
        var ad = new RewardedAd(id);
        rewardedAd = ad;
        ad.Loaded += (_, _) => handOver.Post(() => { if (Current(ad)) HandleRewardBasedVideoLoaded(); });
        ad.FailedToLoad += (_, e) => handOver.Post(() => { if (Current(ad)) HandleRewardBasedVideoFailedToLoad(e.Message); });
        ad.Opening += (_, _) => handOver.Post(() => { if (Current(ad)) HandleRewardBasedVideoOpened(); });
        ad.FailedToShow += (_, e) => handOver.Post(() => { if (Current(ad)) HandleRewardedAdFailedToShow(e.Message); });
        ad.EarnedReward += (_, r) => handOver.Post(() => { if (Current(ad)) HandleRewardBasedVideoRewarded(r); });
        ad.Closed += (_, _) => handOver.Post(() => { if (Current(ad)) HandleRewardBasedVideoClosed(); });
        ad.LoadAd(AdRequest.Empty);
    }

    public override void Show(AdPlacement placement, AdLifecycleEvent onCompleted, AdLifecycleEvent onCancelled, AdLifecycleEvent onFailed)
    {
        base.Show(placement, onCompleted, onCancelled, onFailed);
        if (rewardedAd is null || !rewardedAd.IsLoaded())
        {
            // With no loaded video no close callback will come, so the caller's completion handler
            // runs at once, without a reward having been earned.
            TaskCompleted(true);
            return;
        }
        // Cleared before showing, so the reward has to be earned during this showing.
        rewarded = false;
        rewardedAd.Show();
    }

    private bool Current(RewardedAd ad) => ReferenceEquals(ad, rewardedAd);

    private void HandleRewardBasedVideoLoaded()
    {
        DebugLog.LogFormat("{0}: HandleRewardBasedVideoLoaded event received", myType);
        IsRequestInProgress = false;
        Ready = true;
    }

    private void HandleRewardBasedVideoFailedToLoad(string message)
    {
        DebugLog.LogFormat("{0}: HandleRewardBasedVideoFailedToLoad event received with message: {1}", myType, message);
        IsRequestInProgress = false;
        Release();
        Ready = false;
        AdError();
    }

    private void HandleRewardBasedVideoOpened() => DebugLog.LogFormat("{0}: HandleRewardBasedVideoOpened event received", myType);

    // A video that cannot start will never be closed either: the caller's failure handler runs now
    // instead of leaving the caller waiting.
    private void HandleRewardedAdFailedToShow(string message)
    {
        DebugLog.LogFormat("{0}: HandleRewardedAdFailedToShow event received with message: {1}", myType, message);
        Ready = false;
        Release();
        AdError();
        // Runs last, after the ad is released and Ready is cleared, so the failure handler can
        // request or show another ad.
        TaskFailed(true);
    }

    private void HandleRewardBasedVideoRewarded(Reward reward)
    {
        DebugLog.LogFormat("{0}: HandleRewardBasedVideoRewarded event received for {1} {2}", myType, reward.Amount, reward.Type);
        rewarded = true;
    }

    private void HandleRewardBasedVideoClosed()
    {
        DebugLog.LogFormat("{0}: HandleRewardBasedVideoClosed event received", myType);
        Release();
        Ready = false;
        // Reward then close runs onCompleted; close alone runs the handler passed to Show as
        // onCancelled, which the task stores as OnClosed. AdDisplayed follows in both cases.
        if (rewarded) TaskCompleted(true);
        else TaskClosed(true);
        AdDisplayed();
    }

    private void Release()
    {
        DebugLog.LogFormat("{0}: released", myType);
        // Does nothing to an ad already released. Clearing the field also makes Current reject
        // callbacks still queued for the old ad.
        rewardedAd?.Destroy();
        rewardedAd = null;
    }
}
