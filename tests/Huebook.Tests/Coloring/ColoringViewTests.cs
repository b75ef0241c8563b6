/*
 * Runs the coloring scenes on a headless host and checks what a user would see or find on disk:
 * loading, fitting, colouring, hints, restarting, saving and leaving. A typical test creates a
 * ColoringViewFixture, calls Open to wait for the picture, selects a colour, taps regions by their
 * number in the grid, and then reads the view, the library, the log or the saved files. Select has
 * to come before Tap, because a numbered region takes only its own colour. Much of the state read
 * here is static, such as the library, the active palette and the statistics reporter, so a test
 * works inside its fixture's lifetime and puts back what it replaces itself.
 */
using System.Numerics;
using Huebook.Ads;
using Huebook.App;
using Huebook.Coloring;
using Huebook.Content;
using Huebook.Device;
using Huebook.Engine.Bundles;
using Huebook.Engine.Core;
using Huebook.Engine.Input;
using Huebook.Engine.UI;
using Huebook.Engine.UI.Layout;
using Huebook.Palette;
using Huebook.Scenes;
using Huebook.UI;

namespace Huebook.Tests.Coloring;

public sealed class ColoringViewTests
{
    // The grid's numbers (ColoringRig.GridNumbers): 1 in regions 0, 3, 6; 2 in 1, 4; 3 in 2, 5, 7; region 8 has none.
    private static readonly Dictionary<int, int[]> regionsOf = new() { [1] = [0, 3, 6], [2] = [1, 4], [3] = [2, 5, 7] };

    [Fact]
    public void The_loading_screen_covers_the_scene_until_the_picture_is_ready_then_the_picture_is_fitted_between_header_and_palette()
    {
        using var scene = new ColoringViewFixture();
        SceneManager.LoadScene(GameManager.GAME_SCENE_NAME_NUMBERS);
        // Open would wait until the picture is loaded, so the scene is loaded by hand and given
        // just two frames to catch the loading screen still up.
        scene.Host.RunFrames(2);
        var view = scene.View;
        var loading = view.PreloaderWidget!;
        var group = loading.SceneObject.GetComponent<CanvasGroup>()!;
        // The Restart button stands for the header's tools, which stay hidden until there is a
        // picture to use them on.
        var restart = view.HeaderPanel!.Transform.Find("Tools/Restart")!.SceneObject;

        Assert.True(loading.IsVisible);
        // Full alpha hides the scene, and blocking raycasts keeps clicks from reaching what lies
        // behind the loading screen.
        Assert.Equal((1f, true), (group.Alpha, group.BlocksRaycasts));
        Assert.Equal("Loading…", loading.MessageText!.Value);
        Assert.False(restart.ActiveInHierarchy);
        Assert.False(view.IsLoaded);

        Assert.True(scene.RunUntil(() => view.IsLoaded));

        Assert.False(loading.IsVisible);
        Assert.Equal((0f, false), (group.Alpha, group.BlocksRaycasts));
        Assert.True(restart.ActiveInHierarchy);
        Assert.True(scene.Picture.IsStarted);
        Assert.Equal(9, scene.Picture.RegionsCount);
        // Centred in the picture area: below the 64-unit header, above the 96-unit palette bar and the banner.
        float banner = AdsManager.IsBannerVisible ? AdMobBannerSizeProvider.GetBannerHeightInPx(null) : 0f;
        Assert.True(banner > 0f, "the banner of the built-in ads is shown in the coloring scene");
        var area = scene.Camera.PixelRect;
        // Screen y grows upwards, so the rectangle starts above the palette bar and the banner,
        // and the header is taken off its height: 800 - 64 - 96 leaves 640 less the banner.
        Assert.Equal(new Rect(0, 96 + banner, 1280, 800 - 64 - 96 - banner), area);
        // The grid spans world points (0, 0) to (3, 3), so projecting these two corners gives the
        // picture's edges in pixels, and their midpoint must be the middle of the area within half
        // a pixel.
        var low = scene.Camera.WorldToScreenPoint(Vector3.Zero);
        var high = scene.Camera.WorldToScreenPoint(new Vector3(3, 3, 0));
        Assert.Equal(area.Center.X, (low.X + high.X) / 2f, 0.5f);
        Assert.Equal(area.Center.Y, (low.Y + high.Y) / 2f, 0.5f);
        // The picture's height is 1 / 1.2 of the area's: the fit leaves a margin of 0.2.
        Assert.Equal(area.Height / 1.2f, high.Y - low.Y, 0.5f);
    }

    [Fact]
    public void A_second_picture_in_the_view_starts_uncoloured_in_the_reused_regions_and_the_first_ones_progress_comes_back()
    {
        // The fixture writes no bundle here, because this test needs one that holds two pictures.
        using var scene = new ColoringViewFixture(withBundle: false);
        // The same nine cells with other numbers: reused regions held 1, 2 or 3 of the first picture.
        int[] otherNumbers = [2, 1, 1, 3, 3, 2, 0, 1, 2];
        var builder = new AssetBundleBuilder();
        builder.AddData("grid", ColoringRig.Grid());
        builder.AddData("other", ColoringRig.Grid(otherNumbers));
        Assert.True(builder.WriteToFile(Path.Combine(scene.Streaming, URLManager.COMMON_BUNDLE_FOLDER, ColoringRig.BUNDLE)));
        var other = new Page(ColoringViewFixture.PAGE_ID + 1, "other", ColoringRig.BUNDLE, 0);
        Library.Pages.Add(other);
        var view = scene.Open();
        // As a fresh picture shows them: a region of the selected number highlighted, any other one uncoloured.
        Assert.Equal(1, MaterialManager.Active);
        // Region 0 has the selected number 1 and region 2 has a 3, so the two colours read here
        // serve as samples of the highlighted and the plain look for the second picture.
        var highlighted = scene.Picture.RegionsIndex.ByID[0].GetMaterialColor();
        var uncoloured = scene.Picture.RegionsIndex.ByID[2].GetMaterialColor();
        scene.Select(1);
        foreach (int r in regionsOf[1]) scene.Tap(r);
        scene.Select(2);
        scene.Tap(1);
        // The dictionary is copied because the picture's own index is filled again for the next
        // page; the copy keeps the first region objects for comparing by reference.
        var firstRegions = scene.Picture.RegionsIndex.ByID.ToDictionary(kv => kv.Key, kv => kv.Value);
        // Regions 0, 3 and 6 took colour 1 and region 1 took colour 2, which makes four.
        Assert.Equal(4, scene.Picture.CompletedRegions);
        // What leaving the picture does.
        scene.Picture.SaveImageState();

        // Swaps the page inside the same view, without reloading the scene. Readiness alone is not
        // enough to wait for, as the previous picture may still report it, so the current page is
        // compared as well.
        void Show(Page page)
        {
            view.ImageLoader!.LoadImage(page);
            Assert.True(scene.RunUntil(() => scene.Picture.CurrentPage == page && scene.Picture.PageIsReady));
            scene.Host.RunFrames(3);
        }

        Show(other);
        var regions = scene.Picture.RegionsIndex.ByID;
        Assert.Equal(9, regions.Count);
        foreach (var (id, region) in regions)
        {
            // The same object must serve the new picture, since otherwise the checks below would
            // prove nothing about leftovers in reused regions.
            Assert.Same(firstRegions[id], region);
            // The number comes from the new picture and the colour is back to 0, even in region 0,
            // which was coloured with 1 before.
            Assert.Equal((otherNumbers[id], 0), (region.TargetMaterial, region.Material));
            // A region without a number has nothing to be coloured with, so it counts as finished
            // from the start and shows no label.
            Assert.Equal(otherNumbers[id] == 0, region.Finished);
            Assert.Equal(!region.Finished, region.Label!.SceneObject.ActiveSelf);
            // The look depends on the colour selected now, so the expected sample is chosen by
            // asking MaterialManager instead of assuming a colour.
            Assert.Equal(region.TargetMaterial == MaterialManager.Active ? highlighted : uncoloured, region.GetMaterialColor());
        }
        // Region 6 holds the 0 in otherNumbers, so eight of the nine cells count and none of them
        // is done yet.
        Assert.Equal((0, 8), (scene.Picture.CompletedRegions, scene.Picture.TotalRegions));
        Assert.False(scene.Picture.Completed);

        Show(scene.Page);
        // The four come from the state saved before the switch, because the region objects have
        // meanwhile been cleared for the other picture.
        Assert.Equal(4, scene.Picture.CompletedRegions);
        foreach (var (id, region) in scene.Picture.RegionsIndex.ByID)
            Assert.Equal(id is 0 or 1 or 3 or 6 ? region.TargetMaterial : 0, region.Material);
    }

    [Fact]
    public void A_picture_loaded_into_the_view_after_a_finished_one_is_not_finished_and_takes_taps()
    {
        using var scene = new ColoringViewFixture(withBundle: false);
        var builder = new AssetBundleBuilder();
        builder.AddData("grid", ColoringRig.Grid());
        builder.AddData("other", ColoringRig.Grid([2, 1, 1, 3, 3, 2, 0, 1, 2]));
        Assert.True(builder.WriteToFile(Path.Combine(scene.Streaming, URLManager.COMMON_BUNDLE_FOLDER, ColoringRig.BUNDLE)));
        var other = new Page(ColoringViewFixture.PAGE_ID + 1, "other", ColoringRig.BUNDLE, 0);
        Library.Pages.Add(other);
        var view = scene.Open();
        // Three, two and three regions make up the eight numbered ones, so this loop finishes the
        // picture.
        foreach (var (color, regions) in regionsOf)
        {
            scene.Select(color);
            foreach (int r in regions) scene.Tap(r);
        }
        Assert.True(scene.Picture.Completed);

        view.ImageLoader!.LoadImage(other);
        // Waits for the new page as well as for readiness, because the finished picture is already
        // ready when the load begins.
        Assert.True(scene.RunUntil(() => scene.Picture.CurrentPage == other && scene.Picture.PageIsReady));
        scene.Host.RunFrames(3);

        Assert.False(scene.Picture.Completed);
        scene.Picture.Do(1, 1, Color.White);
        // Region 1 was a 2 in the finished picture and is a 1 in this one, so a material of 1
        // cannot be left over from before.
        Assert.Equal(1, scene.Picture.RegionsIndex.ByID[1].Material);
    }

    [Fact]
    public void Quitting_with_a_picture_open_keeps_its_progress_and_preview()
    {
        using var scene = new ColoringViewFixture();
        scene.Open();
        scene.Select(1);
        scene.Tap(0);

        // No save is asked for here: shutting the host down has to trigger it by itself.
        scene.Host.Shutdown();

        // Shutting down waits for the save's writer: both files are complete, and no temporary one is left.
        Assert.True(ImageStateManager.TryRead(File.ReadAllBytes(ImageStateManager.GetSaveGamePath(scene.Page)), out var saved, out _));
        Assert.Equal(1, saved!.GetRegion(0).MaterialID);
        // LoadImage gives the texture the size of the file, so it can start at 1 x 1 and the size
        // checked below is that of the saved preview.
        var preview = new Engine.Rendering.Texture2D(1, 1);
        Assert.True(preview.LoadImage(File.ReadAllBytes(ImageStateManager.GetPreviewPath(scene.Page))));
        Assert.Equal((1024, 1024), (preview.Width, preview.Height));
        Assert.Empty(Directory.GetFiles(URLManager.SavedGamesPath, "*.tmp"));
    }

    [Fact]
    public void A_new_window_size_fits_the_picture_again_between_header_and_palette()
    {
        using var scene = new ColoringViewFixture();
        var view = scene.Open();
        float before = view.CameraRescaler!.DefaultCameraSize;

        // The grid is square, so the shorter side of the area limits it. This window leaves 600
        // across and 840 less the banner in height; the width therefore decides, and 600 / 1.2
        // gives a picture 500 pixels wide.
        scene.Host.Resize(600, 1000);
        scene.Host.RunFrames(3);

        float banner = AdsManager.IsBannerVisible ? AdMobBannerSizeProvider.GetBannerHeightInPx(null) : 0f;
        var area = scene.Camera.PixelRect;
        Assert.Equal(new Rect(0, 96 + banner, 600, 1000 - 64 - 96 - banner), area);
        var low = scene.Camera.WorldToScreenPoint(Vector3.Zero);
        var high = scene.Camera.WorldToScreenPoint(new Vector3(3, 3, 0));
        // Now the width limits the fit.
        Assert.Equal(area.Width / 1.2f, high.X - low.X, 0.5f);
        Assert.Equal(area.Center.Y, (low.Y + high.Y) / 2f, 0.5f);
        // Guards against a camera that keeps its old fit and only gets a new pixel rectangle.
        Assert.NotEqual(before, view.CameraRescaler.DefaultCameraSize);
    }

    // A blank scene tells the user nothing: the loading screen says why, Back stays in the header, and a picture
    // from the content server (offline, never downloaded) can be tried again.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_picture_that_cannot_be_loaded_says_why_and_offers_back_and_for_a_server_picture_retry(bool fromServer)
    {
        // With no bundle on disk the page's picture cannot be found, which is the failure wanted
        // here.
        using var scene = new ColoringViewFixture(withBundle: false);
        if (fromServer) scene.Page.resource = new Huebook.Content.ResourceLocation("grid", "pictures.server-book");
        int failures = 0;
        GameManager.ContentLoadingFailed += () => failures++;

        SceneManager.LoadScene(GameManager.GAME_SCENE_NAME_NUMBERS);
        // The failure event is what the test waits for; Open cannot be used, since it insists on a
        // loaded picture.
        Assert.True(scene.RunUntil(() => failures > 0));

        var loading = scene.View.PreloaderWidget!;
        Assert.Equal(1, failures);
        // The moving sprite would suggest that loading still goes on, so it has to be gone, while
        // the background stays to carry the message.
        Assert.False(loading.PreloaderAnimatedSprite!.ActiveSelf);
        Assert.True(loading.Background!.ActiveSelf);
        Assert.Equal(fromServer ? loading.MessageNoConnection : loading.MessageError, loading.MessageText!.Value);
        Assert.False(scene.View.IsLoaded);
        Assert.True(scene.Button("Back").IsInteractable());
        // Trying again makes sense only where a connection may come back, so a picture from a
        // built-in bundle gets no Retry button.
        Assert.Equal(fromServer, loading.RetryButton!.SceneObject.ActiveInHierarchy);
        if (!fromServer) return;

        // The picture is still out of reach, so a second failure is the proof that Retry started
        // another attempt.
        loading.RetryButton.Press();
        Assert.True(scene.RunUntil(() => failures > 1), "Retry did not try the picture again");
    }

    [Fact]
    public void The_progress_bar_follows_the_finished_regions()
    {
        using var scene = new ColoringViewFixture();
        scene.Open();
        var progress = EngineObject.FindObjectOfType<ProgressWidget>()!;
        Assert.Equal(0f, progress.Progress);

        scene.Select(1);
        scene.Tap(0);
        // Each colouring splashes in the colour, sized to the zoom.
        var splash = EngineObject.FindObjectOfType<SplashEffect>()!.Particles;
        Assert.True(splash.ParticleCount > 0);
        Assert.Equal(Huebook.Palette.PaletteProvider.GetColor(1), splash.StartColor);
        // The particle size follows the camera's half height: a size of 12 would give 12 / 24 *
        // 0.5 = 0.25, so zooming in makes the splash smaller in world units and steady on screen.
        Assert.Equal(scene.Camera.OrthographicSize / 24f * 0.5f, splash.StartSize, 5);
        scene.Tap(3);
        // A region of another number takes nothing.
        scene.Tap(1);

        // Eight is the number of cells that have a number; region 8 has none and is left out. The
        // tap on region 1 adds nothing, because it needs colour 2 while 1 is selected.
        Assert.Equal(2f / 8f, progress.Progress, 5);
        // Progress holds the new share at once, but the bar's image is given a second to reach it,
        // so the fill is checked later and less exactly.
        scene.Host.RunFrames(60);
        Assert.Equal(2f / 8f, progress.ProgressImage!.FillAmount, 3);

        scene.Select(2);
        // The same region that refused colour 1 takes its own colour, which raises the share from
        // 2/8 to 3/8.
        scene.Tap(1);
        Assert.Equal(3f / 8f, progress.Progress, 5);
    }

    [Fact]
    public void Finishing_the_last_region_shows_the_congratulations_once_and_files_the_page_as_completed()
    {
        using var scene = new ColoringViewFixture();
        var view = scene.Open();
        var congratulations = (CongratulationsOverlay)view.CongratulationsScreen!;
        var confetti = congratulations.animatedObjects.Single();
        Assert.False(congratulations.IsShown);

        // Goes through the colours one by one and taps each numbered region, so the last tap of
        // the loop completes the picture.
        foreach (var (color, regions) in regionsOf)
        {
            scene.Select(color);
            foreach (int region in regions) scene.Tap(region);
        }
        scene.Host.RunFrames(20);
        // Taps after the end change nothing and show nothing again.
        scene.Tap(7);

        // The counter, and not just IsShown, is checked, because a second showing over the first
        // would look the same.
        Assert.Equal(1, view.CompletionsShown);
        Assert.True(congratulations.IsShown);
        Assert.True(confetti.ActiveSelf);
        Assert.False(view.HeaderPanel!.ActiveSelf);
        Assert.True(scene.Page.Completed);
        // The page has to move from one book to the other: being in both would list a finished
        // picture as still in progress.
        Assert.Contains(scene.Page.ID, Library.Books.Completed!.pagesIDs);
        Assert.DoesNotContain(scene.Page.ID, Library.Books.InProgress!.pagesIDs);
        // Read from the file and not from memory, so the completion is known to outlast the
        // running program.
        Assert.Contains("\"completed\":true", File.ReadAllText(URLManager.LocalPageRepository));
        // The whole picture is in view again, below the card.
        Assert.False(view.CameraRescaler!.IsAnimating);
        Assert.Equal(view.CameraRescaler.DefaultCameraSize, scene.Camera.OrthographicSize, 4);
        Assert.True(scene.Camera.PixelRect.YMax <= 800 - ColoringScene.CONGRATULATIONS_HEIGHT + 0.5f);
    }

    [Theory]
    [InlineData(GameManager.GAME_SCENE_NAME_NUMBERS, true)]
    [InlineData(GameManager.GAME_SCENE_NAME_FREE, false)]
    public void A_completed_page_opens_with_its_congratulations_without_animation_only_in_the_numbered_scene(string sceneName, bool congratulated)
    {
        using var scene = new ColoringViewFixture();
        // The mark is set before the scene opens, so nothing is finished during the test and the
        // congratulations can only come from the page's stored status.
        scene.Page.Completed = true;

        var view = scene.Open(sceneName);

        var congratulations = (CongratulationsOverlay)view.CongratulationsScreen!;
        Assert.Equal(congratulated ? 1 : 0, view.CompletionsShown);
        Assert.Equal(congratulated, congratulations.IsShown);
        // The header and the congratulations exclude each other: where the card is shown the
        // header is off, and the free scene keeps its header.
        Assert.Equal(!congratulated, view.HeaderPanel!.ActiveSelf);
        // The animated objects belong to the moment of finishing and stay off when a page was
        // already complete on opening.
        Assert.False(congratulations.animatedObjects.Single().ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)] // the Escape key
    public void Leaving_saves_the_picture_and_loads_the_menu_and_the_back_button_reports_the_time_spent_unpaused(bool button)
    {
        using var scene = new ColoringViewFixture();
        var reports = new RecordingStatistics();
        // The reporter is static, so the recording one is put in for this test and taken out again
        // in the finally block, even when an assertion fails.
        CustomEventReporter.api = reports;
        CustomEventReporter.Enabled = true;
        try
        {
            // Taken before the scene loads, so it lies slightly ahead of the moment the scene
            // starts counting; the range at the end allows for that.
            double opened = GameTime.RealtimeSinceStartupAsDouble;
            scene.Open();
            scene.Select(1);
            scene.Tap(0);
            int leaves = 0;
            GameManager.ColoringSceneLeave += () => leaves++;
            GameManager.Instance!.LastPageItemIndex = 4;
            // Twenty seconds in the background do not count.
            scene.Host.SetPaused(true);
            // At 60 frames a second, 1200 frames are the twenty seconds subtracted below.
            scene.Host.RunFrames(1200);
            scene.Host.SetPaused(false);
            scene.Host.RunFrames(90);
            double unpaused = GameTime.RealtimeSinceStartupAsDouble - opened - 20.0;

            if (button) scene.Press("Back");
            else
            {
                scene.Host.Key(KeyCode.Escape);
                scene.Host.Play();
                scene.Host.RunFrame();
            }

            Assert.Equal(1, leaves);
            Assert.Equal(GameManager.MenuSceneName, SceneManager.ActiveScene.Name);
            // The save is written in the background, so the file is read only after the writer for
            // this page is done.
            ImageStateManager.WaitForPendingSave(scene.Page);
            Assert.True(ImageStateManager.TryRead(File.ReadAllBytes(ImageStateManager.GetSaveGamePath(scene.Page)), out var saved, out _));
            Assert.Equal(1, saved!.GetRegion(0).MaterialID);
            Assert.True(File.Exists(ImageStateManager.GetPreviewPath(scene.Page)));
            // Escape saves and leaves like the button but sends no level end, so that branch
            // checks for an empty list and stops.
            if (!button)
            {
                Assert.Empty(reports.LevelEnds);
                return;
            }
            var (picId, seconds, position) = Assert.Single(reports.LevelEnds);
            // The picture is reported by its page number as text, PAGE_ID 5, and the position is
            // the LastPageItemIndex set above.
            Assert.Equal(("5", 4), (picId, position));
            // The report holds whole seconds, so the range is widened by 0.6 and rounded outwards:
            // 1.9 seconds would accept 1 to 3.
            Assert.InRange(seconds, (long)Math.Floor(unpaused - 0.6), (long)Math.Ceiling(unpaused + 0.6));
        }
        finally
        {
            CustomEventReporter.Enabled = false;
            CustomEventReporter.api = new StatisticApiMock();
        }
    }

    [Fact]
    public void A_picture_left_without_colouring_stays_new_and_out_of_in_progress_and_one_stroke_files_it_with_its_share()
    {
        using var scene = new ColoringViewFixture();
        // A start date of today makes the page count as new once its availability is worked out
        // again.
        scene.Page.from = LocalClock.Now.ToString(Page.DATE_FORMAT, Page.Culture);
        scene.Page.UpdateAvailability();
        Assert.True(scene.Page.IsNewPicture);

        scene.Open();
        scene.Press("Back");
        Assert.Equal(GameManager.MenuSceneName, SceneManager.ActiveScene.Name);

        // Leaving an untouched picture writes no save, and without one the page is neither in
        // progress nor stripped of its new mark.
        Assert.False(File.Exists(ImageStateManager.GetSaveGamePath(scene.Page)));
        Assert.DoesNotContain(scene.Page.ID, Library.Books.InProgress!.pagesIDs);
        // The status is worked out again from what is on disk, so the mark is shown to hold and
        // not merely to be left from before.
        scene.Page.UpdatePageStatus();
        Assert.True(scene.Page.IsNewPicture);
        Assert.Equal("", UIPageItem.ProgressOf(scene.Page));
        Assert.True(scene.Logged("nothing coloured in"));

        scene.Open();
        scene.Select(1);
        scene.Tap(0);
        scene.Press("Back");

        Assert.Contains(scene.Page.ID, Library.Books.InProgress!.pagesIDs);
        Assert.False(scene.Page.IsNewPicture);
        // One of eight is 12.5 percent, and the label shows it without the half.
        Assert.Equal("12 %", UIPageItem.ProgressOf(scene.Page)); // one of the eight numbered cells
    }

    [Fact]
    public void A_tap_on_a_region_of_another_number_flashes_it_and_bounces_its_colour_and_a_finished_one_only_bounces()
    {
        using var scene = new ColoringViewFixture();
        scene.Open();
        var picture = scene.Picture;
        // Finds the hover effect on the palette swatch of the given colour, to ask whether that
        // swatch is bouncing.
        SelectorHoverEffect Bounce(int colour) => PaletteBuilder.Active!.ColorSelectors.Single(s => s.ID == colour).SceneObject.GetComponent<SelectorHoverEffect>()!;
        // Reads the material the region's renderer uses at this moment, so a flash shows up as a
        // change of reference.
        Engine.Rendering.Material? Shown(int id) => ((Component)picture.GetRegion(id)!).SceneObject.GetComponent<Engine.Rendering.MeshRenderer>()!.SharedMaterial;
        var wrong = new List<int>();
        // The list keeps the order of the events, so each later check proves both which taps
        // raised one and which did not.
        picture.WrongRegionTouched += r => wrong.Add((int)r.ID);
        scene.Select(1);
        var plain = Shown(1);

        scene.Tap(1); // a 2 while 1 is selected
        Assert.Equal(new[] { 1 }, wrong);
        Assert.Same(picture.RegionHighlightMaterial, Shown(1));
        Assert.True(Bounce(2).IsBouncing);
        Assert.False(Bounce(1).IsBouncing);
        Assert.Equal(0, picture.GetRegion(1)!.Material);
        // Forty frames are enough for both cues to run out, after which the region must have the
        // very material it had before the tap.
        scene.Host.RunFrames(40);
        Assert.Same(plain, Shown(1));
        Assert.False(Bounce(2).IsBouncing);

        scene.Tap(8); // no number: no cue
        scene.Tap(0); // its own colour: coloured, no cue
        Assert.Equal(new[] { 1 }, wrong);
        scene.Select(2);
        scene.Tap(0); // finished: the swatch bounces, the region keeps its colour
        Assert.Equal(new[] { 1, 0 }, wrong);
        Assert.True(Bounce(1).IsBouncing);
        Assert.NotSame(picture.RegionHighlightMaterial, Shown(0));
        // Colour 2 was selected for this tap, so a 1 here shows that a finished region cannot be
        // painted over.
        Assert.Equal(1, picture.GetRegion(0)!.Material);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_hinted_region_pulses_until_it_is_coloured_or_the_user_acts(bool colourIt)
    {
        using var scene = new ColoringViewFixture();
        var view = scene.Open();
        var picture = scene.Picture;
        Engine.Rendering.Material? Shown(int id) => ((Component)picture.GetRegion(id)!).SceneObject.GetComponent<Engine.Rendering.MeshRenderer>()!.SharedMaterial;
        scene.Select(2);
        var highlight = picture.RegionHighlightMaterial;
        // Collects the looks the region goes through in a second of frames; a set drops repeats,
        // so its size is the number of different looks.
        var seen = new HashSet<Engine.Rendering.Material?>();

        scene.Press("Hint");
        for (int i = 0; i < 60; i++)
        {
            scene.Host.RunFrame();
            seen.Add(Shown(1));
        }
        Assert.True(view.Hint!.IsPulsing);
        Assert.Equal(2, seen.Count); // the highlight and the plain look, in turn

        // The pulse can end in two ways: by colouring the hinted region, or by any input of the
        // user, for which a lone Shift press is enough.
        if (colourIt) scene.Tap(1);
        else
        {
            scene.Host.Key(KeyCode.LeftShift);
            scene.Host.Play();
        }
        scene.Host.RunFrames(2);

        Assert.False(view.Hint.IsPulsing);
        if (colourIt) Assert.Equal(2, picture.GetRegion(1)!.Material);
        else Assert.Same(highlight, Shown(1)); // its colour is still the selected one
    }

    [Theory]
    [InlineData("cancel")]
    [InlineData("escape")]
    [InlineData("outside")]
    public void Restart_asks_first_and_cancelling_keeps_the_picture(string how)
    {
        using var scene = new ColoringViewFixture();
        var view = scene.Open();
        scene.Select(1);
        scene.Tap(0);

        scene.Press("Restart");
        var dialog = EngineObject.FindObjectOfType<RestartConfirmDialog>()!;
        Assert.True(dialog.IsShown);
        // Pressing Restart has only opened the dialog; the colour must still be there until the
        // user confirms.
        Assert.Equal(1, scene.Picture.GetRegion(0)!.Material);
        switch (how)
        {
            case "cancel":
                scene.Press("Cancel Restart");
                break;
            case "escape":
                scene.Host.Key(KeyCode.Escape);
                scene.Host.Play();
                break;
            default:
                scene.Steps.Click(new Vector2(20, 400)); // the dimmed screen beside the card
                break;
        }
        scene.Host.RunFrames(3);

        Assert.False(dialog.IsShown);
        // A restart would load the scene again and create another view, so finding the same object
        // shows that none took place. The scene name checked next also rules out that Escape went
        // on to leave the picture.
        Assert.Same(view, EngineObject.FindObjectOfType<ColoringView>());
        Assert.Equal(GameManager.GAME_SCENE_NAME_NUMBERS, SceneManager.ActiveScene.Name);
        Assert.Equal(1, scene.Picture.GetRegion(0)!.Material);
    }

    [Fact]
    public void Restart_clears_the_colours_keeps_the_fills_sets_one_hint_and_reloads_the_scene()
    {
        using var scene = new ColoringViewFixture();
        var first = scene.Open();
        scene.Select(1);
        scene.Tap(0);
        // Gives the page and the state values that differ from the expected outcome, so the
        // changes are visible: completed becomes open, three hints become one, and five fills stay
        // five.
        scene.Page.Completed = true;
        Library.Books.Completed!.AddPage(scene.Page);
        ImageStateManager.State.HintsAvailable = 3;
        ImageStateManager.State.FillsAvailable = 5;

        scene.Press("Restart");
        scene.Press("Confirm Restart");

        // The old view is itself loaded, so without the comparison the wait could end at once on
        // the scene that is about to go.
        Assert.True(scene.RunUntil(() => EngineObject.FindObjectOfType<ColoringView>() is { IsLoaded: true } v && v != first));
        Assert.True(first.IsDestroyed);
        Assert.Equal(0, scene.Picture.GetRegion(0)!.Material);
        Assert.Equal(0f, EngineObject.FindObjectOfType<ProgressWidget>()!.Progress);
        // Hints go back to the single one a picture starts with, while the fills are carried over
        // into the cleared state.
        Assert.Equal((1, 5), (ImageStateManager.State.HintsAvailable, ImageStateManager.State.FillsAvailable));
        Assert.False(scene.Page.Completed);
        Assert.Contains(scene.Page.ID, Library.Books.InProgress!.pagesIDs);
        Assert.DoesNotContain(scene.Page.ID, Library.Books.Completed.pagesIDs);
    }

    [Fact]
    public void The_wheel_turned_away_from_the_user_and_the_plus_key_zoom_in_and_the_other_way_and_minus_zoom_out()
    {
        using var scene = new ColoringViewFixture();
        scene.Open();
        var centre = new Vector2(Screen.Width / 2f, Screen.Height / 2f);
        float fitted = scene.Camera.OrthographicSize;

        scene.Host.Wheel(1f, centre);
        // The zoom is given half a second to settle, as a size read at once could still be on its
        // way.
        scene.Host.RunFrames(30);
        float closer = scene.Camera.OrthographicSize;
        // The orthographic size is the height of world in view, so a smaller value means the
        // picture is seen from closer.
        Assert.True(closer < fitted, $"wheel forward: {fitted} -> {closer}");

        scene.Host.Wheel(-1f, centre);
        scene.Host.RunFrames(30);
        // Compared with the closer view and not with the fitted one, so the test asks for the
        // direction and not for an exact way back.
        Assert.True(scene.Camera.OrthographicSize > closer, $"wheel back: {closer} -> {scene.Camera.OrthographicSize}");

        // + and - do the same from the keyboard.
        float before = scene.Camera.OrthographicSize;
        // The plus sign shares its key with the equals sign, and the shortcut works without Shift.
        scene.Host.Key(KeyCode.Equals);
        scene.Host.Play();
        scene.Host.RunFrames(30);
        float zoomedIn = scene.Camera.OrthographicSize;
        Assert.True(zoomedIn < before, $"+: {before} -> {zoomedIn}");
        scene.Host.Key(KeyCode.Minus);
        scene.Host.Play();
        scene.Host.RunFrames(30);
        Assert.True(scene.Camera.OrthographicSize > zoomedIn, $"-: {zoomedIn} -> {scene.Camera.OrthographicSize}");
    }

    [Fact]
    public void The_hint_button_brings_an_unfinished_region_into_view_and_without_hints_offers_the_video_dialog()
    {
        using var scene = new ColoringViewFixture();
        var view = scene.Open();
        var counter = view.Hint!.AvailableHintsCounter!;
        Assert.Equal("1", counter.Value);
        scene.Select(2);

        scene.Press("Hint");
        // The hint moves the camera over several frames, so its position is read only when the
        // animation has ended.
        Assert.True(scene.RunUntil(() => !view.CameraRescaler!.IsAnimating, 100));

        // The hint's view of a cell of the 3 x 3 grid holds the whole grid, which stays centred in its area.
        var at = scene.Camera.Transform.Position;
        Assert.Equal(new Vector2(1.5f, 1.5f), new Vector2(at.X, at.Y));
        // With the last hint used, the counter offers the video in place of a zero.
        Assert.Equal("AD", counter.Value);

        scene.Press("Hint");
        var dialog = Assert.IsType<DialogGetMoreHints>(MoreHintsController.ActiveController!.PopupWindow);
        Assert.True(dialog.SceneObject.ActiveInHierarchy);
        // The dialog is active already, but its text is read only after a frame has run.
        scene.Host.RunFrame();
        Assert.Equal("Watch a short video to get 2 more hints for this picture.", dialog.WatchVideoDescription!.Value);
        scene.Press("Close");
        Assert.False(dialog.SceneObject.ActiveSelf);

        // The back key closes the dialog before it leaves the picture.
        scene.Press("Hint");
        Assert.True(dialog.SceneObject.ActiveInHierarchy);
        scene.Host.Key(KeyCode.Escape);
        scene.Host.Play();
        scene.Host.RunFrame();
        Assert.False(dialog.SceneObject.ActiveSelf);
        // One press of Escape closes one thing: the dialog is gone while the coloring scene is
        // still active.
        Assert.Equal(GameManager.GAME_SCENE_NAME_NUMBERS, SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void Save_and_share_hand_the_picture_to_the_device_gallery_and_the_share_sheet()
    {
        using var scene = new ColoringViewFixture();
        scene.Open();
        scene.Select(1);
        scene.Tap(0);
        // The pointer over a button lightens it.
        var save = scene.Button("Save");
        scene.Host.Input.MousePosition = RectTransformUtility.ScreenCenter((RectTransform)save.Transform);
        // The pointer only rests on the button, without a click, and a few frames let the tint
        // reach its full value.
        scene.Host.RunFrames(10);
        Assert.Equal(SelectionState.Highlighted, save.CurrentSelectionState);
        Assert.Equal(save.Colors.HighlightedColor, save.TargetGraphic!.TintColor);

        scene.Press("Save");

        var saved = Assert.Single(Directory.GetFiles(Path.Combine(scene.Pictures, AppInfo.ProductName), "*.jpg"));
        // A JPEG file begins with the bytes FF D8, so this tells a real image from a file that
        // merely has the extension.
        Assert.Equal(new byte[] { 0xFF, 0xD8 }, File.ReadAllBytes(saved)[..2]);
        var toast = Toast.Current!.Value;
        // The toast names the folder the image went to.
        Assert.Equal(("Image saved to " + Path.GetDirectoryName(saved), ToastAlignment.Start, ToastAlignment.Center), (toast.Message, toast.Vertical, toast.Horizontal));
        // Clears the message of the save, so that the one read after sharing must come from
        // sharing.
        Toast.Clear();

        scene.Press("Share");

        var shared = Assert.Single(Directory.GetFiles(ShareSheet.ShareFolder, "*.jpg"));
        Assert.True(scene.Logged("subject \"A picture I coloured in Huebook\""));
        Assert.Equal(new byte[] { 0xFF, 0xD8 }, File.ReadAllBytes(shared)[..2]);
        // The fixture's launcher records its arguments and opens nothing, so the folder handed
        // over can be looked up among them.
        Assert.Contains(scene.Launched, arguments => arguments.Contains(Path.GetFullPath(ShareSheet.ShareFolder)));
        Assert.Equal(ShareSheet.SHARED_MESSAGE, Toast.Current!.Value.Message);
    }

    [Fact]
    public void In_the_free_scene_the_undo_button_undoes_the_last_change_and_waits_for_the_next()
    {
        using var scene = new ColoringViewFixture();
        var view = scene.Open(GameManager.GAME_SCENE_NAME_FREE);
        // The free scene uses a plain Image, so the fixture's Picture, which casts to
        // ImageNumbered, cannot be used here.
        var picture = Assert.IsType<Huebook.Coloring.Image>(view.Picture);
        var undo = scene.Button("Undo");
        scene.Host.RunFrame();
        Assert.False(undo.Interactable);

        scene.Select(2);
        scene.Tap(0);
        // Region 0 has number 1 in the grid, yet it takes colour 2: the free scene does not hold a
        // region to its number.
        Assert.Equal(2, picture.GetRegion(0)!.Material);
        Assert.True(undo.Interactable);

        scene.Press("Undo");
        scene.Host.RunFrame();
        Assert.Equal(0, picture.GetRegion(0)!.Material);
        // There was a single change to take back, so the button is off again until the next one.
        Assert.False(undo.Interactable);

        scene.Tap(4);
        scene.Host.RunFrame();
        Assert.True(undo.Interactable);
    }

    [Fact]
    public void The_panel_switch_shows_one_panel_after_another_starting_from_the_one_enabled_and_toggles_the_sticker_tool()
    {
        // The switch needs no coloring scene, so a bare TestApp is enough and the panels are built
        // by hand.
        using var app = new TestApp();
        var panels = new List<SceneObject>();
        for (int i = 0; i < 3; i++)
        {
            var panel = SceneObject.Create<RectTransform>("Panel" + i, null);
            // Only the middle panel starts enabled, which gives the switch a starting point other
            // than the first.
            panel.AddComponent<Canvas>().Enabled = i == 1;
            panel.AddComponent<LayoutElement>();
            panels.Add(panel);
        }
        var o = SceneObject.Create<RectTransform>("Switch", null);
        o.AddComponent<Huebook.Engine.UI.Image>();
        var button = o.AddComponent<Button>();
        var switcher = o.AddComponent<ButtonSwitchCanvasBehaviour>(b => b.SwitchableElements = panels);

        var shown = new List<int>();
        var stickers = new List<bool>();
        for (int click = 0; click < 3; click++)
        {
            button.Press();
            shown.Add(panels.FindIndex(p => p.GetComponent<Canvas>()!.Enabled));
            stickers.Add(ColoringToolManager.IsToolActive(ColoringTool.Sticker));
            // Canvas and layout element have to go on and off together, as a hidden panel with an
            // active layout element would still take up room.
            Assert.Single(panels, p => p.GetComponent<Canvas>()!.Enabled && p.GetComponent<LayoutElement>()!.Enabled);
        }

        // From panel 1 the first click goes to 2, the second wraps round to 0 and the third is
        // back at 1.
        Assert.Equal([2, 0, 1], shown);
        // The sticker tool flips with each click whatever the panel, so after three clicks it is
        // on, although the first panel is back.
        Assert.Equal([true, false, true], stickers);
        Assert.Equal(1, switcher.ActiveCanvas);
    }

    /// <summary>
    /// Stands in for the statistics service: it keeps the level ends in the order they arrive and
    /// ignores the other events, so a test can check exactly what leaving a picture reports.
    /// </summary>
    private sealed class RecordingStatistics : IStatisticApi
    {
        public List<(string picId, long seconds, int position)> LevelEnds { get; } = new();

        public void Init(string publisherName) { }
        public void EventStart(string source) { }
        public void EventNativeAds(string action, int pos, string title, string imgFileName, string targetPkg) { }
        public void EventAds(string action, string network, string adsType, string imgFileName, string targetPkg) { }
        public void EventLevelEnd(string picId, long timeSec, int position) => LevelEnds.Add((picId, timeSec, position));
    }
}
