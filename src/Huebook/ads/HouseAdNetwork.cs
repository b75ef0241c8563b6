using System.Collections.Concurrent;
using Huebook.Engine;
using Huebook.Geometry;

namespace Huebook.Ads;

/// <summary>
/// The mobile ads network as the desktop has it: an in-process network that serves our own house creatives
/// from the built-in resources and never goes to the network. It behaves like the phone SDK as far as the
/// controllers can tell: loads take a while and may find no fill, ad objects are single-use, full-screen ads
/// are shown over everything with a close button, rewarded ads count down before they grant the reward, and
/// every callback arrives on the network's own thread.
/// </summary>
public static class HouseAdNetwork
{
    // The network's published test identifiers; the settings fall back to them.
    public const string TEST_APP_ID = "house-test-app";
    public const string TEST_BANNER_ID = "house-test-banner";
    public const string TEST_INTERSTITIAL_ID = "house-test-interstitial";
    public const string TEST_REWARDED_ID = "house-test-rewarded";

    public const string BANNER_CREATIVE = "Ads/HouseBanner";
    public const string INTERSTITIAL_CREATIVE = "Ads/HouseInterstitial";
    public const string REWARDED_CREATIVE = "Ads/HouseRewarded";

    public const string NO_FILL_MESSAGE = "No fill.";
    public const string INVALID_ID_MESSAGE = "Invalid ad unit id.";
    public const string NO_CREATIVE_MESSAGE = "No creative available.";
    public const string NOT_READY_MESSAGE = "The ad is not ready to be shown.";
    public const string SHOW_FAILED_MESSAGE = "The ad could not be shown.";

    public static readonly TimeSpan DefaultLoadDelay = TimeSpan.FromMilliseconds(300);
    public const float DEFAULT_REWARD_SECONDS = 5f;

    private static volatile bool initialized;

    static HouseAdNetwork()
    {
        EngineLifecycle.RuntimeReset += ResetBehaviour;
    }

    /// <summary>How long a load takes on the network's thread (real time).</summary>
    public static TimeSpan LoadDelay { get; set; } = DefaultLoadDelay;

    /// <summary>False: every load ends with <see cref="NO_FILL_MESSAGE"/>, as with no ad inventory.</summary>
    public static bool Fill { get; set; } = true;

    /// <summary>True: showing a loaded rewarded ad fails, as when the player cannot start.</summary>
    public static bool ShowFails { get; set; }

    /// <summary>Seconds a rewarded ad runs before it grants its reward (engine clock).</summary>
    public static float RewardSeconds { get; set; } = DEFAULT_REWARD_SECONDS;

    public static bool IsInitialized => initialized;

    /// <summary>Starts the network; <paramref name="onInitialized"/> is called on the network's thread.</summary>
    public static void Initialize(string appId, Action<bool>? onInitialized)
    {
        HouseAdScreen.Prepare();
        bool valid = !string.IsNullOrWhiteSpace(appId);
        HouseAdThread.RunAfter(LoadDelay, () =>
        {
            initialized = valid;
            onInitialized?.Invoke(valid);
        });
    }

    private static void ResetBehaviour()
    {
        initialized = false;
        LoadDelay = DefaultLoadDelay;
        Fill = true;
        ShowFails = false;
        RewardSeconds = DEFAULT_REWARD_SECONDS;
    }

    /// <summary>The creative's bytes, or the reason there is none. Runs on the network's thread.</summary>
    internal static byte[]? Serve(string adUnitId, string creative, out string error)
    {
        error = "";
        if (string.IsNullOrWhiteSpace(adUnitId))
        {
            error = INVALID_ID_MESSAGE;
            return null;
        }
        if (!Fill)
        {
            error = NO_FILL_MESSAGE;
            return null;
        }
        byte[]? bytes = Resources.LoadBytes(creative, ".png", ".jpg", ".jpeg");
        if (bytes is null || bytes.Length == 0) error = NO_CREATIVE_MESSAGE;
        return bytes;
    }

    /// <summary>The smart banner height in density-independent pixels for a screen this many of them high.</summary>
    public static int SmartBannerHeightDP(float screenHeightDP) => screenHeightDP <= 400 ? 32 : screenHeightDP <= 720 ? 50 : 90;

    public static float SmartBannerHeightPx => ScreenUtility.DPToPx(SmartBannerHeightDP(ScreenUtility.PxToDP(Screen.Height)));
}

/// <summary>Nothing to configure: the house network serves every request the same way.</summary>
public sealed class AdRequest
{
    public static AdRequest Empty => new();
}

public sealed class AdErrorEventArgs : EventArgs
{
    public AdErrorEventArgs(string message) => Message = message ?? "";

    public string Message { get; }

    public override string ToString() => Message;
}

public sealed class Reward : EventArgs
{
    public Reward(double amount, string type)
    {
        Amount = amount;
        Type = type ?? "";
    }

    public double Amount { get; }
    public string Type { get; }
}

public enum AdSize
{
    /// <summary>The full screen width, 32, 50 or 90 density-independent pixels high by the screen height.</summary>
    SmartBanner = 0,
}

public enum AdPosition
{
    Bottom = 0,
    Top = 1,
}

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

/// <summary>A single-use full-screen ad: load it once, show it once, then make a new one.</summary>
public sealed class InterstitialAd : HouseFullscreenAd
{
    public InterstitialAd(string adUnitId) : base(adUnitId)
    {
    }

    /// <summary>The user tapped the ad; the ad is gone afterwards.</summary>
    public event EventHandler? LeftApplication;

    protected override string CreativeName => HouseAdNetwork.INTERSTITIAL_CREATIVE;

    /// <summary>Shows the ad over everything; call on the main thread. Nothing happens unless it is loaded.</summary>
    public void Show()
    {
        if (!IsLoaded() || creative is null) return;
        Volatile.Write(ref state, SHOWING);
        HouseAdScreen.Prepare().ShowFullscreen(creative, 0f,
            onClosed: FinishClosed,
            onClicked: () => Finish(LeftApplication),
            onRewarded: null);
        RaiseOpening();
    }
}

/// <summary>A single-use rewarded ad: it runs for <see cref="HouseAdNetwork.RewardSeconds"/> and may be closed early.</summary>
public sealed class RewardedAd : HouseFullscreenAd
{
    public const string REWARD_TYPE = "reward";

    public RewardedAd(string adUnitId) : base(adUnitId)
    {
    }

    public event EventHandler<AdErrorEventArgs>? FailedToShow;
    public event EventHandler<Reward>? EarnedReward;

    protected override string CreativeName => HouseAdNetwork.REWARDED_CREATIVE;

    /// <summary>Shows the ad; call on the main thread. A failure to show is reported through <see cref="FailedToShow"/>.</summary>
    public void Show()
    {
        if (!IsLoaded() || creative is null || HouseAdNetwork.ShowFails)
        {
            string message = IsLoaded() ? HouseAdNetwork.SHOW_FAILED_MESSAGE : HouseAdNetwork.NOT_READY_MESSAGE;
            Deliver(() => FailedToShow?.Invoke(this, new AdErrorEventArgs(message)));
            return;
        }
        Volatile.Write(ref state, SHOWING);
        HouseAdScreen.Prepare().ShowFullscreen(creative, Math.Max(0f, HouseAdNetwork.RewardSeconds),
            onClosed: FinishClosed,
            onClicked: null,
            onRewarded: () => Deliver(() => EarnedReward?.Invoke(this, new Reward(1, REWARD_TYPE))));
        RaiseOpening();
    }
}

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
        if (destroyed || Interlocked.Exchange(ref loading, 1) == 1) return;
        HouseAdThread.RunAfter(HouseAdNetwork.LoadDelay, () =>
        {
            Volatile.Write(ref loading, 0);
            if (destroyed) return;
            var bytes = HouseAdNetwork.Serve(AdUnitId, HouseAdNetwork.BANNER_CREATIVE, out string error);
            if (bytes is null)
            {
                FailedToLoad?.Invoke(this, new AdErrorEventArgs(error));
                return;
            }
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

/// <summary>
/// The network's own thread: every callback runs on it, in the order it was scheduled. Callbacks scheduled
/// before the runtime was reset are dropped.
/// </summary>
internal static class HouseAdThread
{
    private static readonly BlockingCollection<(int generation, Action action)> work = new();
    private static int generation;

    static HouseAdThread()
    {
        EngineLifecycle.RuntimeReset += () => Interlocked.Increment(ref generation);
        var thread = new Thread(Loop) { IsBackground = true, Name = "House ad network" };
        thread.Start();
    }

    public static int ThreadId { get; private set; }

    public static void Run(Action action) => work.Add((Volatile.Read(ref generation), action));

    public static void RunAfter(TimeSpan delay, Action action)
    {
        int owner = Volatile.Read(ref generation);
        if (delay <= TimeSpan.Zero)
        {
            work.Add((owner, action));
            return;
        }
        _ = Task.Delay(delay).ContinueWith(_ => work.Add((owner, action)), TaskScheduler.Default);
    }

    private static void Loop()
    {
        ThreadId = Environment.CurrentManagedThreadId;
        foreach (var (owner, action) in work.GetConsumingEnumerable())
        {
            if (owner != Volatile.Read(ref generation)) continue;
            try
            {
                action();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }
}
