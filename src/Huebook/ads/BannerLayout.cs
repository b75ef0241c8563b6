using System.Numerics;
using Huebook.App;
using Huebook.Engine;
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
        float height = minHeight + (visible ? bannerHeight : 0f);
        element.MinHeight = height;
        element.PreferredHeight = height;
    }
}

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
        height = rect?.Rect.height ?? 0f;
        AdsManager.BannerVisibilityChanged += Apply;
        attached = true;
    }

    protected override void Start()
    {
        bannerHeight = ScreenUtility.DPToPx(AdMobBannerSizeProvider.BannerHeightInDP);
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

/// <summary>A click on this object is a click on the full-screen creative.</summary>
public sealed class AdClickListener : Component, IPointerClickHandler
{
    public FullscreenCreativeBehaviour? Creative;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (Creative is not null && !Creative.IsDestroyed) Creative.ClickAction();
    }
}
