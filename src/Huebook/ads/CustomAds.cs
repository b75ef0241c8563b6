using Huebook.Engine.Core;

namespace Huebook.Ads;

/// <summary>
/// The application's side of the custom ads component: binds the component, keeps the listener and forwards
/// the component's callbacks to it through a proxy.
/// </summary>
public sealed class CustomAds
{
    public const string CLASS_ADS_MANAGER = "com.ostravin.AdsManager";
    public const string CLASS_ADS_LISTENER = CLASS_ADS_MANAGER + "$AdsStatusListener";

    private static CustomAds? instance;
    private static ICustomAdsComponent? componentOverride;

    private readonly ICustomAdsComponent component;
    private IAdsListerner? listener;

    static CustomAds()
    {
        EngineLifecycle.RuntimeReset += () =>
        {
            instance = null;
            componentOverride = null;
        };
    }

    private CustomAds(ICustomAdsComponent component) => this.component = component;

    /// <summary>The component behind the calls; on the desktop the in-process one. Set before first use.</summary>
    public static ICustomAdsComponent Component
    {
        get => getInstance().component;
        set
        {
            componentOverride = value;
            instance = null;
        }
    }

    public static CustomAds getInstance() => instance ??= new CustomAds(componentOverride ?? new DesktopCustomAdsComponent());

    /// <summary>The listener told about the component's ads, or null.</summary>
    public IAdsListerner? Listener => listener;

    public void initialize() => component.initialize(null);

    public void setAdsStatusListener(IAdsListerner? listener)
    {
        this.listener = listener;
        component.setAdListener(new AdsCallback(this));
    }

    public bool hasLoadedAd() => component.hasLoadedAd();

    public void cacheInterstitial() => component.cacheInterstitial();

    public void cacheInterstitial(IAdsListerner? listener)
    {
        this.listener = listener;
        component.setAdListener(new AdsCallback(this));
        component.cacheInterstitial();
    }

    public void cacheAndShowInterstitial() => component.cacheAndShowInterstitial();

    public void showInterstitial() => component.showInterstitial();

    /// <summary>The proxy the component calls; it forwards to the listener remembered at the time of the call.</summary>
    private sealed class AdsCallback : IAdsListerner
    {
        private readonly CustomAds owner;

        public AdsCallback(CustomAds owner) => this.owner = owner;

        public void onAdReady() => owner.listener?.onAdReady();

        public void onAdError() => owner.listener?.onAdError();

        public void onAdClosed() => owner.listener?.onAdClosed();
    }
}
