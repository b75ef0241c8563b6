/*
 * Identifies a pending request in the loader's task list, so equal keys share one transfer. Both
 * fields are readonly, which keeps a stored key's hash stable.
 */
namespace Huebook.Network;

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

    /// <summary>
    /// Addresses differing only in letter case count as different.
    /// </summary>
    public bool Equals(RequestKey other) => string.Equals(url, other.url, StringComparison.Ordinal) && method == other.method;

    public override bool Equals(object? obj) => obj is RequestKey other && Equals(other);

    /// <summary>
    /// A default key has a null url, which would make the comparer throw.
    /// </summary>
    public override int GetHashCode() => HashCode.Combine(StringComparer.Ordinal.GetHashCode(url ?? ""), method);

    public static bool operator ==(RequestKey a, RequestKey b) => a.Equals(b);

    public static bool operator !=(RequestKey a, RequestKey b) => !a.Equals(b);

    public override string ToString() => $"{method} {url}";
}
