/*
 * Keeps a layout element's height in step with the banner's visibility: Awake records the base
 * height and subscribes, Start measures the banner and applies the current state, and later
 * changes arrive through the event.
 */
using Huebook.Engine.Core;
using Huebook.Engine.UI;
using Huebook.Engine.UI.Layout;

namespace Huebook.Ads;

/// <summary>Makes room for the banner in a layout: the element grows by the banner's height while the banner shows.</summary>
public sealed class AdMobBannerLayoutElement : Component
{
    private Canvas? canvas;
    private LayoutElement? element;
    private float minHeight;
    private float bannerHeight;
    private bool attached;

    public float BannerHeight => bannerHeight;

    protected override void Awake()
    {
        canvas = GetComponentInParent<Canvas>()?.RootCanvas;
        element = GetComponent<LayoutElement>();
        // A negative MinHeight counts as 0, so it cannot eat into the room added for the banner.
        minHeight = element is not null ? Math.Max(0f, element.MinHeight) : 0f;
        AdsManager.BannerVisibilityChanged += Apply;
        attached = true;
    }

    protected override void Start()
    {
        bannerHeight = AdMobBannerSizeProvider.GetBannerHeightInPx(canvas);
        Apply(AdsManager.IsBannerVisible);
    }

    protected override void OnDestroy()
    {
        if (attached && !AdsManager.Destroyed) AdsManager.BannerVisibilityChanged -= Apply;
        attached = false;
    }

    private void Apply(bool visible)
    {
        if (element is null || element.IsDestroyed) return;
        // Computed from the recorded base, so repeated events do not add up: base 100 and banner
        // 50 give 150 shown, 100 hidden.
        float height = minHeight + (visible ? bannerHeight : 0f);
        element.MinHeight = height;
        element.PreferredHeight = height;
    }
}
