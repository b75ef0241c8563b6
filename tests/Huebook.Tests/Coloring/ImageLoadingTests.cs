using Huebook.App;
using Huebook.Coloring;
using Huebook.Content;
using Huebook.Engine;
using Huebook.Palette;

namespace Huebook.Tests.Coloring;

public sealed class ImageLoadingTests
{
    private const string BUNDLE = "content.pictures";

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
        Library.Pages.Add(new Page(9, "other", BUNDLE, 0));
        var page = new Page(5, "grid", BUNDLE, 0);
        Library.Pages.Add(page);
        GameManager.Instance!.SelectedPageId = selected;
        var loaded = new List<bool>();
        rig.Image.OnImageDataLoaded += loaded.Add;

        rig.Loader.Load();
        rig.Loader.Load();

        Assert.True(rig.RunUntil(() => loaded.Count > 0));
        rig.Host.RunFrames(3);
        Assert.Equal([true], loaded);
        Assert.Same(page, rig.Image.CurrentPage);
        Assert.Same(rig.Image.ImageData, page.CachedImageData);
        Assert.Equal(9, rig.Image.RegionsCount);
        Assert.Single(rig.Lines, l => l.message.Contains("ImageStarter.Init: "));
    }

    public static TheoryData<string, Action<AssetBundleBuilder>?> Broken => new()
    {
        { "no bundle", null },
        { "no such asset", b => b.AddData("another", ColoringRig.Grid()) },
        { "a pixel picture", b => b.AddData("grid", new PixelImageAsset(2, 2)) },
        { "a text", b => b.AddText("grid", "{\"regions\":[{\"id\":") },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_picture_that_is_missing_or_broken_is_logged_and_reported_as_failed(string what, Action<AssetBundleBuilder>? fill)
    {
        using var rig = new ColoringRig();
        if (fill is not null) WriteBundle(rig, fill);
        Library.Pages.Add(new Page(5, "grid", BUNDLE, 0));
        var store = new RecordingStateStore();
        ColoringServices.StateStore = store;
        var loaded = new List<bool>();
        rig.Image.OnImageDataLoaded += loaded.Add;

        rig.Loader.Load();

        Assert.True(rig.RunUntil(() => loaded.Count > 0), what);
        Assert.Equal([false], loaded);
        Assert.False(rig.Image.ImageReadyToColor);
        Assert.Equal(0, rig.Image.RegionsCount);
        Assert.Contains(rig.Lines, l => l.level is LogLevel.Error or LogLevel.Warning);
        // Nothing was loaded, so nothing is saved on pausing.
        rig.Host.SetPaused(true);
        Assert.Equal(0, store.Saves);
    }

    [Fact]
    public void Leaving_the_scene_or_pausing_saves_the_progress_and_files_the_page_in_progress()
    {
        using var rig = new ColoringRig();
        SceneManager.Register(GameManager.MenuSceneName, 2, _ => { });
        WriteBundle(rig, b => b.AddData("grid", ColoringRig.Grid()));
        var page = new Page(5, "grid", BUNDLE, 0);
        Library.Pages.Add(page);
        var store = new RecordingStateStore();
        store.Saved[3] = (1, PaletteProvider.GetColor(1)); // region 3 was finished in an earlier session
        ColoringServices.StateStore = store;
        rig.Loader.Load();
        Assert.True(rig.RunUntil(() => rig.Image.PageIsReady));
        rig.Image.LoadImageState();
        rig.Image.Started = true;

        Assert.Same(page, store.Opened);
        Assert.Equal(1, rig.Region(3).Material);
        Assert.Equal(1, rig.Image.CompletedRegions);
        rig.Bar.Select(1);
        rig.Tap(0);
        Assert.Equal((1, PaletteProvider.GetColor(1)), store.Saved[0]);

        rig.Host.SetPaused(true);
        Assert.Equal(1, store.Saves);
        Assert.Contains(5u, Library.Books.InProgress!.pagesIDs);
        Assert.Contains("\"In Progress\"", File.ReadAllText(URLManager.LocalBookRepository));

        GameManager.GoToMenuScene();
        Assert.Equal(2, store.Saves);
        rig.Host.RunFrame();
        Assert.Equal(GameManager.MenuSceneName, SceneManager.ActiveScene.Name);
        // The picture is gone and no longer listens for the scene leaving.
        GameManager.ColoringSceneLeave += () => { };
        Assert.Equal(2, store.Saves);
    }

    [Fact]
    public void In_free_mode_a_tap_with_the_colour_a_region_already_shows_clears_it_and_undo_needs_a_history()
    {
        using var rig = new ColoringRig(o => o.AddComponent<Image>(), sceneName: GameManager.GAME_SCENE_NAME_FREE);
        var free = (Image)rig.Picture;
        free.LoadAssetAsync(ColoringRig.Grid());
        Assert.True(rig.RunUntil(() => free.PageIsReady, 100));
        free.LoadImageState();
        MaterialManager.Active = 2;

        rig.Tap(0); // numbered 1, but any colour goes in free mode
        Assert.Equal((2, PaletteProvider.GetColor(2)), (free.GetRegion(0)!.Material, free.GetRegion(0)!.GetMaterialColor()));
        rig.Tap(0);
        Assert.Equal((0, PaletteProvider.GetColor(0)), (free.GetRegion(0)!.Material, free.GetRegion(0)!.GetMaterialColor()));
        var custom = new Color(0.2f, 0.4f, 0.6f, 1f);
        free.Do(1, 2, custom); // a custom colour of the same id is recoloured with the palette's
        rig.Tap(1);
        Assert.Equal(PaletteProvider.GetColor(2), free.GetRegion(1)!.GetMaterialColor());
        Assert.True(rig.Logged("DO 1: 0 -> 2 (#3366"));

        free.Undo();
        Assert.True(rig.Logged("Cannot undo"));
    }
}

/// <summary>Keeps the saved progress of the open page in memory, as the saved-state manager does between saves.</summary>
internal sealed class RecordingStateStore : IImageStateStore
{
    public Dictionary<int, (int material, Color color)> Saved { get; } = new();
    public Page? Opened { get; private set; }
    public int Saves { get; private set; }

    public void CreateOrLoad(Page page) => Opened = page;

    public void Update(int regionID, int materialID, Color color) => Saved[regionID] = (materialID, color);

    public bool TryGetRegion(int regionID, out int materialID, out Color color)
    {
        bool found = Saved.TryGetValue(regionID, out var entry);
        (materialID, color) = found ? entry : (0, Color.clear);
        return found;
    }

    public void SaveWithPreview() => Saves++;

    public void Reset() => Saved.Clear();
}
