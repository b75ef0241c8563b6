/*
 * Checks which side answers a caching request, the file on disk or the web server, and what is
 * left on disk afterwards. Most tests go through Fetch, which builds the request, runs frames
 * until it completes and hands back what the callbacks gathered. The result is then compared with
 * the server's request counts, the cache file's content and the log. WriteCache puts a file in
 * place beforehand, and stopping the server leaves the disk as the one possible source, so both
 * must happen before Fetch.
 */
using Huebook.App;
using Huebook.Engine.Core;
using Huebook.Network;

namespace Huebook.Tests.Network;

public sealed class CachingStrategyTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for every test case, so each case gets its own app
    /// and server, and request counts start from zero.
    /// </summary>
    private readonly NetworkTestApp net = new();

    public void Dispose() => net.Dispose();

    /// <summary>What one caching request delivered to its caller.</summary>
    private sealed class Outcome
    {
        public readonly List<string> Texts = new();
        /// <summary>
        /// Counters rather than flags, so that a callback raised twice shows up as 2 instead of
        /// passing unnoticed.
        /// </summary>
        public int Errors;
        public int Completions;
    }

    /// <summary>
    /// Without a cachePath the request uses the same URLManager mapping as CacheFile, which is why
    /// files seeded by WriteCache are found. Tests of odd locations pass their own function.
    /// </summary>
    private Outcome Fetch(string path, CachingStrategy strategy, Func<string, string?>? cachePath = null)
    {
        var outcome = new Outcome();
        WebAssetLoader.Get(net.Server.Url(path))
            .Caching(strategy, cachePath ?? URLManager.GetCacheLocationFromUrl)
            .OnTextReceived(outcome.Texts.Add)
            .OnError(_ => outcome.Errors++)
            .OnCompleted(() => outcome.Completions++)
            .Run();
        // Waits for completion and not for text, because a request that fails delivers no text but
        // still completes.
        Assert.True(net.RunUntil(() => outcome.Completions > 0));
        net.RunFrames(3); // nothing more arrives afterwards
        return outcome;
    }

    private string CacheFile(string path) => URLManager.GetCacheLocationFromUrl(net.Server.Url(path))!;

    private void WriteCache(string path, string text)
    {
        string file = CacheFile(path);
        // File.WriteAllText does not create missing folders, so the parent has to exist first.
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
    }

    [Fact]
    public void Local_first_with_a_cache_file_reads_it_without_any_network_access()
    {
        WriteCache("/doc/local.json", "cached");

        var outcome = Fetch("/doc/local.json", CachingStrategy.LocalFirst);

        Assert.Equal(["cached"], outcome.Texts);
        // The server is still up here, so a count of zero shows that the request left it alone,
        // not that it failed to reach it.
        Assert.Equal(0, net.Server.CountAll);
    }

    [Theory]
    [InlineData("/doc/chunk.json")]
    [InlineData("/doc/a%20b/c%25d.json")]
    public void Local_first_without_a_cache_file_downloads_and_stores_then_reads_the_file_next_time(string path)
    {
        // The server answers with the decoded path, so the expectation is decoded too:
        // "/doc/a%20b/c%25d.json" loses "/doc" and becomes "doc:/a b/c%d.json".
        string expected = "doc:" + Uri.UnescapeDataString(path["/doc".Length..]);

        var first = Fetch(path, CachingStrategy.LocalFirst);

        Assert.Equal([expected], first.Texts);
        Assert.Equal(expected, File.ReadAllText(CacheFile(path)));
        // The miss is logged even though the download then succeeds, which shows that the disk was
        // tried first.
        Assert.True(net.Logged("cache @\"" + CacheFile(path) + "\" error:"));
        // With the server gone, the second fetch can get its text from nothing but the file stored
        // by the first.
        net.StopServer();

        var second = Fetch(path, CachingStrategy.LocalFirst);

        Assert.Equal([expected], second.Texts);
        Assert.Equal(1, net.Server.CountAll);
        // Looks beside the cache file for leftovers, since a store that ends well must leave no
        // .tmp file in that folder.
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(CacheFile(path))!, "*.tmp"));
    }

    public static TheoryData<CachingStrategy, bool, bool, LogLevel> CacheMissCases => new()
    {
        // strategy, a folder where the cache file belongs, server up, level of the cache read's line
        { CachingStrategy.LocalFirst, false, true, LogLevel.Info },
        { CachingStrategy.LocalFirst, true, true, LogLevel.Warning },
        { CachingStrategy.RemoteFirst, false, false, LogLevel.Info },
        { CachingStrategy.RemoteFirst, true, false, LogLevel.Warning },
    };

    /// <summary>
    /// A folder at the cache file's own path makes the read fail for a reason other than a missing
    /// file, and that difference decides between Info and Warning. In the LocalFirst rows the
    /// server then answers; in the RemoteFirst rows it is down, so the failed cache read leaves the
    /// caller with one error.
    /// </summary>
    [Theory]
    [MemberData(nameof(CacheMissCases))]
    public void A_cache_file_not_written_yet_is_an_expected_miss_while_anything_unreadable_there_is_a_warning(
        CachingStrategy strategy, bool folderInTheWay, bool serverUp, LogLevel level)
    {
        const string path = "/doc/miss.json";
        if (folderInTheWay) Directory.CreateDirectory(CacheFile(path));
        if (!serverUp) net.StopServer();

        var outcome = Fetch(path, strategy);

        Assert.Equal(serverUp ? 0 : 1, outcome.Errors);
        // The log list is read under its own lock, as NetworkTestApp.CountLogged does, because the
        // query walks the list while it runs.
        lock (net.App.Lines)
        {
            var cacheLines = net.App.Lines.Where(l => l.message.Contains("cache @\"" + CacheFile(path) + "\" error:", StringComparison.Ordinal));
            // Comparing the whole sequence with one level fails on a wrong level and also on a
            // second line for the same miss.
            Assert.Equal([level], cacheLines.Select(l => l.level));
            // Both sides failing is still the caller's error.
            Assert.Equal(serverUp ? 0 : 2, net.App.Lines.Count(l => l.level == LogLevel.Error && l.message.StartsWith("WebAssetLoader.CompleteRequest:", StringComparison.Ordinal)));
        }
    }

    [Fact]
    public void Remote_first_online_serves_the_fresh_document_and_replaces_the_cache_file()
    {
        WriteCache("/doc/settings.json", "stale");

        var outcome = Fetch("/doc/settings.json", CachingStrategy.RemoteFirst);

        // "doc:" plus the path is the server's answer for a document nobody registered, so it
        // cannot be confused with the "stale" text on disk.
        Assert.Equal(["doc:/settings.json"], outcome.Texts);
        Assert.Equal((0, 1), (outcome.Errors, outcome.Completions));
        Assert.Equal("doc:/settings.json", File.ReadAllText(CacheFile("/doc/settings.json")));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Remote_first_offline_falls_back_to_the_cache_file(bool cached)
    {
        if (cached) WriteCache("/doc/index.json", "from cache");
        net.StopServer();

        var outcome = Fetch("/doc/index.json", CachingStrategy.RemoteFirst);

        Assert.Equal(cached ? ["from cache"] : [], outcome.Texts);
        // With a cache file the failed download stays hidden from the caller, giving (0, 1);
        // without one it gives (1, 1). Completion comes once in both cases.
        Assert.Equal((cached ? 0 : 1, 1), (outcome.Errors, outcome.Completions));
    }

    /// <summary>
    /// The first column becomes a path segment that picks the Last-Modified header. An old date, or
    /// none, keeps an existing cache file, a newer one causes a download, and without a cache file
    /// the download happens even though no date is sent. In the last row the server is down and the
    /// cached text is delivered without an error.
    /// </summary>
    public static TheoryData<string, bool, bool, string, int> NewerFirstCases => new()
    {
        // modified, cache file, server up, text received, downloads
        { "none", false, true, "doc:/n.json", 1 },
        { "old", true, true, "cached", 0 },
        { "none", true, true, "cached", 0 },
        { "new", true, true, "doc:/n.json", 1 },
        { "new", true, false, "cached", 0 },
    };

    [Theory]
    [MemberData(nameof(NewerFirstCases))]
    public void Newer_first_downloads_only_when_the_server_copy_is_newer(string modified, bool cached, bool serverUp, string text, int downloads)
    {
        string path = $"/modified/{modified}/n.json";
        if (cached) WriteCache(path, "cached");
        if (!serverUp) net.StopServer();

        var outcome = Fetch(path, CachingStrategy.NewerFirst);

        Assert.Equal([text], outcome.Texts);
        Assert.Equal((0, 1), (outcome.Errors, outcome.Completions));
        // Counts GET requests alone, so a request with another method, made just to learn the
        // date, would not add to the number of downloads.
        Assert.Equal(downloads, net.Server.Count("GET", path));
        // The file must end up equal to what the caller received, whether it was replaced by a
        // download or left as it was.
        Assert.Equal(text, File.ReadAllText(CacheFile(path)));
    }

    [Fact]
    public void An_asset_bundle_request_bypasses_the_web_cache()
    {
        int bundles = 0;
        string url = net.Server.Url("/doc/pictures.bundle");
        // Built by hand instead of through Fetch, because Outcome gathers no bundles and the
        // request object is needed later to read its strategy.
        var request = WebAssetLoader.Get(url)
            .AssetType(WebAssetContentType.AssetBundle)
            .Caching(CachingStrategy.LocalFirst, URLManager.GetCacheLocationFromUrl)
            .OnAssetBundleReceived(b => bundles += b.Bytes.Length > 0 ? 1 : 0);
        request.Run();

        Assert.True(net.RunUntil(() => bundles > 0));
        // LocalFirst was asked for, yet the request reports None, so the setting was dropped and
        // not merely ignored.
        Assert.Equal(CachingStrategy.None, request.CacheStrategy);
        Assert.False(File.Exists(CacheFile("/doc/pictures.bundle")));
        Assert.Equal(1, net.Server.Count("GET", "/doc/pictures.bundle"));
    }

    [Fact]
    public void A_cache_path_without_a_folder_serves_the_caller_and_stores_nothing()
    {
        // "bare.json" has no directory part, so there is no folder to create or write in. The
        // failed store must not cost the caller the downloaded text.
        var outcome = Fetch("/doc/bare.json", CachingStrategy.RemoteFirst, _ => "bare.json");

        Assert.Equal(["doc:/bare.json"], outcome.Texts);
        Assert.True(net.Logged("WebAssetLoader.SaveToCache Error: Caching path directory is null or empty!"));
        Assert.False(File.Exists("bare.json"));
    }

    [Fact]
    public void A_cache_file_that_cannot_be_written_is_logged_and_leaves_no_partial_file()
    {
        // The folder the file should go in is a file: nothing can be written there.
        string blocker = Path.Combine(net.DataPath, "blocked");
        File.WriteAllText(blocker, "not a folder");
        string target = Path.Combine(blocker, "x.json");

        var outcome = Fetch("/doc/x.json", CachingStrategy.RemoteFirst, _ => target);

        Assert.Equal(["doc:/x.json"], outcome.Texts);
        Assert.True(net.Logged("WebAssetLoader.SaveToCache Error: cannot write"));
        Assert.Equal("not a folder", File.ReadAllText(blocker));
        // The pattern matches the blocking file itself, so exactly one entry means that nothing
        // else starting with that name was left beside it.
        Assert.Single(Directory.GetFileSystemEntries(net.DataPath, "blocked*"));
    }

    [Fact]
    public void Merged_callers_of_a_caching_request_are_each_served_once()
    {
        // The 100 ms delay keeps the transfer open while both callers register and run.
        string url = net.Server.Url("/delay/100/merged.json");
        var texts = new List<string>();
        var first = WebAssetLoader.Get(url).Caching(CachingStrategy.RemoteFirst, URLManager.GetCacheLocationFromUrl).OnTextReceived(t => texts.Add("a"));
        var second = WebAssetLoader.Get(url).Caching(CachingStrategy.RemoteFirst, URLManager.GetCacheLocationFromUrl).OnTextReceived(t => texts.Add("b"));
        first.Run();
        second.Run();

        Assert.True(net.RunUntil(() => texts.Count == 2));
        // The wait stops at two entries, so more frames are needed to catch a caller being served
        // a second time.
        net.RunFrames(10);
        Assert.Equal(["a", "b"], texts);
        Assert.Equal(1, net.Server.CountAll);
    }
}
