/*
 * Checks how the engine decides that it may rest between frames. FrameRest.IsQuiet tells whether a
 * frame brought any change, input or routine step, SecondsUntilDue tells how long the routines can
 * wait, and GameTime.Rested accounts for time slept through. QuietAfter drives the first group of
 * tests: it settles the scene, applies one action, runs a frame and asks again. The last tests
 * move the host's clock by hand.
 */
using System.Collections;
using System.Numerics;
using Huebook.Engine.Core;
using Huebook.Engine.Hosts;
using Huebook.Engine.Rendering;
using Huebook.Engine.Tests.Core;
using Huebook.Engine.UI;

namespace Huebook.Engine.Tests.Hosts;

public sealed class FrameRestTests : IDisposable
{
    private readonly HeadlessHost host = new();
    /// <summary>
    /// Field initialisers run in textual order, so the host exists before this object is created.
    /// </summary>
    private readonly Runner runner = new SceneObject("runner").AddComponent<Runner>();
    private readonly FrameRest rest = new();
    private readonly Huebook.Engine.Input.RawInput input = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Takes a function rather than a wait, so that a new wait can be made on each pass.
    /// </summary>
    private static IEnumerator Forever(Func<object?> wait)
    {
        while (true) yield return wait();
    }

    /// <summary>Runs frames until the scene has settled, then reports whether the frame after <paramref name="act"/> was quiet.</summary>
    private bool QuietAfter(Action act)
    {
        host.RunFrames(2);
        // The answer is ignored, since setting up the scene may still count as a change.
        rest.IsQuiet(input);
        host.RunFrame();
        // Without this check a scene that is never quiet would let each "not quiet" case pass for
        // the wrong reason.
        Assert.True(rest.IsQuiet(input), "the untouched scene is not quiet");
        act();
        host.RunFrame();
        return rest.IsQuiet(input);
    }

    public static TheoryData<string> Changes => new()
    {
        "move", "recolour", "relabel", "fade group", "resize camera", "deactivate", "next-frame routine", "condition routine",
        "routine step",
        "wheel", "button", "wake from a thread",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_frame_with_a_change_input_or_frame_routine_is_not_quiet(string change)
    {
        var cam = new SceneObject("camera").AddComponent<Camera>();
        var mesh = new Mesh { Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY] };
        mesh.SetTriangles([0, 1, 2], 0);
        var shape = new SceneObject("shape");
        shape.AddComponent<MeshFilter>().SharedMesh = mesh;
        var renderer = shape.AddComponent<MeshRenderer>();
        var text = new SceneObject("label").AddComponent<WorldText>(t => t.Text = "1");
        var group = new SceneObject("group").AddComponent<CanvasGroup>();

        // Picks one action by name; an unknown name throws, so a misspelt case cannot pass. The
        // objects are all built beforehand, so only the action itself can disturb the frame. In
        // "routine step" the wait is 60 seconds long, yet the step that starts it already counts.
        // The thread case waits for its task, so the wake comes before the next frame.
        bool quiet = QuietAfter(change switch
        {
            "move" => () => shape.Transform.Position = new Vector3(1, 0, 0),
            "recolour" => () => renderer.ColorOverride = Color.Red,
            "relabel" => () => text.Text = "2",
            "fade group" => () => group.Alpha = 0.5f,
            "resize camera" => () => cam.OrthographicSize = 3f,
            "deactivate" => () => shape.SetActive(false),
            "next-frame routine" => () => runner.StartRoutine(Forever(() => null)),
            "condition routine" => () => runner.StartRoutine(Forever(() => new WaitUntil(() => false))),
            "routine step" => () => runner.StartRoutine(Forever(() => new WaitForSeconds(60f))),
            "wheel" => () => input.Wheel = Vector2.UnitY,
            "button" => () => input.MouseButtons[0] = true,
            "wake from a thread" => () => Task.Run(FrameActivity.Wake).Wait(),
            _ => throw new ArgumentException(change),
        });

        Assert.False(quiet);
    }

    [Fact]
    public void Setting_what_is_already_there_and_a_routine_waiting_for_seconds_keep_it_quiet()
    {
        var cam = new SceneObject("camera").AddComponent<Camera>(c => c.OrthographicSize = 4f);
        var group = new SceneObject("group").AddComponent<CanvasGroup>(g => g.Alpha = 1f);
        // QuietAfter runs four frames, about 0.07 seconds, so this wait does not come due during
        // the test.
        runner.StartRoutine(Forever(() => new WaitForSeconds(1f)));
        Assert.True(QuietAfter(() =>
        {
            // Writes the value already held, which must not count as a change.
            cam.OrthographicSize = 4f;
            group.Alpha = 1f;
        }));
    }

    /// <summary>
    /// Pairs the waits with the real seconds until the first is due. At half speed 2 scaled seconds
    /// take 2 / 0.5 = 4; with time stopped they never end, while a realtime wait still takes 3. Of
    /// several waits the earliest counts, so a next-frame wait beside a 2 second one gives 0.
    /// </summary>
    public static TheoryData<string, double> Waits => new()
    {
        { "none", double.PositiveInfinity },
        { "seconds 2", 2 },
        { "seconds 2 at half speed", 4 },
        { "seconds 2 with time stopped", double.PositiveInfinity },
        { "realtime 3 with time stopped", 3 },
        { "child waiting 1.5", 1.5 },
        { "next frame and seconds 2", 0 },
        { "end of frame", 0 },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void Routines_say_when_they_are_next_due(string waits, double seconds)
    {
        IEnumerator Child()
        {
            yield return new WaitForSeconds(1.5f);
        }
        IEnumerator Parent()
        {
            // The parent itself has no time limit, so the 1.5 must be found in the nested routine.
            yield return Child();
        }
        // Cases are matched by parts of their name, so one name can start several routines or also
        // set the time scale.
        if (waits.Contains("seconds 2")) runner.StartRoutine(Forever(() => new WaitForSeconds(2f)));
        if (waits.Contains("realtime 3")) runner.StartRoutine(Forever(() => new WaitForSecondsRealtime(3f)));
        if (waits.Contains("child")) runner.StartRoutine(Parent());
        if (waits.Contains("next frame")) runner.StartRoutine(Forever(() => null));
        if (waits.Contains("end of frame")) runner.StartRoutine(Forever(() => WaitForEndOfFrame.Instance));
        // Set after the routines have started, so the answer has to use the current scale.
        if (waits.Contains("half speed")) GameTime.TimeScale = 0.5f;
        if (waits.Contains("stopped")) GameTime.TimeScale = 0f;

        Assert.Equal(seconds, Runtime.Routines.SecondsUntilDue(), 6);
    }

    [Fact]
    public void A_rest_lets_waits_come_due_while_the_next_frame_steps_one_frame()
    {
        host.RunFrames(3);
        bool resumed = false;
        runner.StartRoutine(Wait(5f, () => resumed = true));
        double before = GameTime.TimeAsDouble;

        // Moves the clock by five seconds and reports them as rest, so the next frame counts them
        // in full.
        host.Clock.Advance(5.0);
        GameTime.Rested(5.0);
        host.RunFrame();

        Assert.True(resumed);
        // The five rested seconds plus the frame's own step of 1/60; the upper bound leaves room
        // for one step more.
        Assert.InRange(GameTime.TimeAsDouble - before, 5.0, 5.0 + 2.0 / 60);
        // The rest must not show up in DeltaTime, or whatever moves by it would jump.
        Assert.InRange(GameTime.DeltaTime, 1.0 / 60 - 1e-6, 1.0 / 60 + 1e-6);
    }

    [Fact]
    public void Without_a_rest_a_long_stall_still_counts_as_one_short_step()
    {
        host.RunFrames(3);
        double before = GameTime.TimeAsDouble;
        host.Clock.Advance(5.0);
        host.RunFrame();
        // The same five seconds without the Rested call add only a third of a second to game time.
        Assert.InRange(GameTime.TimeAsDouble - before, 1.0 / 3 - 1e-6, 1.0 / 3 + 1e-6);
    }

    private static IEnumerator Wait(float seconds, Action done)
    {
        yield return new WaitForSeconds(seconds);
        done();
    }
}
