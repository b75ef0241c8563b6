/*
 * Checks the layout of the coloring view's header and palette bar at given window sizes by
 * comparing the rectangles of laid-out UI elements. ColoringViewFixture opens a grid picture, and
 * a few frames run before any rectangle is read, so that the layout has settled. One test covers
 * sizes where twelve colours must fit, the other a palette that has to scroll.
 */
using System.Numerics;
using Huebook.Coloring;
using Huebook.Engine.Core;
using Huebook.Engine.UI;
using Huebook.Palette;

namespace Huebook.Tests.Coloring;

public sealed class NarrowWindowTests
{
    /// <summary>
    /// The cast requires a UI element; a component on an ordinary Transform would throw here.
    /// </summary>
    private static Rect Box(Component c) => RectTransformUtility.WorldRect((RectTransform)c.Transform);

    private static Rect Box(Transform t) => RectTransformUtility.WorldRect((RectTransform)t);

    [Theory]
    [InlineData(800, 900)]
    [InlineData(1280, 800)]
    public void At_800_pixels_and_up_the_header_leaves_the_progress_bar_free_and_twelve_colours_fit(int width, int height)
    {
        using var scene = new ColoringViewFixture(picture: ColoringRig.Grid([1, 2, 3, 4, 5, 6, 7, 8, 9], ColoringRig.Palette(12)), width: width, height: height);
        scene.Open();
        scene.Host.RunFrames(3);

        var bar = PaletteBuilder.Active!;
        var view = Box(bar.SceneObject.GetComponent<PaletteBarView>()!.Scroll!);
        Assert.Equal(12, bar.ColorSelectors.Count);
        // Swatches scrolled out of sight still exist and are counted, so fitting is judged by
        // their edges against the scroll area, with half a pixel allowed for rounding.
        Assert.All(bar.ColorSelectors, s => Assert.True(Box(s).XMin >= view.XMin - 0.5f && Box(s).XMax <= view.XMax + 0.5f, $"swatch {s.ID} at {Box(s)}, bar {view}"));

        var progress = EngineObject.FindObjectOfType<ProgressWidget>()!;
        var track = Box(progress.Transform.Parent!);
        var percent = Box(progress.PercentText!);
        Assert.Equal("0 %", progress.PercentText!.Value);
        var header = scene.Button("Back").Transform.Parent!;
        // Inactive buttons are left out, as they cover nothing whatever their rectangle says.
        foreach (var button in header.SceneObject.GetComponentsInChildren<Button>().Where(b => b.SceneObject.ActiveInHierarchy))
        {
            var b = Box(button);
            Assert.False(b.Overlaps(track), $"{button.SceneObject.Name} {b} covers the progress bar {track}");
            Assert.False(b.Overlaps(percent), $"{button.SceneObject.Name} {b} covers the percentage {percent}");
        }
        Assert.True(track.Width >= 100f, $"a progress bar of {track.Width} pixels");

        scene.Select(1);
        // Cell 0 is numbered 1, so the tap fills it; 1 / 9 is 0.111, shown as 11 %.
        scene.Tap(0);
        scene.Host.RunFrames(2);
        Assert.Equal("11 %", progress.PercentText.Value); // one of nine cells
    }

    [Fact]
    public void The_wheel_scrolls_a_palette_wider_than_the_window_and_marks_show_where_more_colours_lie()
    {
        var numbers = Enumerable.Range(1, 9).ToArray();
        // The picture uses nine numbers, but the bar offers the palette's 24 colours, more than
        // fit side by side.
        using var scene = new ColoringViewFixture(picture: ColoringRig.Grid(numbers, ColoringRig.Palette(24)));
        scene.Open();
        scene.Host.RunFrames(3);
        var barView = PaletteBuilder.Active!.SceneObject.GetComponent<PaletteBarView>()!;
        var content = barView.Scroll!.Content!;
        // Swatches shrink no further than this width, so the rest of the palette has to be reached
        // by scrolling.
        Assert.Equal(PaletteBarView.MIN_SELECTOR_WIDTH, barView.SelectorWidth);
        Assert.True(barView.MoreRight!.ActiveSelf);
        Assert.False(barView.MoreLeft!.ActiveSelf);

        scene.Host.Wheel(-1, Box(barView.Scroll).Center);
        scene.Host.Play();
        scene.Host.RunFrames(30);

        // Scrolling towards the later colours moves the content left, hence a negative offset.
        // Colours then lie hidden on the left as well, which turns on the mark checked next.
        Assert.True(content.AnchoredPosition.X < -10f, $"the palette is at {content.AnchoredPosition.X}");
        Assert.True(barView.MoreLeft.ActiveSelf);
        // The wheel over the bar leaves the picture's zoom.
        Assert.Equal(scene.View.CameraRescaler!.DefaultCameraSize, scene.Camera.OrthographicSize, 4);
    }
}
