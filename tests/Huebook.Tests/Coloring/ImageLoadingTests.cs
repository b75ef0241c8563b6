/*
 * Follows a picture from a Page in the Library through the loader and its bundle to the image
 * component, and its progress from there into the save file. Loader.Load starts the work,
 * OnImageDataLoaded reports success or failure some frames later, and LoadImageState then applies
 * the saved colours. The tests therefore run frames until a condition holds, and wait for pending
 * saves before they read a file. Library, GameManager, ImageStateManager and History are reached
 * through static members, so each test builds its ColoringRig before touching them.
 */
using Huebook.App;
using Huebook.Coloring;
using Huebook.Content;
using Huebook.Engine.Bundles;
using Huebook.Engine.Core;
using Huebook.Palette;

namespace Huebook.Tests.Coloring;

public sealed class ImageLoadingTests
{
    private const string BUNDLE = "content.pictures";

    /// <summary>
    /// Writes the bundle to the folder under StreamingAssets from which the pages' bundle name is
    /// resolved, so it has to run before Load. The assertion keeps a failed write from passing as a
    /// failed load.
    /// </summary>
    private static void WriteBundle(ColoringRig rig, Action<AssetBundleBuilder> fill)
    {
        var builder = new AssetBundleBuilder();
        fill(builder);
        Assert.True(builder.WriteToFile(Path.Combine(rig.StreamingAssets, URLManager.COMMON_BUNDLE_FOLDER, BUNDLE)));
    }

    [Theory]
    [InlineData(5)]
    [InlineData(-1)] // none selected: the page with the lowest id
    public void The_selected_page_loads_its_picture_from_its_bundle_once(int selected)
    {
        using var rig = new ColoringRig();
        WriteBundle(rig, b => b.AddData("grid", ColoringRig.Grid()));
        // Page 9 goes in first and names an asset the bundle lacks. Taking the first page instead
        // of the lowest id would thus report false in the -1 case.
        Library.Pages.Add(new Page(9, "other", BUNDLE, 0));
        var page = new Page(5, "grid", BUNDLE, 0);
        Library.Pages.Add(page);
        GameManager.Instance!.SelectedPageId = selected;
        var loaded = new List<bool>();
        rig.Image.OnImageDataLoaded += loaded.Add;

        rig.Loader.Load();
        // The second call comes before any frame has run and must not start another load: one
        // event and one "ImageStarter.Init: " line are expected in all.
        rig.Loader.Load();

        Assert.True(rig.RunUntil(() => loaded.Count > 0));
        // Extra frames give a second load, if there were one, time to report.
        rig.Host.RunFrames(3);
        Assert.Equal([true], loaded);
        Assert.Same(page, rig.Image.CurrentPage);
        // The page keeps the very instance the image shows, not an equal copy.
        Assert.Same(rig.Image.ImageData, page.CachedImageData);
        Assert.Equal(9, rig.Image.RegionsCount);
        Assert.Single(rig.Lines, l => l.message.Contains("ImageStarter.Init: "));
    }

    /// <summary>
    /// The cases fail at successive stages: no file to open, no asset of that name, a record of
    /// another type, and JSON cut off in the middle. A null action means that no bundle is written.
    /// </summary>
    public static TheoryData<string, Action<AssetBundleBuilder>?> Broken => new()
    {
        { "no bundle", null },
        { "no such asset", b => b.AddData("another", ColoringRig.Grid()) },
        { "a record that is no picture", b => b.AddData("grid", new StickerGeometryAsset()) },
        { "a text", b => b.AddText("grid", "{\"regions\":[{\"id\":") },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_picture_that_is_missing_or_broken_is_logged_and_reported_as_failed(string what, Action<AssetBundleBuilder>? fill)
    {
        using var rig = new ColoringRig();
        if (fill is not null) WriteBundle(rig, fill);
        Library.Pages.Add(new Page(5, "grid", BUNDLE, 0));
        var loaded = new List<bool>();
        rig.Image.OnImageDataLoaded += loaded.Add;

        rig.Loader.Load();

        Assert.True(rig.RunUntil(() => loaded.Count > 0), what);
        Assert.Equal([false], loaded);
        Assert.False(rig.Image.ImageReadyToColor);
        Assert.Equal(0, rig.Image.RegionsCount);
        // The stages log with different severity, so either level is accepted.
        Assert.Contains(rig.Lines, l => l.level is LogLevel.Error or LogLevel.Warning);
        // Nothing was loaded, so nothing is saved on pausing.
        rig.Host.SetPaused(true);
        // A folder that is absent and one that is empty both count as nothing saved.
        Assert.False(Directory.Exists(URLManager.SavedGamesPath) && Directory.EnumerateFileSystemEntries(URLManager.SavedGamesPath).Any());
        Assert.False(ImageStateManager.IsAnyStatePresent);
    }

    [Fact]
    public void Leaving_the_scene_or_pausing_saves_the_progress_and_files_the_page_in_progress()
    {
        using var rig = new ColoringRig();
        // GoToMenuScene needs a scene registered under this name; an empty one is enough to see
        // the switch.
        SceneManager.Register(GameManager.MenuSceneName, 2, _ => { });
        var page = rig.AddGridPages("grid")[0];
        // Region 3 was finished in an earlier session.
        string save = ImageStateManager.GetSaveGamePath(page);
        Directory.CreateDirectory(URLManager.SavedGamesPath);
        // The regions array holds one colour per region, indexed by region id. The 1 at index 3 is
        // region 3 filled with colour 1, which is its own number in the grid.
        File.WriteAllText(save, "{\"hintsAvailable\":1,\"hintsGranted\":true,\"fillsAvailable\":2,\"fillsGranted\":true,\"regions\":[0,0,0,1,0,0,0,0,0],\"colors\":[]}");
        GameManager.Instance!.SelectedPageId = 5;
        rig.Loader.Load();
        Assert.True(rig.RunUntil(() => rig.Image.PageIsReady));
        // Has to follow PageIsReady, because the saved colours are applied to regions that must
        // exist by then. It also makes this page the parent of ImageStateManager.State.
        rig.Image.LoadImageState();
        rig.Image.Started = true;

        Assert.Same(page, ImageStateManager.State.ParentPage);
        Assert.Equal(1, rig.Region(3).Material);
        Assert.Equal(1, rig.Image.CompletedRegions);
        rig.Bar.Select(1);
        rig.Tap(0);
        Assert.Equal(1, ImageStateManager.State.GetRegion(0).MaterialID);

        rig.Host.SetPaused(true);
        rig.Host.SetPaused(false);
        // Saves finish in the background, so reading the file without this wait could still find
        // the earlier text.
        ImageStateManager.WaitForPendingSaves();
        Assert.Contains("\"regions\":[1,0,0,1,0,0,0,0,0]", File.ReadAllText(save));
        Assert.True(ImageStateManager.HasPreview(page));
        Assert.True(page.HasSavedState);
        Assert.Contains(5u, Library.Books.InProgress!.pagesIDs);
        Assert.Contains("\"In Progress\"", File.ReadAllText(URLManager.LocalBookRepository));

        // A further fill after the pause shows that leaving the scene saves by itself: index 6
        // turns to 1 with no second pause.
        rig.Tap(6);
        GameManager.GoToMenuScene();
        ImageStateManager.WaitForPendingSave(page);
        Assert.Contains("\"regions\":[1,0,0,1,0,0,1,0,0]", File.ReadAllText(save));
        // GoToMenuScene saves at once, but the scene is checked after one more frame, in which the
        // switch takes place.
        rig.Host.RunFrame();
        Assert.Equal(GameManager.MenuSceneName, SceneManager.ActiveScene.Name);
        // The picture is gone: a later pause writes nothing, even with progress in memory.
        ImageStateManager.Update(7, 3, PaletteProvider.GetColor(3));
        rig.Host.SetPaused(true);
        ImageStateManager.WaitForPendingSaves();
        Assert.Contains("\"regions\":[1,0,0,1,0,0,1,0,0]", File.ReadAllText(save));
    }

    [Fact]
    public void In_free_mode_any_colour_goes_into_any_region_and_only_the_last_change_can_be_undone()
    {
        using var rig = new ColoringRig(o => o.AddComponent<Image>(), sceneName: GameManager.GAME_SCENE_NAME_FREE);
        var free = (Image)rig.Picture;
        // The asset is handed over directly, without page or bundle, as this test is about
        // colouring alone.
        free.LoadAssetAsync(ColoringRig.Grid());
        Assert.True(rig.RunUntil(() => free.PageIsReady, 100));
        free.LoadImageState();
        MaterialManager.Active = 2;

        rig.Tap(0); // numbered 1, but any colour goes in free mode
        Assert.Equal((2, PaletteProvider.GetColor(2)), (free.GetRegion(0)!.Material, free.GetRegion(0)!.GetMaterialColor()));
        // Tapping a region that already shows the active colour clears it back to 0.
        rig.Tap(0);
        Assert.Equal((0, PaletteProvider.GetColor(0)), (free.GetRegion(0)!.Material, free.GetRegion(0)!.GetMaterialColor()));
        var custom = new Color(0.2f, 0.4f, 0.6f, 1f);
        free.Do(1, 2, custom); // a custom colour of the same id is recoloured with the palette's
        rig.Tap(1);
        Assert.Equal(PaletteProvider.GetColor(2), free.GetRegion(1)!.GetMaterialColor());
        // 0.2 and 0.4 of 255 are 51 and 102, hex 33 and 66; the expected text stops before the
        // blue channel.
        Assert.True(rig.Logged("DO 1: 0 -> 2 (#3366"));

        var history = History.Instance;
        Assert.True(history.CanUndo);
        free.Undo();
        // Back to the custom colour, through its packed 8-bit form, in the region and in the saved progress.
        var restored = new Color32(0x33, 0x66, 0x99, 255);
        Assert.Equal((2, (Color)restored), (free.GetRegion(1)!.Material, free.GetRegion(1)!.GetMaterialColor()));
        Assert.Equal((Color)restored, ImageStateManager.State.GetRegion(1).Color);
        Assert.True(rig.Logged("UNDO: 1 2"));
        // Three older changes are still in the history, yet one undo uses up the right to undo
        // until the next change.
        Assert.False(history.CanUndo);
        free.Undo();
        Assert.True(rig.Logged("Cannot undo"));
        Assert.Equal((Color)restored, free.GetRegion(1)!.GetMaterialColor());

        // The next change drops the undone one and can be undone itself.
        rig.Tap(2);
        // Four changes were made before the undo: two taps on region 0, the Do and the tap on
        // region 1. Dropping the undone one leaves three, and the new tap makes four again, with
        // the index on the last entry, 3.
        Assert.Equal((4, 3), (history.Count, history.Index));
        Assert.True(history.CanUndo);
        free.Undo();
        Assert.Equal(0, free.GetRegion(2)!.Material);

        // A new free-mode scene starts with an empty history.
        rig.ReloadScene();
        // An index of -1 stands for an empty history. The same History instance is read again
        // after the reload, so it is emptied in place.
        Assert.Equal((0, -1, false), (history.Count, history.Index, history.CanUndo));
    }
}
