using Huebook.App;
using Huebook.Engine.Core;
using Huebook.Engine.Web;

namespace Huebook.Network;

/// <summary>
/// The one way to fetch by address. Its factory operations merge requests by address and method; the
/// component itself hosts the routines started by <see cref="WebAssetRequest.Run"/> and by batches.
/// </summary>
public sealed class WebAssetLoader : AbstractMonoSingleton<WebAssetLoader>
{
    /// <summary>Every request made through the factory operations that has not completed yet.</summary>
    internal static readonly Dictionary<RequestKey, WebAssetRequest> taskList = new();

    static WebAssetLoader()
    {
        EngineLifecycle.RuntimeReset += taskList.Clear;
    }

    /// <summary>The request for (url, method): the one not yet completed if there is one, else a new one.</summary>
    public static WebAssetRequest Request(string url, HttpMethod method)
    {
        if (string.IsNullOrWhiteSpace(url))
            throw new ArgumentException("WebAssetLoader new request error: url parameter shouldn't be empty", nameof(url));
        var key = new RequestKey(url, method);
        if (taskList.TryGetValue(key, out var existing)) return existing;
        var request = new WebAssetRequest(url, method) { taskKey = key };
        taskList[key] = request;
        return request;
    }

    public static WebAssetRequest Request(Uri uri)
    {
        ArgumentNullException.ThrowIfNull(uri);
        return Request(uri.AbsoluteUri, HttpMethod.Get);
    }

    public static WebAssetRequest Get(string url) => Request(url, HttpMethod.Get);

    public static WebAssetRequest Head(string url) => Request(url, HttpMethod.Head);

    public static WebAssetRequest Post(string url, string body) => Request(url, HttpMethod.Post).Body(body);

    public static WebAssetRequest Post(string url, byte[] body) => Request(url, HttpMethod.Post).Body(body);

    public static WebAssetRequest Post(string url, List<IMultipartFormSection> body) => Request(url, HttpMethod.Post).Body(body);

    public static WebAssetRequest Put(string url, byte[] body) => Request(url, HttpMethod.Put).Body(body);

    public static WebAssetRequest Put(string url, string body) => Request(url, HttpMethod.Put).Body(body);

    /// <summary>A batch that keeps at most <paramref name="maxActive"/> of its requests in flight.</summary>
    public static WebAssetRequestBatch Batch(uint maxActive) => new(maxActive);

    /// <summary>Takes a completed request out of the merging; only its own entry, never a newer request's.</summary>
    internal static void Forget(WebAssetRequest request)
    {
        if (request.taskKey is not { } key) return;
        request.taskKey = null;
        if (taskList.TryGetValue(key, out var stored) && ReferenceEquals(stored, request)) taskList.Remove(key);
    }
}
