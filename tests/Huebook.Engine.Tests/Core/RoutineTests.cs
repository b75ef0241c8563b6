/*
 * Checks when routines resume and when they end. Each test starts enumerators on a Runner
 * component, lets the HeadlessHost run frames and compares what the routines recorded with frame
 * numbers or an expected order. StartRoutine runs a routine up to its first real wait at once, and
 * several expected values depend on that. The host and runner are new for each test.
 */
using System.Collections;
using Huebook.Engine.Core;
using Huebook.Engine.Hosts;

namespace Huebook.Engine.Tests.Core;

public sealed class RoutineTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly Runner runner;

    public RoutineTests()
    {
        // Built in the constructor body, after the field initialiser has made the host.
        runner = new SceneObject("runner").AddComponent<Runner>();
    }

    public void Dispose() => host.Dispose();

    private static IEnumerator Wait(float seconds, Action done)
    {
        yield return new WaitForSeconds(seconds);
        done();
    }

    [Fact]
    public void Six_second_wait_resumes_on_the_first_frame_past_six_seconds()
    {
        host.RunFrames(5);
        double started = GameTime.TimeAsDouble;
        int resumedFrame = -1;
        double resumedAt = 0;
        runner.StartRoutine(Wait(6f, () => { resumedFrame = GameTime.FrameCount; resumedAt = GameTime.TimeAsDouble; }));

        host.RunUntil(() => resumedFrame >= 0, 1000);

        // The routine starts at frame 5, and six seconds at 1/60 second a frame are 360 frames.
        Assert.Equal(5 + 360, resumedFrame);
        // The small tolerance allows for rounding in the summed frame times.
        Assert.True(resumedAt - started >= 6.0 - 1e-9);
        // One frame earlier the six seconds were not yet over, so the routine did not resume late
        // either.
        Assert.True(resumedAt - 1.0 / 60 - started < 6.0);
    }

    [Fact]
    public void Waits_resume_in_their_phase_of_the_frame()
    {
        // The routine writes to the list that the runner's LateUpdate also uses, so their order
        // within a frame shows.
        var journal = runner.Journal;
        IEnumerator Body()
        {
            journal.Add($"start@{GameTime.FrameCount}");
            // Resumes in the next frame ahead of LateUpdate: "next@2" comes before "late@2".
            yield return null;
            journal.Add($"next@{GameTime.FrameCount}");
            yield return WaitForEndOfFrame.Instance;
            journal.Add($"end@{GameTime.FrameCount}");
            bool flag = false;
            // Taken at the end of frame 2, so the target is frame 5; the condition is met there
            // before LateUpdate.
            int target = GameTime.FrameCount + 3;
            yield return new WaitUntil(() => (flag = GameTime.FrameCount >= target));
            journal.Add($"until@{GameTime.FrameCount}");
        }
        host.RunFrame(); // frame 1: runner started
        runner.StartRoutine(Body());
        host.RunFrames(6);

        Assert.Equal(new[]
        {
            "late@1", "start@1",
            "next@2", "late@2", "end@2",
            "late@3", "late@4", "until@5", "late@5", "late@6", "late@7",
        }, journal);
    }

    [Fact]
    public void Nested_routines_run_inside_their_parent_and_a_routine_can_wait_for_another()
    {
        var order = new List<string>();
        IEnumerator Child(string name, int frames)
        {
            // With frames at 3 this gives up control three times and adds the name on the third
            // resumption.
            for (int i = 0; i < frames; i++) yield return null;
            order.Add(name);
        }
        IEnumerator Instant()
        {
            order.Add("instant");
            yield break;
        }
        IEnumerator Parent()
        {
            // Instant never yields, so the parent goes on in the same call without losing a frame.
            yield return Instant();
            order.Add("after instant");
            yield return Child("nested", 2);
            order.Add("after nested");
            // Waits on the handle of a routine started separately, whereas the lines above yield a
            // bare enumerator that runs inside the parent.
            yield return runner.StartRoutine(Child("other", 3));
            order.Add("after other");
        }
        var r = runner.StartRoutine(Parent());
        // Checked before any frame has run.
        Assert.Equal(new[] { "instant", "after instant" }, order);
        host.RunUntil(() => r.IsDone, 20);

        Assert.Equal(new[] { "instant", "after instant", "nested", "after nested", "other", "after other" }, order);
    }

    [Fact]
    public void Routines_stop_with_their_owner_and_when_its_object_is_deactivated()
    {
        int ticks = 0;
        IEnumerator Forever()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
        var destroyedOwner = new SceneObject("a").AddComponent<Runner>();
        var a = destroyedOwner.StartRoutine(Forever());
        var deactivatedOwner = new SceneObject("b").AddComponent<Runner>();
        var b = deactivatedOwner.StartRoutine(Forever());
        host.RunFrames(2);

        EngineObject.Destroy(destroyedOwner.SceneObject);
        deactivatedOwner.SceneObject.SetActive(false);
        // Taken after both owners are gone or inactive; one more step of either routine would
        // raise ticks above it.
        int before = ticks;
        host.RunFrames(3);

        Assert.True(a.IsDone);
        // Deactivation ends the routine for good, as IsDone shows; it is not merely paused.
        Assert.True(b.IsDone);
        Assert.Equal(before, ticks);
    }

    [Fact]
    public void A_throwing_routine_is_logged_and_stops_alone()
    {
        int exceptions = 0;
        // Held in a variable so that the same delegate can be removed in the finally block; the
        // event is static and outlives the test.
        Action<LogLevel, string> count = (l, _) => { if (l == LogLevel.Exception) exceptions++; };
        Log.MessageLogged += count;
        try
        {
            IEnumerator Bad()
            {
                // Yields first, so the exception arises during a frame and not inside
                // StartRoutine.
                yield return null;
                throw new InvalidOperationException("routine failed");
            }
            bool goodDone = false;
            var bad = runner.StartRoutine(Bad());
            // 0.1 seconds take about six frames, so ten are enough to show that this routine
            // outlived the failing one.
            runner.StartRoutine(Wait(0.1f, () => goodDone = true));
            host.RunFrames(10);
            Assert.True(bad.IsDone);
            Assert.True(goodDone);
            Assert.Equal(1, exceptions);
        }
        finally
        {
            Log.MessageLogged -= count;
        }
    }
}
