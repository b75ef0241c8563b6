using System.Collections;
using System.Globalization;
using Huebook.App;
using Huebook.Device;
using Huebook.Engine.Web;

namespace Huebook.Network;

// The web cache: a request with a strategy runs derived requests (a cache read, a download, a date check)
// whose results reach this request's callbacks.
public sealed partial class WebAssetRequest
{
    private IEnumerator Dispatch()
    {
        if (CacheStrategy == CachingStrategy.NewerFirst && !CacheFileExists()) CacheStrategy = CachingStrategy.RemoteFirst;
        return CacheStrategy switch
        {
            CachingStrategy.LocalFirst => LocalFirst(),
            CachingStrategy.RemoteFirst => RemoteFirst(),
            CachingStrategy.NewerFirst => NewerFirst(),
            _ => throw new ArgumentOutOfRangeException(nameof(CacheStrategy), CacheStrategy, "Unknown caching strategy"),
        };
    }

    private IEnumerator LocalFirst()
    {
        var cache = RequestFromCache();
        cache.ActionOnRequestError += _ => ActionOnSuccess += SaveToCache;
        cache.ActionOnRequestSuccess_Inner += www =>
        {
            RaiseSuccessEvents(www);
            RaiseCompleted();
        };
        cache.afterSuccess.AddRange(afterSuccess);
        cache.afterError.Add(Download());
        yield return cache.Start();
    }

    private IEnumerator RemoteFirst()
    {
        var remote = RequestFromRemote(HttpMethod.Get);
        remote.ActionOnSuccess += SaveToCache;
        remote.ActionOnRequestSuccess_Inner += www =>
        {
            RaiseSuccessEvents(www);
            RaiseCompleted();
        };
        remote.afterSuccess.AddRange(afterSuccess);
        var cache = RequestFromCache();
        cache.ActionOnRequestCompleted_Inner += CompleteRequest;
        remote.afterError.Add(cache.Start());
        yield return remote.Start();
    }

    private IEnumerator NewerFirst()
    {
        var check = RequestFromRemote(HttpMethod.Head);
        check.contentType = WebAssetContentType.Default;
        check.afterSuccess.Add(CompareWithLocal);
        var cache = RequestFromCache();
        cache.ActionOnRequestCompleted_Inner += CompleteRequest;
        check.afterError.Add(cache.Start());
        yield return check.Start();
    }

    /// <summary>A request, outside the merging, that reads this request's cache file.</summary>
    public WebAssetRequest RequestFromCache()
    {
        DebugLog.LogFormat("WebAssetRequest.RequestFromCache #{0} ({1} : \"{2}\") cachePath: \"{3}\"", id, method, url, cachePath);
        var read = new WebAssetRequest(CacheFileAddress(cachePath), method)
        {
            contentType = contentType,
            requestFromCache = true,
            cachePath = cachePath,
            check = check,
        };
        return read;
    }

    /// <summary>A request, outside the merging, for this request's address with the given method.</summary>
    public WebAssetRequest RequestFromRemote(HttpMethod remoteMethod)
    {
        DebugLog.LogFormat("WebAssetRequest.RequestFromRemote #{0} ({1} : \"{2}\") cachePath: \"{3}\"", id, remoteMethod, url, cachePath);
        return new WebAssetRequest(url, remoteMethod) { contentType = contentType, check = check, requestTimeout = requestTimeout };
    }

    /// <summary>Writes the downloaded bytes to the cache file: a temporary file in the same folder, then renamed
    /// over the old one, so a failed write never leaves a half-written file behind.</summary>
    public void SaveToCache(WebRequest request)
    {
        string? directory = null;
        try
        {
            directory = string.IsNullOrEmpty(cachePath) ? null : Path.GetDirectoryName(cachePath);
        }
        catch (ArgumentException)
        {
        }
        if (string.IsNullOrWhiteSpace(directory))
        {
            DebugLog.LogError("WebAssetLoader.SaveToCache Error: Caching path directory is null or empty!");
            return;
        }
        byte[]? bytes = request.Bytes;
        if (bytes is null)
        {
            DebugLog.LogError($"WebAssetLoader.SaveToCache Error: no downloaded data for \"{cachePath}\"");
            return;
        }
        try
        {
            AtomicFile.WriteAllBytes(cachePath!, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            DebugLog.LogError($"WebAssetLoader.SaveToCache Error: cannot write \"{cachePath}\": {e.Message}");
        }
    }

    /// <summary>Chooses between the cache file and a download by the server's "Last-Modified" date, then runs that flow.</summary>
    public IEnumerator CompareWithLocal(WebRequest remoteRequest)
    {
        CacheStrategy = CachingStrategy.LocalFirst;
        if (CacheFileExists() && TryParseDate(remoteRequest.GetResponseHeader("Last-Modified"), out var serverUtc))
        {
            DateTime createdUtc = File.GetCreationTimeUtc(cachePath!);
            if (createdUtc < serverUtc) CacheStrategy = CachingStrategy.RemoteFirst;
        }
        yield return Dispatch();
    }

    private bool CacheFileExists() => !string.IsNullOrEmpty(cachePath) && File.Exists(cachePath);

    // Compared in universal time; a date without a zone is read as local time.
    private static bool TryParseDate(string? text, out DateTime utc)
    {
        utc = default;
        if (string.IsNullOrWhiteSpace(text)) return false;
        return DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeLocal | DateTimeStyles.AdjustToUniversal, out utc);
    }

    private static string CacheFileAddress(string? path)
    {
        // An unusable path still yields a file address: the file system root, whose read fails like a missing file.
        string fallback = new Uri(Path.GetPathRoot(Path.GetTempPath()) ?? "/").AbsoluteUri;
        if (string.IsNullOrWhiteSpace(path)) return fallback;
        try
        {
            return new Uri(Path.GetFullPath(path)).AbsoluteUri;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException or UriFormatException)
        {
            return fallback;
        }
    }
}
