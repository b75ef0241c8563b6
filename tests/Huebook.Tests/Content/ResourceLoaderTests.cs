/*
 * Drives MonoResourceLoader against a loopback HTTP server and a frame-stepped app, checking how
 * requests share a bundle download, when a bundle closes and what callbacks receive on failure.
 * The constructor serves one small bundle and points the server content URL at it. A test then
 * queues loads and, where the result is not immediate, pumps frames through RunUntil until the
 * callbacks have arrived. Assertions read the loader's static tables directly, keyed by resolved
 * bundle URL or file path, and count the server's requests to prove what was or was not
 * downloaded.
 */
using System.Numerics;
using System.Text;
using Huebook.Content;
using Huebook.Engine.Bundles;
using Huebook.Engine.Core;
using Huebook.Engine.Rendering;
using Huebook.Engine.Web;
using Huebook.Network;

using Huebook.TestSupport;

namespace Huebook.Tests.Content;

public sealed class ResourceLoaderTests : IDisposable
{
    /// <summary>
    /// Serves both as the path below /content/ and as the prefix of the keys in a loaded bundle's
    /// Resources, such as previews/day1/icon.
    /// </summary>
    private const string BUNDLE = "previews/day1";
    private readonly TestApp app = new();
    private readonly LoopbackServer server = new();

    public ResourceLoaderTests()
    {
        // Passed as a delegate, so the server's base address is read when a bundle is resolved,
        // not here.
        BundlePathResolver.ServerContentUrlProvider = () => server.BaseUrl + "/content";
        server.Files["/content/" + BUNDLE] = PreviewBundle();
    }

    public void Dispose()
    {
        // Task.Run starts the async disposal away from the test's synchronisation context, so
        // blocking here cannot wait for a continuation that needs this very thread.
        Task.Run(() => server.DisposeAsync().AsTask()).GetAwaiter().GetResult();
        app.Dispose();
    }

    private string Url(string bundle = BUNDLE) => server.BaseUrl + "/content/" + bundle;

    /// <summary>
    /// Builds the served bundle. preview_a is 4 x 4 and preview_b 2 x 2, so the width tells them
    /// apart; icon is a sprite over a 2 x 2 part of preview_a, so loading it needs that texture
    /// too.
    /// </summary>
    private static byte[] PreviewBundle()
    {
        var builder = new AssetBundleBuilder();
        foreach (var (name, side) in new[] { ("preview_a", 4), ("preview_b", 2) })
        {
            var t = new Texture2D(side, side);
            builder.AddTexture(name, t);
        }
        builder.AddSprite("icon", "preview_a", new Rect(0, 0, 2, 2), new Vector2(0.5f, 0.5f));
        return builder.Build();
    }

    /// <summary>
    /// Steps frames until the condition holds and returns its last value, so false means the frame
    /// limit ran out. The condition runs before each frame and once more at the end, so it must
    /// bear repeated calls. The sleep gives background transfers and decoding time; with the
    /// default limit a stuck load fails after 20 seconds or more instead of hanging.
    /// </summary>
    private bool RunUntil(Func<bool> condition, int maxFrames = 20_000)
    {
        for (int i = 0; i < maxFrames && !condition(); i++)
        {
            app.Host.RunFrame();
            Thread.Sleep(1);
        }
        return condition();
    }

    [Fact]
    public void Two_requests_for_one_server_bundle_in_one_frame_share_one_download_and_both_get_their_assets()
    {
        var calls = new List<object?>();

        // Both requests are made before a frame runs, so the second finds the first one's download
        // still pending and has to join it.
        MonoResourceLoader.LoadAsync<Texture2D>(new ResourceLocation("preview_a", BUNDLE), BundlePathResolver.AsCommonContent, t => calls.Add(t));
        MonoResourceLoader.LoadAsync<Sprite>(new ResourceLocation("icon", BUNDLE), BundlePathResolver.AsCommonContent, s => calls.Add(s));

        Assert.True(RunUntil(() => calls.Count == 2));
        // An image still to be decoded is handed over after the decoding, so the order of arrival is open.
        var texture = Assert.Single(calls.OfType<Texture2D>());
        var sprite = Assert.Single(calls.OfType<Sprite>());
        Assert.Equal(4, texture.Width);
        // The sprite must refer to the very texture handed to the other caller, not to a second
        // decoded copy.
        Assert.Same(texture, sprite.Texture);
        Assert.Equal(1, server.Count("/content/" + BUNDLE));
        Assert.True(MonoResourceLoader.IsBundleLoaded(Url()));
        Assert.Empty(MonoResourceLoader.bundleLoadQueue);
        // Order() sorts the keys, so the sequence in which the two resources were registered does
        // not matter.
        Assert.Equal([BUNDLE + "/icon", BUNDLE + "/preview_a"], MonoResourceLoader.loadedBundles[Url()].Resources.Order());

        // Once open, a request is served before it returns.
        Texture2D? again = null;
        MonoResourceLoader.LoadAsync<Texture2D>(new ResourceLocation("preview_a", BUNDLE), BundlePathResolver.AsCommonContent, t => again = t);
        // No frame runs between the request and this check, so the callback must have been called
        // inside LoadAsync.
        Assert.Same(texture, again);
    }

    [Fact]
    public void A_bundle_stays_open_until_its_last_resource_is_released_and_a_release_while_loading_keeps_it()
    {
        var a = new ResourceLocation("preview_a", BUNDLE);
        var b = new ResourceLocation("preview_b", BUNDLE);
        var missing = new ResourceLocation("nothing", BUNDLE);
        Texture2D? first = null;
        Texture2D? second = null;
        bool missingCalled = false;
        // The "unset" marker separates a callback that delivered null from one that was never
        // called.
        object? missingAsset = "unset";
        MonoResourceLoader.LoadAsync<Texture2D>(a, BundlePathResolver.AsCommonContent, t =>
        {
            first = t;
            // Still loading: releasing its only resource must not close the bundle under the others.
            MonoResourceLoader.UnloadResource(a);
        });
        MonoResourceLoader.LoadAsync<Texture2D>(missing, BundlePathResolver.AsCommonContent, t => (missingCalled, missingAsset) = (true, t));
        Assert.True(RunUntil(() => missingCalled && first is not null));
        Assert.Null(missingAsset);
        Assert.True(MonoResourceLoader.IsBundleLoaded(Url()));

        // Released while the bundle stays open: its image goes at once.
        Assert.True(first!.IsDestroyed);

        // Keeps the destroyed texture so that the next load can be shown to produce a new object
        // rather than return this one.
        var released = first;
        first = null;
        MonoResourceLoader.LoadAsync<Texture2D>(a, BundlePathResolver.AsCommonContent, t => first = t);
        MonoResourceLoader.LoadAsync<Texture2D>(b, BundlePathResolver.AsCommonContent, t => second = t);
        Assert.True(RunUntil(() => first is not null && second is not null));
        Assert.NotSame(released, first);
        // After these two releases preview_b alone is still held, which must be enough to keep the
        // bundle open and its texture alive.
        MonoResourceLoader.UnloadResource(missing);
        MonoResourceLoader.UnloadResource(a);
        Assert.True(MonoResourceLoader.IsBundleLoaded(Url()));
        Assert.True(first!.IsDestroyed);
        Assert.False(second!.IsDestroyed);

        // This was the last resource held, so the release closes the bundle within the call; no
        // frame runs before the checks.
        MonoResourceLoader.UnloadResource(b);

        Assert.False(MonoResourceLoader.IsBundleLoaded(Url()));
        Assert.True(app.Logged("UNLOADED BUNDLE: " + Url()));
        Assert.True(second.IsDestroyed);
        // preview_a was loaded twice, but the second time came from the open bundle, so the server
        // saw one request.
        Assert.Equal(1, server.Count("/content/" + BUNDLE));
    }

    [Fact]
    public void An_image_released_while_it_is_decoded_is_dropped_instead_of_handed_over()
    {
        var a = new ResourceLocation("preview_a", BUNDLE);
        var b = new ResourceLocation("preview_b", BUNDLE);
        Texture2D? held = null;
        // Holding preview_b keeps the bundle open, so the release below concerns the image alone
        // and not the bundle.
        MonoResourceLoader.LoadAsync<Texture2D>(b, BundlePathResolver.AsCommonContent, t => held = t);
        Assert.True(RunUntil(() => held is not null));
        int calls = 0;

        MonoResourceLoader.LoadAsync<Texture2D>(a, BundlePathResolver.AsCommonContent, _ => calls++);
        // Released before a frame has run, so the decoded image cannot have been delivered yet.
        MonoResourceLoader.UnloadResource(a);
        // The expected result is that nothing happens, so there is no condition to wait for;
        // thirty frames give a late callback the chance to show up.
        for (int i = 0; i < 30; i++)
        {
            app.Host.RunFrame();
            Thread.Sleep(1);
        }

        Assert.Equal(0, calls);
        var bundle = MonoResourceLoader.loadedBundles[Url()].Bundle!;
        Assert.False(bundle.IsAssetLoaded("preview_a"));
        Assert.Equal([BUNDLE + "/preview_b"], MonoResourceLoader.loadedBundles[Url()].Resources);
        Assert.False(held!.IsDestroyed);
    }

    [Theory]
    [InlineData("absent/bundle", "HTTP/1.1 404 Not Found")]
    [InlineData("garbage/bundle", "not an asset bundle")]
    public void A_failed_download_gives_null_to_every_waiting_callback_and_the_next_request_tries_again(string bundle, string error)
    {
        // Registered for both cases. The absent bundle has no entry and fails as a 404, while this
        // one downloads well and fails only when it is opened.
        server.Files["/content/garbage/bundle"] = Encoding.UTF8.GetBytes("not a zip archive");
        var results = new List<object?>();
        // Asks for preview_0 and preview_1, two different resources that wait for the same bundle.
        for (int i = 0; i < 2; i++)
            MonoResourceLoader.LoadAsync<Texture2D>(new ResourceLocation("preview_" + i, bundle), BundlePathResolver.AsCommonContent, t => results.Add(t));

        Assert.True(RunUntil(() => results.Count == 2));
        Assert.All(results, Assert.Null);
        Assert.True(app.Logged($"\t\t\t Skip (error while loading: {error}) bundle: {Url(bundle)}"));
        Assert.False(MonoResourceLoader.IsBundleLoaded(Url(bundle)));
        Assert.Empty(MonoResourceLoader.bundleLoadQueue);

        MonoResourceLoader.LoadAsync<Texture2D>(new ResourceLocation("preview_0", bundle), BundlePathResolver.AsCommonContent, t => results.Add(t));
        Assert.True(RunUntil(() => results.Count == 3));
        // The first two requests share one download and the retry makes the second, so a failure
        // is not remembered.
        Assert.Equal(2, server.Count("/content/" + bundle));
    }

    [Fact]
    public void A_built_in_bundle_is_read_from_the_packaged_folder_without_any_request()
    {
        string packaged = Path.Combine(app.DataPath, "packaged");
        AppInfo.Configure(new AppOptions { DataPath = app.DataPath, StreamingAssetsPath = packaged, DevelopmentBuild = true });
        var builder = new AssetBundleBuilder();
        Assert.True(builder.AddTexture("preview_a", new Texture2D(3, 3)));
        Assert.True(builder.WriteToFile(Path.Combine(packaged, "Bundles", "content.pictures")));
        // Replaces the constructor's address with one where no content is served, so a load that
        // succeeds must have come from the disk.
        BundlePathResolver.ServerContentUrlProvider = () => "http://127.0.0.1:9/unreachable";
        Texture2D? texture = null;
        bool called = false;
        bool webUsed = false;

        MonoResourceLoader.LoadAsync<Texture2D>(new ResourceLocation("preview_a", "content.pictures"), BundlePathResolver.AsBuiltinContent,
            t => (called, texture) = (true, t));
        Assert.True(RunUntil(() =>
        {
            // Sampled before each frame and accumulated with |=, because a short transfer could be
            // over by the time the callback arrives.
            webUsed |= WebAssetLoader.taskList.Count > 0 || WebTransport.TransfersInFlight > 0;
            return called;
        }));

        Assert.Equal(3, texture!.Width);
        Assert.False(webUsed);
        Assert.Empty(server.Arrivals);
        // A built-in bundle is keyed by its file path, where a server bundle is keyed by its URL.
        Assert.True(MonoResourceLoader.IsBundleLoaded(Path.Combine(packaged, "Bundles", "content.pictures")));
    }

    [Theory]
    [InlineData("../../etc/passwd", true)]
    [InlineData("/etc/passwd", true)]
    [InlineData("content.a\\..\\b", true)]
    [InlineData("C:/Windows/x", false)]
    [InlineData("previews/../../x", false)]
    public void Bundle_names_that_could_leave_their_base_are_refused(string bundle, bool builtin)
    {
        // The cases cover parent segments, a rooted path, backslashes and a drive letter, spread
        // over the two resolvers.
        BundlePathResolverMethod resolver = builtin ? BundlePathResolver.AsBuiltinContent : BundlePathResolver.AsCommonContent;
        bool called = false;
        object? asset = "unset";

        MonoResourceLoader.LoadAsync<Texture2D>(new ResourceLocation("x", bundle), resolver, t => (called, asset) = (true, t));

        // No frame has run, so the refusal must reach the callback inside LoadAsync, as null in
        // place of the "unset" marker.
        Assert.True(called);
        Assert.Null(asset);
        Assert.True(app.Logged("refused"));
        Assert.Empty(server.Arrivals);
        Assert.Empty(MonoResourceLoader.bundleLoadQueue);
    }
}
