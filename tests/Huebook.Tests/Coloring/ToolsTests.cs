/*
 * Exercises the colouring tools from three sides: the static ColoringToolManager alone, taps on a
 * picture through a ColoringRig, and the buttons and sticker panel that sit on top of them. The
 * manager's state is static, so each test first creates its own TestApp or ColoringRig and
 * disposes it at the end. UI tests build their objects by hand, run frames so that the components
 * start, and then press buttons and read the resulting tool, counter or selection. Sticker data
 * enters through a library chunk, passes through StickerWizard and ends as the active sticker of
 * the sticker tool.
 */
using Huebook.App;
using Huebook.Coloring;
using Huebook.Content;
using Huebook.Engine.Core;
using Huebook.Engine.UI;
using Huebook.UI;

namespace Huebook.Tests.Coloring;

public sealed class ToolsTests
{
    /// <summary>
    /// An event is counted only when the active tool really changes. For example "Fill:on
    /// Coloring:on Sticker:on Sticker:off" goes to Fill, Coloring, Sticker and back to Coloring,
    /// which makes 4, while a second "Fill:on" adds nothing.
    /// </summary>
    public static TheoryData<string, ColoringTool, int> Switches => new()
    {
        // requests (tool:on/off), active tool afterwards, tool-change events
        { "ColorPicker:on Fill:on", ColoringTool.Fill, 2 },
        { "ColorPicker:on Fill:on Fill:off", ColoringTool.Coloring, 3 }, // back to coloring, not to the picker
        { "Coloring:off", ColoringTool.Coloring, 0 },
        { "Fill:on Fill:on", ColoringTool.Fill, 1 },
        { "Sticker:on ColorPicker:off", ColoringTool.Sticker, 1 }, // only the active tool can be switched off
        { "Fill:on Coloring:on Sticker:on Sticker:off", ColoringTool.Coloring, 4 },
    };

    [Theory]
    [MemberData(nameof(Switches))]
    public void One_tool_at_a_time_lies_on_the_coloring_tool(string requests, ColoringTool active, int events)
    {
        using var app = new TestApp();
        int changes = 0;
        ColoringToolManager.ActiveToolChanged += () => changes++;

        foreach (var request in requests.Split(' '))
        {
            var parts = request.Split(':');
            // The enum is parsed by name, so the words in the table must match the members of
            // ColoringTool exactly; anything other than "on" counts as off.
            ColoringToolManager.SetToolStatus(Enum.Parse<ColoringTool>(parts[0]), parts[1] == "on");
        }

        Assert.Equal(active, ColoringToolManager.ActiveTool);
        Assert.Equal(events, changes);
        Assert.Same(ColoringToolManager.Instance, ColoringServices.Tools);
        // The comparison checks both directions: the picker is unavailable while the sticker tool
        // is active and available with the other tools in the table.
        Assert.Equal(active == ColoringTool.Sticker, !ColoringToolManager.IsToolAvailable(ColoringTool.ColorPicker));
        // Whatever came before, one more tool and its switch-off leave coloring active.
        ColoringToolManager.Fill.SetToolStatus(true);
        ColoringToolManager.Fill.SetToolStatus(false);
        Assert.Equal(ColoringTool.Coloring, ColoringToolManager.ActiveTool);
        // A new scene starts with coloring, without an event.
        ColoringToolManager.StickerTool.SetToolStatus(true);
        // Switching the sticker tool on has just raised an event, so the count is cleared to leave
        // only what Reset raises.
        changes = 0;
        ColoringToolManager.Reset();
        Assert.Equal((ColoringTool.Coloring, 0), (ColoringToolManager.ActiveTool, changes));
    }

    [Fact]
    public void The_colour_picker_takes_a_tapped_regions_material_and_switches_itself_off()
    {
        using var rig = new ColoringRig(o => o.AddComponent<Huebook.Coloring.Image>(), GameManager.GAME_SCENE_NAME_FREE);
        rig.Picture.LoadAssetAsync(ColoringRig.Grid());
        // The asset loads asynchronously, so frames must run until the page is ready; only then
        // can the image state be loaded and regions be tapped.
        Assert.True(rig.Host.RunUntil(() => rig.Picture.PageIsReady, 100));
        rig.Picture.LoadImageState();
        MaterialManager.Active = 2;
        rig.Tap(4);
        Assert.Equal(2, rig.Picture.GetRegion(4)!.Material);
        var picker = ColoringToolManager.ColorPicker;
        int picked = 0, statusChanges = 0;
        picker.PickedColor += () => picked++;
        picker.StatusChanged += () => statusChanges++;
        picker.SetToolStatus(true);
        // The active material now differs from the region's. If the next tap painted instead of
        // picking, region 4 would turn 3; if the picker read the active material instead of the
        // region's, it would report 3 and not 2.
        MaterialManager.Active = 3;

        rig.Tap(4);

        Assert.Equal((1, 2), (picked, picker.ActiveMaterialID));
        Assert.False(picker.Active);
        Assert.True(ColoringToolManager.IsToolActive(ColoringTool.Coloring));
        // One change comes from switching the picker on above, the other from the picker switching
        // itself off after the pick.
        Assert.Equal(2, statusChanges);
        Assert.Equal(2, rig.Picture.GetRegion(4)!.Material);
        // With the picker off the next tap colours again.
        rig.Tap(4);
        Assert.Equal(3, rig.Picture.GetRegion(4)!.Material);
        Assert.Equal(1, picked);
    }

    [Fact]
    public void A_tap_with_the_sticker_tool_is_logged_at_the_pointer_and_colours_nothing()
    {
        using var rig = new ColoringRig();
        rig.Load();
        // A colour is chosen first so that a tap could paint. Without it the empty change list
        // below would prove nothing about the sticker tool.
        rig.Bar.Select(1);
        var changes = new List<int>();
        rig.Image.RegionColorChanged += (region, _) => changes.Add(region);
        ColoringToolManager.StickerTool.SetToolStatus(true);

        rig.Tap(0);

        Assert.True(rig.Logged($"Adding sticker @{rig.ScreenOf(0)}"));
        Assert.Empty(changes);
        Assert.Equal(0, rig.Region(0).Material);
        ColoringToolManager.StickerTool.SetToolStatus(false);
        // The same tap with the tool off does colour region 0, which shows that the region was
        // paintable all along and only the tool held the change back.
        rig.Tap(0);
        Assert.Equal([0], changes);
    }

    /// <summary>
    /// Builds a button object with a child that carries the switchable background, and adds the
    /// behaviour last, when the button and the child are already there. The background is only
    /// returned: a caller that wants the behaviour to drive it must assign it, as the picker's test
    /// does.
    /// </summary>
    private static (Button button, T behaviour, SwitchableBackgroundColor background) ToolButton<T>(Transform canvas, string name) where T : AbstractButtonBehaviour, new()
    {
        var o = SceneObject.Create<RectTransform>(name, canvas);
        o.AddComponent<Engine.UI.Image>();
        var button = o.AddComponent<Button>();
        // AddComponent returns the component, so the chain goes back through SceneObject to put
        // the second component on the same child.
        var background = SceneObject.Create<RectTransform>(name + "Background", o.Transform).AddComponent<Engine.UI.Image>().SceneObject.AddComponent<SwitchableBackgroundColor>();
        var behaviour = o.AddComponent<T>();
        return (button, behaviour, background);
    }

    [Fact]
    public void Tool_buttons_follow_their_tools_and_the_fill_button_counts_fills_or_offers_more()
    {
        using var app = new TestApp();
        var canvas = SceneObject.Create<RectTransform>("Canvas").AddComponent<Canvas>().Transform;
        var (pickerButton, picker, pickerBackground) = ToolButton<ButtonColorPickerBehaviour>(canvas, "Picker");
        picker.BackgroundImage = pickerBackground;
        var (fillButton, fill, _) = ToolButton<ButtonFillBehaviour>(canvas, "Fill");
        var counter = SceneObject.Create<RectTransform>("Counter", fillButton.Transform).AddComponent<Text>();
        fill.AvailableHintsCounter = counter;
        fill.AnimatedCounter = counter.SceneObject.AddComponent<NotificationAnimation>();
        var dialogTemplate = SceneObject.CreateTemplate<RectTransform>("MoreFills");
        dialogTemplate.AddComponent<DialogGetMoreFills>();
        var dialogs = canvas.SceneObject.AddComponent<MoreFillsController>(c =>
        {
            c.PopupTemplate = dialogTemplate;
            c.PopupContainer = canvas;
        });
        // Starting with no fills makes the first press of the fill button take the dialog path
        // instead of switching the tool on.
        ImageStateManager.State.FillsAvailable = 0;
        var (stickerButton, _, _) = ToolButton<ButtonStickerToolBehaviour>(canvas, "Sticker");
        // The picker is switched on before any frame has run, so that the check after the two
        // frames can tell a reset by the buttons from a tool that was never on.
        ColoringToolManager.ColorPicker.SetToolStatus(true);
        app.Host.RunFrames(2);
        // Before their first frame the buttons switch their tools off.
        Assert.Equal(ColoringTool.Coloring, ColoringToolManager.ActiveTool);

        pickerButton.Press();
        Assert.True(ColoringToolManager.ColorPicker.Active);
        Assert.Equal(ColorSchemeCode.BG, pickerBackground.Code);

        stickerButton.Press();
        Assert.True(ColoringToolManager.StickerTool.Active);
        // The picker is unavailable while the sticker tool is active, and its button shows this by
        // refusing input.
        Assert.False(pickerButton.IsInteractable());
        // Calling the behaviour directly goes round the button's interactable state. The behaviour
        // must refuse as well, otherwise the picker would replace the sticker tool here.
        picker.OnButtonClick();
        Assert.True(ColoringToolManager.StickerTool.Active);
        // Pressing the button of the active tool switches it off, which brings colouring back and
        // makes the picker usable again.
        stickerButton.Press();
        Assert.True(pickerButton.IsInteractable());
        Assert.Equal(ColorSchemeCode.ACCENT_LIGHT, pickerBackground.Code);

        // Without fills the button offers the dialog; the counter says so once a fill event refreshed it.
        fillButton.Press();
        Assert.True(dialogs.PopupWindow!.SceneObject.ActiveSelf);
        Assert.False(ColoringToolManager.Fill.Active);
        // Closes the dialog, so the last assertion can show that a press with fills in stock does
        // not open it again.
        dialogs.Toggle();
        GameManager.OnFillGranted();
        Assert.Equal("AD", counter.Value);

        // The stock is set by hand. OnFillGranted does not add to it here, it makes the counter
        // read it again: 2 stays 2.
        ImageStateManager.State.FillsAvailable = 2;
        GameManager.OnFillGranted();
        Assert.Equal(("2", 2), (counter.Value, fill.CounterValue));
        fillButton.Press();
        Assert.True(ColoringToolManager.Fill.Active);
        // Using the tool takes one fill from the stock and refreshes the counter: 2 becomes 1,
        // both in the state and in the text.
        GameManager.OnFillToolUsed();
        Assert.Equal((1, "1"), (ImageStateManager.State.FillsAvailable, counter.Value));
        Assert.False(dialogs.PopupWindow.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The resource name follows from the id, so sticker 5 gets the sprite "s5". Geometry is left
    /// out.
    /// </summary>
    private static string StickerJson(uint id, int pack) =>
        $"{{\"id\":{id},\"packId\":{pack},\"sprite\":{{\"BundleName\":\"stickers\",\"ResourceName\":\"s{id}\"}}}}";

    [Fact]
    public void The_sticker_catalogue_comes_from_the_library_grouped_by_pack_and_the_panel_selects_from_it()
    {
        using var app = new TestApp();
        // Ids are out of order and the packs alternate: 5 and 3 belong to pack 2, 1 and 9 to pack
        // 7. A catalogue that merely kept the input order would fail the checks below.
        Library.AddChunkFromJSON("{\"Stickers\":[" + StickerJson(5, 2) + "," + StickerJson(1, 7) + "," + StickerJson(3, 2) + "," + StickerJson(9, 7) + "]}");
        var wizard = StickerWizard.Instance;

        wizard.Update();
        wizard.Update(); // after a content update each sticker is still listed once

        Assert.Equal([1u, 3u, 5u, 9u], wizard.Stickers.Select(s => s.ID));
        // Pack 7 stands before pack 2 although its number is higher: going through the stickers by
        // ascending id meets pack 7 at sticker 1 and pack 2 only at sticker 3.
        Assert.Equal([7, 2], wizard.StickerPacks.Keys);
        Assert.Equal([1u, 9u], wizard.GetStickerPack(7)!.Stickers.Select(s => s.ID));
        Assert.Equal([3u, 5u], wizard.GetStickerPack(2)!.Stickers.Select(s => s.ID));
        Assert.Null(wizard.GetStickerPack(4));
        Assert.Equal(5u, wizard.GetSticker(5)!.ID);
        // Look-ups take a signed id and answer null for one that no sticker can have, just as an
        // unknown pack gives null.
        Assert.Null(wizard.GetSticker(-1));
        Assert.Equal(1, ColoringToolManager.StickerTool.ActiveStickerID);

        // Makes an icon template with its own image child, a button and a selector wired to that
        // image. The panel uses one such template for packs and another for single stickers.
        SceneObject Template(string name)
        {
            var t = SceneObject.CreateTemplate<RectTransform>(name);
            var image = SceneObject.Create<RectTransform>("Icon", t.Transform).AddComponent<Engine.UI.Image>();
            t.AddComponent<Button>();
            t.AddComponent<StickerSelector>(s => s.ColorSprite = image);
            return t;
        }
        var panelObject = SceneObject.Create<RectTransform>("Stickers");
        var packs = SceneObject.Create<RectTransform>("Packs", panelObject.Transform).Transform;
        var items = SceneObject.Create<RectTransform>("Items", panelObject.Transform).Transform;
        var panel = panelObject.AddComponent<ComplexStickerSelector>(p =>
        {
            p.GroupItemIconTemplate = Template("Pack");
            p.SingleItemIconTemplate = Template("Sticker");
            p.StickerPacksContainer = packs;
            p.StickersContainer = items;
        });
        // The panel fills its two containers while frames run, so its selectors can be looked up
        // only after this.
        app.Host.RunFrames(2);

        Assert.Equal((7, 1), (panel.ActiveStickerPack, panel.ActiveSticker));
        Assert.Equal([1, 9], panel.StickerSelectors.Keys);
        Assert.Equal(2, items.ChildCount);
        Assert.True(panel.StickerPackSelectors[7].Selected && !panel.StickerPackSelectors[2].Selected);

        // Choosing a pack also chooses its first sticker and passes it on to the sticker tool:
        // pack 2 gives sticker 3.
        panel.StickerPackSelectors[2].Button!.Press();
        app.Host.RunFrame();
        Assert.Equal((2, 3, 3), (panel.ActiveStickerPack, panel.ActiveSticker, ColoringToolManager.StickerTool.ActiveStickerID));
        // Pack 2 has two stickers, as pack 7 had. If the icons of pack 7 stayed in the container,
        // the count would be 4.
        Assert.Equal(2, items.ChildCount);
        Assert.Equal(3u, panel.StickerPackSelectors[2].Sticker!.ID);

        panel.StickerSelectors[5].Button!.Press();
        Assert.Equal(5, ColoringToolManager.StickerTool.ActiveStickerID);
        Assert.Equal(5u, ColoringToolManager.StickerTool.ActiveSticker!.ID);
        Assert.True(panel.StickerSelectors[5].Selected && !panel.StickerSelectors[3].Selected);
        // The pack's icon shows the sticker chosen last.
        Assert.Equal(5u, panel.StickerPackSelectors[2].Sticker!.ID);
    }
}
