using Huebook.Device;

namespace Huebook.Ads;

/// <summary>The handlers of the ad being shown; a failing handler is logged and goes no further.</summary>
public sealed class AdDisplayTask
{
    public AdDisplayTask(AdLifecycleEvent? onCompleted, AdLifecycleEvent? onClosed, AdLifecycleEvent? onFailed)
    {
        OnCompleted = SafeAction(onCompleted);
        OnClosed = SafeAction(onClosed);
        OnFailed = SafeAction(onFailed);
    }

    public AdLifecycleEvent OnCompleted { get; }
    public AdLifecycleEvent OnClosed { get; }
    public AdLifecycleEvent OnFailed { get; }

    private static AdLifecycleEvent SafeAction(AdLifecycleEvent? action) => () =>
    {
        try
        {
            action?.Invoke();
        }
        catch (Exception e)
        {
            DebugLog.LogError("AdDisplayTask.SafeAction failed... " + e);
        }
    };
}
