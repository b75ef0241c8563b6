/*
 * Holds the state of one banner strip and reports its life through events. LoadAd fetches the
 * creative after a delay, while Show, Hide and Destroy only set flags and have the screen update
 * the strip from them. Hiding before the load ends therefore keeps the strip off screen once it is
 * loaded, until Show is called.
 */
namespace Huebook.Ads;

/// <summary>A banner strip docked to an edge of the screen; it shows once loaded unless hidden.</summary>
public sealed class BannerView
{
    private volatile bool loaded;
    private volatile bool hidden;
    private volatile bool destroyed;
    private int loading;

    public BannerView(string adUnitId, AdSize size, AdPosition position)
    {
        AdUnitId = adUnitId ?? "";
        Size = size;
        Position = position;
        HouseAdScreen.Prepare();
    }

    public string AdUnitId { get; }
    public AdSize Size { get; }
    public AdPosition Position { get; }

    public event EventHandler? Loaded;
    public event EventHandler<AdErrorEventArgs>? FailedToLoad;
    public event EventHandler? Opening;
    public event EventHandler? Closed;
    public event EventHandler? LeftApplication;

    internal byte[]? Creative { get; private set; }

    public bool IsLoaded => loaded && !destroyed;

    /// <summary>Loaded, not hidden and not destroyed: the strip is on screen.</summary>
    public bool IsShowing => loaded && !hidden && !destroyed;

    public bool IsDestroyed => destroyed;

    public void LoadAd(AdRequest request)
    {
        // Exchange returns the previous value: 0 lets the first call through, 1 turns away a
        // second one while a load is pending, without raising an event.
        if (destroyed || Interlocked.Exchange(ref loading, 1) == 1) return;
        HouseAdThread.RunAfter(HouseAdNetwork.LoadDelay, () =>
        {
            // Cleared before the outcome is raised, so a FailedToLoad handler can call LoadAd
            // again at once.
            Volatile.Write(ref loading, 0);
            if (destroyed) return;
            var bytes = HouseAdNetwork.Serve(AdUnitId, HouseAdNetwork.BANNER_CREATIVE, out string error);
            if (bytes is null)
            {
                FailedToLoad?.Invoke(this, new AdErrorEventArgs(error));
                return;
            }
            // Set before the volatile flag, so a thread that sees loaded as true also sees the
            // bytes.
            Creative = bytes;
            loaded = true;
            HouseAdScreen.Post(() => HouseAdScreen.Current?.UpdateBanner(this));
            Loaded?.Invoke(this, EventArgs.Empty);
        });
    }

    public void Show()
    {
        hidden = false;
        HouseAdScreen.Prepare().UpdateBanner(this);
    }

    public void Hide()
    {
        hidden = true;
        HouseAdScreen.Current?.UpdateBanner(this);
    }

    public void Destroy()
    {
        // Never reset: a pending load then ends without events, and later LoadAd calls return at
        // once.
        destroyed = true;
        HouseAdScreen.Current?.UpdateBanner(this);
    }

    internal void Click()
    {
        HouseAdThread.Run(() =>
        {
            if (destroyed) return;
            Opening?.Invoke(this, EventArgs.Empty);
            LeftApplication?.Invoke(this, EventArgs.Empty);
            Closed?.Invoke(this, EventArgs.Empty);
        });
    }
}
