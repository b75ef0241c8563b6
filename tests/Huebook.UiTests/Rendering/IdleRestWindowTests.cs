/*
 * Runs the window's own loop and checks that it rests between events: coroutine timers wake it in
 * one test, a call from another thread in the other. Both build a still scene with a Script
 * component, whose Done flag ends the waiting and whose DoneAtFrame tells how few frames it took.
 */
using System.Collections;
using System.Numerics;
using Huebook.Engine.Core;
using Huebook.Engine.Hosts;
using Huebook.Engine.Rendering;

namespace Huebook.UiTests.Rendering;

/// <summary>The window's own loop stops drawing while nothing moves and wakes for timers and other threads.</summary>
public class IdleRestWindowTests
{
    /// <summary>Once its work is done it asks for frames, so the loop runs on to its frame limit and returns.</summary>
    private sealed class Script : Component
    {
        /// <summary>
        /// Volatile because the second test sets it on a pool thread while the loop's thread reads
        /// it.
        /// </summary>
        public volatile bool Done;
        public long DoneAtFrame = -1;

        protected override void Update()
        {
            if (!Done) return;
            // Only the first frame that sees Done is recorded; -1 means none has yet.
            if (DoneAtFrame < 0) DoneAtFrame = EngineHost.Current!.FramesRun;
            FrameActivity.RequestFrame();
        }
    }

    /// <summary>
    /// The host is returned open, and the caller disposes it.
    /// </summary>
    private static (WindowHost host, Script script) Scene()
    {
        var host = new WindowHost(new HostOptions { Width = 320, Height = 200, Audio = false });
        TriangleWindowTests.MakeCamera(5f, Color.Black);
        TriangleWindowTests.MakeTriangle(new(-3, -3, 0), new(3, -3, 0), new(0, 4, 0), new Color32(200, 40, 40, 255), new Material(Shader.VertexColor));
        return (host, new SceneObject("script").AddComponent<Script>());
    }

    [Fact]
    public void Timer_wake_ups_run_a_frame_each_and_draw_only_what_changed()
    {
        var (host, script) = Scene();
        using (host)
        {
            IEnumerator Ticks()
            {
                // Five waits of 0.2 seconds make one second. At 60 frames a second the limit of 45
                // would be used up after 0.75 seconds, so Done is reached only if the loop rests.
                for (int i = 0; i < 5; i++) yield return new WaitForSeconds(0.2f);
                script.Done = true;
            }
            host.RunFrames(3);
            script.StartRoutine(Ticks());

            // A second of waits: 60 frames if every frame were drawn.
            host.Run(maxFrames: 45);

            Assert.True(script.Done, "the waits did not come due");
            Assert.InRange(script.DoneAtFrame, 0, 20);
            var (waits, seconds, drawsSkipped) = host.Rested;
            Assert.True(waits >= 5 && seconds > 0.5, $"{waits} rests, {seconds:0.00} s");
            Assert.True(drawsSkipped >= 4, $"{drawsSkipped} frames not drawn");
        }
    }

    [Fact]
    public void A_wake_up_from_another_thread_ends_the_rest()
    {
        var (host, script) = Scene();
        using (host)
        {
            bool timedOut = false;
            IEnumerator Safety()
            {
                // Ends the test after ten seconds if the wake-up never arrives, so a failure shows
                // as timedOut.
                yield return new WaitForSeconds(10f);
                timedOut = true;
                script.Done = true;
            }
            host.RunFrames(3);
            script.StartRoutine(Safety());
            _ = Task.Delay(300).ContinueWith(_ =>
            {
                // Set before the wake-up, so the frame it causes already sees the flag.
                script.Done = true;
                FrameActivity.Wake();
            });

            host.Run(maxFrames: 40);

            Assert.False(timedOut);
            Assert.True(script.DoneAtFrame is > 0 and < 20, $"done at frame {script.DoneAtFrame}");
        }
    }
}
