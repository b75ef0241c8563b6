/*
 * Checks how AdsManager.Init turns remote switches and a mediation document into controllers bound
 * to placements. The tests feed a document through AdsTestApp.Start, call Init, then read back
 * AdsManager.Mediation, InitializedControllers and the log. Start must come before Init, because
 * Init works from the settings read there. Further tests cover a controller constructor that
 * throws, documents that leave the default mediation in place, and the matching of source names to
 * controller classes.
 */
using Huebook.Ads;

namespace Huebook.Tests.Ads;

public sealed class AdsInitTests : IDisposable
{
    /// <summary>
    /// A bare JSON member without outer braces, so that a test can join it to a row's switches.
    /// Both placements list their sources in the order in which the expected controllers are
    /// written, and the interval of 1 is read as one minute.
    /// </summary>
    private const string ALL_SOURCES =
        "\"mediation\":{\"placements\":[" +
        "{\"placement\":\"Interstitial\",\"sources\":[{\"name\":\"admob\",\"weight\":1},{\"name\":\"cross\",\"weight\":1},{\"name\":\"custom\",\"weight\":1}]}," +
        "{\"placement\":\"rewarded\",\"sources\":[{\"name\":\"admob\",\"weight\":1},{\"name\":\"cross\",\"weight\":1}]}],\"interval\":1}";

    private readonly AdsTestApp ads = new();

    public void Dispose() => ads.Dispose();

    /// <summary>
    /// Class names in the order GetControllers gives them. A placement without controllers gives an
    /// empty array, which joins to the empty text in the last row.
    /// </summary>
    private static string[] Kinds(AdPlacement placement) =>
        AdsManager.Mediation.GetControllers(placement).Select(c => c.GetType().Name).ToArray();

    // remote switches; kinds made; controllers of the interstitial and rewarded placements, in source order
    [Theory]
    [InlineData("\"ae\":true,\"dve\":true,\"ze\":true,\"cpfe\":true,\"fav\":false",
        "AdMobFullscreenController AdMobVideoController CrossPromoFullscreenController CustomAdsControllerAndroid",
        "AdMobFullscreenController CrossPromoFullscreenController CustomAdsControllerAndroid",
        "AdMobVideoController CrossPromoFullscreenController")]
    [InlineData("\"ae\":true,\"dve\":true,\"ze\":false,\"cpfe\":false,\"fav\":true",
        "AdMobFullscreenController AdMobVideoController",
        "AdMobFullscreenController",
        "AdMobFullscreenController")] // the interstitial takes the network's rewarded source over
    [InlineData("\"ae\":true,\"dve\":false,\"ze\":false,\"cpfe\":true",
        "AdMobFullscreenController CrossPromoFullscreenController",
        "AdMobFullscreenController CrossPromoFullscreenController",
        "CrossPromoFullscreenController")]
    [InlineData("\"ae\":false,\"ze\":false,\"cpfe\":false",
        "AdMobFullscreenController", "", "")] // made in any case, bound only with the network on
    public void Init_twice_makes_each_enabled_controller_once_and_binds_it_to_its_sources(
        string switches, string kinds, string interstitial, string rewarded)
    {
        ads.Start("{" + switches + "," + ALL_SOURCES + "}");

        ads.Init();
        // ToList takes the snapshot before the second Init. Concat is lazy, so without it both
        // sides of the later comparison would be read after that Init and the check would prove
        // nothing.
        var first = AdsManager.Mediation.GetControllers(AdPlacement.Interstitial).Concat(AdsManager.Mediation.GetControllers(AdPlacement.Rewarded)).ToList();
        ads.Init();

        // The actual names are sorted, so a row must list its kinds alphabetically, whatever order
        // Init makes them in.
        Assert.Equal(kinds.Split(' '), AdsManager.InitializedControllers.Select(t => t.Name).Order());
        foreach (string kind in kinds.Split(' '))
        {
            // The first Init logs the line ending in "()" and the second logs the rejection with
            // exists=True. One of each per kind shows that the second call reached the controller
            // and did not make it again.
            Assert.Equal(1, ads.CountLogged("AdsManager.InitController<" + kind + ">()"));
            Assert.Equal(1, ads.CountLogged("AdsManager.InitController<" + kind + "> rejected: condition=True; exists=True"));
        }
        Assert.Equal(interstitial, string.Join(' ', Kinds(AdPlacement.Interstitial)));
        Assert.Equal(rewarded, string.Join(' ', Kinds(AdPlacement.Rewarded)));
        var second = AdsManager.Mediation.GetControllers(AdPlacement.Interstitial).Concat(AdsManager.Mediation.GetControllers(AdPlacement.Rewarded));
        // The sequences hold controller objects, so this also fails if the second Init swaps a
        // controller for a new one of the same class.
        Assert.Equal(first, second);
        Assert.Equal(TimeSpan.FromMinutes(1), AdsManager.NoAdsInterval);
    }

    [Fact]
    public void A_failing_controller_constructor_is_logged_and_the_kind_is_made_by_a_later_call()
    {
        ads.Start("{\"ae\":true}");

        // The exception is caught inside InitController and comes back as false plus a log line.
        // The type is not recorded as initialized, which is what lets the second call below
        // succeed instead of being rejected as existing.
        Assert.False(AdsManager.InitController<CustomAdsControllerMock>(true, () => throw new InvalidOperationException("no component")));
        Assert.True(ads.Logged("AdsManager.InitController<CustomAdsControllerMock>() EXCEPTION:System.InvalidOperationException: no component"));
        Assert.DoesNotContain(typeof(CustomAdsControllerMock), AdsManager.InitializedControllers);

        Assert.True(AdsManager.InitController<CustomAdsControllerMock>(true, () => { }));
        Assert.Contains(typeof(CustomAdsControllerMock), AdsManager.InitializedControllers);
    }

    // remote documents that leave the built-in mediation in charge
    [Theory]
    [InlineData(null)]
    [InlineData("{\"ae\":true,\"cpfe\":true}")]
    [InlineData("{\"ae\":true,\"cpfe\":true,\"mediation\":{\"placements\":[],\"interval\":7}}")]
    [InlineData("{\"ae\":true,\"cpfe\":true,\"mediation\":{\"placements\":[{\"placement\":\"Banner\"},{\"placement\":\"banner\"}],\"interval\":7}}")]
    public void Without_a_usable_remote_mediation_the_creatives_serve_both_full_screen_placements_two_minutes_apart(string? remote)
    {
        ads.Start(remote);

        ads.Init();

        // In the last row "Banner" and "banner" are the same placement listed twice, which fails
        // the reading. The interval of 7 is dropped along with the unusable placements, so the
        // pacing stays at the default two minutes.
        Assert.Same(AdsMediationConfig.DefaultConfig, AdsManager.Mediation.Config);
        Assert.Equal(TimeSpan.FromMinutes(2), AdsManager.NoAdsInterval);
        var cross = Assert.IsType<CrossPromoFullscreenController>(Assert.Single(AdsManager.Mediation.GetControllers(AdPlacement.Interstitial)));
        // One controller object serves both placements, so its state, such as a request in
        // progress, is shared between them.
        Assert.Same(cross, Assert.Single(AdsManager.Mediation.GetControllers(AdPlacement.Rewarded)));
        // A placement the configuration has no entry for uses the shared default entry.
        Assert.Same(AdPlacementMediationConfig.DefaultConfig, AdsManager.Mediation.GetAdPlacementMediationConfig(AdPlacement.Banner));
    }

    // source name, controller class, matches
    [Theory]
    [InlineData("cross", "CrossPromoFullscreenController", true)]
    [InlineData("crosspromo", "CrossPromoFullscreenController", true)]
    [InlineData("admob", "AdMobFullscreenController", true)]
    [InlineData("AdMob", "AdMobVideoController", true)]
    [InlineData("video", "AdMobVideoController", true)]
    [InlineData("custom", "CustomAdsControllerAndroid", true)]
    [InlineData("custom", "CustomAdsControllerMock", true)]
    [InlineData("admob", "CrossPromoFullscreenController", false)]
    [InlineData("huebook", "AdMobVideoController", false)] // the namespace is not part of the class name
    [InlineData("", "AdMobFullscreenController", false)]
    public void A_source_matches_the_controllers_whose_class_name_holds_its_name(string source, string controller, bool matches)
    {
        ads.Start("{\"ae\":true}");
        // A new class needs its own arm here, since any name not listed makes a
        // CustomAdsControllerMock.
        IAdsController made = controller switch
        {
            "CrossPromoFullscreenController" => new CrossPromoFullscreenController(),
            "AdMobFullscreenController" => new AdMobFullscreenController(),
            "AdMobVideoController" => new AdMobVideoController("video"),
            "CustomAdsControllerAndroid" => new CustomAdsControllerAndroid(),
            _ => new CustomAdsControllerMock(),
        };
        // The second source, "other", is part of none of these class names. It has to stay unbound
        // in each row, which shows that AddController binds by name and not to every source of the
        // entry.
        var entry = new AdPlacementMediationConfig(AdPlacement.Interstitial, new AdSource(source, 1), new AdSource("other", 1));

        entry.AddController(made);

        Assert.Equal(matches, new AdSource(source, 1).Matches(made));
        Assert.Equal(matches, entry.Sources[0].Controller == made);
        Assert.Null(entry.Sources[1].Controller);
        // RandomizedSources counts bound sources alone: two are configured, yet a match gives 1
        // and no match gives 0.
        Assert.Equal(matches ? 1 : 0, entry.RandomizedSources.Count);
    }
}
