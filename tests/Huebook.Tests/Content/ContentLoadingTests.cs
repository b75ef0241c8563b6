/*
 * Follows previews, picture assets, covers and sprites from their library records to the loaded
 * object. The constructor writes one bundle into the streaming folder, puts another on a loopback
 * server and adds a chunk whose records point to both. Tests then start a load with a callback and
 * run frames until the callback has delivered. Which source was used is told by the size of the
 * texture, the bundle state and the requests the server counted.
 */
using Huebook.App;
using Huebook.Coloring;
using Huebook.Content;
using Huebook.Engine.Bundles;
using Huebook.Engine.Core;
using Huebook.Engine.Rendering;

using Huebook.TestSupport;

namespace Huebook.Tests.Content;

public sealed class ContentLoadingTests : IDisposable
{
    private const string BUILTIN = "content.pictures";
    private const string SERVER = "previews/server.20240101";
    private readonly TestApp app = new();
    private readonly LoopbackServer server = new();

    public ContentLoadingTests()
    {
        string streaming = Path.Combine(app.DataPath, "streaming");
        // Done before anything is loaded, so that packaged bundles are looked for in this test's
        // own folder.
        AppInfo.Configure(new AppOptions { DataPath = app.DataPath, StreamingAssetsPath = streaming, DevelopmentBuild = true });
        BundlePathResolver.ServerContentUrlProvider = () => server.BaseUrl + "/content";

        var builtin = new AssetBundleBuilder();
        builtin.AddTexture("preview_1", new Texture2D(4, 4));
        builtin.AddData("picture_1", new ImageAssetWithNumbers());
        Directory.CreateDirectory(Path.Combine(streaming, "Bundles"));
        File.WriteAllBytes(Path.Combine(streaming, "Bundles", BUILTIN), builtin.Build());

        var remote = new AssetBundleBuilder();
        remote.AddTexture("sheet", new Texture2D(16, 8));
        // The key must equal the provider's "/content" path plus the bundle name, or the loader's
        // request finds no file.
        server.Files["/content/" + SERVER] = remote.Build();

        Library.AddChunkFromJSON("{\"Books\":[{\"id\":30,\"alias\":\"Remote\",\"textureID\":6},{\"id\":31,\"alias\":\"No cover\",\"textureID\":99}],"
            + "\"Pages\":[{\"id\":1,\"resource\":{\"BundleName\":\"" + BUILTIN + "\",\"ResourceName\":\"picture_1\"},\"textureID\":5,\"alias\":\"one\"}],"
            + "\"Textures\":[{\"id\":5,\"resource\":{\"BundleName\":\"" + BUILTIN + "\",\"ResourceName\":\"preview_1\"}},"
            + "{\"id\":6,\"resource\":{\"BundleName\":\"" + SERVER + "\",\"ResourceName\":\"sheet\"}}],"
            + "\"Sprites\":[{\"id\":2,\"textureID\":6,\"xMin\":8,\"yMin\":0,\"width\":8,\"height\":8}]}");
    }

    public void Dispose()
    {
        // The disposal is started through Task.Run, so its continuations do not need this thread,
        // which is blocked here until it ends. The server goes before the app.
        Task.Run(() => server.DisposeAsync().AsTask()).GetAwaiter().GetResult();
        app.Dispose();
    }

    /// <summary>
    /// Runs frames so that callbacks can be delivered, and sleeps a millisecond between them to
    /// give file and network work time to finish. After 20,000 passes it gives up, and the final
    /// assertion turns that into a failure instead of an endless wait.
    /// </summary>
    private void RunUntil(Func<bool> condition)
    {
        for (int i = 0; i < 20_000 && !condition(); i++)
        {
            app.Host.RunFrame();
            Thread.Sleep(1);
        }
        Assert.True(condition());
    }

    [Fact]
    public void A_built_in_page_previews_from_the_packaged_bundle_until_the_users_own_preview_exists()
    {
        var page = Library.Pages.Get(1)!;
        string bundleFile = URLManager.InStreamingAssets("Bundles", BUILTIN);
        Texture2D? catalogue = null;

        page.LoadPreviewAsync(t => catalogue = t);
        RunUntil(() => catalogue is not null);
        Assert.Equal(4, catalogue!.Width);
        Assert.True(MonoResourceLoader.IsBundleLoaded(bundleFile));
        // False means that the preview came from the catalogue; the user's own preview gives true
        // further down. Either way the call releases what was loaded, here the bundle.
        Assert.False(page.UnloadPreview());
        Assert.False(MonoResourceLoader.IsBundleLoaded(bundleFile));

        Directory.CreateDirectory(URLManager.SavedGamesPath);
        File.WriteAllText(ImageStatePaths.GetSaveGamePath(page), "{}");
        // The save file and the preview are both written, since the page's own preview counts only
        // with both. Its width of 8 tells it apart from the catalogue's 4.
        File.WriteAllBytes(ImageStatePaths.GetPreviewPath(page), new Texture2D(8, 8).EncodeToJPG(90));
        Texture2D? own = null;
        page.LoadPreviewAsync(t => own = t);

        Assert.Null(own); // read and decoded off the main thread, delivered on it
        RunUntil(() => own is not null);
        Assert.Equal(8, own!.Width);
        Assert.Equal(FilterMode.Trilinear, own.FilterMode);
        Assert.True(page.UnloadPreview());
        Assert.Empty(server.Arrivals);
    }

    [Fact]
    public void The_picture_asset_is_kept_as_the_pages_cached_image_data()
    {
        var page = Library.Pages.Get(1)!;
        ImageAssetWithNumbers? loaded = null;

        page.LoadImageDataAsync<ImageAssetWithNumbers>(a => loaded = a);
        RunUntil(() => loaded is not null);

        Assert.Same(loaded, page.CachedImageData);
    }

    [Fact]
    public void Covers_and_sprites_come_from_the_server_and_a_sprite_is_made_once()
    {
        Texture2D? cover = null;
        Library.Books.Get(30)!.LoadPreviewAsync(t => cover = t);
        RunUntil(() => cover is not null);
        Assert.Equal(16, cover!.Width);

        var rect = Library.Sprites.Get(2)!;
        Sprite? first = null, second = null;
        rect.LoadSpriteAsync(s => first = s);
        RunUntil(() => first is not null);
        // No frame runs between this call and the comparison, so a sprite already made must be
        // handed over within the call itself.
        rect.LoadSpriteAsync(s => second = s);

        Assert.Same(first, second);
        // The record's xMin of 8 and width of 8 cut the right half out of the sheet, which is 16
        // wide.
        Assert.Equal(new Rect(8, 0, 8, 8), first!.Rect);
        // The cover and both sprite loads share one bundle, so the server sees a single request
        // for all three.
        Assert.Equal(1, server.Count("/content/" + SERVER));

        bool called = false;
        Texture2D? none = null;
        Library.Books.Get(31)!.LoadPreviewAsync(t => { called = true; none = t; });
        // The flag tells a callback that delivered null from one that never ran. With an unknown
        // texture it runs before the call returns, so no frames are needed.
        Assert.True(called);
        Assert.Null(none);
        Assert.True(app.Logged("has no cover texture 99"));
    }
}
