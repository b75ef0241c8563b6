namespace Huebook.Ads;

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
