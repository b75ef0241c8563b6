using Huebook.Engine.Core;

namespace Huebook.Engine.Web;

/// <summary>
/// The asset-bundle download cache: the locations bundles are kept in. Downloads are read from any
/// location and stored in <see cref="CurrentCache"/>.
/// </summary>
public static class AssetBundleCache
{
    /// <summary>Folder of the default location in the data directory. The space keeps it apart from the web
    /// cache, whose paths come from addresses and so are percent-encoded.</summary>
    public const string DefaultFolderName = "Bundle Cache";

    private static readonly object gate = new();
    private static readonly List<AssetBundleCacheLocation> locations = new();
    private static AssetBundleCacheLocation? current;

    static AssetBundleCache()
    {
        EngineLifecycle.RuntimeReset += () =>
        {
            lock (gate)
            {
                locations.Clear();
                current = null;
            }
        };
    }

    /// <summary>Where new downloads are stored; the default location until another is set.</summary>
    public static AssetBundleCacheLocation CurrentCache
    {
        get
        {
            lock (gate)
            {
                EnsureDefault();
                return current!;
            }
        }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            lock (gate)
            {
                EnsureDefault();
                if (!locations.Contains(value)) locations.Add(value);
                current = value;
            }
        }
    }

    /// <summary>The paths of every cache location, in the order they were added (the default first).</summary>
    public static IReadOnlyList<string> GetCachePaths()
    {
        lock (gate)
        {
            EnsureDefault();
            return locations.Select(l => l.Path).ToArray();
        }
    }

    /// <summary>The location at a path, or null when none was added there.</summary>
    public static AssetBundleCacheLocation? GetCacheByPath(string path)
    {
        string full = Path.GetFullPath(path);
        lock (gate)
        {
            EnsureDefault();
            return locations.FirstOrDefault(l => string.Equals(l.Path, full, StringComparison.Ordinal));
        }
    }

    /// <summary>Adds a location (or returns the one already at that path).</summary>
    public static AssetBundleCacheLocation AddCache(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        lock (gate)
        {
            EnsureDefault();
            string full = Path.GetFullPath(path);
            var found = locations.FirstOrDefault(l => string.Equals(l.Path, full, StringComparison.Ordinal));
            if (found is not null) return found;
            var added = new AssetBundleCacheLocation(full);
            locations.Add(added);
            return added;
        }
    }

    internal static bool TryRead(string url, uint version, uint crc, out byte[] bytes)
    {
        AssetBundleCacheLocation[] all;
        lock (gate)
        {
            EnsureDefault();
            all = locations.ToArray();
        }
        foreach (var l in all)
        {
            if (l.TryRead(url, version, crc, out bytes)) return true;
        }
        bytes = [];
        return false;
    }

    /// <summary>Whether some location keeps a copy of the address and version; its contents are not checked.</summary>
    public static bool Contains(string url, uint version)
    {
        AssetBundleCacheLocation[] all;
        lock (gate)
        {
            EnsureDefault();
            all = locations.ToArray();
        }
        string name = AssetBundleCacheLocation.EntryName(url, version);
        return all.Any(l => File.Exists(System.IO.Path.Combine(l.Path, name)));
    }

    internal static void Store(string url, uint version, byte[] bytes) => CurrentCache.Store(url, version, bytes);

    /// <summary>Drops the kept copy of an address and version from every location (one that turned out unusable).</summary>
    public static void Remove(string url, uint version)
    {
        AssetBundleCacheLocation[] all;
        lock (gate)
        {
            EnsureDefault();
            all = locations.ToArray();
        }
        foreach (var l in all) l.Remove(url, version);
    }

    private static void EnsureDefault()
    {
        if (current is not null) return;
        var location = new AssetBundleCacheLocation(Path.Combine(AppInfo.DataPath, DefaultFolderName));
        locations.Insert(0, location);
        current = location;
    }
}
