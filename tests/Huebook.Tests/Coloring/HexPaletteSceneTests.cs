/*
 * Drives the hexagonal palette through the whole app: a picture is opened in the free scene,
 * hexagons are clicked, regions tapped, and the results read back from the palette widget, the
 * picture and the user's palette. OpenFreeWithHex comes first in each test, because it sets the
 * static options, starts the scene and hands back the view, the widget and the hexagon builder
 * that the steps work on. Colours of the settings palette are looked up by their material ids,
 * while the user's own colours get negative ids counted down from -1. Frames are run between steps
 * so that the scene can take up a click before the next one.
 */
using System.Numerics;
using Huebook.App;
using Huebook.Coloring;
using Huebook.Engine.Core;
using Huebook.Engine.UI;
using Huebook.Palette;
using Huebook.Scenes;

namespace Huebook.Tests.Coloring;

/// <summary>The free scene with the hexagonal palette, reached as the developer options reach it.</summary>
public sealed class HexPaletteSceneTests
{
    /// <summary>Opens a page the way the gallery does, with both developer options on.</summary>
    private static (ColoringView view, HexPaletteSelectionWidget widget, HexPagePaletteBuilder hex) OpenFreeWithHex(ColoringViewFixture scene)
    {
        // Both options are static and are set before StartGameScene, so that the scene and its
        // palette are built with them in force.
        ApplicationSettingsProvider.FreeColoringForDevelopment = true;
        ColoringScene.FreePalette = ColoringScene.FreePaletteKind.Hex;
        GameManager.StartGameScene(false);
        scene.Host.RunFrame();
        // Loading spans several frames, so the wait is for a view that exists and reports itself
        // loaded. Reading the widget earlier could meet a missing view.
        Assert.True(scene.RunUntil(() => EngineObject.FindObjectOfType<ColoringView>() is { IsLoaded: true }), "the picture did not load");
        scene.Host.RunFrames(3);
        var view = scene.View;
        var widget = Assert.IsType<HexPaletteSelectionWidget>(view.ColorSelectorWidget);
        return (view, widget, widget.Builder!);
    }

    private static void Press(ColoringViewFixture scene, AbstractUIColoringToolSelector selector) => scene.Steps.Click(selector);

    [Fact]
    public void The_free_coloring_option_opens_pages_in_the_free_scene_with_one_hexagon_per_colour_and_a_tapped_hexagon_paints()
    {
        using var scene = new ColoringViewFixture();
        var (view, widget, hex) = OpenFreeWithHex(scene);

        Assert.Equal(GameManager.GAME_SCENE_NAME_FREE, SceneManager.ActiveScene.Name);
        Assert.True(GameManager.IsGameSceneActive);
        Assert.Null(EngineObject.FindObjectOfType<ComplexPaletteBuilder>());
        var settings = PaletteProvider.SettingsPalette;
        // Both sides are sorted because only the set of ids matters here. Equality also rules out
        // extra hexagons: the one for a new colour is held in NewColorSelector and has no entry
        // among ColorSelectors.
        Assert.Equal(settings.PaletteMaterials.Select(m => m.ID).Order(), hex.ColorSelectors.Keys.Order());
        foreach (var entry in settings.PaletteMaterials) Assert.Equal(entry.Color, hex.ColorSelectors[entry.ID].Color);
        // One cluster per group, the user's own (still empty but for the "new colour" hexagon) last.
        var clusters = Enumerable.Range(0, hex.GroupsContainer!.ChildCount).Select(i => hex.GroupsContainer.GetChild(i).SceneObject.Name).ToList();
        // Groups with a negative key are left out of the expected names, and the order counts:
        // keys 0 and 1 would give Group_0, Group_1, Group_Custom.
        Assert.Equal(settings.Groups!.Keys.Where(g => g >= 0).Select(g => $"Group_{g}").Append("Group_Custom"), clusters);
        Assert.NotNull(hex.NewColorSelector);

        // Every hexagon lies inside the palette's band of the window, no two on one spot.
        Span<Vector3> corners = stackalloc Vector3[4];
        ((RectTransform)widget.Transform).GetWorldCorners(corners);
        var centres = hex.ColorSelectors.Values.Select(s => RectTransformUtility.ScreenCenter((RectTransform)s.Transform)).ToList();
        foreach (var centre in centres)
        {
            Assert.InRange(centre.X, 0f, 1280f);
            // Corner 0 gives the lower edge of the widget and corner 1 the upper one, in the same
            // screen units as the centres.
            Assert.InRange(centre.Y, corners[0].Y, corners[1].Y);
        }
        // Rounding to whole pixels makes near-equal centres count as one spot: (10.2, 5.1) and
        // (10.4, 4.9) both become (10, 5), and the distinct count would drop below the total.
        Assert.Equal(centres.Count, centres.Select(c => (MathF.Round(c.X), MathF.Round(c.Y))).Distinct().Count());

        var entryPicked = settings.PaletteMaterials[^3];
        int oldColor = widget.GetActiveColor();
        // The picked entry must differ from the active one, or the checks below would hold without
        // the press doing anything.
        Assert.NotEqual(entryPicked.ID, oldColor);
        var announced = new List<(int, int)>();
        // Subscribed only after opening, so the list holds just what the press announces: one pair
        // of old and new id.
        widget.ColorSelected += (a, b) => announced.Add((a, b));
        Press(scene, hex.ColorSelectors[entryPicked.ID]);
        Assert.Equal(entryPicked.ID, widget.GetActiveColor());
        Assert.Equal(entryPicked.ID, MaterialManager.Active);
        Assert.Equal([(oldColor, entryPicked.ID)], announced);
        // Exactly one selected hexagon means the press also cleared the mark on the former one.
        Assert.Single(hex.ColorSelectors.Values, s => s.Selected);
        Assert.True(hex.ColorSelectors[entryPicked.ID].Selected);

        scene.Tap(4);
        var region = (Region)view.Picture!.GetRegion(4)!;
        Assert.Equal(entryPicked.ID, region.Material);
        // Compared as Color32, in whole bytes per channel, so tiny float differences between
        // palette and region do not matter.
        Assert.Equal((Color32)entryPicked.Color, (Color32)region.GetMaterialColor());
        // Region 0 was not tapped and must keep material 0, which shows that the paint stayed in
        // region 4.
        Assert.Equal(0, view.Picture.GetRegion(0)!.Material);
    }

    /// <summary>
    /// Follows one own colour through its life: Apply gives it the id the new colour hexagon held,
    /// -1, and moves that hexagon on to -2; Delete takes the colour out and brings the hexagon back
    /// to -1.
    /// </summary>
    [Fact]
    public void A_colour_made_from_the_new_colour_hexagon_joins_the_palette_paints_and_can_be_edited_and_deleted()
    {
        using var scene = new ColoringViewFixture();
        var (view, widget, hex) = OpenFreeWithHex(scene);
        var dialogs = EngineObject.FindObjectOfType<ColorCustomisationController>()!;

        Press(scene, hex.NewColorSelector!);
        var dialog = dialogs.PopupWindow!;
        Assert.True(dialog.SceneObject.ActiveInHierarchy);
        scene.Host.RunFrames(2);
        var mine = new Color32(30, 160, 90, 255);
        dialog.ColorCustomisation!.Color = mine;
        scene.Press("Apply");

        Assert.False(dialog.SceneObject.ActiveInHierarchy);
        Assert.True(hex.ColorSelectors.TryGetValue(-1, out var made));
        Assert.Equal(mine, (Color32)made!.Color);
        Assert.True(made.Selected);
        Assert.Equal(-1, widget.GetActiveColor());
        Assert.Equal(PaletteManagerCustomizable.CUSTOM_GROUP_ID, hex.GroupOf(-1));
        Assert.Equal(-2, hex.NewColorSelector!.ID); // the next new colour's id
        scene.Tap(2);
        // The region's own colour is read, not just its material id, because -1 has to resolve to
        // the user's colour when painting.
        Assert.Equal(mine, (Color32)((Region)view.Picture!.GetRegion(2)!).GetMaterialColor());

        // The selected own colour, clicked again, opens the dialog on it; Delete removes it again.
        scene.Host.RunFrames(2);
        Press(scene, hex.ColorSelectors[-1]);
        Assert.True(dialog.SceneObject.ActiveInHierarchy);
        // CustomisedColor tells which id the dialog is editing. Here it is the existing -1, not
        // the next free id -2.
        Assert.Equal(-1, GameManager.Instance!.CustomisedColor);
        scene.Host.RunFrames(2);
        scene.Press("Delete");

        Assert.False(hex.ColorSelectors.ContainsKey(-1));
        Assert.Equal(-1, hex.NewColorSelector!.ID);
        // With no own colour left, the selection falls back to the default material of the first
        // settings group.
        var firstGroup = PaletteProvider.SettingsPalette.Groups!.Values.First();
        Assert.Equal(firstGroup.DefaultMaterial!.ID, widget.GetActiveColor());
        Assert.True(hex.ColorSelectors[widget.GetActiveColor()].Selected);
        // The stored user palette is checked besides the hexagons, since a colour could vanish
        // from view and still be kept there.
        Assert.Empty(PaletteManagerCustomizable.UserPalette.Colors);
    }

    /// <summary>
    /// One button serves both cases: it is found by its object name "Delete", while its label reads
    /// "Cancel" for a new colour and "Delete" for an existing one.
    /// </summary>
    [Fact]
    public void The_new_colour_dialog_offers_cancel_which_closes_it_and_adds_nothing_while_an_own_colour_offers_delete()
    {
        using var scene = new ColoringViewFixture();
        var (_, widget, hex) = OpenFreeWithHex(scene);
        var dialogs = EngineObject.FindObjectOfType<ColorCustomisationController>()!;
        int before = widget.GetActiveColor();
        // A local function, so the label is looked up at each call and shows the dialog as it
        // stands then.
        string Caption() => dialogs.PopupWindow!.DeleteButton!.Transform.Find("Label")!.SceneObject.GetComponent<Engine.UI.Text>()!.Value;

        Press(scene, hex.NewColorSelector!);
        scene.Host.RunFrames(2);
        Assert.Equal("Cancel", Caption());
        scene.Press("Delete");

        Assert.False(dialogs.PopupWindow!.SceneObject.ActiveInHierarchy);
        Assert.Empty(PaletteManagerCustomizable.UserPalette.Colors);
        Assert.Equal(before, widget.GetActiveColor());

        Press(scene, hex.NewColorSelector!);
        scene.Host.RunFrames(2);
        // Applied without choosing a colour: the dialog's preset one is enough to create the entry
        // -1 that the next press needs.
        scene.Press("Apply");
        scene.Host.RunFrames(2);
        Press(scene, hex.ColorSelectors[-1]);
        scene.Host.RunFrames(2);
        Assert.Equal("Delete", Caption());
    }

    /// <summary>
    /// Own ids stay contiguous from -1 downwards, so deleting -1 renumbers the colour that was -2.
    /// The selection has to follow that shift.
    /// </summary>
    [Fact]
    public void Deleting_the_first_of_two_own_colours_selects_the_one_left_never_the_eraser()
    {
        using var scene = new ColoringViewFixture();
        var (_, widget, hex) = OpenFreeWithHex(scene);
        var dialogs = EngineObject.FindObjectOfType<ColorCustomisationController>()!;
        foreach (var colour in new[] { new Color32(30, 160, 90, 255), new Color32(200, 40, 90, 255) })
        {
            Press(scene, hex.NewColorSelector!);
            scene.Host.RunFrames(2);
            dialogs.PopupWindow!.ColorCustomisation!.Color = colour;
            scene.Press("Apply");
        }
        scene.Host.RunFrames(2);
        // The colour applied last, -2, is the active one, and the dialog opens for an own colour
        // only when it is clicked while selected. Hence -1 is selected first.
        widget.Select(-1);
        scene.Host.RunFrames(2);
        Press(scene, hex.ColorSelectors[-1]);
        Assert.Equal(-1, GameManager.Instance!.CustomisedColor);
        scene.Host.RunFrames(2);

        scene.Press("Delete");

        // The second colour moved up to -1 and is the one selected; 0 would turn the brush into an eraser.
        Assert.Equal(-1, widget.GetActiveColor());
        // The id alone cannot tell the two colours apart after the shift; the value proves that
        // the second one survived.
        Assert.Equal(new Color32(200, 40, 90, 255), (Color32)hex.ColorSelectors[-1].Color);
        Assert.True(hex.ColorSelectors[-1].Selected);
    }

    [Fact]
    public void A_colour_taken_with_the_picker_tool_is_selected_in_the_hex_palette()
    {
        using var scene = new ColoringViewFixture();
        var (view, widget, hex) = OpenFreeWithHex(scene);
        int painted = PaletteProvider.SettingsPalette.PaletteMaterials[4].ID;
        widget.Select(painted);
        scene.Tap(0);
        // Another colour is made active before picking, so that the final selection can only come
        // from the picker.
        widget.Select(PaletteProvider.SettingsPalette.PaletteMaterials[0].ID);

        scene.Press("Color Picker");
        Assert.True(ColoringToolManager.IsToolActive(ColoringTool.ColorPicker));
        scene.Tap(0);

        Assert.Equal(painted, widget.GetActiveColor());
        Assert.True(hex.ColorSelectors[painted].Selected);
        // The picker switches itself off after one pick, so the next tap paints again.
        Assert.False(ColoringToolManager.IsToolActive(ColoringTool.ColorPicker));
        // The tap with the picker reads the region and must not paint it with the colour that was
        // active at that moment.
        Assert.Equal(painted, view.Picture!.GetRegion(0)!.Material);
    }

    [Fact]
    public void A_pixel_page_shows_its_own_numbers_as_one_cluster_and_highlights_the_selected_numbers_cells()
    {
        // Four cells in two rows, numbered 1, 2 and 3, 1. The number 1 occurs twice but gets a
        // single hexagon, so three are expected.
        using var scene = new ColoringViewFixture(picture: PixelRig.FromRows("12\n31"));
        var (view, widget, hex) = OpenFreeWithHex(scene);
        var picture = Assert.IsType<PixelImage>(view.Picture);

        Assert.Equal([1, 2, 3], hex.ColorSelectors.Keys.Order());
        Assert.Equal(1, hex.GroupsContainer!.ChildCount);
        Assert.Null(hex.NewColorSelector);
        // Checks both directions: cells of the number share the picture's highlight material, and
        // the others do not. For 1 two of the four cells are lit, for 3 just one.
        void HighlightedAre(int number)
        {
            foreach (var cell in picture.Regions.OfType<PixelRegion>())
            {
                bool lit = ReferenceEquals(picture.RegionHighlightMaterial, cell.GetComponent<ColorfulMesh>()!.Renderer.SharedMaterial);
                Assert.Equal(cell.TargetMaterial == number, lit);
            }
        }
        HighlightedAre(widget.GetActiveColor());

        Press(scene, hex.ColorSelectors[3]);
        HighlightedAre(3);
    }

    [Fact]
    public void In_a_narrow_window_the_clusters_scroll_sideways_and_the_new_colour_hexagon_can_be_reached()
    {
        using var scene = new ColoringViewFixture(width: 600, height: 900);
        var (_, widget, hex) = OpenFreeWithHex(scene);
        var add = (RectTransform)hex.NewColorSelector!.Transform;
        // The hexagon must start beyond the right edge of the 600 wide window, otherwise no
        // scrolling would be tested.
        Assert.True(RectTransformUtility.ScreenCenter(add).X > 600f);

        // The drags run at the height of the clusters, so that they land on the palette and not on
        // the picture.
        float y = RectTransformUtility.ScreenCenter((RectTransform)hex.GroupsContainer!).Y;
        // Each drag pulls 500 pixels to the left, and the loop ends once the hexagon's centre is
        // at 560 or less. The limit of six keeps a palette that does not scroll from looping
        // forever; the range check below then fails.
        for (int i = 0; i < 6 && RectTransformUtility.ScreenCenter(add).X > 560f; i++)
        {
            scene.Host.Drag(new Vector2(560f, y), new Vector2(60f, y), 10);
            scene.Host.Play();
            scene.Host.RunFrames(30);
        }
        Assert.InRange(RectTransformUtility.ScreenCenter(add).X, 0f, 580f);
        int active = widget.GetActiveColor();
        Press(scene, hex.NewColorSelector);

        // The drags selected nothing; the tap opened the dialog for a new colour.
        Assert.Equal(active, widget.GetActiveColor());
        Assert.True(EngineObject.FindObjectOfType<ColorCustomisationController>()!.PopupWindow is { SceneObject.ActiveInHierarchy: true });
        Assert.Equal(-1, GameManager.Instance!.CustomisedColor);
    }
}
