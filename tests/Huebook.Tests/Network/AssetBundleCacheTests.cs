/*
 * Exercises the bundle cache through real web requests to a local test server. Download runs each
 * request to its end, and the tests then compare the server's request count with the files and
 * sizes in the cache to tell a hit from a new download. The eviction test changes file times
 * instead of waiting, which works because the cache judges age by the last write time.
 */
using System.Text;
using Huebook.Engine.Web;

namespace Huebook.Tests.Network;

public sealed class AssetBundleCacheTests : IDisposable
{
    private readonly NetworkTestApp net = new();

    public void Dispose() => net.Dispose();

    /// <summary>
    /// Returns the finished request whether it succeeded or failed, so the caller checks the
    /// result. With crc left at 0 the content is accepted without a matching checksum.
    /// </summary>
    private WebRequest Download(string path, uint version = 0, uint crc = 0)
    {
        var www = WebRequest.GetAssetBundle(new Uri(net.Server.Url(path)), version, crc);
        www.SendWebRequest();
        Assert.True(net.RunUntil(() => www.IsDone));
        return www;
    }

    [Fact]
    public void A_downloaded_bundle_is_served_from_the_cache_without_the_server()
    {
        var first = Download("/doc/a.bundle", version: 0);
        Assert.True(first.Succeeded);
        Assert.False(first.AssetBundle!.FromCache);
        // With the server gone, the next success can only come from the cache.
        net.StopServer();

        var again = Download("/doc/a.bundle", version: 0);

        Assert.True(again.Succeeded);
        Assert.True(again.AssetBundle!.FromCache);
        Assert.Equal("doc:/a.bundle", Encoding.UTF8.GetString(again.AssetBundle.Bytes));
        Assert.Equal(1, net.Server.CountAll);
        Assert.Equal(AssetBundleCache.CurrentCache.Path, Path.Combine(net.DataPath, "Bundle Cache"));
    }

    [Fact]
    public void A_new_version_is_downloaded_again_and_replaces_the_old_one()
    {
        Download("/doc/v.bundle", version: 1);
        Download("/doc/v.bundle", version: 2);
        Download("/doc/v.bundle", version: 2);

        // Version 1 and the first request for version 2 reach the server; the repeat is a hit. One
        // file remains, as version 2 takes the place of version 1.
        Assert.Equal(2, net.Server.CountAll);
        Assert.Single(Directory.GetFiles(AssetBundleCache.CurrentCache.Path));
    }

    [Fact]
    public void A_checksum_mismatch_fails_and_keeps_nothing()
    {
        var www = Download("/doc/crc.bundle", crc: 12345);

        Assert.Equal(WebRequestResult.DataProcessingError, www.Result);
        Assert.Contains("CRC mismatch", www.Error);
        // The rejected bytes must not stay behind, or a later request could be served from them.
        Assert.Equal(0, AssetBundleCache.CurrentCache.SpaceOccupied);

        uint right = Crc32.Compute(Encoding.UTF8.GetBytes("doc:/crc.bundle"));
        Assert.True(Download("/doc/crc.bundle", crc: right).Succeeded);
    }

    [Fact]
    public void The_least_recently_used_bundles_make_room_and_unused_ones_expire()
    {
        var cache = AssetBundleCache.CurrentCache;
        foreach (var (name, size) in new[] { ("a", 400), ("b", 400), ("c", 400) })
        {
            net.Server.Documents["/" + name + ".bundle"] = new string('x', size);
        }
        Download("/doc/a.bundle");
        Download("/doc/b.bundle");
        Age(cache, "/doc/a.bundle", TimeSpan.FromMinutes(2));
        Age(cache, "/doc/b.bundle", TimeSpan.FromMinutes(1));
        // A hit has to renew the entry's time. Without that, a would still be the oldest and would
        // be removed in place of b.
        Download("/doc/a.bundle"); // a is used again: b is now the oldest
        // Three bundles of 400 make 1200, over the limit of 1000, so storing c pushes out one
        // entry and leaves 800.
        cache.MaximumAvailableStorageSpace = 1000;

        Download("/doc/c.bundle");

        Assert.Equal(800, cache.SpaceOccupied);
        Assert.Equal(3, net.Server.CountAll); // a came from the cache
        Assert.False(File.Exists(EntryPath(cache, "/doc/b.bundle")));

        cache.ExpirationDelay = 3600;
        Age(cache, "/doc/c.bundle", TimeSpan.FromHours(2));
        // This request is a hit, yet it also clears expired entries: c, now two hours old, goes
        // and only the 400 of a remain.
        Download("/doc/a.bundle");

        Assert.False(File.Exists(EntryPath(cache, "/doc/c.bundle")));
        Assert.Equal(400, cache.SpaceOccupied);
    }

    [Fact]
    public void Cache_locations_are_reported_with_their_settings()
    {
        string extra = Path.Combine(net.DataPath, "more");
        AssetBundleCache.AddCache(extra);

        var paths = AssetBundleCache.GetCachePaths();

        Assert.Equal([Path.Combine(net.DataPath, "Bundle Cache"), extra], paths);
        var location = AssetBundleCache.GetCacheByPath(paths[0])!;
        location.ExpirationDelay = 1_209_600;
        location.MaximumAvailableStorageSpace = Math.Min(location.MaximumAvailableStorageSpace, 104_857_600);
        // A second lookup by the same path must see the value set through the first.
        Assert.Equal(1_209_600, AssetBundleCache.GetCacheByPath(paths[0])!.ExpirationDelay);
        Assert.True(location.MaximumAvailableStorageSpace <= 104_857_600);
    }

    /// <summary>
    /// The entry name is built from the absolute address and version 0, so this finds only bundles
    /// downloaded with the default version.
    /// </summary>
    private string EntryPath(AssetBundleCacheLocation cache, string path)
        => Path.Combine(cache.Path, AssetBundleCacheLocation.EntryName(new Uri(net.Server.Url(path)).AbsoluteUri, 0));

    private void Age(AssetBundleCacheLocation cache, string path, TimeSpan age)
        => File.SetLastWriteTimeUtc(EntryPath(cache, path), DateTime.UtcNow - age);
}
