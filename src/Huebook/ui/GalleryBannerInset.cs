using System.Numerics;
using Huebook.Ads;
using Huebook.Engine.Core;
using Huebook.Engine.UI;

namespace Huebook.UI;

/// <summary>
/// Lifts the bottom edge of a stretched element above the banner while the banner shows, so the last row of the
/// gallery can always be scrolled into sight.
/// </summary>
public sealed class GalleryBannerInset : UIBehaviour
{
    /// <summary>The bottom offset without a banner.</summary>
    public float Bottom;

    private Canvas? canvas;

    protected override void Awake() => canvas = GetComponentInParent<Canvas>()?.RootCanvas;

    protected override void LateUpdate()
    {
        if (RectTransform is not { } rt) return;
        bool shown = HouseAdScreen.Current is { BannerVisible: true };
        float scale = canvas is { ScaleFactor: > 0f } c ? c.ScaleFactor : 1f;
        float bottom = Bottom + (shown ? HouseAdNetwork.SmartBannerHeightPx / scale : 0f);
        if (rt.OffsetMin.Y != bottom) rt.OffsetMin = new Vector2(rt.OffsetMin.X, bottom);
    }
}
