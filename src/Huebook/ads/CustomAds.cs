using Huebook.Engine;

namespace Huebook.Ads;

/// <summary>What the custom ads component tells its listener; called on the component's own thread.</summary>
public interface IAdsListerner
{
    void onAdReady();
    void onAdError();
    void onAdClosed();
}

/// <summary>
/// The static methods of the custom full-screen ads component ("com.ostravin.AdsManager"), one per call the
/// application makes. Its listener is called on the component's thread.
/// </summary>
public interface ICustomAdsComponent
{
    void initialize(object? activity);
    void setAdListener(IAdsListerner? listener);
    bool hasLoadedAd();
    void cacheInterstitial();
    void cacheAndShowInterstitial();
    void showInterstitial();
}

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

/// <summary>
/// The custom full-screen ads component of the desktop: it caches one house interstitial at a time and shows
/// it on the house ad screen. Its callbacks come from the house network's thread, as the phone component's
/// come from its own.
/// </summary>
public sealed class DesktopCustomAdsComponent : ICustomAdsComponent
{
    private volatile IAdsListerner? listener;
    private volatile byte[]? cached;
    private int loading;
    private volatile bool showWhenLoaded;

    public void initialize(object? activity) => HouseAdScreen.Prepare();

    public void setAdListener(IAdsListerner? listener) => this.listener = listener;

    public bool hasLoadedAd() => cached is not null;

    public void cacheInterstitial()
    {
        if (cached is not null)
        {
            HouseAdThread.Run(() => listener?.onAdReady());
            return;
        }
        if (Interlocked.Exchange(ref loading, 1) == 1) return;
        HouseAdThread.RunAfter(HouseAdNetwork.LoadDelay, () =>
        {
            var bytes = HouseAdNetwork.Serve(CustomAds.CLASS_ADS_MANAGER, HouseAdNetwork.INTERSTITIAL_CREATIVE, out _);
            Volatile.Write(ref loading, 0);
            if (bytes is null)
            {
                showWhenLoaded = false;
                listener?.onAdError();
                return;
            }
            cached = bytes;
            listener?.onAdReady();
            if (showWhenLoaded)
            {
                showWhenLoaded = false;
                HouseAdScreen.Post(showInterstitial);
            }
        });
    }

    public void cacheAndShowInterstitial()
    {
        if (cached is not null)
        {
            HouseAdScreen.Post(showInterstitial);
            return;
        }
        showWhenLoaded = true;
        cacheInterstitial();
    }

    /// <summary>Main thread. Without a cached ad the listener hears an error.</summary>
    public void showInterstitial()
    {
        var bytes = cached;
        if (bytes is null)
        {
            HouseAdThread.Run(() => listener?.onAdError());
            return;
        }
        cached = null;
        HouseAdScreen.Prepare().ShowFullscreen(bytes, 0f,
            onClosed: () => HouseAdThread.Run(() => listener?.onAdClosed()),
            onClicked: () => HouseAdThread.Run(() => listener?.onAdClosed()),
            onRewarded: null);
    }
}
