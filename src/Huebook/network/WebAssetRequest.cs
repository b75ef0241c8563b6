using System.Collections;
using System.Globalization;
using System.Text;
using Huebook.Device;
using Huebook.Engine.Core;
using Huebook.Engine.Web;

namespace Huebook.Network;

/// <summary>
/// One fetch by address, built with chained setters and callbacks, then run (<see cref="Run"/>) or waited
/// for (<see cref="Start"/>). Requests made through <see cref="WebAssetLoader"/> are merged by address and
/// method, so every caller of the same document shares one transfer and receives its result.
/// Every callback runs on the main thread.
/// </summary>
public sealed partial class WebAssetRequest
{
    private static uint ids;

    internal readonly uint id;
    internal readonly string url;
    internal readonly Uri uri;
    internal HttpMethod method;
    internal PostBodyType postBodyType = PostBodyType.String;
    internal readonly List<(string name, string value)> headers = new();
    internal string? body;
    internal List<IMultipartFormSection>? bodyIMultipartFormSectionList;
    internal int requestTimeout;
    internal bool requestFromCache;
    internal string? cachePath;
    internal WebAssetContentType contentType = WebAssetContentType.Default;
    internal AudioType audioType = AudioType.Unknown;
    internal uint crc;
    internal uint version;
    // Tells whether an answer is a document its reader can use; a refused one is neither cached nor delivered.
    internal Func<byte[], string?>? check;
    internal readonly List<IEnumerator> afterError = new();
    internal readonly List<Func<WebRequest, IEnumerator>> afterSuccess = new();

    // The task-list entry this request was stored under, so completion removes exactly that one.
    internal RequestKey? taskKey;
    // A caching flow of this request is running: a second start waits for it instead of fetching again.
    private bool flowRunning;

    private Action actionOnStart = EventHelper.Empty<Action>();
    private Action<WebRequest> actionOnSuccess = EventHelper.Empty<Action<WebRequest>>();
    private Action<byte[]> actionOnBytesReceived = EventHelper.Empty<Action<byte[]>>();
    private Action<string> actionOnTextReceived = EventHelper.Empty<Action<string>>();
    private Action<AssetBundleDownload> actionOnAssetBundleReceived = EventHelper.Empty<Action<AssetBundleDownload>>();
    private Action<AudioClipDownload> actionOnAudioClipReceived = EventHelper.Empty<Action<AudioClipDownload>>();
    private Action<WebRequest> actionOnRequestError = EventHelper.Empty<Action<WebRequest>>();
    private Action<WebRequest> actionOnRequestCompleted_Inner = EventHelper.Empty<Action<WebRequest>>();
    private Action<WebRequest> actionOnRequestSuccess_Inner = EventHelper.Empty<Action<WebRequest>>();
    private Action actionOnCompleted = EventHelper.Empty<Action>();

    static WebAssetRequest()
    {
        EngineLifecycle.RuntimeReset += () => ids = 0;
    }

    public WebAssetRequest(string url, HttpMethod method)
    {
        if (string.IsNullOrEmpty(url)) throw new ArgumentNullException(nameof(url));
        this.url = url;
        uri = new Uri(url, UriKind.Absolute);
        this.method = method;
        id = ids++;
    }

    // ---- what callers read ----

    public uint Id => id;

    /// <summary>The normalised absolute address.</summary>
    public string URL => uri.AbsoluteUri;

    public HttpMethod Method => method;

    public WebAssetContentType ContentType => contentType;

    /// <summary>True while this request's transfer is in flight.</summary>
    public bool Active { get; private set; }

    public CachingStrategy CacheStrategy { get; internal set; } = CachingStrategy.None;

    public Func<string, string?>? CachePathGenerator { get; private set; }

    public string? CachePath => cachePath;

    public bool RequestsFromCache => requestFromCache;

    // ---- callback lists ----

    public event Action ActionOnStart
    {
        add => EventHelper.Subscribe(ref actionOnStart, value);
        remove => EventHelper.Unsubscribe(ref actionOnStart, value);
    }

    public event Action<WebRequest> ActionOnSuccess
    {
        add => EventHelper.Subscribe(ref actionOnSuccess, value);
        remove => EventHelper.Unsubscribe(ref actionOnSuccess, value);
    }

    public event Action<byte[]> ActionOnBytesReceived
    {
        add => EventHelper.Subscribe(ref actionOnBytesReceived, value);
        remove => EventHelper.Unsubscribe(ref actionOnBytesReceived, value);
    }

    public event Action<string> ActionOnTextReceived
    {
        add => EventHelper.Subscribe(ref actionOnTextReceived, value);
        remove => EventHelper.Unsubscribe(ref actionOnTextReceived, value);
    }

    public event Action<AssetBundleDownload> ActionOnAssetBundleReceived
    {
        add => EventHelper.Subscribe(ref actionOnAssetBundleReceived, value);
        remove => EventHelper.Unsubscribe(ref actionOnAssetBundleReceived, value);
    }

    public event Action<AudioClipDownload> ActionOnAudioClipReceived
    {
        add => EventHelper.Subscribe(ref actionOnAudioClipReceived, value);
        remove => EventHelper.Unsubscribe(ref actionOnAudioClipReceived, value);
    }

    public event Action<WebRequest> ActionOnRequestError
    {
        add => EventHelper.Subscribe(ref actionOnRequestError, value);
        remove => EventHelper.Unsubscribe(ref actionOnRequestError, value);
    }

    /// <summary>Raised first when the transfer ends, success or not; used to chain derived requests.</summary>
    public event Action<WebRequest> ActionOnRequestCompleted_Inner
    {
        add => EventHelper.Subscribe(ref actionOnRequestCompleted_Inner, value);
        remove => EventHelper.Unsubscribe(ref actionOnRequestCompleted_Inner, value);
    }

    /// <summary>Raised on success before the success events; used to chain derived requests.</summary>
    public event Action<WebRequest> ActionOnRequestSuccess_Inner
    {
        add => EventHelper.Subscribe(ref actionOnRequestSuccess_Inner, value);
        remove => EventHelper.Unsubscribe(ref actionOnRequestSuccess_Inner, value);
    }

    public event Action ActionOnCompleted
    {
        add => EventHelper.Subscribe(ref actionOnCompleted, value);
        remove => EventHelper.Unsubscribe(ref actionOnCompleted, value);
    }

    // ---- setters (refused once the transfer is in flight) ----

    public WebAssetRequest SetMethod(HttpMethod type)
    {
        if (Refused("WebAssetRequest.SetMethod non-critical error: can't change method of sent request.")) return this;
        method = type;
        return this;
    }

    public WebAssetRequest SetHeader(string name, string value)
    {
        if (Refused("WebAssetRequest.SetHeader non-critical error: can't change headers of sent request.")) return this;
        headers.Add((name, value));
        return this;
    }

    private const string BodyRefused = "WebAssetRequest.Body non-critical error: can't change body of sent request.";

    public WebAssetRequest Body(string text)
    {
        if (Refused(BodyRefused)) return this;
        body = text;
        postBodyType = PostBodyType.String;
        return this;
    }

    public WebAssetRequest Body(byte[] bytes)
    {
        if (Refused(BodyRefused)) return this;
        body = bytes is null ? null : Encoding.UTF8.GetString(bytes);
        postBodyType = PostBodyType.String;
        return this;
    }

    public WebAssetRequest Body(List<IMultipartFormSection> sections)
    {
        if (Refused(BodyRefused)) return this;
        bodyIMultipartFormSectionList = sections;
        postBodyType = PostBodyType.IMultipartFormSectionList;
        return this;
    }

    /// <summary>Seconds the transfer may take; 0 for no limit of its own.</summary>
    public WebAssetRequest Timeout(int seconds)
    {
        if (seconds == requestTimeout) return this;
        if (Refused("WebAssetRequest.Timeout non-critical error: can't change timeout for sent request.")) return this;
        requestTimeout = seconds;
        return this;
    }

    public WebAssetRequest Version(uint bundleVersion, uint bundleCRC)
    {
        if (Refused("WebAssetRequest.Version non-critical error: can't set asset bundle crc & version for sent request.")) return this;
        version = bundleVersion;
        crc = bundleCRC;
        return this;
    }

    public WebAssetRequest AssetType(WebAssetContentType type)
    {
        if (Refused("WebAssetRequest.ContentType non-critical error: can't change asset type for sent request.")) return this;
        contentType = type;
        return this;
    }

    public WebAssetRequest AudioClipType(AudioType type)
    {
        if (Refused("WebAssetRequest.AudioClipType non-critical error: can't change audio clip type for sent request.")) return this;
        audioType = type;
        return this;
    }

    /// <summary>Sets the caching strategy and the function that names the cache file of an address.</summary>
    public WebAssetRequest Caching(CachingStrategy strategy, Func<string, string?>? cachePathProvider)
    {
        if (Refused("WebAssetRequest.Caching non-critical error: can't caching strategy for sent request.")) return this;
        CachePathGenerator = cachePathProvider;
        CacheStrategy = strategy;
        if (strategy != CachingStrategy.None)
        {
            try
            {
                cachePath = cachePathProvider?.Invoke(URL);
            }
            catch (Exception e)
            {
                DebugLog.LogError($"WebAssetRequest.Caching #{id} ({url}): no cache path: {e.Message}");
                cachePath = null;
            }
        }
        return this;
    }

    private bool Refused(string message)
    {
        if (!Active) return false;
        DebugLog.LogError(message);
        return true;
    }

    // ---- callback registration (always accepted) ----

    public WebAssetRequest OnStart(Action action)
    {
        if (Active) Invoke(action);
        else ActionOnStart += action;
        return this;
    }

    public WebAssetRequest OnSuccess(Action<WebRequest> action)
    {
        ActionOnSuccess += action;
        return this;
    }

    public WebAssetRequest OnBytesReceived(Action<byte[]> action)
    {
        ActionOnBytesReceived += action;
        return this;
    }

    public WebAssetRequest OnTextReceived(Action<string> action)
    {
        ActionOnTextReceived += action;
        return this;
    }

    public WebAssetRequest OnAssetBundleReceived(Action<AssetBundleDownload> action)
    {
        ActionOnAssetBundleReceived += action;
        return this;
    }

    public WebAssetRequest OnAudioClipReceived(Action<AudioClipDownload> action)
    {
        ActionOnAudioClipReceived += action;
        return this;
    }

    public WebAssetRequest OnError(Action<WebRequest> action)
    {
        ActionOnRequestError += action;
        return this;
    }

    public WebAssetRequest OnCompleted(Action action)
    {
        ActionOnCompleted += action;
        return this;
    }

    /// <summary>A routine run to its end after a failed download (in the order added).</summary>
    public WebAssetRequest AfterError(IEnumerator routine)
    {
        if (routine is not null) afterError.Add(routine);
        return this;
    }

    /// <summary>A routine made from the engine request and run to its end after a successful download.</summary>
    public WebAssetRequest AfterSuccess(Func<WebRequest, IEnumerator> routine)
    {
        if (routine is not null) afterSuccess.Add(routine);
        return this;
    }

    // ---- running ----

    /// <summary>The request's routine: run it, or yield it from another routine to wait for the result.</summary>
    public IEnumerator Start()
    {
        if (contentType == WebAssetContentType.AssetBundle) CacheStrategy = CachingStrategy.None;
        if (CacheStrategy == CachingStrategy.None)
        {
            yield return Download();
            yield break;
        }
        if (flowRunning)
        {
            // Merged callers share the one flow already under way; its callbacks serve them all.
            while (flowRunning) yield return null;
            yield break;
        }
        flowRunning = true;
        try
        {
            yield return Dispatch();
        }
        finally
        {
            flowRunning = false;
        }
    }

    /// <summary>Starts the routine on the loader component; null if the loader is gone (application quitting).</summary>
    public Routine? Run()
    {
        var loader = WebAssetLoader.Instance;
        if (loader is null)
        {
            DebugLog.LogError($"WebAssetRequest.Run #{id} ({url}): the loader is gone; not started.");
            return null;
        }
        return loader.StartRoutine(Start());
    }

    /// <summary>The transfer itself: send, wait, complete, then the after-routines.</summary>
    internal IEnumerator Download()
    {
        if (Active)
        {
            // Another routine is downloading this very request; it raises the callbacks.
            while (Active) yield return null;
            yield break;
        }
        var www = CreateEngineRequest();
        Active = true;
        foreach (var (name, value) in headers) www.SetRequestHeader(name, value);
        www.Timeout = requestTimeout;
        Raise(actionOnStart);
        www.SendWebRequest();
        yield return www;
        Check(www);

        bool failed = !www.Succeeded;
        CompleteRequest(www);
        if (failed)
        {
            www.Dispose();
            foreach (var routine in afterError.ToArray()) yield return routine;
        }
        else
        {
            foreach (var make in afterSuccess.ToArray())
            {
                IEnumerator? routine = null;
                try
                {
                    routine = make(www);
                }
                catch (Exception e)
                {
                    DebugLog.LogException(e);
                }
                if (routine is not null) yield return routine;
            }
            www.Dispose();
        }
    }

    /// <summary>
    /// Only answers that <paramref name="problem"/> finds nothing wrong with (it returns null) are cached and
    /// delivered; any other is handled as a failed request, and a cached copy it refuses is removed.
    /// </summary>
    public WebAssetRequest Validate(Func<byte[], string?> problem)
    {
        if (Refused("WebAssetRequest.Validate non-critical error: can't change the check of a sent request.")) return this;
        check = problem;
        return this;
    }

    private void Check(WebRequest www)
    {
        if (check is null || !www.Succeeded || method == HttpMethod.Head) return;
        string? problem;
        try
        {
            problem = check(www.Bytes ?? []);
        }
        catch (Exception e)
        {
            problem = $"{e.GetType().Name}: {e.Message}";
        }
        if (problem is null) return;
        www.Refuse(requestFromCache ? $"the cached copy is not usable ({problem})" : $"the answer is not usable ({problem})");
        if (!requestFromCache || string.IsNullOrEmpty(cachePath)) return;
        try
        {
            File.Delete(cachePath);
            DebugLog.LogWarning($"WebAssetRequest #{id}: removed the unusable cached copy \"{cachePath}\" ({problem}).");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DebugLog.LogWarning($"WebAssetRequest #{id}: cannot remove \"{cachePath}\": {e.Message}");
        }
    }

    private WebRequest CreateEngineRequest()
    {
        return contentType switch
        {
            WebAssetContentType.AssetBundle => WebRequest.GetAssetBundle(uri, version, crc),
            WebAssetContentType.AudioClip => WebRequest.GetAudioClip(uri, audioType),
            WebAssetContentType.Texture => WebRequest.GetTexture(uri),
            _ => method switch
            {
                HttpMethod.Head => WebRequest.Head(uri),
                HttpMethod.Post when postBodyType == PostBodyType.IMultipartFormSectionList
                    => WebRequest.Post(uri, (IReadOnlyList<IMultipartFormSection>?)bodyIMultipartFormSectionList ?? []),
                HttpMethod.Post => WebRequest.Post(uri, body ?? ""),
                HttpMethod.Put => WebRequest.Put(uri, body ?? ""),
                _ => WebRequest.Get(uri),
            },
        };
    }

    /// <summary>Reports the end of a transfer to the callbacks: inner lists, log line, error or success events, completion.</summary>
    internal void CompleteRequest(WebRequest www)
    {
        Raise(actionOnRequestCompleted_Inner, www);
        if (!www.Succeeded)
        {
            if (requestFromCache)
            {
                string line = string.Format(CultureInfo.InvariantCulture, "WebAssetRequest.CompleteRequest #{0} ({1}) cache @\"{2}\" error: {3}", id, URL, cachePath, www.Error);
                if (IsCacheFileNotYetWritten()) DebugLog.Log(line);
                else DebugLog.LogWarning(line);
            }
            else
                DebugLog.LogErrorFormat("WebAssetLoader.CompleteRequest: #{0} ({1}) error: \"{2}\"", id, url, www.Error);
            Raise(actionOnRequestError, www);
        }
        else
        {
            DebugLog.LogFormat("WebAssetLoader.CompleteRequest: #{0} ({1}) completed {2} bytes received", id, url, www.DownloadedBytes);
            Raise(actionOnRequestSuccess_Inner, www);
            RaiseSuccessEvents(www);
        }
        RaiseCompleted();
        Active = false;
    }

    // Nothing at all at the cache path is the normal first-run miss; anything else there that cannot be read is a fault.
    private bool IsCacheFileNotYetWritten()
        => !string.IsNullOrWhiteSpace(cachePath) && !File.Exists(cachePath) && !Directory.Exists(cachePath);

    /// <summary>The success events in their order, with the content of the given engine request.</summary>
    internal void RaiseSuccessEvents(WebRequest www)
    {
        Raise(actionOnSuccess, www);
        bool head = method == HttpMethod.Head;
        if (head) return;
        if (contentType != WebAssetContentType.AssetBundle && www.Bytes is { } bytes) Raise(actionOnBytesReceived, bytes);
        switch (contentType)
        {
            case WebAssetContentType.Default:
                if (www.Text is { } text) Raise(actionOnTextReceived, text);
                break;
            case WebAssetContentType.Texture:
                RaiseTexture(www);
                break;
            case WebAssetContentType.AssetBundle:
                if (www.AssetBundle is { } bundle) Raise(actionOnAssetBundleReceived, bundle);
                break;
            case WebAssetContentType.AudioClip:
                if (www.AudioClip is { } clip) Raise(actionOnAudioClipReceived, clip);
                break;
        }
    }

    /// <summary>The request leaves the task list and its completion callbacks run.</summary>
    internal void RaiseCompleted()
    {
        WebAssetLoader.Forget(this);
        Raise(actionOnCompleted);
    }

    // A failing callback is logged; the others and the rest of the completion still run.
    private static void Raise(Action list)
    {
        foreach (var d in list.GetInvocationList()) Invoke((Action)d);
    }

    private static void Raise<T>(Action<T> list, T arg)
    {
        foreach (var d in list.GetInvocationList())
        {
            try
            {
                ((Action<T>)d)(arg);
            }
            catch (Exception e)
            {
                DebugLog.LogException(e);
            }
        }
    }

    private static void Invoke(Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            DebugLog.LogException(e);
        }
    }

    public override string ToString() => $"#{id} {method} {url}";
}
