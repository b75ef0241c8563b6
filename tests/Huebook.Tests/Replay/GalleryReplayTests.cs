/*
 * Runs the replay from the gallery as a player would: click the button on a finished tile, wait
 * for the overlay to load, then close it with Escape. The picture has a save but no history file,
 * so the overlay must rebuild the steps from the saved regions. The bundle, the page and the save
 * have to exist before the menu is loaded, because the tiles are built from them.
 */
using Huebook.App;
using Huebook.Content;
using Huebook.Engine.Bundles;
using Huebook.Engine.Core;
using Huebook.Engine.Input;
using Huebook.Replay;
using Huebook.Tests.Coloring;
using Huebook.Tests.UI;
using Huebook.TestSupport;

namespace Huebook.Tests.Replay;

public sealed class GalleryReplayTests
{
    [Fact]
    public void A_finished_tile_replays_its_picture_over_the_gallery_from_its_save_and_escape_closes_only_the_replay()
    {
        using var fx = new GalleryFixture();
        fx.AddPage(1);
        // A finished picture saved before histories were kept: its save alone tells the colours.
        var builder = new AssetBundleBuilder();
        builder.AddData("grid", ColoringRig.Grid());
        string bundles = Path.Combine(fx.App.DataPath, "streaming", "Bundles");
        Directory.CreateDirectory(bundles);
        Assert.True(builder.WriteToFile(Path.Combine(bundles, "content.replay")));
        var finished = new Page(2, "grid", "content.replay", "finished-grid", 1) { completed = true };
        // Called once the bundle is on disk and before the page joins the library, so that its
        // availability is worked out with the content in place.
        finished.UpdateAvailability();
        Library.Pages.Add(finished);
        Library.Books.BookAll!.AddPage(2);
        string save = Huebook.Coloring.ImageStatePaths.GetSaveGamePath(finished);
        Directory.CreateDirectory(Path.GetDirectoryName(save)!);
        // Nine regions are saved, the last with 0. That one gets no step, which is why eight
        // restored steps are expected below.
        File.WriteAllText(save, "{\"hintsAvailable\":1,\"hintsGranted\":true,\"fillsAvailable\":2,\"fillsGranted\":true,\"regions\":[1,2,3,1,2,3,1,3,0],\"colors\":[]}");

        var grid = fx.LoadMenu();
        Huebook.UI.UIPageItem Tile(uint id) => GalleryFixture.PageTiles(grid).Single(t => t.ID == id);
        fx.RunUntil(() => GalleryFixture.PageTiles(grid).Count() == 2, "the tiles were not built");
        Assert.True(Tile(2).ReplayButton is { SceneObject.ActiveInHierarchy: true });
        // The pattern is false both for a missing button and for a hidden one, so either is
        // accepted on the unfinished page.
        Assert.False(Tile(1).ReplayButton is { SceneObject.ActiveInHierarchy: true });

        fx.Click(Tile(2).ReplayButton!);
        var overlay = ReplayOverlay.Current!;
        // The overlay gets its replay some frames after the click, so the test waits for it before
        // reading any steps.
        fx.RunUntil(() => overlay.Replay is not null, "the replay did not open");
        Assert.True(overlay.IsShown);
        Assert.Equal(8, overlay.Replay!.RestoredSteps);
        Assert.Equal([3, 0, 6, 4, 1, 5, 7, 2], Enumerable.Range(0, 8).Select(i => overlay.Replay.ChangesOf(i).Single().region));

        // Escape must be used up by the overlay: the host is not asked to quit and the gallery
        // stays the active scene.
        new HostSteps(fx.Host).Key(KeyCode.Escape);
        fx.Host.RunFrame();
        Assert.False(overlay.IsShown);
        Assert.False(fx.Host.QuitRequested);
        Assert.Equal(Scenes.MenuScene.GALLERY, SceneManager.ActiveScene.Name);
    }
}
