/*
 * Drives the coloring scenes from the outside: each test builds its own fixture, opens a scene in
 * it, sends clicks, keys, wheel turns or window sizes, and then reads the widgets, the picture and
 * static state such as ImageStateManager and ColoringToolManager. Layout follows on later frames,
 * so frames must run between a change that shows or resizes something and the step that presses or
 * measures it. Library content and the environment variable have to be in place before the scene
 * opens. The small helpers at the top and between the tests turn cells, rectangles and selectors
 * into screen positions and clicks.
 */
using System.Numerics;
using Huebook.App;
using Huebook.Coloring;
using Huebook.Engine.Core;
using Huebook.Engine.Input;
using Huebook.Engine.UI;
using Huebook.Palette;
using Huebook.Scenes;

namespace Huebook.Tests.Coloring;

/// <summary>The coloring scenes as the user meets them: pixel pages with the fill button, the free scene's paged palette, narrow windows.</summary>
public sealed class ColoringSceneToolsTests
{
    // Rows from the top ('.' is number 1). The 3s at (0,2), (1,2), (2,1), (3,0) touch side by side or at a
    // corner; the 3 at (0,0) touches none of them.
    private const string PIXELS = "33..\n..3.\n3..3";

    /// <summary>
    /// The chain a fill must follow: (0,2) to (1,2) is a shared side, while (1,2) to (2,1) and
    /// (2,1) to (3,0) are only shared corners. A fill that looked at the four side neighbours alone
    /// would stop after two cells. Changing PIXELS means changing this list and the count of 4 in
    /// the fill test.
    /// </summary>
    private static (int x, int y)[] ConnectedThrees => [(0, 2), (1, 2), (2, 1), (3, 0)];

    private static void TapCell(ColoringViewFixture scene, int x, int y)
    {
        // Cell (x, y) covers the world square from (x, y) to (x + 1, y + 1), so adding a half aims
        // at its middle and not at a corner shared by four cells.
        var p = scene.Camera.WorldToScreenPoint(new Vector3(x + 0.5f, y + 0.5f, 0));
        scene.Steps.Click(new Vector2(p.X, p.Y));
    }

    /// <summary>
    /// Both scenes crossed with both picture kinds, because the picture class depends on the two
    /// together: a pixel picture gives PixelImage in either scene, and otherwise the scene decides
    /// between ImageNumbered and Image.
    /// </summary>
    public static TheoryData<string, bool> PageKinds => new()
    {
        { GameManager.GAME_SCENE_NAME_NUMBERS, false },
        { GameManager.GAME_SCENE_NAME_NUMBERS, true },
        { GameManager.GAME_SCENE_NAME_FREE, false },
        { GameManager.GAME_SCENE_NAME_FREE, true },
    };

    [Theory]
    [MemberData(nameof(PageKinds))]
    public void The_page_kind_stored_in_its_bundle_picks_the_picture_and_only_pixel_pictures_show_the_fill_button(string sceneName, bool pixel)
    {
        using var scene = new ColoringViewFixture(picture: pixel ? PixelRig.FromRows(PIXELS) : ColoringRig.Grid());
        var view = scene.Open(sceneName);
        bool numbered = sceneName == GameManager.GAME_SCENE_NAME_NUMBERS;

        // For one row of the data exactly one of these three expectations is true. The last
        // compares the exact type, since an "is" test would also accept a class derived from
        // Image.
        Assert.Equal(pixel, view.Picture is PixelImage);
        Assert.Equal(!pixel && numbered, view.Picture is ImageNumbered);
        Assert.Equal(!pixel && !numbered, view.Picture!.GetType() == typeof(Huebook.Coloring.Image));
        Assert.Same(scene.Page, view.Picture.CurrentPage);
        // PIXELS has 4 x 3 = 12 cells and each is a region of its own, including those of the same
        // number; the grid has 3 x 3 = 9.
        Assert.Equal(pixel ? 12 : 9, view.Picture.RegionsCount);
        Assert.Equal(pixel, view.Fill!.SceneObject.ActiveInHierarchy);
        Assert.True(scene.Button("Stickers").SceneObject.ActiveInHierarchy);
        // The rest casts to PixelImage and reads pixel highlights, which the grid rows of the data
        // cannot meet.
        if (!pixel) return;
        // The camera frames the pixel picture (4 x 3 cells) in the area between header and palette bar.
        var area = scene.Camera.PixelRect;
        // Half of 4 x 3 cells is (2, 1.5). It is compared with the centre of the camera's own
        // rectangle, not of the window, with half a pixel allowed for rounding.
        var centre = scene.Camera.WorldToScreenPoint(new Vector3(2f, 1.5f, 0));
        Assert.Equal(area.Center.X, centre.X, 0.5f);
        Assert.Equal(area.Center.Y, centre.Y, 0.5f);
        // Pixel pictures are coloured by their numbers in either scene: the palette is the picture's own and
        // the selected number's cells are highlighted.
        var picture = (PixelImage)view.Picture;
        var widget = view.ColorSelectorWidget!;
        // Number 2 has a selector although no cell of PIXELS carries it, so this list cannot be
        // derived from the cells.
        Assert.Equal([1, 2, 3], widget.ColorSelectors.Select(c => c.ID).Order());
        int selected = widget.GetActiveColor();
        // The highlight is recognised by reference: a cell of the selected number must share the
        // picture's one highlight material, and a copy with equal settings would fail.
        Assert.All(picture.RegionsIndex.GetAllByColor(selected), c =>
            Assert.Same(picture.RegionHighlightMaterial, c.GetComponent<ColorfulMesh>()!.Renderer.SharedMaterial));
    }

    [Fact]
    public void A_fill_from_the_header_button_colours_the_connected_cells_of_the_tapped_number_and_uses_one_fill()
    {
        using var scene = new ColoringViewFixture(picture: PixelRig.FromRows(PIXELS));
        var view = scene.Open();
        var picture = Assert.IsType<PixelImage>(view.Picture);
        var counter = view.Fill!.AvailableHintsCounter!;
        int fills = ImageStateManager.State.FillsAvailable;
        // With no fills left the button would open the video dialog instead of choosing the tool,
        // so the test needs at least one to begin with.
        Assert.True(fills > 0);
        Assert.Equal(fills.ToString(), counter.Value);
        scene.Select(1); // another number than the one tapped: a fill takes the cell's own number

        scene.Press("Fill");
        Assert.True(ColoringToolManager.IsToolActive(ColoringTool.Fill));
        TapCell(scene, 0, 2);

        // Regions are stored row by row from the bottom: with a width of 4, cell (2,1) is index 2
        // + 1 * 4 = 6 and (0,2) is index 8.
        PixelRegion Cell(int x, int y) => picture.RegionsByPositions[x + y * picture.Width];
        Assert.All(ConnectedThrees, c => Assert.True(Cell(c.x, c.y).Finished, $"{c}"));
        Assert.False(Cell(0, 0).Finished);
        // Number 1 is still the selected one, so a fill that used the selection would show up here
        // as finished cells of number 1.
        Assert.Equal(0, picture.Regions.OfType<PixelRegion>().Count(r => r.TargetMaterial == 1 && r.Finished));
        Assert.Equal(fills - 1, ImageStateManager.State.FillsAvailable);
        Assert.Equal((fills - 1).ToString(), counter.Value);
        Assert.Equal(4, picture.CompletedRegions);
        // One fill per press: the next tap colours by the selected number again.
        Assert.True(ColoringToolManager.IsToolActive(ColoringTool.Coloring));
        // This cell wants 3 while 1 is selected, so an ordinary tap leaves it unfinished. Were the
        // fill tool still active, the same tap would finish it and cost a second fill.
        TapCell(scene, 0, 0);
        Assert.False(Cell(0, 0).Finished);
        Assert.Equal(fills - 1, ImageStateManager.State.FillsAvailable);
    }

    [Fact]
    public void Without_fills_the_button_shows_AD_and_offers_the_video_dialog_instead_of_the_tool()
    {
        using var scene = new ColoringViewFixture(picture: PixelRig.FromRows(PIXELS));
        var view = scene.Open();
        ImageStateManager.State.FillsAvailable = 0;
        // The count was written straight into the saved state, so the counter is asked to refresh
        // its text before the press.
        view.Fill!.UpdateCounter();
        scene.Host.RunFrames(2); // the button appeared with the picture; it is laid out on the next frame

        scene.Press("Fill");

        Assert.Equal(ButtonFillBehaviour.NO_FILLS_TEXT, view.Fill.AvailableHintsCounter!.Value);
        Assert.False(ColoringToolManager.IsToolActive(ColoringTool.Fill));
        var dialog = MoreFillsController.ActiveController!.PopupWindow;
        Assert.True(dialog is { SceneObject.ActiveInHierarchy: true });
    }

    [Fact]
    public void The_free_scene_shows_the_paged_palette_and_a_colour_made_in_the_customisation_dialog_paints_the_picture()
    {
        using var scene = new ColoringViewFixture();
        var view = scene.Open(GameManager.GAME_SCENE_NAME_FREE);
        scene.Host.RunFrames(3);
        var palette = EngineObject.FindObjectOfType<ComplexPaletteBuilder>()!;
        Assert.Same(palette, view.ColorSelectorWidget);
        Assert.Null(PaletteBuilder.Active);
        Assert.IsType<PaletteManagerCustomizable>(PaletteProvider.Palette);
        // The settings palette's seven groups, then the user's own.
        Assert.Equal([-1, 0, 1, 2, 3, 4, 5, 6], palette.GroupSelectors.Keys.Order());
        // The map holds the selectors of the group on show, not of all eight groups; choosing the
        // user's own group below replaces its content.
        Assert.Equal(5, palette.ColorSelectorMap.Count);

        Press(palette.GroupSelectors[PaletteManagerCustomizable.CUSTOM_GROUP_ID], scene);
        Assert.Equal([-1], palette.ColorSelectorMap.Keys); // only the "new colour" button
        // Key -1 is the "new colour" button at this point, and the first colour made with it gets
        // id -1 as well. That is why the active material, the user palette and the painted region
        // are all checked for -1 further down.
        Press(palette.ColorSelectorMap[-1], scene);
        var dialog = EngineObject.FindObjectOfType<ColorCustomisationController>()!.PopupWindow!;
        Assert.True(dialog.SceneObject.ActiveInHierarchy);
        scene.Host.RunFrames(2);
        var mine = new Color32(30, 160, 90, 255);
        // The colour is set on the dialog's picker directly; pressing Apply is what stores it,
        // selects it and closes the dialog.
        dialog.ColorCustomisation!.Color = mine;
        scene.Press("Apply");

        Assert.False(dialog.SceneObject.ActiveInHierarchy);
        Assert.Equal(-1, MaterialManager.Active);
        Assert.Equal(mine, (Color32)PaletteManagerCustomizable.UserPalette.Colors[-1]);
        scene.Tap(0);
        var region = view.Picture!.GetRegion(0)!;
        Assert.Equal(-1, region.Material);
        Assert.Equal(mine, (Color32)((Region)region).GetMaterialColor());
        // Kept for the next run.
        Assert.Equal(mine, UserPalette.CreateOrLoad().Colors[-1]);
    }

    [Fact]
    public void The_developer_setting_opens_the_customisation_dialog_with_the_free_scene()
    {
        // The variable belongs to the whole process, so it is set before the scene opens and
        // removed in the finally block even when an assertion fails. Left behind, it would open
        // the dialog in other tests too.
        Environment.SetEnvironmentVariable(ColoringScene.OPEN_CUSTOMISATION_VARIABLE, "1");
        try
        {
            using var scene = new ColoringViewFixture();
            scene.Open(GameManager.GAME_SCENE_NAME_FREE);
            scene.Host.RunFrame();
            var dialog = EngineObject.FindObjectOfType<ColorCustomisationController>()!.PopupWindow;
            Assert.True(dialog is { SceneObject.ActiveInHierarchy: true, Initialized: true });

            // The back key closes the dialog and stays in the picture.
            scene.Host.Key(KeyCode.Escape);
            scene.Host.Play();
            scene.Host.RunFrame();
            Assert.False(dialog!.SceneObject.ActiveInHierarchy);
            // Leaving the picture would have changed the active scene, so the unchanged name shows
            // that the dialog consumed the key.
            Assert.Equal(GameManager.GAME_SCENE_NAME_FREE, SceneManager.ActiveScene.Name);
        }
        finally
        {
            Environment.SetEnvironmentVariable(ColoringScene.OPEN_CUSTOMISATION_VARIABLE, null);
        }
    }

    [Theory]
    [InlineData(GameManager.GAME_SCENE_NAME_NUMBERS)]
    [InlineData(GameManager.GAME_SCENE_NAME_FREE)]
    public void The_stickers_button_swaps_the_palette_for_the_sticker_panel_and_back_with_the_sticker_tool(string sceneName)
    {
        using var scene = new ColoringViewFixture();
        // Stickers 4 and 6 go into pack 2 and sticker 8 into pack 3: two packs make the pack row
        // appear, and the uneven split shows which pack is open.
        Huebook.Content.Library.AddChunkFromJSON("{\"Stickers\":[" + Sticker(4, 2) + "," + Sticker(6, 2) + "," + Sticker(8, 3) + "]}");
        StickerWizard.Instance.Update();
        var view = scene.Open(sceneName);
        scene.Host.RunFrames(2); // the header's buttons appeared with the picture; they are laid out on the next frame
        var palette = (RectTransform)view.ColorSelectorWidget!.Transform;
        var panel = EngineObject.FindObjectOfType<ComplexStickerSelector>()!;
        var panelRect = (RectTransform)panel.Transform;
        float paletteHeight = palette.Rect.Height;
        Assert.True(paletteHeight > 0f);
        // The closed panel already exists and can be found; it is collapsed to height 0. The two
        // heights therefore tell which of palette and panel is showing.
        Assert.Equal(0f, panelRect.Rect.Height);
        Assert.Equal([2, 3], panel.StickerPackSelectors.Keys);
        Assert.True(panel.PackRowShown, "two packs and no pack row");

        scene.Press("Stickers");
        scene.Host.RunFrames(2);
        Assert.True(ColoringToolManager.IsToolActive(ColoringTool.Sticker));
        Assert.Equal(0f, palette.Rect.Height);
        Assert.True(panelRect.Rect.Height > 0f);
        Assert.True(panel.GetComponent<Canvas>()!.Enabled);
        // Only pack 2 is listed, so sticker 8 is absent. No sticker is picked before the tap
        // below, which places 4, the first of the open pack.
        Assert.Equal([4, 6], panel.StickerSelectors.Keys);
        // A tap on the picture with the sticker tool places the chosen sticker and colours nothing.
        scene.Tap(0);
        Assert.True(scene.Logged("Adding sticker @"));
        Assert.Equal([4], StickerLayer.Active!.Placed.Select(s => s.StickerID));
        Assert.Equal(0, view.Picture!.GetRegion(0)!.Material);

        scene.Press("Stickers");
        scene.Host.RunFrames(2);
        Assert.True(ColoringToolManager.IsToolActive(ColoringTool.Coloring));
        Assert.Equal(paletteHeight, palette.Rect.Height, 0.5f);
        Assert.Equal(0f, panelRect.Rect.Height);
    }

    [Fact]
    public void A_sticker_row_wider_than_the_window_starts_at_the_left_and_scrolls_with_the_wheel()
    {
        using var scene = new ColoringViewFixture(width: 800, height: 900);
        // Twenty stickers in a single pack: enough to overflow 800 pixels, and with one pack there
        // is no pack row to choose from.
        Huebook.Content.Library.AddChunkFromJSON("{\"Stickers\":[" + string.Join(",", Enumerable.Range(1, 20).Select(i => Sticker((uint)i, 1))) + "]}");
        StickerWizard.Instance.Update();
        scene.Open(GameManager.GAME_SCENE_NAME_NUMBERS);
        scene.Host.RunFrames(2);
        scene.Press("Stickers");
        scene.Host.RunFrames(5);
        var panel = EngineObject.FindObjectOfType<ComplexStickerSelector>()!;
        Assert.False(panel.PackRowShown);
        var row = (RectTransform)panel.StickersContainer!.Parent!;
        Rect Where(int id) => RectTransformUtility.WorldRect((RectTransform)panel.StickerSelectors[id].Transform);
        // The first sticker starts 12 units inside the row's left edge, give or take 1; a centred
        // row that overflows would begin left of that edge.
        Assert.Equal(RectTransformUtility.WorldRect(row).XMin + 12f, Where(1).XMin, 1f);
        Assert.True(Where(20).XMax > Screen.Width, $"the last sticker ends at {Where(20).XMax}");

        float first = Where(1).XMin;
        // The wheel is turned with the pointer over the row's centre, and the 30 frames give the
        // scrolling time to take effect. Content moving left means a smaller XMin, and more than
        // 50 units are demanded so that a slight layout shift does not pass.
        scene.Host.Wheel(-3f, Huebook.TestSupport.HostSteps.CentreOf(row));
        scene.Host.RunFrames(30);

        Assert.True(Where(1).XMin < first - 50f, $"the row did not move: {first} -> {Where(1).XMin}");
    }

    /// <summary>
    /// Builds one entry of the "Stickers" array; doubled braces are literal ones in an interpolated
    /// string. Sticker(4, 2) gives id 4, packId 2 and the resource name s4. Callers add the commas
    /// and the enclosing array.
    /// </summary>
    private static string Sticker(uint id, int pack) =>
        $"{{\"id\":{id},\"packId\":{pack},\"sprite\":{{\"BundleName\":\"stickers\",\"ResourceName\":\"s{id}\"}}}}";

    /// <summary>
    /// A pixel picture is used in each case because it brings the Fill button, which makes the
    /// header more crowded.
    /// </summary>
    [Theory]
    [InlineData(GameManager.GAME_SCENE_NAME_NUMBERS, 600, true)]
    [InlineData(GameManager.GAME_SCENE_NAME_FREE, 600, true)]
    [InlineData(GameManager.GAME_SCENE_NAME_FREE, 1280, false)]
    public void Every_header_button_stays_inside_the_window_and_clear_of_the_others(string sceneName, int width, bool compact)
    {
        using var scene = new ColoringViewFixture(picture: PixelRig.FromRows(PIXELS), width: width, height: 900);
        var view = scene.Open(sceneName);
        scene.Host.RunFrames(2);

        // Hidden buttons are left out, as their boxes do not matter. Sorting by left edge lets the
        // overlap loop compare neighbours only: if each box starts where the one before it ends or
        // later, no two can overlap.
        var boxes = view.HeaderPanel!.GetComponentsInChildren<Button>()
            .Where(b => b.SceneObject.ActiveInHierarchy)
            .Select(b => (b.SceneObject.Name, box: ScreenBox((RectTransform)b.Transform)))
            .OrderBy(b => b.box.X)
            .ToList();
        Assert.True(boxes.Count >= 6, string.Join(", ", boxes.Select(b => b.Name)));
        Assert.Contains(boxes, b => b.Name == "Fill");
        foreach (var (name, box) in boxes)
        {
            Assert.True(box.X >= -0.5f && box.XMax <= width + 0.5f, $"{name} at {box} in a window {width} wide");
            // Screen y grows upwards, so the header is the top strip of the 900 pixel window and a
            // button's lower edge must not fall under 900 minus the header height.
            Assert.True(box.Y >= 900 - ColoringScene.HEADER_HEIGHT - 0.5f, $"{name} at {box} is below the header");
        }
        for (int i = 1; i < boxes.Count; i++)
            Assert.True(boxes[i].box.X >= boxes[i - 1].box.XMax - 0.5f, $"{boxes[i - 1].Name} and {boxes[i].Name} overlap");
        Assert.Equal(compact, view.HeaderPanel.GetComponent<NarrowWindowLayout>()!.IsCompact);
        // Compact buttons keep their icons and drop their labels.
        var back = view.HeaderPanel.Transform.Find("Back")!;
        Assert.Equal(!compact, back.Find("Label")!.SceneObject.ActiveInHierarchy);
        Assert.True(back.Find("Icon")!.SceneObject.ActiveInHierarchy);

        // The congratulations card that replaces the header fits as well.
        view.ShowImageCompletion(false);
        scene.Host.RunFrames(2);
        var card = ScreenBox((RectTransform)SceneObject.Find("Congratulations/Card")!.Transform);
        Assert.True(card.X >= -0.5f && card.XMax <= width + 0.5f, $"the card at {card} in a window {width} wide");
    }

    [Fact]
    public void A_window_narrowed_after_opening_compacts_the_header_and_widening_it_brings_the_labels_back()
    {
        using var scene = new ColoringViewFixture();
        var view = scene.Open();
        var header = view.HeaderPanel!.GetComponent<NarrowWindowLayout>()!;
        var restart = (RectTransform)scene.Button("Restart").Transform;
        // Measured before any resizing, this is the width with the label; the last assertion
        // expects it back, so the fixture's default window must be wide enough for labels.
        float wide = ScreenBox(restart).Width;

        // Only two sizes are pinned here: 640 must be compact and 1280 must not. The button is
        // measured after three frames, once the new layout has been applied.
        scene.Host.Resize(640, 900);
        scene.Host.RunFrames(3);
        Assert.True(header.IsCompact);
        Assert.Equal(ColoringSceneUi.BUTTON_HEIGHT, ScreenBox(restart).Width, 0.5f); // round: as wide as high

        scene.Host.Resize(1280, 800);
        scene.Host.RunFrames(3);
        Assert.False(header.IsCompact);
        Assert.Equal(wide, ScreenBox(restart).Width, 0.5f);
    }

    /// <summary>
    /// Corners 0 and 2 lie diagonally opposite, so two points are enough for an upright box. Taking
    /// the minimum and maximum keeps width and height from going negative: corners (110, 80) and
    /// (10, 40) give x 10, y 40, width 100, height 40. A rotated rectangle would not be measured
    /// correctly.
    /// </summary>
    private static Rect ScreenBox(RectTransform rect)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        float x0 = MathF.Min(corners[0].X, corners[2].X), x1 = MathF.Max(corners[0].X, corners[2].X);
        float y0 = MathF.Min(corners[0].Y, corners[2].Y), y1 = MathF.Max(corners[0].Y, corners[2].Y);
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>
    /// Clicks a selector object directly, for palette entries that are looked up by key;
    /// scene.Press finds header and dialog buttons by name.
    /// </summary>
    private static void Press(AbstractUIColoringToolSelector selector, ColoringViewFixture scene) => scene.Steps.Click(selector);
}
