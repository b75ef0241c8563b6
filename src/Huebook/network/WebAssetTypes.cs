namespace Huebook.Network;

public enum HttpMethod
{
    Get = 0,
    Head = 1,
    Post = 2,
    Put = 3,
}

public enum WebAssetContentType
{
    /// <summary>Bytes and text.</summary>
    Default = 0,
    AssetBundle = 1,
    AudioClip = 2,
    Texture = 3,
}

public enum PostBodyType
{
    String = 0,
    IMultipartFormSectionList = 1,
}

/// <summary>How a request uses the web cache.</summary>
public enum CachingStrategy
{
    /// <summary>No cache: the request downloads.</summary>
    None = 0,
    /// <summary>Read the cache file; only if that fails, download and store the download.</summary>
    LocalFirst = 1,
    /// <summary>Download and store the download; only if that fails, read the cache file.</summary>
    RemoteFirst = 2,
    /// <summary>Ask the server for the modification date; download when its copy is newer than the cache file.</summary>
    NewerFirst = 3,
}

/// <summary>The merge key of requests: the address as given (ordinal) and the method.</summary>
public readonly struct RequestKey : IEquatable<RequestKey>
{
    public RequestKey(string url, HttpMethod method)
    {
        this.url = url;
        this.method = method;
    }

    public readonly string url;
    public readonly HttpMethod method;

    public bool Equals(RequestKey other) => string.Equals(url, other.url, StringComparison.Ordinal) && method == other.method;

    public override bool Equals(object? obj) => obj is RequestKey other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(StringComparer.Ordinal.GetHashCode(url ?? ""), method);

    public static bool operator ==(RequestKey a, RequestKey b) => a.Equals(b);

    public static bool operator !=(RequestKey a, RequestKey b) => !a.Equals(b);

    public override string ToString() => $"{method} {url}";
}
