using System.Numerics;

namespace Huebook.Tests.Coloring;

/// <summary>A picture open in the numbered scene draws its frames without allocating, so no frame waits for the collector.</summary>
public sealed class FrameAllocationTests
{
    [Theory]
    [InlineData("rest")]
    [InlineData("pan")]
    [InlineData("zoom")]
    public void Frames_of_an_open_picture_with_a_colour_picked_allocate_nothing(string move)
    {
        using var scene = new ColoringViewFixture();
        var view = scene.Open();
        scene.Select(2);
        var camera = view.CameraRescaler!.ControllableCamera;
        int step = 0;
        void Frame()
        {
            var at = new Vector2(640, 400);
            if (move == "pan") camera.TranslateScreen(at, at + new Vector2(step / 10 % 2 == 0 ? 6f : -6f, 3f));
            else if (move == "zoom") camera.OnZoom(at, step / 4 % 2 == 0 ? -1f : 1f);
            step++;
            scene.Host.RunFrame();
        }
        // Past the frames after opening, which animate the palette bar and the progress.
        for (int i = 0; i < 200; i++) Frame();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 120; i++) Frame();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(allocated == 0, $"{move}: {allocated} B allocated over 120 frames");
    }
}
