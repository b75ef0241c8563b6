/*
 * Checks the static entry points of AdsManager, namely interstitials, rewarded videos, the banner
 * and the pacing, when no ad can be shown. Start prepares the scene, the settings and the remote
 * document, then subscribes to BannerVisibilityChanged, so that the heard list records what a test
 * causes afterwards. The tests then call AdsManager and compare the callback counts, the heard
 * list and the log. A common rule runs through them: the caller's completion or reward callback
 * still runs when nothing is shown, so the game is not left waiting.
 */
using Huebook.Ads;
using Huebook.App;
using Huebook.Engine.Core;

namespace Huebook.Tests.Ads;

public sealed class AdsManagerTests : IDisposable
{
    private readonly TestApp app = new();
    private readonly List<string> heard = new();

    public void Dispose() => app.Dispose();

    // The coloring scene is active (it takes a banner); the remote document, when given, is read.
    private void Start(string? remote, params (string key, System.Text.Json.Nodes.JsonNode? value)[] builtIn)
    {
        app.UseSettings(builtIn);
        app.RegisterScenes();
        SceneManager.LoadScene(GameManager.GAME_SCENE_NAME_NUMBERS);
        if (remote is not null) ExternalSettingsProvider.FromJson(remote);
        _ = GameManager.Instance;
        // Subscribed last, so banner changes made while the scene loads are not in the list. A
        // bool is written as "True" or "False", hence entries such as "banner True".
        AdsManager.BannerVisibilityChanged += on => heard.Add("banner " + on);
    }

    [Fact]
    public void With_ads_off_the_interstitial_completes_at_once_and_leaves_the_banner_alone()
    {
        Start("{\"ae\":false,\"ze\":false}");
        int completed = 0;

        AdsManager.ShowInterstitial(() => completed++);

        Assert.False(AdsManager.AdsEnabled);
        Assert.Equal(1, completed);
        Assert.Empty(heard);
        Assert.True(app.Logged("AdsController.ShowInterstitial: AdsDisabled"));
    }

    [Fact]
    public void With_nothing_ready_the_interstitial_completes_at_once_shows_the_banner_and_is_not_paced()
    {
        Start("{\"ae\":true}");
        int completed = 0;

        AdsManager.ShowInterstitial(() => completed++);
        // The second call follows at once to show that an interstitial which was not displayed
        // starts no pacing: it fetches a controller again instead of being skipped, and
        // AdDisplayed keeps its initial negative infinity.
        AdsManager.ShowInterstitial(() => completed++);

        Assert.Equal(2, completed);
        Assert.Equal(["banner True", "banner True"], heard);
        Assert.Equal(2, app.CountLogged("AdsController.ShowInterstitial: Fetching controller"));
        Assert.False(app.Logged("Skipping too frequent interstitial"));
        Assert.Equal(double.NegativeInfinity, AdsManager.AdDisplayed);
    }

    // remote document, expected log line; every case grants the reward
    [Theory]
    [InlineData("{\"ae\":false,\"ze\":false,\"dve\":true}", "AdsController.ShowRewardedVideo: AdsDisabled")]
    [InlineData("{\"ae\":true,\"dve\":false}", "AdsController.ShowRewardedVideo: ExternalDailyVideoDisabled")]
    [InlineData("{\"ae\":true,\"dve\":true}", "AdsController.ShowRewardedVideo: Fetching controller")]
    public void A_rewarded_video_that_cannot_be_shown_still_grants_the_reward(string remote, string line)
    {
        Start(remote);
        int rewarded = 0, cancelled = 0;

        AdsManager.ShowRewardedVideo(() => rewarded++, () => cancelled++);

        // Comparing both counters as a pair also proves that the cancel callback did not run
        // beside the reward.
        Assert.Equal((1, 0), (rewarded, cancelled));
        Assert.True(app.Logged(line));
        Assert.Equal(double.NegativeInfinity, AdsManager.AdDisplayed);
    }

    [Fact]
    public void The_banner_is_left_alone_without_the_ad_network_even_when_the_custom_component_is_on()
    {
        Start("{\"ae\":false,\"ze\":true}");

        AdsManager.ShowBanner();

        // The custom component alone is enough for AdsEnabled, but the banner depends on the "ae"
        // switch, so ShowBanner neither raises the event nor logs.
        Assert.True(AdsManager.AdsEnabled);
        Assert.Empty(heard);
        Assert.False(AdsManager.IsBannerVisible);
        Assert.False(app.Logged("SHOW BANNER"));
    }

    [Fact]
    public void Showing_and_hiding_the_banner_tells_the_listeners_every_time()
    {
        Start("{\"ae\":true}");

        AdsManager.ShowBanner();
        Assert.True(AdsManager.IsBannerVisible);
        AdsManager.HideBanner();
        // The second call changes nothing, yet listeners are told again, so a handler must cope
        // with repeated values.
        AdsManager.HideBanner();

        Assert.False(AdsManager.IsBannerVisible);
        Assert.Equal(["banner True", "banner False", "banner False"], heard);
        Assert.True(app.Logged("\t\t\t SHOW BANNER"));
        Assert.True(app.Logged("\t\t\t HIDE BANNER"));
    }

    [Theory]
    [InlineData("{\"ae\":true,\"mediation\":{\"placements\":[{\"placement\":\"Interstitial\",\"sources\":[{\"name\":\"admob\",\"weight\":1}]}],\"interval\":0.5}}", 0.5)]
    [InlineData("{\"ae\":true}", 2.0)]
    [InlineData(null, 2.0)]
    [InlineData("{\"ae\":true,\"mediation\":{\"placements\":[{\"placement\":\"Interstitial\",\"sources\":[{\"name\":\"admob\",\"weight\":1}]}],\"interval\":3e10}}", 1440.0)]
    [InlineData("{\"ae\":true,\"mediation\":{\"placements\":[{\"placement\":\"Interstitial\",\"sources\":[{\"name\":\"admob\",\"weight\":1}]}],\"interval\":3.4e38}}", 1440.0)]
    [InlineData("{\"ae\":true,\"mediation\":{\"placements\":[{\"placement\":\"Interstitial\",\"sources\":[{\"name\":\"admob\",\"weight\":1}]}],\"interval\":-5}}", 0.0)]
    public void Init_takes_the_pacing_from_the_mediation_and_logs_the_switches(string? remote, double minutes)
    {
        Start(remote, ("zanSDKEnabled", false), ("crossPromoFullscreensEnabled", false));

        AdsManager.Instance!.Init();

        // The interval is held between 0 and 1440 minutes, one day: -5 gives 0, while 3e10 and
        // 3.4e38 give 1440. The upper limit matters because a TimeSpan ends near 1.5e10 minutes,
        // and converting 3e10 directly would overflow.
        Assert.Equal(TimeSpan.FromMinutes(minutes), AdsManager.NoAdsInterval);
        // Looks for this exact spelling, so a row written with a space after the colon would
        // expect the wrong value. Without a document the ad network counts as on.
        bool ae = remote is null || remote.Contains("\"ae\":true");
        // Before a document the creatives follow their address alone; the shipped settings have one.
        bool cfe = remote is null;
        Assert.True(app.Logged($"AdsController.Init; AdsEnabled={ae}; AE={ae}; ZE=False; CFE={cfe};"));
    }
}
