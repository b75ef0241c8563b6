namespace Huebook.Network;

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
