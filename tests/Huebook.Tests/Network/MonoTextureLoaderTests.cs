/*
 * Checks how MonoTextureLoader shares, keeps, unloads and fails pictures. Its state is static:
 * textureLoadQueue holds addresses still awaited, and loadedTextures holds delivered textures by
 * address. The tests call Load, run frames until a callback or an emptied queue shows the end,
 * then look at both maps, the server's request count and the log. Checks for empty maps hold only
 * when no earlier test has left entries behind.
 */
using Huebook.App;
using Huebook.Engine.Rendering;
using Huebook.Network;

namespace Huebook.Tests.Network;

public sealed class MonoTextureLoaderTests : IDisposable
{
    private readonly NetworkTestApp net = new();

    public void Dispose() => net.Dispose();

    [Fact]
    public void Two_loads_before_arrival_share_one_download_and_get_the_same_texture_in_call_order()
    {
        string url = net.Server.Url("/image/8x8/tile.png");
        var seen = new List<(string who, Texture2D texture)>();

        // Both loads are made before any frame runs, so the second finds the first still waiting
        // and joins it instead of starting a download.
        MonoTextureLoader.Load(url, t => seen.Add(("first", t)), cacheFirst: true);
        MonoTextureLoader.Load(url, t => seen.Add(("second", t)), cacheFirst: true);

        Assert.True(net.RunUntil(() => seen.Count == 2));
        Assert.Equal(["first", "second"], seen.Select(s => s.who));
        Assert.Same(seen[0].texture, seen[1].texture);
        Assert.Equal(1, net.Server.CountAll);
        // Delivery moves the address from the queue to the loaded map; an entry left in the queue
        // would make later loads wait for a download that is already over.
        Assert.Empty(MonoTextureLoader.textureLoadQueue);
        Assert.Same(seen[0].texture, MonoTextureLoader.loadedTextures[url]);
    }

    [Fact]
    public void A_loaded_address_is_delivered_before_load_returns_and_after_unloading_comes_from_the_web_cache()
    {
        string url = net.Server.Url("/image/2x2/cover.png");
        Texture2D? first = null;
        MonoTextureLoader.Load(url, t => first = t, cacheFirst: true);
        Assert.True(net.RunUntil(() => first is not null));
        // This file is what the last load of the test depends on, once the texture is unloaded and
        // the server stopped.
        Assert.True(File.Exists(URLManager.GetCacheLocationFromUrl(url)));

        Texture2D? again = null;
        MonoTextureLoader.Load(url, t => again = t, cacheFirst: true);
        // No frame runs between Load and this check, so the callback must have been called inside
        // Load, with the same texture object.
        Assert.Same(first, again);

        // Unloading destroys the texture and forgets the address, so the next load has to build a
        // new one from the cache file.
        MonoTextureLoader.UnloadTexture(url);
        Assert.True(first!.IsDestroyed);
        net.StopServer();
        Texture2D? reread = null;
        MonoTextureLoader.Load(url, t => reread = t, cacheFirst: true);

        Assert.True(net.RunUntil(() => reread is not null));
        Assert.Equal((2, 2), (reread!.Width, reread.Height));
        Assert.Equal(1, net.Server.CountAll);
    }

    [Fact]
    public void A_failed_download_calls_no_callback_and_leaves_both_maps_empty()
    {
        // This load passes no failure callback, so the emptied queue is the sign that the download
        // has ended.
        string url = net.Server.Url("/status/404/missing.png");
        int calls = 0;

        MonoTextureLoader.Load(url, _ => calls++, cacheFirst: false);

        Assert.True(net.RunUntil(() => MonoTextureLoader.textureLoadQueue.Count == 0));
        net.RunFrames(3);
        Assert.Equal(0, calls);
        Assert.Empty(MonoTextureLoader.loadedTextures);
        Assert.True(net.Logged("WWW download error "));
        Assert.True(net.Logged(" @ " + url));
    }

    // address on the test server; cache first
    [Theory]
    [InlineData("/doc/creative/broken.png", true)]
    [InlineData("/doc/creative/broken.png", false)]
    [InlineData("/status/404/creative/missing.png", true)]
    [InlineData("/reset/creative/cut.png", false)]
    public void A_picture_that_cannot_be_had_tells_every_waiting_caller_once_and_a_later_load_tries_again(string path, bool cacheFirst)
    {
        string url = net.Server.Url(path);
        // Registered without the "/doc" prefix, which the server strips before the lookup. The
        // server answers normally, so those rows fail on decoding; the other rows do not use this
        // document.
        net.Server.Documents["/creative/broken.png"] = "these bytes are no picture";
        var heard = new List<string>();
        int textures = 0;

        MonoTextureLoader.Load(url, _ => textures++, cacheFirst, e => heard.Add("first: " + e));
        MonoTextureLoader.Load(url, _ => textures++, cacheFirst, e => heard.Add("second: " + e));
        // The third caller gives no failure callback. It must neither break the reporting to the
        // other two nor add a message.
        MonoTextureLoader.Load(url, _ => textures++, cacheFirst);

        Assert.True(net.RunUntil(() => heard.Count == 2));
        net.RunFrames(5);
        Assert.Equal(2, heard.Count);
        Assert.StartsWith("first: ", heard[0]);
        Assert.StartsWith("second: ", heard[1]);
        // "second: " has 8 characters, so the second message needs at least one character of its
        // own and the first, after the 7 of "first: ", at least two.
        Assert.All(heard, h => Assert.True(h.Length > "second: ".Length));
        Assert.Equal(0, textures);
        Assert.Empty(MonoTextureLoader.textureLoadQueue);
        Assert.Empty(MonoTextureLoader.loadedTextures);
        // Remembered so that the last check can show the later load going back to the server,
        // rather than being answered from a remembered failure or from bad cached bytes.
        int served = net.Server.CountAll;

        bool again = false;
        MonoTextureLoader.Load(url, _ => textures++, cacheFirst, _ => again = true);
        Assert.True(net.RunUntil(() => again));
        Assert.True(net.Server.CountAll > served);
    }

    /// <summary>
    /// Covers a relative path, a rooted path, two schemes other than HTTP, a host with an unclosed
    /// bracket and a blank.
    /// </summary>
    [Theory]
    [InlineData("images/offer.png")]
    [InlineData("/etc/passwd")]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://127.0.0.1/offer.png")]
    [InlineData("http://[::1")]
    [InlineData(" ")]
    public void An_unusable_address_is_reported_to_its_caller_and_nothing_stays_queued(string url)
    {
        var heard = new List<string>();

        MonoTextureLoader.Load(url, _ => heard.Add("texture"), cacheFirst: true, e => heard.Add("failed"));
        MonoTextureLoader.Load(url, _ => heard.Add("texture"), cacheFirst: true, e => heard.Add("failed again"));

        // No frames are run, so both failures must be reported inside Load. The second is heard
        // only because the first left nothing queued; otherwise its caller would join a wait that
        // never ends.
        Assert.Equal(["failed", "failed again"], heard);
        Assert.Empty(MonoTextureLoader.textureLoadQueue);
        Assert.Equal(0, net.Server.CountAll);
    }

    [Fact]
    public void A_picture_read_from_the_cache_or_downloaded_never_reports_a_failure()
    {
        string url = net.Server.Url("/image/6x4/creative.png");
        var failures = new List<string>();
        Texture2D? first = null, second = null;

        // The first load misses the cache and downloads; the second reads the cache.
        MonoTextureLoader.Load(url, t => first = t, cacheFirst: true, failures.Add);
        Assert.True(net.RunUntil(() => first is not null));
        // Without this, the second load would be answered from loadedTextures and the cache file
        // would not be read.
        MonoTextureLoader.UnloadTexture(url);
        MonoTextureLoader.Load(url, t => second = t, cacheFirst: true, failures.Add);
        Assert.True(net.RunUntil(() => second is not null));
        net.RunFrames(5);

        Assert.Empty(failures);
        // One request for two loads shows that the second picture came from disk. The cache miss
        // of the first load is not a failure to its caller, because the download made up for it.
        Assert.Equal(1, net.Server.CountAll);
    }

    [Fact]
    public void Unloading_an_unknown_address_only_logs()
    {
        MonoTextureLoader.UnloadTexture("http://nowhere.invalid/x.png");

        Assert.True(net.Logged("Cannot unload unknown texture http://nowhere.invalid/x.png"));
    }
}
