/*
 * Checks what AdsManager does when an ad cannot be shown, how it announces the banner, and how
 * mediation documents are read and written. The manager tests set up the application through
 * Start, call a show or hide method, and compare the callbacks, the recorded banner events and the
 * log. Only the pacing test calls Init, so the others have no controller ready to show. The
 * configuration tests need no scene and work directly on the mediation objects and
 * JsonObjectSerializer.
 */
using Huebook.Ads;
using Huebook.App;
using Huebook.Engine;

namespace Huebook.Tests.Ads;

public sealed class AdsManagerTests : IDisposable
{
    private readonly TestApp app = new();
    /// <summary>
    /// Banner events in the order raised, as "banner True" or "banner False"; tests compare the
    /// whole list, so an extra event fails them too.
    /// </summary>
    private readonly List<string> heard = new();

    public void Dispose() => app.Dispose();

    // The coloring scene is active (it takes a banner); the remote document, when given, is read.
    private void Start(string? remote, params (string key, System.Text.Json.Nodes.JsonNode? value)[] builtIn)
    {
        app.UseSettings(builtIn);
        app.RegisterScenes();
        SceneManager.LoadScene(GameManager.GAME_SCENE_NAME_NUMBERS);
        // With null no document is read and the built-in settings stay in charge.
        if (remote is not null) ExternalSettingsProvider.FromJson(remote);
        // The value is discarded; the read is made for its effect, after the settings and the
        // document are in place.
        _ = GameManager.Instance;
        // Subscribed last, so banner events raised during the setup do not end up in the list.
        AdsManager.BannerVisibilityChanged += on => heard.Add("banner " + on);
    }

    [Fact]
    public void With_ads_off_the_interstitial_completes_at_once_and_leaves_the_banner_alone()
    {
        Start("{\"ae\":false,\"ze\":false}");
        int completed = 0;

        AdsManager.ShowInterstitial(() => completed++);

        Assert.False(AdsManager.AdsEnabled);
        // The caller's flow continues in this callback, so it must run exactly once even though no
        // ad appears.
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
        AdsManager.ShowInterstitial(() => completed++);

        Assert.Equal(2, completed);
        // Each call announces the banner, although the first had already shown it.
        Assert.Equal(["banner True", "banner True"], heard);
        Assert.Equal(2, app.CountLogged("AdsController.ShowInterstitial: Fetching controller"));
        Assert.False(app.Logged("Skipping too frequent interstitial"));
        // No ad was displayed, so the time of the last one keeps its starting value. That is why
        // the second call, made right after the first, is not skipped as too frequent.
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

        // Each case stops at a different step: ads off altogether, rewarded videos off, or no
        // controller ready. The outcome for the player is the same, so only the log line tells
        // them apart.
        Assert.Equal((1, 0), (rewarded, cancelled));
        Assert.True(app.Logged(line));
        Assert.Equal(double.NegativeInfinity, AdsManager.AdDisplayed);
    }

    [Fact]
    public void The_banner_is_left_alone_without_the_ad_network_even_when_the_custom_component_is_on()
    {
        Start("{\"ae\":false,\"ze\":true}");

        AdsManager.ShowBanner();

        // The custom component alone is enough to enable ads, but the banner depends on the
        // network's own switch; AdsEnabled must not be taken as the condition for a banner.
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
        AdsManager.HideBanner();

        Assert.False(AdsManager.IsBannerVisible);
        // The second hide is announced although nothing changed, so listeners must cope with the
        // same value twice in a row.
        Assert.Equal(["banner True", "banner False", "banner False"], heard);
        Assert.True(app.Logged("\t\t\t SHOW BANNER"));
        Assert.True(app.Logged("\t\t\t HIDE BANNER"));
    }

    [Theory]
    [InlineData("{\"ae\":true,\"mediation\":{\"placements\":[{\"placement\":\"Interstitial\",\"sources\":[{\"name\":\"admob\",\"weight\":1}]}],\"interval\":0.5}}", 0.5)]
    [InlineData("{\"ae\":true}", 2.0)]
    [InlineData(null, 2.0)]
    public void Init_takes_the_pacing_from_the_mediation_and_logs_the_switches(string? remote, double minutes)
    {
        Start(remote, ("zanSDKEnabled", false), ("crossPromoFullscreensEnabled", false));

        AdsManager.Instance!.Init();

        // The interval may be a fraction: 0.5 gives 30 seconds. Without a mediation part, or
        // without a document, the default of two minutes applies.
        Assert.Equal(TimeSpan.FromMinutes(minutes), AdsManager.NoAdsInterval);
        bool ae = remote is null || remote.Contains("\"ae\":true");
        // Before a document the creatives follow their address alone; the shipped settings have one.
        bool cfe = remote is null;
        // With ZE off, AdsEnabled comes down to AE, so one expected value fills both places.
        Assert.True(app.Logged($"AdsController.Init; AdsEnabled={ae}; AE={ae}; ZE=False; CFE={cfe};"));
    }
}

/// <summary>
/// Placements are keyed by AdPlacement and not by the text of the document, so names that differ
/// only in case are the same key.
/// </summary>
public sealed class AdsMediationConfigTests : IDisposable
{
    private readonly TestApp app = new();

    public void Dispose() => app.Dispose();

    [Theory]
    [InlineData("Rewarded", AdPlacement.Rewarded)]
    [InlineData("rewarded", AdPlacement.Rewarded)]
    [InlineData("BANNER", AdPlacement.Banner)]
    [InlineData("Interstitial", AdPlacement.Interstitial)]
    [InlineData("video", AdPlacement.Default)]
    [InlineData("2", AdPlacement.Default)]
    [InlineData("", AdPlacement.Default)]
    public void A_placement_name_is_read_in_any_case_and_anything_else_is_Default(string name, AdPlacement expected)
    {
        var config = JsonObjectSerializer.FromJson<AdsMediationConfig>("{\"placements\":[{\"placement\":\"" + name + "\",\"sources\":[]}]}");

        // An unknown name does not drop the entry; it is kept under Default. The "2" case matters
        // because the usual enum parsing would accept a number.
        Assert.Equal(expected, Assert.Single(config.Placements!).Key);
    }

    [Fact]
    public void A_placement_listed_twice_fails_the_reading()
    {
        // The same duplicate surfaces differently by route: reading reports a JsonFormatException,
        // while the constructor called directly throws ArgumentException.
        Assert.Throws<JsonFormatException>(() => JsonObjectSerializer.FromJson<AdsMediationConfig>(
            "{\"placements\":[{\"placement\":\"Rewarded\"},{\"placement\":\"REWARDED\"}]}"));
        Assert.Throws<ArgumentException>(() => new AdsMediationConfig(
            [new AdPlacementMediationConfig(AdPlacement.Banner), new AdPlacementMediationConfig(AdPlacement.Banner)]));
    }

    [Fact]
    public void The_defaults_serve_full_screen_placements_from_the_application_s_own_creatives()
    {
        var config = AdsMediationConfig.DefaultConfig;

        Assert.True(config.Available);
        Assert.Equal(2f, config.interval);
        Assert.Equal([AdPlacement.Interstitial, AdPlacement.Rewarded], config.Placements!.Keys.Order());
        Assert.All(config.Placements.Values, p => Assert.Same(AdSource.DefaultSource, Assert.Single(p.Sources)));
        Assert.Equal(("cross", 1.0), (AdSource.DefaultSource.name, AdSource.DefaultSource.Weight));
        // This shared entry also answers for placements without one of their own, so its Placement
        // does not tell which placement was asked for.
        Assert.Equal(AdPlacement.Interstitial, AdPlacementMediationConfig.DefaultConfig.Placement);
        Assert.Same(config, AdsMediationConfig.DefaultConfig);
        Assert.False(new AdsMediationConfig().Available);
    }

    [Fact]
    public void The_placement_is_written_by_its_name_and_read_back()
    {
        var config = new AdsMediationConfig([new AdPlacementMediationConfig(AdPlacement.Rewarded, new AdSource("custom", 0.5))], 3f);

        var back = JsonObjectSerializer.FromJson<AdsMediationConfig>(JsonObjectSerializer.ToJson(config));

        // Written as a name, because reading turns a number into Default and the placement would
        // be lost on the way back.
        Assert.Contains("\"placement\":\"Rewarded\"", JsonObjectSerializer.ToJson(config));
        Assert.Equal(3f, back.interval);
        var entry = back.Placements![AdPlacement.Rewarded];
        Assert.Equal(("custom", 0.5), (entry.Sources[0].name, entry.Sources[0].weight));
    }
}
