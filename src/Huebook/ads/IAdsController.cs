namespace Huebook.Ads;

/// <summary>One ad source behind the common face the mediation and the ads manager work with.</summary>
public interface IAdsController
{
    event AdLifecycleEvent OnAdDisplayed;
    event AdLifecycleEvent OnAdError;
    event AdLifecycleEvent OnAdCancelled;

    /// <summary>The source may be used at all (its switch is on).</summary>
    bool Available { get; }

    /// <summary>An ad has been loaded and can be shown now.</summary>
    bool IsReady();

    bool IsRequestInProgress { get; }

    /// <summary>The source's name in ad statistics.</summary>
    string Alias { get; }

    void Show(AdPlacement placement);
    void Show(AdPlacement placement, AdLifecycleEvent onClosed);
    void Show(AdPlacement placement, AdLifecycleEvent onClosed, AdLifecycleEvent onFailed);
    void Show(AdPlacement placement, AdLifecycleEvent onCompleted, AdLifecycleEvent onCancelled, AdLifecycleEvent onFailed);

    /// <summary>Starts loading a new ad unless one is ready or a load is running.</summary>
    void RequestNew();
}
