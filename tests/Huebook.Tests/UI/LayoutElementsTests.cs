/*
 * Checks three components that animate layout sizes: a panel that hides and shows, an element that
 * shrinks to nothing, and a counter that pulses. The tests call Hide, Show, Animate or Play, step
 * frames by hand and read the sizes in between. Part of the work happens inside the call itself
 * and the rest in later frames, so values are read both before and after the first frame.
 */
using System.Numerics;
using Huebook.Engine.UI.Layout;
using Huebook.UI;

namespace Huebook.Tests.UI;

public class LayoutElementsTests
{
    /// <summary>
    /// Builds a panel with different minimum (40) and preferred (120) heights. The list collects
    /// the completion event, true for shown and false for hidden, and is attached before any call
    /// so that reports made within Hide or Show are caught.
    /// </summary>
    private static (AnimatedLayoutElement panel, LayoutElement layout, List<bool> reports) Panel(UiFixture ui)
    {
        var rt = ui.Box("Panel", 0, 0, 300, 120);
        var layout = rt.SceneObject.AddComponent<LayoutElement>(l =>
        {
            l.MinHeight = 40f;
            l.PreferredHeight = 120f;
        });
        var panel = rt.SceneObject.AddComponent<AnimatedLayoutElement>();
        var reports = new List<bool>();
        panel.VisibilityAnimationCompleted += reports.Add;
        return (panel, layout, reports);
    }

    [Fact]
    public void An_animated_hide_lowers_the_height_over_ten_frames_then_reports()
    {
        using var ui = new UiFixture();
        var (panel, layout, reports) = Panel(ui);

        panel.Hide(true);
        // The first step is taken within Hide itself: 120 less a tenth is 108 before any frame has
        // run.
        var heights = new List<float> { layout.PreferredHeight };
        for (int frame = 0; frame < 10; frame++)
        {
            // Checked before each frame, so the report can come no earlier than the tenth. The
            // height is already 0 after the ninth, which is why the expected list ends in two
            // zeros.
            Assert.Empty(reports);
            ui.Frame();
            heights.Add(layout.PreferredHeight);
        }

        float[] expected = [108f, 96f, 84f, 72f, 60f, 48f, 36f, 24f, 12f, 0f, 0f];
        Assert.Equal(expected.Length, heights.Count);
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], heights[i], 3);
        Assert.Equal(0f, layout.MinHeight);
        Assert.Equal([false], reports);
    }

    [Fact]
    public void Hide_and_show_at_once_set_both_heights_and_report_in_the_same_call()
    {
        using var ui = new UiFixture();
        var (panel, layout, reports) = Panel(ui);

        panel.Hide(false);
        Assert.Equal((0f, 0f), (layout.MinHeight, layout.PreferredHeight));
        panel.Show();
        // Show sets the minimum to 120 too, not back to the 40 it started with.
        Assert.Equal((120f, 120f), (layout.MinHeight, layout.PreferredHeight));
        panel.Hide();
        Assert.Equal((0f, 0f), (layout.MinHeight, layout.PreferredHeight));

        Assert.Equal([false, true, false], reports);
    }

    private static ShrinkableLayoutElement Shrinkable(UiFixture ui, string name, float animationLength)
    {
        var so = ui.Box(name, 0, 0, 80, 80).SceneObject;
        so.AddComponent<LayoutElement>(l => l.MinWidth = 80f);
        return so.AddComponent<ShrinkableLayoutElement>(s => s.AnimationLength = animationLength);
    }

    [Fact]
    public void A_shrinkable_element_collapses_once_at_once_or_over_its_animation_length()
    {
        using var ui = new UiFixture();
        var atOnce = Shrinkable(ui, "AtOnce", 0.5f);
        var animated = Shrinkable(ui, "Slow", 0.5f);
        ui.Frame();

        atOnce.Animate(false);
        animated.Animate(true);
        Assert.Equal(0f, atOnce.LayoutElement.MinWidth);

        ui.Frame(10);
        // Partway through the animation the width must be strictly between its ends, which rules
        // out both a jump to 0 and no movement.
        Assert.InRange(animated.LayoutElement.MinWidth, 1f, 79f);
        Assert.True(ui.Host.RunUntil(() => animated.LayoutElement.MinWidth == 0f, 60));

        // The progress is never rewound: a later collapse of a widened element does nothing.
        atOnce.LayoutElement.MinWidth = 50f;
        atOnce.Animate(false);
        ui.Frame(3);
        Assert.Equal(50f, atOnce.LayoutElement.MinWidth);
    }

    [Fact]
    public void A_notification_pulse_follows_its_curve_and_an_inactive_counter_only_rewinds()
    {
        using var ui = new UiFixture();
        // The curve 1 + p makes size easy to read from progress: rest size at 0, double at 1.
        var rt = ui.Box("Counter", 0, 0, 40, 20);
        var pulse = rt.SceneObject.AddComponent<NotificationAnimation>(a => a.Curve = p => 1f + p);
        ui.Frame(2);
        Assert.Equal(new Vector2(40, 20), pulse.DefaultSize);

        // On an inactive object Play only sets the progress to 0. The pulse must not start later,
        // when the object is shown again.
        rt.SceneObject.SetActive(false);
        pulse.Play(0.8f);
        Assert.Equal(0f, pulse.AnimationProgress);
        rt.SceneObject.SetActive(true);
        ui.Frame(5);
        Assert.Equal(new Vector2(40, 20), rt.Rect.Size);

        pulse.Play(0.8f);
        // Play applies a first step at once, so progress is above 0 with no frame run. A progress
        // of 0.02, for example, gives a width of 40 × 1.02 = 40.8.
        float first = pulse.AnimationProgress;
        Assert.InRange(first, 0.001f, 0.1f);
        Assert.Equal(40f * (1f + first), rt.Rect.Width, 3);
        Assert.True(ui.Host.RunUntil(() => pulse.AnimationProgress >= 1f, 120));
        Assert.Equal(new Vector2(80, 40), rt.Rect.Size);
    }

    // A counter pulsed in the frame it is made (or shown) has not been measured yet; it must not collapse.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_pulse_played_before_the_first_frame_measures_the_rest_size_first(bool shownJustNow)
    {
        using var ui = new UiFixture();
        var rt = ui.Box("Counter", 0, 0, 40, 20);
        if (shownJustNow)
        {
            rt.SceneObject.SetActive(false);
            ui.Frame(2);
        }
        // In the second case the object is inactive while the component is added and is shown just
        // before Play, so no frame has passed since it became active.
        var pulse = rt.SceneObject.AddComponent<NotificationAnimation>(a => a.Curve = p => 1f + p);
        if (shownJustNow) rt.SceneObject.SetActive(true);

        pulse.Play(0.8f);
        ui.Frame();
        Assert.Equal(new Vector2(40, 20), pulse.DefaultSize);
        // A width below 40 would mean the pulse scaled a size not yet measured; 48 is the width at
        // a progress of 0.2, far from the end.
        Assert.InRange(rt.Rect.Width, 40f, 48f);

        Assert.True(ui.Host.RunUntil(() => pulse.AnimationProgress >= 1f, 120));
        Assert.Equal(new Vector2(80, 40), rt.Rect.Size);
        // Its own first-frame measure comes after the pulse has started and must not take the swollen size.
        ui.Frame(2);
        Assert.Equal(new Vector2(40, 20), pulse.DefaultSize);
    }
}
