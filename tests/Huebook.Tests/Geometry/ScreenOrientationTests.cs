/*
 * Runs the test app through a window resize and checks that the singleton raises its event once
 * and keeps the new orientation.
 */
using Huebook.Engine.Input;
using Huebook.Geometry;

namespace Huebook.Tests.Geometry;

public sealed class ScreenOrientationTests : IDisposable
{
    private readonly TestApp app = new();

    public void Dispose() => app.Dispose();

    [Fact]
    public void A_change_of_the_window_shape_is_announced_once_within_the_reaction_time()
    {
        var seen = new List<DeviceOrientation>();
        ScreenOrientation.Instance!.OnOrientationChange += seen.Add;
        // These frames settle the landscape start without an event; the list compared below holds
        // only the later change.
        app.Host.RunFrames(2);
        Assert.Equal(DeviceOrientation.LandscapeLeft, ScreenOrientation.Instance.orientation);

        app.Host.Resize(600, 1000);
        app.Host.RunFrames(30);
        Assert.Equal(new[] { DeviceOrientation.Portrait }, seen);
        app.Host.RunFrames(60);

        Assert.Equal(new[] { DeviceOrientation.Portrait }, seen);
        Assert.Equal(DeviceOrientation.Portrait, ScreenOrientation.Instance.orientation);
    }
}
