using System.Collections;
using Huebook.Device;
using Huebook.Engine.Core;

namespace Huebook.Network;

/// <summary>
/// Runs requests in the order added with at most <see cref="maxActive"/> in flight, and reports when all
/// have finished, successfully or not. Requests added while it runs join the same run.
/// </summary>
public sealed class WebAssetRequestBatch
{
    internal readonly uint maxActive;
    internal uint numActive;
    internal readonly Queue<WebAssetRequest> queue = new();
    private Action actionOnComplete = EventHelper.Empty<Action>();

    public WebAssetRequestBatch(uint maxActive)
    {
        if (maxActive == 0) throw new ArgumentException("Must be at least one", nameof(maxActive));
        this.maxActive = maxActive;
    }

    public event Action ActionOnComplete
    {
        add => EventHelper.Subscribe(ref actionOnComplete, value);
        remove => EventHelper.Unsubscribe(ref actionOnComplete, value);
    }

    public bool Started { get; private set; }

    /// <summary>Requests are queued or in flight.</summary>
    public bool Busy => queue.Count != 0 || numActive != 0;

    public uint MaxActive => maxActive;

    public uint NumActive => numActive;

    public WebAssetRequestBatch Add(WebAssetRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        queue.Enqueue(request);
        if (Started) StartNext();
        return this;
    }

    public WebAssetRequestBatch OnComplete(Action action)
    {
        ActionOnComplete += action;
        return this;
    }

    /// <summary>The batch routine: starts the requests, waits until none is left, raises completion.</summary>
    public IEnumerator Start()
    {
        Started = true;
        StartNext();
        while (Busy) yield return null;
        foreach (var d in actionOnComplete.GetInvocationList())
        {
            try
            {
                ((Action)d)();
            }
            catch (Exception e)
            {
                DebugLog.LogException(e);
            }
        }
        Started = false;
    }

    public Routine? Run()
    {
        var loader = WebAssetLoader.Instance;
        if (loader is null)
        {
            DebugLog.LogError("WebAssetRequestBatch.Run: the loader is gone; not started.");
            return null;
        }
        return loader.StartRoutine(Start());
    }

    private void StartNext()
    {
        while (numActive < maxActive && queue.Count > 0)
        {
            var loader = WebAssetLoader.Instance;
            if (loader is null)
            {
                DebugLog.LogError($"WebAssetRequestBatch: the loader is gone; {queue.Count} requests dropped.");
                queue.Clear();
                return;
            }
            var request = queue.Dequeue();
            loader.StartRoutine(Runner(request));
        }
    }

    // Its first step runs as soon as it is started, so the count is up before the next request is taken.
    private IEnumerator Runner(WebAssetRequest request)
    {
        numActive++;
        try
        {
            yield return request.Start();
        }
        finally
        {
            numActive--;
        }
        if (queue.Count > 0) StartNext();
    }
}
