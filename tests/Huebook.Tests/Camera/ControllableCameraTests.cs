/*
 * Drives ControllableCamera through simulated mouse, wheel, key and touch input and checks taps,
 * holds, pans, zooms, their limits and the events they raise. Each test builds its own CameraRig,
 * sends input through its Host, lets Play or RunFrame process it, and then reads the camera or the
 * rig's logs. Most expected numbers follow from the rig's start: size 5 on a 600-pixel-high screen
 * is 60 pixels per world unit. ControllableCameraUtility holds static settings shared by the whole
 * process, so these tests depend on parallel runs being turned off.
 */
using System.Numerics;
using Huebook.CameraControl;
using Huebook.Engine.Core;
using Huebook.Engine.Input;
using Huebook.Engine.Rendering;

namespace Huebook.Tests.Camera;

public sealed class ControllableCameraTests
{
    /// <summary>
    /// At the rig's start this pixel shows world point (0, 0), right under the camera.
    /// </summary>
    private static readonly Vector2 screenCentre = new(CameraRig.Width / 2f, CameraRig.Height / 2f);

    // About 6 pixels at 96 dpi and more on denser screens, so a click's jitter is still a click.
    [Theory]
    [InlineData(400f, 25f, 24f, true)]
    [InlineData(400f, 25f, 26f, false)]
    [InlineData(0f, 6f, 5f, true)]
    [InlineData(96f, 6f, 7f, false)]
    public void A_press_released_within_the_click_threshold_is_a_tap_and_one_beyond_it_pans(float dpi, float threshold, float moved, bool isTap)
    {
        using var rig = new CameraRig(dpi);
        CameraRig.Box("region", Vector2.Zero, new Vector2(4, 4));
        // The threshold is a sixteenth of the density: 400 / 16 = 25 and 96 / 16 = 6. A density of
        // 0 gives the same 6 pixels as 96.
        Assert.Equal(threshold, rig.Camera.TouchTreshold, 4);

        rig.Host.Drag(screenCentre, screenCentre + new Vector2(moved, 0), frames: 4);
        rig.Host.Play();
        rig.Host.RunFrame();

        Assert.Equal(isTap ? 1 : 0, rig.Hits.Count);
        Assert.Equal(isTap, rig.Position.X == 0f);
        // The camera moves against the finger by the whole distance, including the part below the
        // threshold: 26 pixels give -26 / 60 = -0.433 units.
        if (!isTap) Assert.Equal(-moved / 60f, rig.Position.X, 4); // the picture follows the finger
        // A release is reported for taps and pans alike; only the collider hit depends on which it
        // was.
        Assert.Single(rig.Releases);
    }

    [Theory]
    [InlineData(20, true)]
    [InlineData(24, true)]
    [InlineData(26, false)]
    public void A_still_press_is_a_tap_only_when_released_within_400_ms(int heldFrames, bool isTap)
    {
        using var rig = new CameraRig();
        CameraRig.Box("region", Vector2.Zero, new Vector2(4, 4));
        rig.Host.Input.MousePosition = screenCentre;
        rig.Host.Input.SetButton(0, true);
        // 24 frames last 400 ms, the longest press that still counts as a tap here; 26 frames last
        // 433 ms and are too long.
        rig.Host.RunFrames(heldFrames); // 1/60 s each
        rig.Host.Input.SetButton(0, false);
        rig.Host.RunFrame();

        Assert.Equal(isTap ? 1 : 0, rig.Hits.Count);
        Assert.Equal(0f, rig.Position.X);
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

        // The new size is size x (1 + delta), kept between 0.5 and 10: 0.6 x 0.5 = 0.3 becomes
        // 0.5, 8 x 1.5 = 12 becomes 10, and 5 x 0.8 = 4 stands. Passing the camera's own position
        // as the centre leaves nothing to pan.
        rig.Camera.Zoom(before, deltaScale);

        Assert.Equal(expected, rig.Camera.Size, 5);
        Assert.Equal(before, rig.Position);
    }

    // A 16 x 12 picture on the 800 x 600 screen: the view is 8/3 x 2 units per unit of size.
    [Theory]
    [InlineData(6f, 0f, 0f)] // the view holds the whole picture: centred
    [InlineData(5f, 4f / 3f, 1f)]
    [InlineData(2f, 16f / 3f, 4f)]
    [InlineData(0.5f, 22f / 3f, 5.5f)]
    public void Pans_stop_where_the_pictures_edge_meets_the_edge_of_the_view_at_every_zoom(float size, float limitX, float limitY)
    {
        using var rig = new CameraRig();
        rig.Camera.TranslationBounds = new Bounds(Vector3.Zero, new Vector3(16, 12, 0));
        // The limit is half the picture less half the view, and not below 0. At size 5 the half
        // view is 6.667 x 5, which leaves 8 - 6.667 = 4/3 and 6 - 5 = 1.
        rig.Camera.Size = size;

        // Far past every limit: towards the bottom left corner, then towards the top right one.
        for (int i = 0; i < 12; i++) rig.Host.Drag(new Vector2(100, 100), new Vector2(700, 500), frames: 20);
        rig.Host.Play();
        AssertNear(new Vector2(-limitX, -limitY), rig.Position);
        // At size 0.5 a unit covers 600 pixels, so one drag pans only about 1 x 0.67 units. It
        // takes twice as many drags as before because the camera now crosses from one limit to the
        // other, 14.7 units at most.
        for (int i = 0; i < 24; i++) rig.Host.Drag(new Vector2(700, 500), new Vector2(100, 100), frames: 20);
        rig.Host.Play();
        AssertNear(new Vector2(limitX, limitY), rig.Position);
        Assert.Equal(-10f, rig.Position.Z);
        // However far the camera is held at its limit, the drags must not end as taps.
        Assert.Empty(rig.Hits);
    }

    [Fact]
    public void An_unrestrained_camera_pans_freely()
    {
        using var rig = new CameraRig();
        // The picture is smaller than the view, so a restrained camera would stay at its centre;
        // the 600-pixel drag moves this one 600 / 60 = 10 units.
        rig.Camera.TranslationBounds = new Bounds(Vector3.Zero, new Vector3(4, 4, 0));
        rig.Camera.TranslationRestrained = false;

        rig.Host.Drag(screenCentre + new Vector2(300, 0), screenCentre - new Vector2(300, 0), frames: 20);
        rig.Host.Play();

        Assert.Equal(10f, rig.Position.X, 3);
    }

    [Fact]
    public void Zooming_back_out_after_panning_into_a_corner_brings_the_whole_picture_back()
    {
        using var rig = new CameraRig();
        rig.Camera.TranslationBounds = new Bounds(new Vector3(3, 1, 0), new Vector3(16, 12, 0));
        // Size 6 shows exactly 16 x 12 units on this screen, so at full zoom-out the picture's
        // centre (3, 1) is the one position allowed.
        rig.Camera.MaxSize = 6f;
        var corner = rig.WorldToScreen(new Vector2(-4.5f, 4.5f));
        for (int i = 0; i < 12; i++) rig.Host.Wheel(-1f, corner);
        rig.Host.Drag(new Vector2(200, 400), new Vector2(600, 100), frames: 10);
        rig.Host.Play();
        Assert.True(rig.Camera.Size < 1f);

        // Twenty notches outnumber the twelve inward ones, so the size reaches its maximum. The
        // pointer sits in the opposite corner, so zooming about it alone would not lead back to
        // the centre.
        for (int i = 0; i < 20; i++) rig.Host.Wheel(1f, new Vector2(790, 10));
        rig.Host.Play();

        Assert.Equal(6f, rig.Camera.Size, 4);
        Assert.Equal(new Vector3(3, 1, -10), rig.Position);
    }

    [Theory]
    [InlineData(0f, 0f, 120f, 60f)]
    [InlineData(100f, 100f, -250f, -200f)]
    [InlineData(-37f, 12f, 390f, -290f)]
    public void The_wheel_keeps_the_point_under_the_pointer_and_steps_by_one_ratio_anywhere(float cameraX, float cameraY, float offsetX, float offsetY)
    {
        using var rig = new CameraRig();
        // With the restraint on, the pan that keeps the point in place could be cut short at the
        // picture's edge.
        rig.Camera.TranslationRestrained = false;
        rig.Camera.Transform.Position = new Vector3(cameraX, cameraY, -10);
        var pointer = screenCentre + new Vector2(offsetX, offsetY);
        // The world point is taken once, before the first notch, so drift that builds up over
        // several notches shows too.
        var under = rig.Camera.Camera.ScreenToWorldPoint2D(pointer);

        var sizes = new List<float>();
        foreach (float notch in new[] { -1f, -1f, -1f, 1f })
        {
            rig.Host.Wheel(notch, pointer);
            rig.Host.Play();
            sizes.Add(rig.Camera.Size);
            Assert.True(Vector2.Distance(pointer, rig.WorldToScreen(under)) < 0.5f, $"{under} drifted to {rig.WorldToScreen(under)}, pointer {pointer}");
        }

        float r = ControllableCamera.ZOOM_STEP_RATIO;
        // Each notch inward divides the size by the ratio and one outward multiplies it back, so
        // the fourth size equals the second. Rounding to three places absorbs float error.
        Assert.Equal(new[] { 5f / r, 5f / (r * r), 5f / (r * r * r), 5f / (r * r) }.Select(v => MathF.Round(v, 3)), sizes.Select(v => MathF.Round(v, 3)));
    }

    [Fact]
    public void A_pinch_keeps_the_point_under_its_centre_and_grows_the_picture_as_the_fingers_spread()
    {
        using var rig = new CameraRig();
        rig.Host.Input.TouchesEnabled = true;
        var a = new Vector2(500, 400);
        var b = new Vector2(600, 400);
        var centre = (a + b) / 2f;
        var under = rig.Camera.Camera.ScreenToWorldPoint2D(centre);

        rig.Host.Input.FingerDown(0, a);
        rig.Host.Input.FingerDown(1, b);
        // The fingers need one frame at their starting places, which gives the next frame a
        // distance to compare with.
        rig.Host.RunFrame();
        rig.Host.Input.FingerMove(0, a - new Vector2(25, 0));
        rig.Host.Input.FingerMove(1, b + new Vector2(25, 0));
        rig.Host.RunFrame();

        // The fingers go from 100 to 150 pixels apart, and the size shrinks by the same ratio, to
        // about 3.33. Both move by 25 pixels in opposite directions, so their centre stays put.
        Assert.Equal(5f * 100f / 150f, rig.Camera.Size, 3);
        Assert.True(Vector2.Distance(centre, rig.WorldToScreen(under)) < 0.5f);
    }

    [Fact]
    public void Plus_and_minus_zoom_about_the_middle_of_the_pictures_area()
    {
        using var rig = new CameraRig();
        // The picture's area is the top half of the screen.
        rig.Camera.Camera.Rect = new Rect(0, 0.5f, 1, 0.5f);
        // The viewport covers heights 300 to 600, so its middle is at 450 and not at the screen's
        // 300.
        var middle = new Vector2(400, 450);
        var under = rig.Camera.Camera.ScreenToWorldPoint2D(middle);

        rig.Host.Key(KeyCode.Equals);
        rig.Host.Play();
        Assert.Equal(5f / ControllableCamera.ZOOM_STEP_RATIO, rig.Camera.Size, 4);
        // One step in and two steps out leave the size one step above the start: 5 / r x r x r = 5
        // x r.
        rig.Host.Key(KeyCode.Minus);
        rig.Host.Key(KeyCode.Minus);
        rig.Host.Play();

        Assert.Equal(5f * ControllableCamera.ZOOM_STEP_RATIO, rig.Camera.Size, 4);
        Assert.True(Vector2.Distance(middle, rig.WorldToScreen(under)) < 0.5f);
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

        // The mouse source passes on the pointer and the raw wheel step; turning the step into a
        // new size is left to the camera.
        Assert.Equal(new[] { (pointer, wheel) }, zooms);
        // In towards the pointer, out away from it.
        Assert.Equal(MathF.Sign(wheel), MathF.Sign(rig.Camera.Size - 5f));
        // The pointer is up and to the right of the camera, so zooming in (-1) moves the camera
        // towards positive X and Y, and zooming out moves it the other way.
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

        // Height 50 lies within the 100-pixel bar, which spans the full width.
        rig.Host.Wheel(1f, new Vector2(CameraRig.Width / 2f, 50));
        rig.Host.Play();

        Assert.Equal(0, zooms);
        Assert.Equal(5f, rig.Camera.Size);
    }

    [Fact]
    public void A_pinch_zooms_about_the_centre_where_it_began_and_the_finger_left_behind_neither_pans_nor_taps()
    {
        using var rig = new CameraRig();
        // The box is larger than the whole view, so a tap anywhere would show up as a hit.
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
            // The gap grows in each frame, from 100 to about 105 pixels in the end, so each frame
            // gives one zoom event with a negative delta.
            rig.Host.Input.FingerMove(1, b + new Vector2(k, k)); // the midpoint drifts; the centre does not
            rig.Host.RunFrame();
        }

        Assert.Equal(5, zooms.Count);
        Assert.All(zooms, z => Assert.Equal(centre, z.centre));
        Assert.All(zooms, z => Assert.True(z.delta < 0)); // fingers apart: zoom in
        Assert.True(rig.Camera.Size < 5f);
        // The centre (550, 400) shows world point (2.5, 1.67), up and to the right of the camera,
        // which therefore moves that way.
        Assert.True(rig.Position.X > 0f && rig.Position.Y > 0f, $"camera moved towards the pinch centre: {rig.Position}");

        rig.Host.Input.FingerUp(1);
        rig.Host.RunFrame();
        var afterPinch = rig.Position;
        rig.ClearEvents();
        // The remaining finger goes far beyond the click threshold, so it would pan if it counted
        // as a new single-finger drag.
        rig.Host.Input.FingerMove(0, a - new Vector2(200, 200));
        rig.Host.RunFrames(3);
        rig.Host.Input.FingerUp(0);
        rig.Host.RunFrames(2);

        Assert.Equal(afterPinch, rig.Position);
        // The touch source reports no end for a finger that took part in a pinch, which is why no
        // release or tap follows.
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
        // The tap lies inside "under" alone. It is 0.15 units from the edges of "left" and
        // "below", within the reach of 0.2, and 1.05 from "far".
        var tap = rig.WorldToScreen(new Vector2(0.05f, 0.05f));

        rig.Host.Tap(tap);
        rig.Host.Play();

        var hits = Assert.Single(rig.Hits);
        Assert.Equal(under, hits[0]);
        // The neighbours are sorted by name because only the place of the collider under the point
        // is fixed.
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

        // A miss gives null and not an empty array, so a caller has to check for it.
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

        // Each frame of the press reports a hold. The first reports 0 ms, so the 31st comes 30
        // frames later, at about 500 ms.
        Assert.Equal(31, rig.Holds.Count);
        Assert.Equal(0, rig.Holds[0]);
        Assert.InRange(rig.Holds[^1], 490, 510);
        Assert.Equal(rig.Holds.OrderBy(ms => ms), rig.Holds);

        rig.ClearEvents();
        // 60 pixels are one world unit and ten times the click threshold, so this is a drag
        // wherever dragging is allowed.
        rig.Host.Input.MousePosition = screenCentre + new Vector2(60, 0);
        rig.Host.RunFrame();
        rig.Host.Input.SetButton(0, false);
        rig.Host.RunFrame();

        Assert.Contains("move", rig.Events);
        Assert.Equal(!dragEnabled, rig.Events.Contains("hold"));
        // With dragging off the press stays a hold and its release still gives a hit, although it
        // lasted longer than the 400 ms allowed for a tap.
        Assert.Equal(dragEnabled ? 0 : 1, rig.Hits.Count);
        Assert.Equal(dragEnabled ? -1f : 0f, rig.Position.X, 4);
    }

    [Fact]
    public void A_pan_and_a_zoom_in_one_frame_give_one_zoom_one_pan_and_one_change_event()
    {
        using var rig = new CameraRig();

        rig.Camera.Translate(new Vector3(1, 0, 0));
        // Both calls fall between two frames, and their events come out together: the zoom is
        // first although the pan was called first. The second frame would reveal an event raised
        // twice.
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
        // The case with neither input has only the pointer test above to check.
        if (!touch && !mouse) return;

        rig.Host.Input.TouchesEnabled = touch;
        var from = new Vector2(50, 300);
        if (touch)
        {
            rig.Host.Input.FingerDown(0, from);
            rig.Host.RunFrame();
            for (int k = 1; k <= 5; k++)
            {
                // The first step already reaches x = 110, outside the UI, so it is the place where
                // the press began that must decide.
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

    /// <summary>
    /// Compares X and Y only, within 0.001, because many small pans add up float error.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector3 actual)
    {
        Assert.True(MathF.Abs(expected.X - actual.X) < 1e-3f && MathF.Abs(expected.Y - actual.Y) < 1e-3f, $"expected {expected}, camera at {actual}");
    }

    /// <summary>
    /// Finds a pointer the way UIPointerTest names it: the mouse by its reserved id, a finger by
    /// its touch id. An id with no current touch gets a position far off the screen, which the test
    /// above counts as not over the UI.
    /// </summary>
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
