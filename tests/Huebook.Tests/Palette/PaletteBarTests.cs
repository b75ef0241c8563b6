/*
 * Drives the desktop palette bar through PaletteBarRig, from building its swatches to scrolling
 * and folding away. A new palette makes its first colour active at once but announces it only when
 * a frame has run, so most tests run frames before they look. Progress arrives through
 * MarkColorAsCompleted, either called directly or as a result of painting regions, and a finished
 * colour passes the selection to the nearest open one. Tests that involve animation run enough
 * frames for it to settle before checking positions or sizes.
 */
using System.Numerics;
using Huebook.App;
using Huebook.Coloring;
using Huebook.Engine.Core;
using Huebook.Engine.UI;
using Huebook.Palette;
using Huebook.Tests.Coloring;

namespace Huebook.Tests.Palette;

public sealed class PaletteBarTests
{
    [Theory]
    [InlineData(GameManager.GAME_SCENE_NAME_NUMBERS, new[] { 1, 2, 3 })]
    [InlineData("authoring", new[] { 0, 1, 2, 3 })] // outside a coloring scene the "no colour" entry is shown too
    public void The_bar_shows_the_palette_in_order_with_numbers_and_announces_the_first_colour_at_the_end_of_the_frame(string scene, int[] ids)
    {
        using var rig = new PaletteBarRig(sceneName: scene);

        rig.Bar.UpdatePalette(ColoringRig.Palette());

        var container = rig.Bar.PaletteContainer!;
        Assert.Equal(ids.Select(id => $"ColorSelector_{id:D3}"), container.Children.Select(c => c.SceneObject.Name));
        Assert.Equal(ids, rig.Bar.ColorSelectors.Select(s => s.ID));
        foreach (int id in ids)
        {
            var selector = rig.Selector(id);
            Assert.Equal(id.ToString(), selector.Number!.Value);
            Assert.Equal(PaletteProvider.GetColor(id), selector.ColorSprite!.Color);
            // Colour 1 is selected even where the "no colour" entry stands before it.
            Assert.Equal(id == 1, selector.Selected);
            Assert.Equal(id == 1, selector.ProgressOutline!.Enabled);
        }
        Assert.Equal(1, rig.Bar.GetActiveColor());
        // The colour is already active here, but the event waits for the frame, so listeners hear
        // of it after the bar is complete.
        Assert.Empty(rig.Selections);

        rig.Host.RunFrame();

        // Before and after are equal because colour 1 became active while the palette was being
        // built.
        Assert.Equal([(1, 1)], rig.Selections);
        Assert.Equal(1, MaterialManager.Active);
        // A new palette replaces every selector.
        rig.Bar.UpdatePalette(PaletteBarRig.Palette(5));
        rig.Host.RunFrame();
        // The palette has the ids 0 to 5; a coloring scene leaves out 0 and shows five, the other
        // scene shows all six.
        Assert.Equal(scene == GameManager.GAME_SCENE_NAME_NUMBERS ? 5 : 6, container.ChildCount);
    }

    [Fact]
    public void A_palette_without_colours_leaves_the_bar_empty_and_the_active_colour_alone()
    {
        using var rig = new PaletteBarRig();
        rig.Bar.UpdatePalette(ColoringRig.Palette());
        rig.Host.RunFrame();

        // The only entry is id 0, which this scene does not show, so nothing is left to build.
        rig.Bar.UpdatePalette(new ImagePalette([new PaletteMaterial(PaletteMaterial.DEFAULT_SHADER, new Color32(255, 255, 255, 255), 0, 0, "")]));
        rig.Host.RunFrame();

        Assert.True(rig.Logged("Trying to build empty palette... Skipping"));
        Assert.Empty(rig.Bar.ColorSelectors);
        Assert.Equal(0, rig.Bar.PaletteContainer!.ChildCount);
        Assert.Equal(1, rig.Bar.GetActiveColor());
    }

    [Fact]
    public void Clicking_a_swatch_selects_its_colour_and_painting_marks_progress_then_completion_and_moves_on()
    {
        using var rig = new PaletteBarRig();
        // Numbers 1: regions 0, 3, 6; 2: regions 1, 4; 3: regions 2, 5, 7.
        rig.Load();
        Assert.Equal(1, rig.Bar.GetActiveColor());
        // Drops the announcement of colour 1 made during loading, so that the click's own event
        // stands alone.
        rig.Selections.Clear();

        rig.Click(3);

        Assert.Equal([(1, 3)], rig.Selections);
        Assert.Equal(3, MaterialManager.Active);
        Assert.True(rig.Selector(3).Selected);
        Assert.False(rig.Selector(1).Selected || rig.Selector(1).ProgressOutline!.Enabled);

        // Paints region 2 with colour 3, which is its own number and so counts as progress.
        rig.Image.Do(2, 3, PaletteProvider.GetColor(3));
        rig.Host.RunFrames(40);
        // One of three regions is done. The ring shows what is left, 1 - 1/3 = 2/3, and the frames
        // above give it time to shrink to that.
        Assert.Equal(1f / 3f, rig.Selector(3).Progress, 5);
        Assert.Equal(2f / 3f, rig.Selector(3).ProgressOutline!.FillAmount, 3);

        // The last two regions of number 3; the second of them completes the colour and sets off
        // the hand-over.
        rig.Image.Do(5, 3, PaletteProvider.GetColor(3));
        rig.Image.Do(7, 3, PaletteProvider.GetColor(3));

        var done = rig.Selector(3);
        Assert.True(done.Completed);
        Assert.True(done.Checkmark!.Enabled);
        Assert.False(done.Number!.Enabled);
        Assert.False(done.Button!.IsInteractable());
        Assert.False(done.ColorSprite!.RaycastTarget);
        // 2 is nearer to 3 than 1.
        Assert.True(rig.Logged("Completed color #3, next color: #2"));
        // The hand-over is reported like a click, with the finished colour as the one before.
        Assert.Equal((3, 2), rig.Selections[^1]);
        Assert.Equal(2, MaterialManager.Active);
        Assert.True(rig.Selector(2).Selected);

        // A completed swatch takes no more clicks.
        int count = rig.Selections.Count;
        rig.Click(3);
        Assert.Equal(count, rig.Selections.Count);
    }

    /// <summary>
    /// Distance is counted from the completed colour, not from the first in the bar: with 5
    /// completed and 2 and 4 done, 3 is two away and 1 is four away, so 3 wins.
    /// </summary>
    public static TheoryData<int, int[], int?> Completions => new()
    {
        // completed colour, colours already done, colour selected next (none: nothing changes)
        { 3, [2, 4], 1 }, // 1 and 5 are both two away: the first in the bar wins
        { 5, [2, 4], 3 },
        { 1, [2, 3, 4, 5], null }, // the last open colour
    };

    [Theory]
    [MemberData(nameof(Completions))]
    public void A_completed_colour_hands_over_to_the_nearest_open_colour(int completed, int[] done, int? next)
    {
        using var rig = new PaletteBarRig();
        rig.Bar.UpdatePalette(PaletteBarRig.Palette(5));
        rig.Host.RunFrame();
        foreach (int color in done) rig.Bar.MarkColorAsCompleted(color, false, 1f);
        // Read after the preparation, so that the comparison below covers only the effect of the
        // last completion.
        int before = rig.Bar.GetActiveColor();
        int selections = rig.Selections.Count;

        rig.Bar.MarkColorAsCompleted(completed, true, 1f);

        Assert.True(rig.Selector(completed).Completed);
        if (next is { } expected)
        {
            Assert.Equal((before, expected), rig.Selections[^1]);
            Assert.Equal(expected, rig.Bar.GetActiveColor());
        }
        else
        {
            Assert.True(rig.Logged("Next selector not found!"));
            // With no open colour left, no event is raised and the active colour stays, even
            // though it is finished.
            Assert.Equal(selections, rig.Selections.Count);
            Assert.Equal(before, rig.Bar.GetActiveColor());
        }
    }

    [Fact]
    public void The_same_progress_again_does_not_restart_the_ring()
    {
        using var rig = new PaletteBarRig();
        rig.Bar.UpdatePalette(PaletteBarRig.Palette(3));
        rig.Host.RunFrame();
        var selector = rig.Selector(1);

        rig.Bar.MarkColorAsCompleted(1, true, 0.3f);
        rig.Host.RunFrames(10);
        float position = selector.AnimationPosition;
        rig.Bar.MarkColorAsCompleted(1, true, 0.3f);

        // Makes sure the animation had really advanced; at position 0 a restart could not be told
        // from no restart.
        Assert.True(position > 0.2f);
        Assert.Equal(position, selector.AnimationPosition);
        rig.Bar.MarkColorAsCompleted(1, true, 0.6f);
        // A different progress does start the ring again from 0, but 0.6 is below 1, so the colour
        // is not complete.
        Assert.Equal(0f, selector.AnimationPosition);
        Assert.False(selector.Completed);
    }

    [Theory]
    [InlineData(0.95f, true, true)]
    [InlineData(0.8f, true, false)]
    [InlineData(0.5f, false, false)]
    public void Number_and_check_mark_stay_readable_on_light_and_dark_colours(float value, bool blackNumber, bool darkCheck)
    {
        using var rig = new PaletteBarRig();
        rig.Bar.UpdatePalette(PaletteBarRig.Palette(1));
        var selector = rig.Selector(1);

        // Green is the largest channel, so the HSV value of the colour equals the value in the
        // row.
        selector.Color = new Color(value * 0.5f, value, value * 0.2f, 1f);

        // The two switch at different brightness: at 0.8 the number is already black while the
        // check mark is still white, and at 0.95 both are dark.
        Assert.Equal(blackNumber ? Color.Black : Color.White, selector.Number!.Color);
        Assert.Equal(darkCheck ? new Color(0.31f, 0.086f, 0.29f, 1f) : Color.White, selector.Checkmark!.Color);
    }

    [Fact]
    public void A_long_bar_scrolls_with_the_wheel_and_a_drag_and_glides_to_the_next_colour_when_one_is_done()
    {
        using var rig = new PaletteBarRig(width: 400, height: 300);
        rig.Bar.UpdatePalette(PaletteBarRig.Palette(20));
        rig.Host.RunFrames(2);
        var content = rig.Bar.PaletteContainer as RectTransform;
        var viewport = rig.View.Scroll!.RectTransform!;
        // Both opposite corners must lie in the viewport, so a swatch that is cut off counts as
        // not visible.
        bool Visible(int id) => RectTransformUtility.WorldRect(viewport).Contains(RectTransformUtility.WorldRect(rig.Rect(id)).Min)
            && RectTransformUtility.WorldRect(viewport).Contains(RectTransformUtility.WorldRect(rig.Rect(id)).Max);
        // Too many to fit even at their narrowest: the swatches shrink that far, and the bar scrolls.
        Assert.Equal(PaletteBarView.MIN_SELECTOR_WIDTH, rig.View.SelectorWidth);
        // Twenty swatches have 19 gaps of 6 between them, 114 in all, and a fixed 24 comes on top.
        Assert.Equal(20 * PaletteBarView.MIN_SELECTOR_WIDTH + 19 * 6 + 24, content!.Rect.Width, 1);
        Assert.True(Visible(1));
        Assert.False(Visible(20));
        // The bar lies along the bottom of the canvas, so a low y puts the pointer over it for
        // both the wheel and the drag.
        var overBar = new Vector2(200, 40);

        rig.Host.Wheel(-2f, overBar); // towards the user: further along the bar
        rig.Host.Play();
        rig.Host.RunFrames(30);
        float afterWheel = content.AnchoredPosition.X;
        // Moving further along the bar shifts the content to the left, so its x becomes negative.
        Assert.True(afterWheel < -50f, afterWheel.ToString());

        rig.Host.Drag(overBar, overBar + new Vector2(60, 0), 6);
        rig.Host.Play();
        // Dragging to the right brings the content back. Only half of the 60 units is demanded, so
        // the test does not depend on the exact distance.
        Assert.True(content.AnchoredPosition.X > afterWheel + 30f, content.AnchoredPosition.X.ToString());
        rig.Host.RunFrames(120);

        // Completing 1 to 19 in turn leaves 20 as the only open colour, far beyond the right end
        // of the viewport, so the bar has to glide to it.
        for (int id = 1; id < 20; id++) rig.Bar.MarkColorAsCompleted(id, true, 1f);
        rig.Host.RunFrames(90);

        Assert.Equal(20, rig.Bar.GetActiveColor());
        Assert.True(Visible(20));
        // An empty target means the glide has ended and no longer holds the bar.
        Assert.Null(rig.View.GlideTarget);
    }

    [Fact]
    public void A_swatch_swells_under_the_pointer_unless_its_colour_is_done_and_the_bar_folds_away_when_hidden()
    {
        using var rig = new PaletteBarRig();
        rig.Bar.UpdatePalette(PaletteBarRig.Palette(3));
        rig.Host.RunFrames(2);
        // The scale is read from the child named Visual, not from the selector's own rectangle.
        Transform Visual(int id) => rig.Rect(id).Find("Visual")!;
        Vector2 Centre(int id) => RectTransformUtility.ScreenCenter((RectTransform)rig.Selector(id).ColorSprite!.Transform);

        rig.Host.Input.MousePosition = Centre(2);
        rig.Host.RunFrames(20);
        // The pointer enlarges only the swatch beneath it, by a tenth; its neighbour stays at 1.
        Assert.Equal(1.1f, Visual(2).LocalScale.X, 3);
        Assert.Equal(1f, Visual(1).LocalScale.X, 3);

        rig.Host.Input.MousePosition = Centre(3);
        rig.Host.RunFrames(20);
        Assert.Equal(1f, Visual(2).LocalScale.X, 3);
        Assert.Equal(1.1f, Visual(3).LocalScale.X, 3);

        // The pointer stays on swatch 3, so its return to size 1 comes from the completion and not
        // from the pointer leaving.
        rig.Bar.MarkColorAsCompleted(3, true, 1f);
        rig.Host.RunFrames(20);
        Assert.Equal(1f, Visual(3).LocalScale.X, 3);

        var bar = (RectTransform)rig.Bar.Transform;
        Assert.Equal(PaletteBarView.BAR_HEIGHT, bar.Rect.Height, 1);
        rig.Bar.Hide(true);
        rig.Host.RunFrames(15);
        // Hiding takes the height of the bar down to 0 within 15 frames, so it no longer takes up
        // room.
        Assert.Equal(0f, bar.Rect.Height, 1);
        rig.Bar.Show();
        rig.Host.RunFrames(2);
        // After Show, the full height is back within two frames.
        Assert.Equal(PaletteBarView.BAR_HEIGHT, bar.Rect.Height, 1);
    }
}
