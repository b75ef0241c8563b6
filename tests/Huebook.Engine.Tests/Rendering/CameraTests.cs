/*
 * Checks how the camera maps points between world, viewport and screen space, and which cameras
 * count as main and active. The first test converts a point to the screen and back for several
 * sizes, view rectangles and rotations, so an error in either direction shows as a distance. The
 * second builds three cameras in one host and reads the static camera lists before and after one
 * is disabled. The host is created before the scene objects and disposed last.
 */
using System.Numerics;
using Huebook.Engine.Core;
using Huebook.Engine.Hosts;
using Huebook.Engine.Rendering;

namespace Huebook.Engine.Tests.Rendering;

public class CameraTests
{
    public static TheoryData<float, float, float, float, float, float> Setups => new()
    {
        // size, rect x, y, w, h, camera z rotation
        { 5f, 0f, 0f, 1f, 1f, 0f },
        { 12.5f, 0.25f, 0.1f, 0.5f, 0.8f, 0f },
        { 3f, 0f, 0f, 1f, 1f, 30f },
    };

    [Theory]
    [MemberData(nameof(Setups))]
    public void Screen_and_world_points_round_trip(float size, float rx, float ry, float rw, float rh, float rotation)
    {
        using var host = new HeadlessHost(new HostOptions { Width = 1280, Height = 800 });
        var go = new SceneObject("Camera");
        go.Transform.Position = new Vector3(7, -3, -10);
        go.Transform.LocalEulerAngles = new Vector3(0, 0, rotation);
        var cam = go.AddComponent<Camera>(c =>
        {
            c.OrthographicSize = size;
            c.Rect = new Rect(rx, ry, rw, rh);
        });

        var world = new Vector3(8.25f, -1.5f, 0f);
        var screen = cam.WorldToScreenPoint(world);
        // Screen Z is the distance in front of the camera: from z = -10 to the point at z = 0
        // gives 10. The way back needs that depth to land on the same plane.
        Assert.Equal(10f, screen.Z, 4);
        var back = cam.ScreenToWorldPoint(screen);
        Assert.True(Vector3.Distance(world, back) < 1e-3f, $"{world} -> {screen} -> {back}");

        // The viewport centre looks at the camera position; its top edge is orthographicSize above (without rotation).
        var pr = cam.PixelRect;
        var centre = cam.ScreenToWorldPoint(new Vector3(pr.X + pr.Width / 2, pr.Y + pr.Height / 2, 10));
        Assert.True(Vector3.Distance(centre, new Vector3(7, -3, 0)) < 1e-3f);
        if (rotation == 0)
        {
            var top = cam.ViewportToWorldPoint(new Vector3(0.5f, 1f, 10));
            // Viewport y = 1 is the top edge, so a size of 5 gives -3 + 5 = 2.
            Assert.Equal(-3 + size, top.Y, 3);
            Assert.Equal(pr.Width / pr.Height, cam.Aspect, 4);
            Assert.Equal(new Vector3(0.5f, 0.5f, 10), cam.ScreenToViewportPoint(new Vector3(pr.X + pr.Width / 2, pr.Y + pr.Height / 2, 10)));
        }
    }

    [Fact]
    public void Main_is_the_tagged_camera_and_all_cameras_are_in_drawing_order()
    {
        using var host = new HeadlessHost();
        var ui = new SceneObject("UI").AddComponent<Camera>(c => c.Depth = 10);
        var picture = new SceneObject("Picture") { Tag = Camera.MainCameraTag }.AddComponent<Camera>(c => c.Depth = 0);
        var preview = new SceneObject("Preview").AddComponent<Camera>(c =>
        {
            c.Depth = 5;
            c.TargetTexture = new RenderTexture(64, 64);
        });
        Assert.Same(picture, Camera.Main);
        // The texture camera comes first although its depth of 5 is above the picture's 0; the two
        // screen cameras follow by rising depth.
        Assert.Equal(new[] { preview, picture, ui }, Camera.AllCameras);
        picture.Enabled = false;
        Assert.Null(Camera.Main);
        Assert.Equal(2, Camera.AllCamerasCount);
    }
}
