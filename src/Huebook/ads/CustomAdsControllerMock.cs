namespace Huebook.Ads;

/// <summary>A source that is always ready and completes at once; for trying the mediation without any ad.</summary>
public sealed class CustomAdsControllerMock : AbstractCustomAdsController
{
    public override string Alias => "mock";

    protected override void RequestNewAd()
    {
        IsRequestInProgress = false;
        Ready = true;
    }

    public override void Show(AdPlacement placement, AdLifecycleEvent onCompleted, AdLifecycleEvent onCancelled, AdLifecycleEvent onFailed)
    {
        Ready = false;
        onCompleted?.Invoke();
    }
}
