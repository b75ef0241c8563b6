namespace Huebook.Ads;

/// <summary>A single-use rewarded ad: it runs for <see cref="HouseAdNetwork.RewardSeconds"/> and may be closed early.</summary>
public sealed class RewardedAd : HouseFullscreenAd
{
    public const string REWARD_TYPE = "reward";

    public RewardedAd(string adUnitId) : base(adUnitId)
    {
    }

    public event EventHandler<AdErrorEventArgs>? FailedToShow;
    public event EventHandler<Reward>? EarnedReward;

    protected override string CreativeName => HouseAdNetwork.REWARDED_CREATIVE;

    /// <summary>Shows the ad; call on the main thread. A failure to show is reported through <see cref="FailedToShow"/>.</summary>
    public void Show()
    {
        if (!IsLoaded() || creative is null || HouseAdNetwork.ShowFails)
        {
            string message = IsLoaded() ? HouseAdNetwork.SHOW_FAILED_MESSAGE : HouseAdNetwork.NOT_READY_MESSAGE;
            Deliver(() => FailedToShow?.Invoke(this, new AdErrorEventArgs(message)));
            return;
        }
        Volatile.Write(ref state, SHOWING);
        HouseAdScreen.Prepare().ShowFullscreen(creative, Math.Max(0f, HouseAdNetwork.RewardSeconds),
            onClosed: FinishClosed,
            onClicked: null,
            onRewarded: () => Deliver(() => EarnedReward?.Invoke(this, new Reward(1, REWARD_TYPE))));
        RaiseOpening();
    }
}
