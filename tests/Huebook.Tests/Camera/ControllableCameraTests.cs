using System.Numerics;
using Huebook.CameraControl;
using Huebook.Engine.Core;
using Huebook.Engine.Input;

namespace Huebook.Tests.Camera;

public sealed class ControllableCameraTests
{
    private static readonly Vector2 screenCentre = new(CameraRig.Width / 2f, CameraRig.Height / 2f);

    [Theory]
    [InlineData(400f, 12f, 11f, true)]
    [InlineData(400f, 12f, 13f, false)]
    [InlineData(0f, 2.88f, 2f, true)]
    [InlineData(0f, 2.88f, 4f, false)]
    public void A_press_released_within_the_finger_threshold_is_a_tap_and_one_beyond_it_pans(float dpi, float threshold, float moved, bool isTap)
    {
        using var rig = new CameraRig(dpi);
        CameraRig.Box("region", Vector2.Zero, new Vector2(4, 4));
        Assert.Equal(threshold, rig.Camera.TouchTreshold, 4);

        rig.Host.Drag(screenCentre, screenCentre + new Vector2(moved, 0), frames: 4);
        rig.Host.Play();
        rig.Host.RunFrame();

        Assert.Equal(isTap ? 1 : 0, rig.Hits.Count);
        Assert.Equal(isTap, rig.Position.X == 0f);
        if (!isTap) Assert.Equal(-moved / 60f, rig.Position.X, 4); // the picture follows the finger
        Assert.Single(rig.Releases);
    }

    [Theory]
    [InlineData(0.6f, -0.5f, 0.5f)]
    [InlineData(8f, 0.5f, 10f)]
    [InlineData(5f, -0.2f, 4f)]
    public void Zoom_keeps_the_size_within_its_limits_and_about_the_camera_itself_only_resizes(float start, float deltaScale, float expected)
    {
        using var rig = new CameraRig();
        rig.Camera.Size = start;
        var before = rig.Position;

        rig.Camera.Zoom(before, deltaScale);

        Assert.Equal(expected, rig.Camera.Size, 5);
        Assert.Equal(before, rig.Position);
    }

    [Theory]
    [InlineData(true, 4.875f)]
    [InlineData(false, 10f)]
    public void A_drag_stops_at_the_edge_of_the_pan_bounds_unless_unrestrained(bool restrained, float expectedX)
    {
        using var rig = new CameraRig();
        rig.Camera.TranslationRestrained = restrained;

        // 600 pixels to the left is 10 world units at size 5.
        rig.Host.Drag(screenCentre + new Vector2(300, 0), screenCentre - new Vector2(300, 0), frames: 20);
        rig.Host.Play();
        rig.Host.RunFrame();

        Assert.Equal(expectedX, rig.Position.X, 3);
        Assert.Equal(0f, rig.Position.Y, 5);
        Assert.Equal(-10f, rig.Position.Z);
        Assert.Empty(rig.Hits);
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(1f)]
    public void The_wheel_zooms_about_the_pointer(float wheel)
    {
        using var rig = new CameraRig();
        var zooms = new List<(Vector2 centre, float delta)>();
        rig.Mouse.Zoom += (c, d) => zooms.Add((c, d));
        var pointer = screenCentre + new Vector2(120, 60); // world (2, 1)

        rig.Host.Wheel(wheel, pointer);
        rig.Host.Play();

        Assert.Equal(new[] { (pointer, wheel) }, zooms);
        // In towards the pointer, out away from it.
        Assert.Equal(MathF.Sign(wheel), MathF.Sign(rig.Camera.Size - 5f));
        Assert.Equal(-MathF.Sign(wheel), MathF.Sign(rig.Position.X));
        Assert.Equal(-MathF.Sign(wheel), MathF.Sign(rig.Position.Y));
        Assert.Equal(new[] { "zoom", "pan", "changed" }, rig.Events);
    }

    [Fact]
    public void The_wheel_over_a_UI_element_scrolls_that_and_leaves_the_picture_alone()
    {
        using var rig = new CameraRig();
        var canvas = SceneObject.Create<Huebook.Engine.UI.RectTransform>("Canvas").AddComponent<Huebook.Engine.UI.Canvas>();
        var bar = Huebook.Tests.UI.UiFixture.BoxUnder("bar", canvas.Transform, 0, 0, CameraRig.Width, 100);
        bar.SceneObject.AddComponent<Huebook.Engine.UI.Image>();
        int zooms = 0;
        rig.Mouse.Zoom += (_, _) => zooms++;
        rig.Host.RunFrame();

        rig.Host.Wheel(1f, new Vector2(CameraRig.Width / 2f, 50));
        rig.Host.Play();

        Assert.Equal(0, zooms);
        Assert.Equal(5f, rig.Camera.Size);
    }

    [Fact]
    public void A_pinch_zooms_about_the_centre_where_it_began_and_the_finger_left_behind_neither_pans_nor_taps()
    {
        using var rig = new CameraRig();
        CameraRig.Box("region", Vector2.Zero, new Vector2(40, 40));
        rig.Host.Input.TouchesEnabled = true;
        var zooms = new List<(Vector2 centre, float delta)>();
        int ends = 0;
        rig.Touch.Zoom += (c, d) => zooms.Add((c, d));
        rig.Touch.TouchEnd += _ => ends++;
        var a = new Vector2(500, 400);
        var b = new Vector2(600, 400);
        var centre = (a + b) / 2f;

        rig.Host.Input.FingerDown(0, a);
        rig.Host.Input.FingerDown(1, b);
        rig.Host.RunFrame();
        Assert.Empty(zooms); // the first frame only records positions
        for (int k = 1; k <= 5; k++)
        {
            rig.Host.Input.FingerMove(1, b + new Vector2(k, k)); // the midpoint drifts; the centre does not
            rig.Host.RunFrame();
        }

        Assert.Equal(5, zooms.Count);
        Assert.All(zooms, z => Assert.Equal(centre, z.centre));
        Assert.All(zooms, z => Assert.True(z.delta < 0)); // fingers apart: zoom in
        Assert.True(rig.Camera.Size < 5f);
        Assert.True(rig.Position.X > 0f && rig.Position.Y > 0f, $"camera moved towards the pinch centre: {rig.Position}");

        rig.Host.Input.FingerUp(1);
        rig.Host.RunFrame();
        var afterPinch = rig.Position;
        rig.ClearEvents();
        rig.Host.Input.FingerMove(0, a - new Vector2(200, 200));
        rig.Host.RunFrames(3);
        rig.Host.Input.FingerUp(0);
        rig.Host.RunFrames(2);

        Assert.Equal(afterPinch, rig.Position);
        Assert.Equal(0, ends);
        Assert.Empty(rig.Events);
        Assert.False(rig.Touch.ZoomGestureStarted);
    }

    [Fact]
    public void A_tap_lists_the_colliders_under_the_finger_those_containing_the_point_first()
    {
        using var rig = new CameraRig(dpi: 400f); // 12 px = 0.2 world units of reach
        // Neighbours within reach but not under the point, made before and after the one under it.
        var left = CameraRig.Box("left", new Vector2(-0.6f, 0), new Vector2(1, 1));
        var under = CameraRig.Box("under", new Vector2(0.5f, 0.5f), new Vector2(1, 1));
        var below = CameraRig.Box("below", new Vector2(0.5f, -0.6f), new Vector2(1, 1));
        CameraRig.Box("far", new Vector2(1.6f, 0), new Vector2(1, 1));
        var tap = rig.WorldToScreen(new Vector2(0.05f, 0.05f));

        rig.Host.Tap(tap);
        rig.Host.Play();

        var hits = Assert.Single(rig.Hits);
        Assert.Equal(under, hits[0]);
        Assert.Equal(new[] { "below", "left" }, hits[1..].Select(c => c.Name).Order());
        Assert.Equal(0.05f, rig.Camera.WorldTouch.X, 4);
        Assert.Equal(new[] { "release", "hit" }, rig.Events.Where(e => e is "release" or "hit"));
        var (screen, world) = Assert.Single(rig.Releases);
        Assert.Equal(tap, screen);
        Assert.Equal(0.05f, world.X, 4);
    }

    [Fact]
    public void A_tap_with_no_collider_in_reach_reports_no_hit()
    {
        using var rig = new CameraRig();
        CameraRig.Box("far", new Vector2(3, 3), new Vector2(1, 1));

        rig.Host.Tap(screenCentre);
        rig.Host.Play();

        Assert.Null(rig.Camera.Raycast2DScreenCircle(screenCentre));
        Assert.Empty(rig.Hits);
        Assert.Single(rig.Releases);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_long_still_press_is_a_hold_until_it_drags_and_without_dragging_it_stays_one(bool dragEnabled)
    {
        using var rig = new CameraRig();
        CameraRig.Box("region", Vector2.Zero, new Vector2(40, 40));
        rig.Camera.DragEnabled = dragEnabled;
        rig.Host.Input.MousePosition = screenCentre;
        rig.Host.Input.SetButton(0, true);
        rig.Host.RunFrames(31); // half a second at 60 frames a second

        Assert.Equal(31, rig.Holds.Count);
        Assert.Equal(0, rig.Holds[0]);
        Assert.InRange(rig.Holds[^1], 490, 510);
        Assert.Equal(rig.Holds.OrderBy(ms => ms), rig.Holds);

        rig.ClearEvents();
        rig.Host.Input.MousePosition = screenCentre + new Vector2(60, 0);
        rig.Host.RunFrame();
        rig.Host.Input.SetButton(0, false);
        rig.Host.RunFrame();

        Assert.Contains("move", rig.Events);
        Assert.Equal(!dragEnabled, rig.Events.Contains("hold"));
        Assert.Equal(dragEnabled ? 0 : 1, rig.Hits.Count);
        Assert.Equal(dragEnabled ? -1f : 0f, rig.Position.X, 4);
    }

    [Fact]
    public void A_pan_and_a_zoom_in_one_frame_give_one_zoom_one_pan_and_one_change_event()
    {
        using var rig = new CameraRig();

        rig.Camera.Translate(new Vector3(1, 0, 0));
        rig.Camera.Zoom(new Vector3(3, 0, -10), -0.1f);
        rig.Host.RunFrames(2);

        Assert.Equal(new[] { "zoom", "pan", "changed" }, rig.Events);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_press_that_starts_on_the_ui_never_reaches_the_camera(bool touch, bool mouse)
    {
        using var rig = new CameraRig();
        CameraRig.Box("region", Vector2.Zero, new Vector2(40, 40));
        // The UI covers the left 100 pixels of the screen.
        ControllableCameraUtility.UIPointerTest = id => PointerPosition(id).X < 100;
        ControllableCameraUtility.MouseEnabled = mouse;
        rig.Host.Input.MousePosition = new Vector2(50, 300);
        // With no touches only a mouse that stands in for the finger can be over the UI.
        Assert.Equal(mouse, ControllableCameraUtility.IsPointerOverUI());
        if (!touch && !mouse) return;

        rig.Host.Input.TouchesEnabled = touch;
        var from = new Vector2(50, 300);
        if (touch)
        {
            rig.Host.Input.FingerDown(0, from);
            rig.Host.RunFrame();
            for (int k = 1; k <= 5; k++)
            {
                rig.Host.Input.FingerMove(0, from + new Vector2(60 * k, 0));
                rig.Host.RunFrame();
            }
            rig.Host.Input.FingerUp(0);
            rig.Host.RunFrames(2);
        }
        else
        {
            rig.Host.Drag(from, from + new Vector2(300, 0), frames: 5);
            rig.Host.Play();
            rig.Host.RunFrame();
        }

        Assert.Empty(rig.Events);
        Assert.Equal(new Vector3(0, 0, -10), rig.Position);
    }

    private static Vector2 PointerPosition(int id)
    {
        if (id == ControllableCameraUtility.MOUSE_FINGER_ID) return Input.MousePosition;
        foreach (var t in Input.Touches)
        {
            if (t.FingerId == id) return t.Position;
        }
        return new Vector2(float.MaxValue);
    }
}
