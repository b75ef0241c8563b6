/*
 * Checks the keyboard shortcuts of the coloring scenes: digits pick colours, arrows and Home move
 * the camera, H uses a hint and Ctrl+S saves. A test opens the picture from Scene, sends keys and
 * then reads the palette, the camera, the log or the disk. Short presses go through Type, while
 * held keys are set on the host's input and released by the test. Frames run between keys count as
 * time and decide whether two digits join.
 */
using System.Numerics;
using Huebook.App;
using Huebook.Coloring;
using Huebook.Engine.Core;
using Huebook.Engine.Input;
using Huebook.Palette;

namespace Huebook.Tests.Coloring;

public sealed class ColoringShortcutsTests
{
    // A grid numbered 1 to 9 over a palette of twelve colours, so that 10 to 12 exist only as two digits.
    private static ColoringViewFixture Scene() =>
        new(picture: ColoringRig.Grid([1, 2, 3, 4, 5, 6, 7, 8, 9], ColoringRig.Palette(12)));

    /// <summary>
    /// The keys are played together after the loop, so the digits of one call arrive close enough
    /// to be read as one number.
    /// </summary>
    private static void Type(ColoringViewFixture scene, params KeyCode[] keys)
    {
        foreach (var key in keys) scene.Host.Key(key);
        scene.Host.Play();
    }

    /// <summary>
    /// With twelve colours, 1 then 2 gives 12; a 3 after that cannot extend it and starts again as
    /// 3.
    /// </summary>
    [Theory]
    [InlineData(new[] { KeyCode.Alpha4 }, 4)]
    [InlineData(new[] { KeyCode.Alpha1, KeyCode.Alpha2 }, 12)]
    [InlineData(new[] { KeyCode.Alpha1, KeyCode.Alpha0 }, 10)]
    [InlineData(new[] { KeyCode.Alpha9, KeyCode.Alpha7 }, 7)] // no colour 97: the second digit stands alone
    [InlineData(new[] { KeyCode.Alpha1, KeyCode.Alpha2, KeyCode.Alpha3 }, 3)]
    public void Digits_pick_the_colour_of_their_number_and_two_typed_quickly_make_one_number(KeyCode[] keys, int expected)
    {
        using var scene = Scene();
        scene.Open();

        Type(scene, keys);

        Assert.Equal(expected, PaletteBuilder.Active!.GetActiveColor());
    }

    [Fact]
    public void In_the_free_scene_digits_pick_the_colours_of_the_page_shown_counting_from_one()
    {
        using var scene = Scene();
        scene.Open(GameManager.GAME_SCENE_NAME_FREE);
        var paged = Assert.IsType<ComplexPaletteBuilder>(scene.View.ColorSelectorWidget);
        var shown = paged.ColorSelectors.Select(s => s.ID).ToList();
        Assert.True(shown.Count >= 3);

        // Key 3 means the third colour shown, index 2 of the list, which the count check above
        // guarantees to exist.
        Type(scene, KeyCode.Alpha3);
        Assert.Equal(shown[2], paged.GetActiveColor());
        Assert.Equal(shown[2], MaterialManager.Active);
        // A second passes here, so the 3 no longer waits for another digit when the nines come.
        scene.Host.RunFrames(60);
        // Past the last colour of the page nothing changes.
        Type(scene, KeyCode.Alpha9, KeyCode.Alpha9);
        Assert.Equal(shown[2], paged.GetActiveColor());
    }

    [Fact]
    public void A_digit_typed_after_a_pause_starts_a_new_number()
    {
        using var scene = Scene();
        scene.Open();

        Type(scene, KeyCode.Alpha1);
        scene.Host.RunFrames(60); // a second
        Type(scene, KeyCode.Alpha1);

        // Colour 11 exists in this palette, so two ones read together would have given 11; a 1
        // shows that they were read apart.
        Assert.Equal(1, PaletteBuilder.Active!.GetActiveColor());
    }

    [Fact]
    public void Arrows_pan_a_zoomed_picture_and_home_or_zero_show_all_of_it_again()
    {
        using var scene = Scene();
        var view = scene.Open();
        var camera = view.CameraRescaler!.ControllableCamera;
        var centre = new Vector2(640, 400);
        for (int i = 0; i < 6; i++) scene.Host.Wheel(1, centre);
        scene.Host.Play();
        var before = camera.Transform.Position;

        scene.Host.Input.SetKey(KeyCode.RightArrow, true);
        scene.Host.Input.SetKey(KeyCode.UpArrow, true);
        scene.Host.RunFrames(10);
        scene.Host.Input.SetKey(KeyCode.RightArrow, false);
        scene.Host.Input.SetKey(KeyCode.UpArrow, false);
        scene.Host.RunFrame();
        var after = camera.Transform.Position;
        Assert.True(after.X > before.X && after.Y > before.Y, $"{before} -> {after}");

        foreach (var key in new[] { KeyCode.Home, KeyCode.Alpha0 })
        {
            Type(scene, key);
            Assert.True(scene.RunUntil(() => !view.CameraRescaler.IsAnimating, 60));
            Assert.Equal(view.CameraRescaler.DefaultCameraSize, camera.Size, 4);
            Assert.Equal(view.CameraRescaler.DefaultCameraPosition, camera.Transform.Position);
            // Zooms in again so that the next key starts from a changed view, not from the one
            // just restored.
            for (int i = 0; i < 4; i++) scene.Host.Wheel(1, centre);
            scene.Host.Play();
        }
    }

    [Fact]
    public void H_uses_a_hint_and_ctrl_s_saves_the_picture_but_not_while_a_dialog_is_open()
    {
        using var scene = Scene();
        var view = scene.Open();
        scene.Host.Key(KeyCode.Alpha2);
        scene.Host.Play();

        Type(scene, KeyCode.H);
        Assert.Equal(0, view.Hint!.HintsAvailable);
        // Regions count from zero: number 2 sits in the second cell, region 1.
        Assert.True(scene.Logged("Hinted Region: 1"));

        scene.Host.Input.SetKey(KeyCode.LeftControl, true);
        Type(scene, KeyCode.S);
        scene.Host.Input.SetKey(KeyCode.LeftControl, false);
        scene.Host.RunFrames(5);
        Assert.Single(Directory.GetFiles(Path.Combine(scene.Pictures, AppInfo.ProductName), "*.jpg"));

        // With no hints left the button opens the video dialog; keys then wait for it.
        Type(scene, KeyCode.H);
        Assert.True(MoreHintsController.ActiveController!.PopupWindow!.SceneObject.ActiveInHierarchy);
        Type(scene, KeyCode.Alpha5);
        // Still the 2 chosen at the start, so the 5 typed over the dialog did not reach the
        // palette.
        Assert.Equal(2, PaletteBuilder.Active!.GetActiveColor());
    }
}
