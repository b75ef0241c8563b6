/*
 * Follows ads from request to display through AdsManager, with HouseAdNetwork as the ad source and
 * HouseAdScreen showing the result. A typical test starts AdsTestApp with a JSON configuration,
 * sets how the network behaves, calls Init, runs frames until a controller is ready, then shows an
 * ad and taps it closed. Loading and closing finish over frames, so the tests wait with RunUntil
 * before checking callbacks, log lines and banner events. The banner tests skip Init and work on
 * the wrapper that AdsManager finds or creates.
 */
using Huebook.Ads;
using Huebook.App;
using Huebook.Engine.Core;

namespace Huebook.Tests.Ads;

/// <summary>
/// xUnit makes a new instance for each test case and disposes it afterwards, so each case has its
/// own AdsTestApp.
/// </summary>
public sealed class AdsFlowTests : IDisposable
{
    /// <summary>
    /// A fragment without outer braces, to be joined with other keys. Its single source leaves the
    /// weighted choice only one outcome.
    /// </summary>
    private const string INTERSTITIAL_FROM_NETWORK =
        "\"mediation\":{\"placements\":[{\"placement\":\"Interstitial\",\"sources\":[{\"name\":\"admob\",\"weight\":1}]}],\"interval\":2}";
    private const string REWARDED_FROM_NETWORK =
        "\"mediation\":{\"placements\":[{\"placement\":\"Rewarded\",\"sources\":[{\"name\":\"admob\",\"weight\":1}]}],\"interval\":2}";

    private readonly AdsTestApp ads = new();

    public void Dispose() => ads.Dispose();

    /// <summary>
    /// Read anew on each use, so a test sees the current screen; before one exists, using it fails.
    /// </summary>
    private static HouseAdScreen Screen => HouseAdScreen.Current!;

    [Fact]
    public void An_interstitial_within_the_interval_is_skipped_and_still_completes_and_one_after_it_is_shown()
    {
        ads.Start("{\"ae\":true," + INTERSTITIAL_FROM_NETWORK + "}");
        ads.Init();
        var network = AdsTestApp.Controller<AdMobFullscreenController>(AdPlacement.Interstitial);
        Assert.True(ads.RunUntil(network.IsReady));
        int completed = 0;

        AdsManager.ShowInterstitial(() => completed++);
        Assert.True(Screen.FullscreenVisible);
        Assert.Equal(0, completed);
        ads.Tap(Screen.CloseButton);
        // The callback is awaited over frames, because closing the ad need not complete within the
        // tap.
        Assert.True(ads.RunUntil(() => completed == 1));
        Assert.False(Screen.FullscreenVisible);
        // The banner is told to hide for the display and to return after it.
        Assert.Equal(["banner False", "banner True"], ads.Heard);
        Assert.True(ads.RunUntil(network.IsReady), "a new interstitial is requested after the display");

        // 90 is still inside the interval, although a new ad is ready: the skip comes from the
        // time alone. The callback must then run within the call, as no frame runs before the
        // check.
        ads.Host.Clock.Advance(90);
        AdsManager.ShowInterstitial(() => completed++);

        Assert.Equal(2, completed);
        Assert.False(Screen.FullscreenVisible);
        Assert.True(ads.Logged("AdsController.ShowInterstitial: Skipping too frequent interstitial"));
        Assert.Equal("banner True", ads.Heard[^1]);

        // 90 + 31 = 121 passes the limit, counted from the first display. Had the skipped call
        // restarted the count, 31 would be too soon and this ad would be skipped as well.
        ads.Host.Clock.Advance(31);
        AdsManager.ShowInterstitial(() => completed++);

        Assert.True(Screen.FullscreenVisible);
        Assert.Equal(2, completed);
    }

    [Fact]
    public void A_failed_load_leaves_nothing_ready_the_caller_goes_on_at_once_and_the_next_request_loads_a_new_ad()
    {
        ads.Start("{\"ae\":true," + INTERSTITIAL_FROM_NETWORK + "}");
        // Set before Init, so that the first request already meets a network with nothing to give.
        HouseAdNetwork.Fill = false;
        ads.Init();
        var network = AdsTestApp.Controller<AdMobFullscreenController>(AdPlacement.Interstitial);
        // Waits for the request to end rather than for readiness, which a failed load never
        // brings.
        Assert.True(ads.RunUntil(() => !network.IsRequestInProgress));
        Assert.True(ads.Logged("Huebook.Ads.AdMobFullscreenController: HandleFailedToReceiveAd event received with message: No fill."));
        int completed = 0;

        AdsManager.ShowInterstitial(() => completed++);

        Assert.Equal(1, completed);
        Assert.False(Screen.FullscreenVisible);
        // A call that shows nothing must not count as a display, or it would hold back the next
        // real ad.
        Assert.Equal(double.NegativeInfinity, AdsManager.AdDisplayed);
        // The "nothing ready" request above fails as well (the network still has no fill); the worker answers it
        // in its own time, so the fill comes back only once that answer is in.
        Assert.True(ads.RunUntil(() => ads.CountLogged("Huebook.Ads.AdMobFullscreenController: released") == 2 && !network.IsRequestInProgress));
        HouseAdNetwork.Fill = true;
        // UpdateControllers returns a delegate; the second pair of parentheses runs it and so
        // starts the request.
        AdsManager.UpdateControllers(AdPlacement.Interstitial)();
        Assert.True(ads.RunUntil(network.IsReady));
        Assert.True(ads.Logged("Huebook.Ads.AdMobFullscreenController: HandleAdLoaded event received"));
        // Still 2, one for each failed load: the successful one releases nothing.
        Assert.Equal(2, ads.CountLogged("Huebook.Ads.AdMobFullscreenController: released"));

        network.RequestNew();
        Assert.True(ads.Logged("Huebook.Ads.AdMobFullscreenController.RequestNew rejected: Ready!"));
    }

    [Fact]
    public void A_second_request_while_one_is_loading_is_refused()
    {
        ads.Start("{\"ae\":true}");
        // The delay keeps the first load under way when the second request arrives; without it
        // that request could find an ad ready and be refused for the other reason.
        HouseAdNetwork.LoadDelay = TimeSpan.FromMilliseconds(200);
        var network = new AdMobFullscreenController();

        network.RequestNew();
        network.RequestNew();

        Assert.True(ads.Logged("Huebook.Ads.AdMobFullscreenController.RequestNew rejected: In progress!"));
        // The refused request must not disturb the one under way, which still ends with an ad.
        Assert.True(ads.RunUntil(network.IsReady));
    }

    // how the video ends; rewarded, cancelled
    [Theory]
    [InlineData("watched to the end, then closed", 1, 0)]
    [InlineData("closed before the reward", 0, 1)]
    [InlineData("failed to show", 1, 0)]
    public void A_rewarded_video_grants_the_reward_unless_it_is_closed_early(string ending, int rewards, int cancels)
    {
        ads.Start("{\"ae\":true,\"dve\":true," + REWARDED_FROM_NETWORK + "}");
        HouseAdNetwork.RewardSeconds = 1f;
        HouseAdNetwork.ShowFails = ending == "failed to show";
        ads.Init();
        var video = AdsTestApp.Controller<AdMobVideoController>(AdPlacement.Rewarded);
        Assert.True(ads.RunUntil(video.IsReady));
        int rewarded = 0, cancelled = 0;

        AdsManager.ShowRewardedVideo(() => rewarded++, () => cancelled++);
        // Holds for all three endings: even a video that fails to show counts as displayed.
        Assert.NotEqual(double.NegativeInfinity, AdsManager.AdDisplayed);
        switch (ending)
        {
            case "watched to the end, then closed":
                Assert.True(ads.RunUntil(() => Screen.Caption == HouseAdScreen.CAPTION_REWARD_EARNED));
                ads.RunFrames(2);
                ads.Tap(Screen.CloseButton);
                break;
            case "closed before the reward":
                // Three frames are too few for the one-second reward, so the caption still counts
                // down when the ad is closed.
                ads.RunFrames(3);
                Assert.Equal("Reward in 1 s", Screen.Caption);
                ads.Tap(Screen.CloseButton);
                break;
            // No ad is on screen, so there is nothing to tap; the callback has to come by itself.
            default:
                Assert.False(Screen.FullscreenVisible);
                break;
        }
        Assert.True(ads.RunUntil(() => rewarded + cancelled > 0));
        // Extra frames after the first callback would bring out a second one, which the exact
        // counts below then catch.
        ads.RunFrames(3);

        Assert.Equal((rewards, cancels), (rewarded, cancelled));
        Assert.False(Screen.FullscreenVisible);
        Assert.Equal(["banner False", "banner True"], ads.Heard);
        // The network reports a reward only for the watched video. A failed show is rewarded too,
        // but without that event.
        Assert.Equal(ending == "watched to the end, then closed",
            ads.Logged("Huebook.Ads.AdMobVideoController: HandleRewardBasedVideoRewarded event received for 1 reward"));
        Assert.Equal(ending == "failed to show",
            ads.Logged("Huebook.Ads.AdMobVideoController: HandleRewardedAdFailedToShow event received with message: " + HouseAdNetwork.SHOW_FAILED_MESSAGE));
        Assert.True(ads.RunUntil(video.IsReady), "a new video is requested after the display");
    }

    // scene the banner is asked for in; main menu banner switch; shown
    [Theory]
    [InlineData(GameManager.GAME_SCENE_NAME_NUMBERS, false, true)]
    [InlineData(GameManager.MENU_SCENE_NAME_GALLERY, false, false)]
    [InlineData(GameManager.MENU_SCENE_NAME_GALLERY, true, true)]
    public void The_banner_strip_shows_in_the_scenes_that_take_a_banner(string scene, bool mainMenuBanner, bool shown)
    {
        ads.Start("{\"ae\":true,\"mmbe\":" + (mainMenuBanner ? "true" : "false") + "}", scene);

        AdsManager.ShowBanner();
        // ShowBanner has already created the wrapper, so this call finds it; the CREATED and FOUND
        // log lines below confirm both steps.
        var wrapper = AdsManager.FindOrCreateAdMobWrapper()!;
        // The view loads even where the banner stays hidden, so the checks below tell a hidden
        // banner from one that has not arrived yet.
        Assert.True(ads.RunUntil(() => wrapper.View is { IsLoaded: true }));
        ads.RunFrames(2);

        Assert.Equal(shown, AdsManager.IsBannerVisible);
        Assert.Equal(shown, Screen.BannerVisible);
        Assert.Equal(!shown, wrapper.Hidden);
        Assert.True(ads.Logged("\t ADMOB WRAPPER CREATED: AdMob Wrapper"));
        Assert.True(ads.Logged("\t ADMOB WRAPPER FOUND: AdMob Wrapper"));
        Assert.True(ads.Logged("AdMobBannerWrapper: HandleAdLoaded event received"));

        SceneManager.LoadScene(scene == GameManager.GAME_SCENE_NAME_NUMBERS ? GameManager.MENU_SCENE_NAME_GALLERY : GameManager.GAME_SCENE_NAME_NUMBERS);
        ads.RunFrames(3);

        // After the switch to the other kind of scene, only the first case loses its banner: it
        // moves from the game to the menu with the menu switch off. The second moves into the game
        // and the third has the switch on, so both show it.
        bool shownAfter = scene != GameManager.GAME_SCENE_NAME_NUMBERS || mainMenuBanner;
        Assert.Equal(shownAfter, Screen.BannerVisible);
    }

    [Fact]
    public void An_orientation_change_replaces_the_banner_view_a_second_later_and_keeps_it_hidden()
    {
        ads.Start("{\"ae\":true}");
        // Hidden before the wrapper is fetched; the replacement view has to take over this state.
        AdsManager.HideBanner();
        var wrapper = AdsManager.FindOrCreateAdMobWrapper()!;
        Assert.True(ads.RunUntil(() => wrapper.View is { IsLoaded: true }));
        var before = wrapper.View;

        AdMobBannerWrapper.Refresh();
        ads.RunFrames(1);
        Assert.Null(wrapper.View);
        // 65 frames are a little more than a second at 60 a second, enough for the delayed
        // replacement.
        ads.RunFrames(65);

        Assert.NotNull(wrapper.View);
        Assert.NotSame(before, wrapper.View);
        Assert.True(before!.IsDestroyed);
        Assert.True(ads.RunUntil(() => wrapper.View!.IsLoaded));
        // A freshly loaded view is the moment a banner could wrongly appear, so two more frames
        // run before the check.
        ads.RunFrames(2);
        Assert.False(Screen.BannerVisible);
    }

    [Fact]
    public void Between_two_ready_sources_the_heavier_one_is_chosen_about_as_often_as_its_weight_says()
    {
        ads.Start("{\"ae\":true,\"cpfe\":true,\"mediation\":{\"placements\":[{\"placement\":\"Interstitial\",\"sources\":[" +
                  "{\"name\":\"admob\",\"weight\":3},{\"name\":\"cross\",\"weight\":1}]}]}}");
        // Loaded before Init, so that the cross source has creatives when it is first asked for an
        // ad.
        CrossPromoCreativeManager.LoadConfig(ads.ServedFixture("creatives.json"));
        ads.Init();
        var network = AdsTestApp.Controller<AdMobFullscreenController>(AdPlacement.Interstitial);
        var cross = AdsTestApp.Controller<CrossPromoFullscreenController>(AdPlacement.Interstitial);
        // Both must be ready, because a source that is not is left out of the draw and would
        // distort the share.
        Assert.True(ads.RunUntil(() => network.IsReady() && cross.IsReady()));

        int fromNetwork = Enumerable.Range(0, 4000).Count(_ => AdsManager.Mediation.RandomizeController(AdPlacement.Interstitial) == network);

        // Weights 3 and 1 give 3 / 4 = 0.75. Over 4000 draws the standard deviation is about
        // 0.007, so 0.03 allows more than four of them and chance failures are very rare.
        Assert.Equal(0.75, fromNetwork / 4000.0, 0.03);
        // RandomizeController stores its choice, and GetController returns that stored one without
        // drawing again.
        Assert.Same(AdsManager.Mediation.GetController(AdPlacement.Interstitial),
            AdsManager.Mediation.GetAdPlacementMediationConfig(AdPlacement.Interstitial).RandomSource!.Controller);

        // A source that is not ready is skipped.
        AdsManager.ShowInterstitial(null);
        var shown = AdsManager.Mediation.GetController(AdPlacement.Interstitial)!;
        var other = ReferenceEquals(shown, network) ? (IAdsController)cross : network;
        // The shown source has used up its ad. If it still took part, even the lighter one, with a
        // chance of 1 in 4, would almost surely turn up within 50 draws.
        Assert.All(Enumerable.Range(0, 50), _ => Assert.Same(other, AdsManager.Mediation.RandomizeController(AdPlacement.Interstitial)));
    }
}
