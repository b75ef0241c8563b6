/*
 * Checks which picture tiles carry the "needs connection" mark as the server goes away and comes
 * back. One menu stays loaded throughout; the test changes the loopback server's state, requests
 * the update index again, which sets ApplicationLoader.Offline, and then calls UpdatePages to
 * refresh the marks. The three pages stand for a built-in bundle, a server bundle never fetched
 * and one fetched while online.
 */
using System.Text.Json.Nodes;
using Huebook.App;
using Huebook.Content;
using Huebook.Engine.Bundles;
using Huebook.Engine.Core;
using Huebook.Network;
using Huebook.TestSupport;
using Huebook.UI;

namespace Huebook.Tests.UI;

public sealed class GalleryOfflineTests
{
    private const uint BUILT_IN = 1, NOT_DOWNLOADED = 2, DOWNLOADED = 3;

    [Fact]
    public async Task Offline_only_server_pictures_never_downloaded_are_marked_and_online_none_are()
    {
        await using var server = new LoopbackServer();
        server.Documents["/index.json"] = new JsonObject { ["ServerContentUrl"] = server.Url("/content"), ["ContentUpdates"] = new JsonArray() }.ToJsonString();
        server.Files["/content/server.two"] = new AssetBundleBuilder().Build();
        server.Files["/content/server.three"] = new AssetBundleBuilder().Build();
        string indexUrl = server.Url("/doc/index.json");
        using var fx = new GalleryFixture(settings: ("contentUpdateURL", indexUrl));
        fx.AddPage(BUILT_IN);
        AddServerPage(NOT_DOWNLOADED, "server.two");
        AddServerPage(DOWNLOADED, "server.three");
        // The provider is asked for the address on use, so it picks up what the index request
        // brings. It must be set before AsCommonContent builds the download path.
        BundlePathResolver.ServerContentUrlProvider = () => ApplicationLoader.Updates.ServerContentUrl; // as the start-up does
        var grid = fx.LoadMenu();

        UpdateIndex(fx, indexUrl);
        Assert.False(ApplicationLoader.Offline);
        bool downloaded = false;
        // Fetches only server.three while the server still answers; this is the one difference
        // between the two server pages.
        var download = WebAssetLoader.Get(BundlePathResolver.AsCommonContent("server.three")!)
            .AssetType(WebAssetContentType.AssetBundle)
            .OnAssetBundleReceived(_ => downloaded = true)
            .Run();
        fx.RunUntil(() => download!.IsDone, "the bundle download did not finish");
        Assert.True(downloaded);
        grid.UpdatePages(null);
        Assert.Equal(new Dictionary<uint, bool> { [BUILT_IN] = false, [NOT_DOWNLOADED] = false, [DOWNLOADED] = false }, Marks(grid));

        // With the connection reset, the index request fails and turns Offline on. The tiles do
        // not take part until UpdatePages is called.
        server.Fault = ServerFault.Reset;
        UpdateIndex(fx, indexUrl);
        Assert.True(ApplicationLoader.Offline);
        grid.UpdatePages(null);
        Assert.Equal(new Dictionary<uint, bool> { [BUILT_IN] = false, [NOT_DOWNLOADED] = true, [DOWNLOADED] = false }, Marks(grid));

        server.Fault = null;
        UpdateIndex(fx, indexUrl);
        grid.UpdatePages(null);
        Assert.DoesNotContain(true, Marks(grid).Values);
    }

    private static void AddServerPage(uint id, string bundle)
    {
        var page = new Page(id, "picture_" + id, bundle, "page" + id, id) { from = "20240101" };
        page.UpdateAvailability();
        Library.Pages.Add(page);
        Library.Books.BookAll!.AddPage(id);
    }

    private static void UpdateIndex(GalleryFixture fx, string indexUrl)
    {
        // Waits for the routine to end, since Offline is meaningful only once the request has
        // succeeded or failed.
        var routine = WebAssetLoader.Instance!.StartRoutine(ApplicationLoader.RequestContentUpdateIndex(indexUrl));
        fx.RunUntil(() => routine.IsDone, "the index request did not finish");
    }

    /// <summary>
    /// A tile whose mark is null counts as unmarked, just like one whose mark is inactive.
    /// </summary>
    private static Dictionary<uint, bool> Marks(GridBuilder grid) =>
        GalleryFixture.PageTiles(grid).ToDictionary(t => t.ID, t => t.NeedsConnectionMark is { ActiveSelf: true });
}
