/*
 * Checks that what the ad network reports on its own thread reaches a controller when a frame runs
 * on the main thread, and not before. Two tests hold frames back with WaitWithoutFrames until
 * AdsMainThread has a callback pending, check that the controller is unchanged, then run a frame
 * and check that it has changed. RunUntil cannot replace that wait, because it runs frames. The
 * last test restarts the application with a load under way and expects its callback to be dropped.
 */
using Huebook.Ads;

namespace Huebook.Tests.Ads;

public sealed class AdsHandOverTests : IDisposable
{
    private readonly AdsTestApp ads = new();

    public void Dispose() => ads.Dispose();

    /// <summary>
    /// Sleeps up to 500 times for 10 ms, about five seconds, and returns false on a timeout instead
    /// of throwing, so callers must assert the result.
    /// </summary>
    private static bool WaitWithoutFrames(Func<bool> condition)
    {
        for (int i = 0; i < 500 && !condition(); i++) Thread.Sleep(10);
        return condition();
    }

    [Fact]
    public void The_network_calls_back_on_its_own_thread_and_the_controller_changes_only_in_a_frame_on_the_main_thread()
    {
        ads.Start("{\"ae\":true}");
        int mainThread = Environment.CurrentManagedThreadId;
        int raisedOn = 0;
        var probe = new InterstitialAd(AdsSettings.GetAdMobInterstitialId());
        // This handler sits directly on the ad, so it records the raw callback thread, with no
        // hand-over in between.
        probe.Loaded += (_, _) => raisedOn = Environment.CurrentManagedThreadId;
        probe.LoadAd(AdRequest.Empty);
        var network = new AdMobFullscreenController();
        int displayedOn = 0;
        network.OnAdDisplayed += () => displayedOn = Environment.CurrentManagedThreadId;

        network.RequestNew();
        // The load is ready on the network's thread before its hand-over is queued; wait for both.
        Assert.True(WaitWithoutFrames(() => network.IsImplementationReady() && raisedOn != 0 && AdsMainThread.Pending > 0));

        Assert.NotEqual(mainThread, raisedOn);
        Assert.Equal(HouseAdThread.ThreadId, raisedOn);
        // Loaded on the network's side, not yet handed over.
        Assert.False(network.Ready);
        Assert.True(network.IsRequestInProgress);
        Assert.False(ads.Logged("HandleAdLoaded event received"));
        ads.Host.RunFrame();
        Assert.True(network.Ready);
        Assert.False(network.IsRequestInProgress);

        int closed = 0;
        network.Show(AdPlacement.Interstitial, () => closed++);
        HouseAdScreen.Current!.Close();
        Assert.True(WaitWithoutFrames(() => AdsMainThread.Pending > 0));
        Assert.Equal(0, closed);
        Assert.True(ads.RunUntil(() => closed == 1));
        Assert.Equal(mainThread, displayedOn);
    }

    [Fact]
    public void The_custom_component_is_heard_only_after_its_callbacks_were_handed_over()
    {
        ads.Start("{\"ze\":true}");
        var custom = new CustomAdsControllerAndroid();

        custom.RequestNew();
        Assert.True(WaitWithoutFrames(() => CustomAds.getInstance().hasLoadedAd() && AdsMainThread.Pending > 0));
        Assert.False(custom.Ready);
        ads.Host.RunFrame();

        Assert.True(custom.IsReady());
        Assert.True(ads.Logged("Huebook.Ads.CustomAdsControllerAndroid: READY!"));
        int completed = 0;
        custom.Show(AdPlacement.Interstitial, () => completed++);
        ads.Tap(HouseAdScreen.Current!.CloseButton);
        Assert.True(ads.RunUntil(() => completed == 1));
        Assert.True(ads.Logged("Huebook.Ads.CustomAdsControllerAndroid: CLOSED!"));
        Assert.False(custom.Ready);
    }

    [Fact]
    public void Callbacks_of_a_runtime_that_was_torn_down_are_dropped()
    {
        ads.Start("{\"ae\":true}");
        // Start sets the delay to zero, so this must come after it. At 150 ms the load is still
        // out when Restart runs, and the 400 ms sleep lets it fall due before the five frames that
        // could deliver it.
        HouseAdNetwork.LoadDelay = TimeSpan.FromMilliseconds(150);
        new AdMobFullscreenController().RequestNew();

        ads.App.Restart();
        Thread.Sleep(400);
        ads.RunFrames(5);

        Assert.False(ads.Logged("HandleAdLoaded event received"));
        Assert.Equal(0, AdsMainThread.Pending);
    }
}
