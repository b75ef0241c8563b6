using Huebook.App;
using Huebook.Engine;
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

        MonoTextureLoader.Load(url, t => seen.Add(("first", t)), cacheFirst: true);
        MonoTextureLoader.Load(url, t => seen.Add(("second", t)), cacheFirst: true);

        Assert.True(net.RunUntil(() => seen.Count == 2));
        Assert.Equal(["first", "second"], seen.Select(s => s.who));
        Assert.Same(seen[0].texture, seen[1].texture);
        Assert.Equal(1, net.Server.CountAll);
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
        Assert.True(File.Exists(URLManager.GetCacheLocationFromUrl(url)));

        Texture2D? again = null;
        MonoTextureLoader.Load(url, t => again = t, cacheFirst: true);
        Assert.Same(first, again);

        MonoTextureLoader.UnloadTexture(url);
        Assert.True(first!.IsDestroyed);
        net.StopServer();
        Texture2D? reread = null;
        MonoTextureLoader.Load(url, t => reread = t, cacheFirst: true);

        Assert.True(net.RunUntil(() => reread is not null));
        Assert.Equal((2, 2), (reread!.width, reread.height));
        Assert.Equal(1, net.Server.CountAll);
    }

    [Fact]
    public void A_failed_download_calls_no_callback_and_leaves_both_maps_empty()
    {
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

    [Fact]
    public void Unloading_an_unknown_address_only_logs()
    {
        MonoTextureLoader.UnloadTexture("http://nowhere.invalid/x.png");

        Assert.True(net.Logged("Cannot unload unknown texture http://nowhere.invalid/x.png"));
    }
}
