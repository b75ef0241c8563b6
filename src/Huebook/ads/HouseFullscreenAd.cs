namespace Huebook.Ads;

/// <summary>
/// What the single-use full-screen ads share: loaded once on the stand-in's worker thread, shown once,
/// every callback delivered from that thread and dropped once the ad is destroyed.
/// </summary>
public abstract class HouseFullscreenAd
{
    protected const int IDLE = 0, LOADING = 1, LOADED = 2, SHOWING = 3, DONE = 4;
    protected int state;
    protected volatile bool destroyed;
    protected byte[]? creative;

    protected HouseFullscreenAd(string adUnitId)
    {
        AdUnitId = adUnitId ?? "";
        HouseAdScreen.Prepare();
    }

    public string AdUnitId { get; }

    public event EventHandler? Loaded;
    public event EventHandler<AdErrorEventArgs>? FailedToLoad;
    public event EventHandler? Opening;
    public event EventHandler? Closed;

    /// <summary>The name of the house creative this kind of ad shows.</summary>
    protected abstract string CreativeName { get; }

    public bool IsLoaded() => Volatile.Read(ref state) == LOADED && !destroyed;

    public void LoadAd(AdRequest request)
    {
        if (Interlocked.CompareExchange(ref state, LOADING, IDLE) != IDLE) return;
        HouseAdThread.RunAfter(HouseAdNetwork.LoadDelay, () =>
        {
            if (destroyed) return;
            creative = HouseAdNetwork.Serve(AdUnitId, CreativeName, out string error);
            if (creative is null)
            {
                Volatile.Write(ref state, DONE);
                FailedToLoad?.Invoke(this, new AdErrorEventArgs(error));
                return;
            }
            Volatile.Write(ref state, LOADED);
            Loaded?.Invoke(this, EventArgs.Empty);
        });
    }

    public void Destroy()
    {
        destroyed = true;
        creative = null;
        if (Volatile.Read(ref state) == SHOWING) HouseAdScreen.Current?.HideFullscreen();
        Volatile.Write(ref state, DONE);
    }

    /// <summary>Delivers a callback from the stand-in's thread unless the ad was destroyed meanwhile.</summary>
    protected void Deliver(Action callback) => HouseAdThread.Run(() =>
    {
        if (!destroyed) callback();
    });

    protected void RaiseOpening() => Deliver(() => Opening?.Invoke(this, EventArgs.Empty));

    /// <summary>The ad is over: it cannot be shown again, and the handler hears of it.</summary>
    protected void Finish(EventHandler? handler)
    {
        Volatile.Write(ref state, DONE);
        Deliver(() => handler?.Invoke(this, EventArgs.Empty));
    }

    protected void FinishClosed() => Finish(Closed);
}
