/*
 * Checks the application's own full-screen creatives from the document to the closed panel.
 * Prepare and PrepareBroken start the application, set which packages are installed, load the
 * creatives and call Init, which makes the controller and starts its first request. The tests then
 * show a creative through AdsManager or the controller and follow the shared
 * FullscreenCreativeBehaviour panel, the callbacks, the banner and the recorded statistics. The
 * statistics reporter is static, so it is replaced for each test and restored in Dispose.
 */
using Huebook.Ads;
using Huebook.Device;

namespace Huebook.Tests.Ads;

public sealed class CrossPromoCreativeTests : IDisposable
{
    private readonly AdsTestApp ads = new();
    /// <summary>
    /// Field initializers run before the constructor body, so these two hold the values from before
    /// the replacement.
    /// </summary>
    private readonly IStatisticApi savedApi = CustomEventReporter.api;
    private readonly bool savedEnabled = CustomEventReporter.Enabled;
    private readonly RecordedStatistics statistics = new();

    public CrossPromoCreativeTests()
    {
        CustomEventReporter.api = statistics;
        CustomEventReporter.Enabled = true;
    }

    public void Dispose()
    {
        CustomEventReporter.api = savedApi;
        CustomEventReporter.Enabled = savedEnabled;
        ads.Dispose();
    }

    /// <summary>
    /// The installed packages are set before the document is read and Init picks a creative,
    /// because creatives of installed applications are left out. Naming one application therefore
    /// decides which creative is chosen, despite the random pick.
    /// </summary>
    private CrossPromoFullscreenController Prepare(params string[] installed)
    {
        ads.Start("{\"ae\":true,\"dve\":true,\"cpfe\":true}");
        NativeDevice.Plugin = new InstalledPackages(installed);
        ads.Download("creatives.json", CrossPromoCreativeManager.LoadConfig);
        ads.Init();
        return AdsTestApp.Controller<CrossPromoFullscreenController>(AdPlacement.Interstitial);
    }

    // installed applications; creative chosen; its picture's width; image downloads
    [Theory]
    [InlineData("app.huebook.pixels", "Huebook Mandalas", 960, 0)]
    [InlineData("app.huebook.mandalas", "Huebook Pixels", 40, 1)]
    public void A_creative_with_a_built_in_image_is_ready_at_once_and_another_downloads_its_image(
        string installed, string name, int width, int downloads)
    {
        var cross = Prepare(installed);
        // Counted after Prepare, so the download of the document itself is not mistaken for an
        // image.
        int served = ads.Server.CountAll;

        Assert.Equal(downloads == 0, cross.IsReady());
        Assert.True(ads.RunUntil(cross.IsReady));
        ads.RunFrames(5);

        var behaviour = FullscreenCreativeBehaviour.Instance!;
        Assert.Equal(name, cross.Creative!.name);
        Assert.Same(cross.Creative, behaviour.Creative);
        Assert.True(behaviour.TextureReady);
        // The width tells where the picture came from: the test server generates images 40 pixels
        // wide, while the built-in one is 960.
        Assert.Equal(width, behaviour.CreativeTexture!.Sprite!.Texture.Width);
        Assert.Equal(downloads, ads.Server.CountAll - served);
        Assert.False(behaviour.IsShown);
    }

    [Fact]
    public void Closing_a_creative_shown_for_a_rewarded_video_grants_the_reward()
    {
        var cross = Prepare("app.huebook.pixels");
        int rewarded = 0, cancelled = 0;

        AdsManager.ShowRewardedVideo(() => rewarded++, () => cancelled++);
        var behaviour = FullscreenCreativeBehaviour.Instance!;
        Assert.True(behaviour.IsShown);
        Assert.False(AdsManager.IsBannerVisible);
        ads.Tap(behaviour.CloseButton!);

        // Closing the panel counts as having watched: the reward runs once and the cancel callback
        // does not.
        Assert.Equal((1, 0), (rewarded, cancelled));
        Assert.False(behaviour.IsShown);
        Assert.True(AdsManager.IsBannerVisible);
        Assert.True(cross.IsReady(), "the next creative is prepared at once from the built-in image");
        // A view without a click, since the panel was closed and the picture was not tapped.
        Assert.Equal(["adsview crosspromo rewarded mandalas_fullscreen.png app.huebook.mandalas"], statistics.Ads);
    }

    [Fact]
    public void Tapping_a_creative_opens_the_store_page_of_its_application_and_completes_the_interstitial()
    {
        Prepare("app.huebook.pixels");
        int completed = 0;

        AdsManager.ShowInterstitial(() => completed++);
        var behaviour = FullscreenCreativeBehaviour.Instance!;
        ads.Tap(behaviour.CreativeTexture!);

        Assert.Equal(1, completed);
        Assert.False(behaviour.IsShown);
        // AdsTestApp records the link instead of opening it. The referrer is percent-encoded, with
        // %3D for "=" and %26 for "&", so its own pairs stay one parameter of the store address.
        Assert.Equal(["https://flathub.org/apps/app.huebook.mandalas?referrer=utm_source%3Dhuebook%26utm_medium%3Dfullscreen"], ads.Links);
        Assert.Equal(["adsview crosspromo interstitial mandalas_fullscreen.png app.huebook.mandalas",
            "adsclick crosspromo interstitial mandalas_fullscreen.png app.huebook.mandalas"], statistics.Ads);
    }

    // Only the creative that downloads its image is left, and its address gives no picture.
    private CrossPromoFullscreenController PrepareBroken(string imageServer)
    {
        ads.Start("{\"ae\":true,\"dve\":true,\"cpfe\":true}");
        NativeDevice.Plugin = new InstalledPackages("app.huebook.mandalas");
        // For the "/doc" server the request succeeds but the content is no picture, so the failure
        // comes from decoding. "/status/404" fails in the request itself.
        ads.Server.Documents["/crosspromo/images/pixels_fullscreen.png"] = "GIF89a but not really";
        // A server that starts with '!' stands for itself: an address that is no web address at all.
        string server = imageServer.StartsWith('!') ? imageServer[1..] : ads.Server.Url(imageServer);
        // Handed over directly rather than downloaded, so the server addresses in the creatives
        // can be replaced by broken ones.
        CrossPromoCreativeManager.LoadConfig(AdsTestApp.Fixture("creatives.json", server));
        ads.Init();
        return AdsTestApp.Controller<CrossPromoFullscreenController>(AdPlacement.Interstitial);
    }

    [Theory]
    [InlineData("/doc")]
    [InlineData("/status/404")]
    [InlineData("!images")]
    [InlineData("!file://")]
    public void A_creative_whose_image_cannot_be_loaded_ends_the_request_and_interstitials_complete_at_once(string imageServer)
    {
        var cross = PrepareBroken(imageServer);
        // An address that is no web address is refused at once, without asking the server.
        bool web = !imageServer.StartsWith('!');
        // A web address leaves the request running until frames are played; a refused one has
        // already ended when Init returns.
        Assert.Equal(web, cross.IsRequestInProgress);

        Assert.True(ads.RunUntil(() => !cross.IsRequestInProgress), "the request stayed in progress");
        Assert.False(cross.IsReady());
        Assert.True(ads.Logged("the image of the creative \"Huebook Pixels\" cannot be loaded"));
        int completed = 0;
        AdsManager.ShowInterstitial(() => completed++);
        Assert.Equal(1, completed);
        Assert.False(FullscreenCreativeBehaviour.Instance!.IsShown);

        // Asked again (the interstitial's fallback did so), the download is tried once more and ends the same way.
        Assert.Equal(web, cross.IsRequestInProgress);
        int served = ads.Server.CountAll;
        Assert.True(ads.RunUntil(() => !cross.IsRequestInProgress));
        Assert.Equal(web, ads.Server.CountAll > served);
        // Nothing was displayed, so no view may be reported, even after two attempts.
        Assert.Empty(statistics.Ads);
    }

    [Fact]
    public void A_creative_shown_before_its_image_fails_closes_its_panel_and_reports_the_display_failed()
    {
        var cross = PrepareBroken("/doc");
        var ended = new List<string>();

        // Called on the controller directly, because AdsManager completes at once when the
        // creative is not ready. The panel therefore opens before its image has arrived. Each
        // callback adds its own name, so the list shows which ones ran and how often.
        cross.Show(AdPlacement.Rewarded, () => ended.Add("completed"), () => ended.Add("cancelled"), () => ended.Add("failed"));
        var behaviour = FullscreenCreativeBehaviour.Instance!;
        Assert.True(behaviour.IsShown);
        Assert.False(AdsManager.IsBannerVisible);

        Assert.True(ads.RunUntil(() => ended.Count > 0), "the display never ended");
        // The extra frames give a second, late callback the chance to appear before the list is
        // compared.
        ads.RunFrames(5);
        Assert.Equal(["failed"], ended);
        Assert.False(behaviour.IsShown);
        Assert.Null(behaviour.Creative);
        // The display task is cleared as well, so the failed display does not linger in the
        // controller.
        Assert.Null(cross.DisplayTask);
        Assert.True(AdsManager.IsBannerVisible);
    }

    [Fact]
    public void Disabled_creatives_and_creatives_of_installed_applications_are_never_shown()
    {
        // Both applications are installed, which leaves no creative to choose, so Random returns
        // null and the controller is not available.
        var cross = Prepare("app.huebook.pixels", "app.huebook.mandalas");

        Assert.False(CrossPromoCreativeManager.HasCreatives);
        Assert.Null(CrossPromoCreativeManager.Random());
        Assert.False(cross.Available);
        int completed = 0;
        AdsManager.ShowInterstitial(() => completed++);
        Assert.Equal(1, completed);
        // The panel may not exist at all here, since no creative was ever prepared for it.
        Assert.True(FullscreenCreativeBehaviour.Instance is null || !FullscreenCreativeBehaviour.Instance.IsShown);
        // The document was read and is enabled, so the missing creatives come from the installed
        // applications and not from a failed load.
        Assert.Equal((true, 1, 2, 3), (CrossPromoCreativeManager.Config!.Enabled, CrossPromoCreativeManager.Config.MinSessions,
            CrossPromoCreativeManager.Config.MinScenes, CrossPromoCreativeManager.Config.Period));
    }
}
