/*
 * Checks the banner's height and how the interface makes room for it. The height is chosen from
 * the screen height in density-independent pixels, and the two layout components add it when
 * AdsManager shows the banner and take it away on hiding.
 */
using System.Numerics;
using Huebook.Ads;
using Huebook.Engine.Core;
using Huebook.Engine.UI;
using Huebook.Engine.UI.Layout;

namespace Huebook.Tests.Ads;

public sealed class BannerLayoutTests : IDisposable
{
    private readonly AdsTestApp ads = new();

    public void Dispose() => ads.Dispose();

    // screen height in pixels at 96 dpi (0.6 pixels per density-independent pixel); banner height in those
    [Theory]
    [InlineData(240, 32)] // 400
    [InlineData(241, 50)] // 401.7
    [InlineData(420, 50)] // 700
    [InlineData(432, 50)] // 720
    [InlineData(433, 90)] // 721.7
    public void The_banner_height_follows_the_screen_height_in_density_independent_pixels(int screenHeight, int bannerDP)
    {
        ads.Start("{\"ae\":true}");
        // Dividing by 0.6 gives the height that decides: 240 / 0.6 = 400 still gets 32, anything
        // above that up to 720 gets 50, and more gets 90.
        ads.Host.Resize(800, screenHeight);

        Assert.Equal(bannerDP, AdMobBannerSizeProvider.BannerHeightInDP);
        Assert.Equal(bannerDP * 0.6f, HouseAdNetwork.SmartBannerHeightPx, 3);
    }

    [Fact]
    public void Layout_elements_and_rectangles_grow_by_the_banner_while_it_shows()
    {
        ads.Start("{\"ae\":true}");
        var canvas = SceneObject.Create<RectTransform>("Menu canvas").AddComponent<Canvas>(c => c.ScaleFactor = 2f);
        var footer = SceneObject.Create<RectTransform>("Footer", canvas.Transform);
        var element = footer.AddComponent<LayoutElement>(e => e.MinHeight = 10f);
        footer.AddComponent<AdMobBannerLayoutElement>();
        var strip = (RectTransform)SceneObject.Create<RectTransform>("Strip", canvas.Transform).Transform;
        // With both anchors on one point the rectangle's size is SizeDelta itself; stretched
        // anchors would add the canvas size.
        strip.AnchorMin = strip.AnchorMax = Vector2.Zero;
        strip.SizeDelta = new Vector2(100f, 20f);
        strip.SceneObject.AddComponent<AdMobBannerTransformSize>();
        ads.RunFrames(1);
        // 800 pixels high at 96 dpi: a 90-unit banner, 54 pixels, 27 canvas units at scale 2.
        Assert.Equal(10f, element.MinHeight);

        AdsManager.ShowBanner();
        // 10 + 27 = 37, and it holds right after ShowBanner without a frame in between.
        Assert.Equal((37f, 37f), (element.MinHeight, element.PreferredHeight));
        // 20 + 54 = 74: the strip grows by the height in pixels, not divided by the canvas scale.
        Assert.Equal(74f, strip.Rect.Height, 3);

        AdsManager.HideBanner();
        Assert.Equal((10f, 10f), (element.MinHeight, element.PreferredHeight));
        Assert.Equal(20f, strip.Rect.Height, 3);
    }
}
