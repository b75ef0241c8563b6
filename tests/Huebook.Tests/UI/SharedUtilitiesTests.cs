/*
 * Tests three small helpers that share no state with each other: conditions that show or hide an
 * object, an enumerator that spreads work over frames, and the pixel rectangle of a UI element.
 * The condition manager is reached through static members, so its test ends by destroying the
 * instance. The enumerator test drives the host's clock by hand, which makes the split into frames
 * predictable.
 */
using Huebook.Engine.Core;
using Huebook.UI;

namespace Huebook.Tests.UI;

public class SharedUtilitiesTests
{
    /// <summary>
    /// An empty component, needed only because a routine is started on one.
    /// </summary>
    private sealed class Runner : Component
    {
    }

    [Fact]
    public void An_object_is_shown_only_while_every_condition_holds()
    {
        using var app = new TestApp();
        var x = new SceneObject("PickerButton");

        VisibilityConditionManager.UpdateCriteria(x, VisibilityConditionManager.COLOR_PICKER_ENABLED, true);
        Assert.True(x.ActiveSelf);
        VisibilityConditionManager.UpdateCriteria(x, VisibilityConditionManager.PRELOADER, false);
        Assert.False(x.ActiveSelf);
        VisibilityConditionManager.UpdateCriteria(x, VisibilityConditionManager.PRELOADER, true);
        Assert.True(x.ActiveSelf);

        // Clearing forgets the conditions without touching the object.
        VisibilityConditionManager.UpdateCriteria(x, VisibilityConditionManager.PRELOADER, false);
        VisibilityConditionManager.Clear();
        Assert.False(x.ActiveSelf);
        Assert.Null(VisibilityConditionManager.ConditionsOf(x));
        // With the false PRELOADER condition forgotten, this single true condition is enough to
        // show the object again.
        VisibilityConditionManager.UpdateCriteria(x, VisibilityConditionManager.COLOR_PICKER_ENABLED, true);
        Assert.True(x.ActiveSelf);

        EngineObject.DestroyImmediate(VisibilityConditionManager.Instance!.SceneObject);
        // Clearing must also work once the manager's object is gone.
        VisibilityConditionManager.Clear();
        Assert.True(VisibilityConditionManager.Destroyed);
    }

    [Fact]
    public void The_enumerator_yields_at_the_end_of_a_frame_once_the_work_ran_past_the_budget_counted_from_the_start()
    {
        using var app = new TestApp();
        var runner = new SceneObject("Runner").AddComponent<Runner>();
        var frames = new List<int>();
        // Each item takes 50 ms of the clock; at 7 frames per second the budget is 142.9 ms per frame.
        var enumerator = new FrameRateEnumerator<int>(7, _ =>
        {
            frames.Add(GameTime.FrameCount);
            // The work itself moves the clock, so the time spent depends on the item count and not
            // on the machine's speed.
            app.Host.Clock.Advance(0.05);
        });
        app.Host.RunFrame();

        var routine = runner.StartRoutine(enumerator.Enumerate(Enumerable.Range(0, 8)));
        Assert.True(app.Host.RunUntil(() => routine.IsDone, 20));

        int f = frames[0];
        // 150 ms > 142.9 after three items, and again past 285.7 after six; the last two run in the third frame.
        Assert.Equal([f, f, f, f + 1, f + 1, f + 1, f + 2, f + 2], frames);
        // 1000 ms / 7 = 142.857 ms.
        Assert.Equal(1000f / 7f, enumerator.TargetFrameTime, 3);
    }

    [Fact]
    public void Screen_coordinates_of_an_element_are_its_pixel_rectangle()
    {
        using var ui = new UiFixture(scale: 2f);
        var rt = UiFixture.BoxUnder("Area", ui.Root, 10, 20, 300, 200);
        var provider = rt.SceneObject.AddComponent<ScreenCoordinatesProvider>();

        // Position and size are both doubled by the canvas scale: (10, 20, 300, 200) units become
        // (20, 40, 600, 400) pixels.
        Assert.Equal(new Rect(20, 40, 600, 400), provider.GetScreenCoordinates());
    }
}
