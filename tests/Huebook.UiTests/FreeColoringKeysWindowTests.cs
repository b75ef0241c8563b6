/*
 * Checks keyboard colour picking, undo and redo, panning with Space and the making of own colours
 * in the free coloring scene with its hexagonal palette. A nested fixture opens the window,
 * switches the scene to that palette and offers helpers that turn regions into screen points and
 * keys into queued input. Tests act through these helpers and then compare the active colour, the
 * regions' materials and the palette's selectors. Material 0 means an uncoloured region, and own
 * colours carry negative ids.
 */
using System.Numerics;
using Huebook.App;
using Huebook.Coloring;
using Huebook.Engine.Core;
using Huebook.Engine.Input;
using Huebook.Engine.UI;
using Huebook.Geometry;
using Huebook.Palette;
using Huebook.Scenes;
using Huebook.TestSupport;

namespace Huebook.UiTests;

/// <summary>The keyboard and the own colours of the free scene with the hexagonal palette, in the real window.</summary>
public sealed class FreeColoringKeysWindowTests
{
    private const string BUNDLE = "content.freekeys";

    /// <summary>
    /// The tests rely on regions 0 to 2, where region i has its middle at (i + 0.5, 0.5) in world
    /// units.
    /// </summary>
    private static ImageDataNumbered Strip() => FreeHexPaletteWindowTests.Strip();

    private sealed class FreeScene : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so the window and its engine exist
        /// by the time the steps and the scene are set up.
        /// </summary>
        public readonly ColoringWindow Window = new(BUNDLE, "strip", Strip(), 11);
        public readonly HostSteps Steps;
        public readonly ColoringView View;
        public readonly HexPaletteSelectionWidget Widget;

        public FreeScene()
        {
            Steps = new HostSteps(Window.Host);
            // This switch and the palette kind have to be set before the scene is opened, because
            // the palette widget is read from the view as soon as the scene has loaded.
            ApplicationSettingsProvider.FreeColoringForDevelopment = true;
            ColoringScene.FreePalette = ColoringScene.FreePaletteKind.Hex;
            View = Window.Open(() => GameManager.StartGameScene(false));
            // Stops at once if the scene came up with another palette, instead of failing later in
            // a less obvious place.
            Widget = Assert.IsType<HexPaletteSelectionWidget>(View.ColorSelectorWidget);
            Window.Host.RunFrames(5);
        }

        public HexPagePaletteBuilder Hex => Widget.Builder!;

        public AbstractImage Picture => View.Picture!;

        /// <summary>
        /// Asks the camera on each call, so after a zoom or a pan the result is where the square is
        /// now; a point kept from earlier may be out of date.
        /// </summary>
        public Vector2 Square(int i)
        {
            var p = View.CameraRescaler!.ControllableCamera.Camera.WorldToScreenPoint(new Vector3(i + 0.5f, 0.5f, 0));
            return new Vector2(p.X, p.Y);
        }

        public int MaterialOf(int region) => Picture.GetRegion(region)!.GetMaterial();

        /// <summary>Holds the keys down together for one frame, then lets them go.</summary>
        public void Chord(params KeyCode[] keys)
        {
            Window.Host.Enqueue(i => { foreach (var k in keys) i.SetKey(k, true); }, i => { foreach (var k in keys) i.SetKey(k, false); });
            Window.Host.Play();
        }

        /// <summary>
        /// The key stays in the given state over later steps, so a press needs a matching call with
        /// false.
        /// </summary>
        public void Hold(KeyCode key, bool down)
        {
            Window.Host.Enqueue(i => i.SetKey(key, down));
            Window.Host.Play();
        }

        public void Dispose() => Window.Dispose();
    }

    [Fact]
    public void Digits_pick_hexagons_of_the_active_cluster_and_redo_gives_back_an_undone_colour_until_a_new_one_is_made()
    {
        using var scene = new FreeScene();
        var cluster = scene.Hex.ColorsOf(scene.Hex.GroupOf(scene.Widget.GetActiveColor())!.Value);
        // The digit 5 below reads index 4, so a smaller cluster would make the test meaningless.
        Assert.True(cluster.Count >= 5);

        scene.Steps.Key(KeyCode.Alpha3);
        // Digits count from 1 and the list from 0, so key 3 means index 2.
        Assert.Equal(cluster[2], scene.Widget.GetActiveColor());
        Assert.True(scene.Hex.ColorSelectors[cluster[2]].Selected);
        scene.Steps.Click(scene.Square(0));
        // Without the pause the 3 and the coming 5 could be taken together as one two-digit
        // number.
        scene.Window.Host.RunFrames(30); // past the two-digit wait
        scene.Steps.Key(KeyCode.Alpha5);
        Assert.Equal(cluster[4], MaterialManager.Active);
        // The same square is coloured a second time, so undo has an earlier colour to return to
        // and not just an empty region.
        scene.Steps.Click(scene.Square(0));
        Assert.Equal(cluster[4], scene.MaterialOf(0));

        // Undo and the two redo chords, back and forth over the same step.
        foreach (var redo in new[] { new[] { KeyCode.LeftControl, KeyCode.Y }, [KeyCode.RightControl, KeyCode.LeftShift, KeyCode.Z] })
        {
            // Each pass undoes to the first colour and redoes to the second, leaving things as it
            // found them, so the other chord starts from the same state.
            scene.Chord(KeyCode.LeftControl, KeyCode.Z);
            Assert.Equal(cluster[2], scene.MaterialOf(0));
            scene.Chord(redo);
            Assert.Equal(cluster[4], scene.MaterialOf(0));
            // The material number alone would not show a stale fill, so the colour in the region
            // is compared too, as 8-bit channels.
            Assert.Equal((Color32)PaletteProvider.GetColor(cluster[4]), (Color32)scene.Picture.GetRegion(0)!.GetMaterialColor());
        }

        // A new colouring after an undo drops the undone step: redo changes nothing any more.
        scene.Chord(KeyCode.LeftControl, KeyCode.Z);
        // Square 0 is back at the first colour here; colouring square 1 with the still active
        // second one is the new step.
        scene.Steps.Click(scene.Square(1));
        scene.Chord(KeyCode.LeftControl, KeyCode.Y);
        // A redo that had survived would have put the second colour back into region 0.
        Assert.Equal(cluster[2], scene.MaterialOf(0));
        Assert.Equal(cluster[4], scene.MaterialOf(1));
    }

    [Fact]
    public void With_space_held_a_drag_pans_the_picture_and_a_click_colours_nothing()
    {
        using var scene = new FreeScene();
        var camera = scene.View.CameraRescaler!.ControllableCamera;
        // Closer first, so the picture is wider than its view and can move.
        for (int i = 0; i < 6; i++) scene.Steps.Wheel(1f, scene.Square(1));
        scene.Window.Host.RunFrames(10);
        var before = camera.Transform.Position;
        // Taken after zooming in, since that moved the squares on screen.
        var start = scene.Square(1);

        scene.Hold(KeyCode.Space, true);
        Assert.Equal(CursorShape.Hand, Screen.Cursor);
        // Dragging 150 to the left pulls the picture along, so the camera itself must move to the
        // right.
        scene.Steps.Drag(start, start + new Vector2(-150f, 0f), 12);
        // The point is worked out anew after the pan, so the click does land on square 1 and only
        // the held Space can keep it from colouring.
        scene.Steps.Click(scene.Square(1));
        scene.Hold(KeyCode.Space, false);

        Assert.True(camera.Transform.Position.X > before.X + 0.1f, $"the camera stayed at {camera.Transform.Position} (from {before})");
        // Covers the drag as well as the click: none of the three regions may have taken a colour.
        Assert.All(Enumerable.Range(0, 3), i => Assert.Equal(0, scene.MaterialOf(i)));
        Assert.Equal(CursorShape.Default, Screen.Cursor);
        // Without Space the same click colours.
        scene.Steps.Click(scene.Square(1));
        // The counter-check: it shows that the click was well aimed and that letting go of Space
        // brings colouring back.
        Assert.Equal(MaterialManager.Active, scene.MaterialOf(1));
    }

    [Fact]
    public void A_new_own_colour_takes_its_place_before_the_new_colour_hexagon_and_is_selected()
    {
        using var scene = new FreeScene();
        var dialogs = EngineObject.FindObjectOfType<ColorCustomisationController>()!;
        var made = new[] { new Color32(30, 160, 90, 255), new Color32(200, 40, 90, 255) };
        for (int n = 0; n < made.Length; n++)
        {
            // The palette scrolls sideways; the wheel over it brings "+" into the window.
            var band = RectTransformUtility.ScreenCenter((RectTransform)scene.Widget.Transform);
            // Scrolls until the centre of "+" is at most 1250 across the 1280 wide window, giving
            // up after 20 turns so a palette that does not scroll cannot loop forever.
            for (int turn = 0; turn < 20 && RectTransformUtility.ScreenCenter((RectTransform)scene.Hex.NewColorSelector!.Transform).X > ColoringWindow.Width - 30; turn++)
            {
                scene.Steps.Wheel(-1f, band);
                scene.Window.Host.RunFrames(5);
            }
            scene.Steps.Click(scene.Hex.NewColorSelector!);
            scene.Steps.Until(() => dialogs.PopupWindow is { SceneObject.ActiveInHierarchy: true }, "the colour dialog did not open", 120);
            scene.Window.Host.RunFrames(3);
            // Sets the colour directly on the dialog's control; only opening and applying go
            // through clicks.
            dialogs.PopupWindow!.ColorCustomisation!.Color = made[n];
            scene.Steps.Click(EngineObject.FindObjectsOfType<Button>().Single(b => b.SceneObject.Name == "Apply" && b.SceneObject.ActiveInHierarchy));
            scene.Steps.Until(() => !dialogs.PopupWindow.SceneObject.ActiveInHierarchy, "the colour dialog did not close", 120);
            scene.Window.Host.RunFrames(20);

            // Own colours count downward from -1, so the first pass expects -1 and the second -2.
            int id = -(n + 1);
            var selector = scene.Hex.ColorSelectors[id];
            Assert.Equal(made[n], (Color32)selector.Color);
            Assert.True(selector.Selected);
            Assert.Equal(id, scene.Widget.GetActiveColor());
            // The cluster places own colours first, then "+" (the selected one only draws on top of its neighbours).
            var plus = (RectTransform)scene.Hex.NewColorSelector!.Transform;
            var layout = plus.Parent!.SceneObject.GetComponent<Huebook.UI.HexLayoutGroup>()!;
            var order = layout.ChildRenderingOrder.Select(c => c.SceneObject.Name).ToList();
            // After the second pass this is Color_-1, Color_-2, Color_New: older own colours keep
            // their places and "+" stays last.
            Assert.Equal(Enumerable.Range(1, n + 1).Select(k => $"Color_{-k}").Append("Color_New"), order);
            // The left-of check below holds for a single own colour beside "+", so later passes
            // skip it.
            if (n > 0) continue;
            // Alone with "+", the own colour sits on its left.
            var plusAt = RectTransformUtility.ScreenCenter(plus);
            var mineAt = RectTransformUtility.ScreenCenter((RectTransform)selector.Transform);
            Assert.True(mineAt.X < plusAt.X, $"own colour at {mineAt}, '+' at {plusAt}");
        }
        scene.Window.Screenshot("free-own-colours.png");
    }
}
