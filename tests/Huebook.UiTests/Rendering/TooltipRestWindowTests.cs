using System.Collections;
using System.Numerics;
using Huebook.Engine.Core;
using Huebook.Engine.Hosts;
using Huebook.Engine.UI;

namespace Huebook.UiTests.Rendering;

/// <summary>A tooltip under the window's own loop: only its wait runs a timer, and the loop rests while it stands.</summary>
public sealed class TooltipRestWindowTests
{
    /// <summary>Asks for frames once its time is up, so the loop runs on to its frame limit and returns.</summary>
    private sealed class Stopper : Component
    {
        public long StoppedAtFrame = -1;
        public string? SeenWhenStopped;

        public IEnumerator StopAfter(float seconds)
        {
            yield return new WaitForSecondsRealtime(seconds);
            StoppedAtFrame = EngineHost.Current!.FramesRun;
            SeenWhenStopped = Tooltip.Shown;
            while (true)
            {
                FrameActivity.RequestFrame();
                yield return null;
            }
        }
    }

    [Fact]
    public void A_rested_on_button_shows_its_tooltip_after_the_delay_and_the_loop_sleeps_before_and_after()
    {
        using var host = new WindowHost(new HostOptions { Width = 320, Height = 200, Audio = false });
        var root = SceneObject.Create<RectTransform>("Canvas").AddComponent<Canvas>().Transform;
        var box = (RectTransform)SceneObject.Create<RectTransform>("Button", root).Transform;
        box.AnchorMin = box.AnchorMax = box.Pivot = Vector2.Zero;
        box.AnchoredPosition = new Vector2(100, 120);
        box.SizeDelta = new Vector2(80, 40);
        box.SceneObject.AddComponent<Image>(i => i.Color = Color.Red);
        box.SceneObject.AddComponent<Tooltip>(t => t.Text = "Save (Ctrl+S)");
        var stopper = new SceneObject("Stopper").AddComponent<Stopper>();
        host.RunFrames(3);
        host.Enqueue(i => i.MousePosition = new Vector2(140, 140));
        host.RunFrames(2);
        Assert.Null(Tooltip.Shown);
        stopper.StartRoutine(stopper.StopAfter(1.5f));

        // A second and a half: about 90 frames if every one were drawn.
        host.Run(maxFrames: (int)host.FramesRun + 60);

        Assert.Equal("Save (Ctrl+S)", stopper.SeenWhenStopped);
        var (waits, seconds, _) = host.Rested;
        Assert.True(seconds > 1.0, $"{waits} rests, {seconds:0.00} s");
        Assert.True(stopper.StoppedAtFrame is > 0 and < 40, $"stopped at frame {stopper.StoppedAtFrame}");
    }
}
