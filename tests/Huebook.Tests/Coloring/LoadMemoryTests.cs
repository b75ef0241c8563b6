/*
 * Checks when LoadMemory collects the heap after a picture has been opened. The sign is the static
 * counter LoadMemory.Collections, which runs on across tests, so it is compared with a value read
 * right after Open.
 */
using System.Numerics;
using Huebook.Coloring;

namespace Huebook.Tests.Coloring;

public class LoadMemoryTests
{
    /// <summary>
    /// Each value isolates one reason to wait: panning changes the screen with no pointer down, and
    /// a held pointer leaves the picture still.
    /// </summary>
    public enum Busy { Panning, PointerHeld }

    [Fact]
    public void A_small_pictures_load_is_not_worth_a_collection()
    {
        using var f = new ColoringViewFixture();
        f.Open();
        int before = LoadMemory.Collections;
        f.Host.RunFrames(120);
        Assert.Equal(before, LoadMemory.Collections);
    }

    /// <summary>
    /// The collection after a load stops a frame: it waits until nothing on screen has changed for a moment and no
    /// pointer is down, and comes once.
    /// </summary>
    [Theory]
    [InlineData(Busy.Panning)]
    [InlineData(Busy.PointerHeld)]
    public void The_heap_is_collected_once_the_opened_picture_rests_and_not_while_it_is_busy(Busy busy)
    {
        long saved = LoadMemory.MinimumAllocatedBytes;
        // With no minimum even the small test picture qualifies for a collection. The setting is
        // static, so the finally block has to restore it or later tests would collect too.
        LoadMemory.MinimumAllocatedBytes = 0;
        try
        {
            using var f = new ColoringViewFixture();
            f.Open();
            int before = LoadMemory.Collections;
            var at = new Vector2(640, 400);
            // Two seconds of it at the headless host's 60 frames a second.
            const int frames = 120;
            if (busy == Busy.Panning)
            {
                var camera = f.View.CameraRescaler!.ControllableCamera;
                for (int i = 0; i < frames; i++)
                {
                    // The direction flips every 20 frames: 0 to 19 move by 4, 20 to 39 by -4. The
                    // six runs cancel out, so the picture keeps moving without drifting away.
                    float dx = i / 20 % 2 == 0 ? 4f : -4f;
                    camera.TranslateScreen(at, at + new Vector2(dx, 0));
                    f.Host.RunFrame();
                }
            }
            else
            {
                f.Host.Enqueue(i => { i.MousePosition = at; i.SetButton(0, true); i.FingerDown(0, at); });
                f.Host.RunFrames(frames);
            }
            Assert.Equal(before, LoadMemory.Collections);

            if (busy == Busy.PointerHeld) f.Host.Enqueue(i => { i.SetButton(0, false); i.FingerUp(0); });
            // One and a half seconds of rest must be enough for the collection; the two seconds
            // after it would reveal a second one.
            f.Host.RunFrames(90);
            Assert.Equal(before + 1, LoadMemory.Collections);
            f.Host.RunFrames(frames);
            Assert.Equal(before + 1, LoadMemory.Collections);
        }
        finally
        {
            LoadMemory.MinimumAllocatedBytes = saved;
        }
    }
}
