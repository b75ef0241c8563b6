using Huebook.Device;
using Huebook.Engine.Core;

namespace Huebook.Ads;

/// <summary>
/// The request and display bookkeeping every ad source shares. A controller cycles idle, requesting, ready,
/// showing, and back to idle when the ad is closed, clicked through or fails. Its state changes only on the
/// main thread: sources that call back on their own threads hand their callbacks over first.
/// </summary>
public abstract class AbstractAdsController : IAdsController
{
    public static readonly AdLifecycleEvent EmptyAdEventHandler = () => { };

    protected readonly string myType;
    protected readonly AdsMainThread.HandOver handOver;

    private AdLifecycleEvent adDisplayed = EventHelper.Empty<AdLifecycleEvent>();
    private AdLifecycleEvent adError = EventHelper.Empty<AdLifecycleEvent>();
    private AdLifecycleEvent adCancelled = EventHelper.Empty<AdLifecycleEvent>();

    protected AbstractAdsController()
    {
        myType = GetType().FullName ?? GetType().Name;
        handOver = AdsMainThread.Create();
    }

    public event AdLifecycleEvent OnAdDisplayed
    {
        add => EventHelper.Subscribe(ref adDisplayed, value);
        remove => EventHelper.Unsubscribe(ref adDisplayed, value);
    }

    public event AdLifecycleEvent OnAdError
    {
        add => EventHelper.Subscribe(ref adError, value);
        remove => EventHelper.Unsubscribe(ref adError, value);
    }

    public event AdLifecycleEvent OnAdCancelled
    {
        add => EventHelper.Subscribe(ref adCancelled, value);
        remove => EventHelper.Unsubscribe(ref adCancelled, value);
    }

    /// <summary>The handlers of the ad being shown, or null.</summary>
    public AdDisplayTask? DisplayTask { get; protected set; }

    /// <summary>The placement of the ad being shown.</summary>
    public AdPlacement Placement { get; protected set; }

    /// <summary>An ad has been loaded and not yet shown.</summary>
    public bool Ready { get; protected set; }

    public virtual string Alias => "";

    public virtual bool Available => true;

    public virtual bool IsRequestInProgress { get; set; }

    public virtual void Show(AdPlacement placement) => Show(placement, EmptyAdEventHandler);

    public virtual void Show(AdPlacement placement, AdLifecycleEvent onClosed) => Show(placement, onClosed, onClosed);

    public virtual void Show(AdPlacement placement, AdLifecycleEvent onClosed, AdLifecycleEvent onFailed) =>
        Show(placement, onClosed, onClosed, onFailed);

    /// <summary>The part every controller runs first: records the handlers and the placement, reports the view.</summary>
    public virtual void Show(AdPlacement placement, AdLifecycleEvent onCompleted, AdLifecycleEvent onCancelled, AdLifecycleEvent onFailed)
    {
        DebugLog.LogFormat("{0}.Show", myType);
        DisplayTask = new AdDisplayTask(onCompleted, onCancelled, onFailed);
        Ready = false;
        Placement = placement;
        ReportEvent(CustomEvent.AD_VIEW, CustomEvent.GetAdType(placement), "", "");
    }

    public bool IsReady() => Ready && IsImplementationReady();

    /// <summary>The source itself has an ad it can show.</summary>
    public virtual bool IsImplementationReady() => true;

    public virtual void RequestNew()
    {
        DebugLog.LogFormat("{0}.RequestNew", myType);
        if (IsReady())
        {
            DebugLog.LogFormat("{0}.RequestNew rejected: Ready!", myType);
        }
        else if (IsRequestInProgress)
        {
            DebugLog.LogFormat("{0}.RequestNew rejected: In progress!", myType);
        }
        else
        {
            IsRequestInProgress = true;
            RequestNewAd();
        }
    }

    public virtual void ReportEvent(string action, string adsType, string image, string package) =>
        CustomEventReporter.EventAds(action, Alias, adsType, image, package);

    protected abstract void RequestNewAd();

    // The task is dropped before its handler runs, so a handler that shows the next ad keeps that ad's task.
    protected void TaskCompleted(bool finalize) => RunTask(finalize, t => t.OnCompleted);

    protected void TaskClosed(bool finalize) => RunTask(finalize, t => t.OnClosed);

    protected void TaskFailed(bool finalize) => RunTask(finalize, t => t.OnFailed);

    protected void AdDisplayed() => adDisplayed();

    protected void AdError() => adError();

    private void RunTask(bool finalize, Func<AdDisplayTask, AdLifecycleEvent> handler)
    {
        var task = DisplayTask;
        if (task is null) return;
        if (finalize) DisplayTask = null;
        handler(task)();
    }

    public override string ToString() => myType;
}
