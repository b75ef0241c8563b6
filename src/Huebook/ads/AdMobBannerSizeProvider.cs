using Huebook.App;
using Huebook.Engine.Input;
using Huebook.Engine.UI;
using Huebook.Geometry;

namespace Huebook.Ads;

/// <summary>The height the network's smart banner takes on this screen.</summary>
public sealed class AdMobBannerSizeProvider : AbstractMonoSingleton<AdMobBannerSizeProvider>
{
    /// <summary>32, 50 or 90 density-independent pixels, by the screen height in them.</summary>
    public static int BannerHeightInDP => HouseAdNetwork.SmartBannerHeightDP(ScreenUtility.PxToDP(Screen.Height));

    /// <summary>The banner height in units of the canvas (screen pixels divided by its scale factor).</summary>
    public static float GetBannerHeightInPx(Canvas? canvas)
    {
        float scale = canvas is not null && canvas.ScaleFactor > 0f ? canvas.ScaleFactor : 1f;
        return ScreenUtility.DPToPx(BannerHeightInDP / scale);
    }

    /// <summary>The banner height in screen pixels.</summary>
    public static float GetBannerHeightInCanvasPx(Canvas? canvas) => ScreenUtility.DPToPx(BannerHeightInDP);
}
