/*
 * Resizes its own rectangle whenever the banner appears or disappears, always starting from the
 * height recorded in Awake, so repeated notifications do not accumulate.
 */
using Huebook.Engine.Core;
using Huebook.Engine.UI;
using Huebook.Geometry;

namespace Huebook.Ads;

/// <summary>Makes room for the banner by growing a rectangle's height while the banner shows.</summary>
public sealed class AdMobBannerTransformSize : Component
{
    private RectTransform? rect;
    private float height;
    private float bannerHeight;
    private bool attached;

    protected override void Awake()
    {
        rect = Transform as RectTransform;
        // Without a RectTransform the height is 0 and Apply does nothing.
        height = rect?.Rect.Height ?? 0f;
        AdsManager.BannerVisibilityChanged += Apply;
        attached = true;
    }

    protected override void Start()
    {
        bannerHeight = ScreenUtility.DPToPx(AdMobBannerSizeProvider.BannerHeightInDP);
        // A change between Awake and Start was applied with a banner height of 0; this call
        // corrects it.
        Apply(AdsManager.IsBannerVisible);
    }

    protected override void OnDestroy()
    {
        if (attached && !AdsManager.Destroyed) AdsManager.BannerVisibilityChanged -= Apply;
        attached = false;
    }

    private void Apply(bool visible)
    {
        if (rect is null || rect.IsDestroyed) return;
        rect.SetSizeWithCurrentAnchors(RectAxis.Vertical, height + (visible ? bannerHeight : 0f));
    }
}
