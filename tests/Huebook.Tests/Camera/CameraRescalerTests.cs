/*
 * Checks how CameraRescaler fits a camera to a picture inside a part of the screen, animates it to
 * a hint and back, and refits it when that part changes. FixedArea plays the screen part and
 * CameraRig supplies the camera, the host and the event log; ResetCamera comes first in the
 * animation and resize tests because it sets the default size, position and limits they rely on.
 * The last two tests drive AutoResolver against Picture, a list-backed image that logs each
 * colouring with its frame number.
 */
using System.Numerics;
using Huebook.CameraControl;
using Huebook.Engine.Core;
using Huebook.Engine.Rendering;
using Huebook.Palette;

namespace Huebook.Tests.Camera;

public sealed class CameraRescalerTests
{
    /// <summary>A fixed part of the screen, as a toolbar-free area of the UI would report it.</summary>
    private sealed class FixedArea : IScreenCoordinatesProvider
    {
        public Rect Area;
        public Rect GetScreenCoordinates() => Area;
    }

    /// <summary>
    /// Without an area the restrictor stays null, and the rescaler works with no limit on its part
    /// of the screen.
    /// </summary>
    private static CameraRescaler AddRescaler(CameraRig rig, Rect? area = null)
    {
        var restrictor = area is { } a ? new FixedArea { Area = a } : null;
        return rig.Camera.SceneObject.AddComponent<CameraRescaler>(r => r.FOVRestrictor = restrictor);
    }

    // The 800 x 600 screen of the rig: a 300 x 600 area is a portrait viewport of aspect 0.5.
    [Theory]
    [InlineData(300f, 600f, 10f, 5f, 0.2f, 12f)]
    [InlineData(800f, 600f, 8f, 3f, 0f, 3f)]
    [InlineData(800f, 600f, 0f, 0f, 0.2f, 0.01f)]
    public void The_fitted_size_shows_the_whole_box_with_its_margin(float areaWidth, float areaHeight, float width, float height, float padding, float expected)
    {
        // The size is half the larger of height and width / aspect, times 1 + padding. For the
        // portrait case that is 0.5 x 1.2 x max(10 / 0.5, 5) = 12; for 8 x 3 at aspect 4/3 it is
        // 0.5 x max(6, 3) = 3. An empty box would give 0, and 0.01 is expected instead.
        using var rig = new CameraRig();
        var rescaler = AddRescaler(rig, new Rect(0, 0, areaWidth, areaHeight));
        // The viewport has to be set from the area first, because the fitted size depends on its
        // aspect.
        rescaler.ResetCameraFOV();

        float size = rescaler.GetCameraSizeFromBounds(new Bounds(new Vector3(1, 1, 0), new Vector3(width, height, 0)), padding);

        Assert.Equal(expected, size, 5);
    }

    [Fact]
    public void Fitting_centres_the_camera_on_the_picture_and_makes_it_the_limit_of_pan_and_zoom_out()
    {
        using var rig = new CameraRig();
        // The picture may use the band between a 100-pixel toolbar and a 100-pixel palette: aspect 2.
        var rescaler = AddRescaler(rig, new Rect(0, 100, 800, 400));
        var picture = new Bounds(new Vector3(3, 2, 0), new Vector3(10, 5, 0));

        rescaler.ResetCamera(picture, 0.2f);

        Assert.Equal(new[] { "pan", "zoom", "changed" }, rig.Events);
        // The viewport is a fraction of the 800 x 600 screen: it starts at 100 / 600 and is 400 /
        // 600 high.
        Assert.Equal(new Rect(0, 1 / 6f, 1, 2 / 3f), rig.Camera.Camera.Rect);
        Assert.Equal(3f, rig.Camera.Size, 5); // 0.5 x 1.2 x max(10 / 2, 5)
        // The camera keeps its depth in front of the picture.
        Assert.Equal(new Vector3(3, 2, -10), rig.Position);
        Assert.Equal((3f, new Vector3(3, 2, -10)), (rescaler.DefaultCameraSize, rescaler.DefaultCameraPosition));
        Assert.Equal(3f, rig.Camera.MaxSize, 5);
        Assert.Equal(picture, rig.Camera.TranslationBounds);

        // Both gestures try to leave the fitted view: a positive wheel step zooms out past
        // MaxSize, and the 600-pixel drag would pan the camera to the right.
        rig.Host.Wheel(5f, new Vector2(400, 300));
        rig.Host.Drag(new Vector2(700, 300), new Vector2(100, 300), frames: 10);
        rig.Host.Play();
        rig.Host.RunFrame();

        // At the fitted size the whole picture is in view, so a drag cannot push it aside.
        Assert.Equal(3f, rig.Camera.Size, 5);
        Assert.Equal(new Vector3(3, 2, -10), rig.Position);
    }

    [Fact]
    public void A_hint_animation_takes_ten_frames_and_stops_at_the_smallest_size()
    {
        using var rig = new CameraRig();
        var rescaler = AddRescaler(rig);
        // The fit starts the animation from 0.5 x 1.2 x 12 = 7.2, well above the smallest size, so
        // there is room for ten shrinking steps.
        rescaler.ResetCamera(new Bounds(Vector3.Zero, new Vector3(16, 12, 0)), 0.2f);
        rig.ClearEvents();
        var sizes = new List<float>();
        rig.Camera.CameraZoomChanged += sizes.Add;

        // A 0.1-unit box alone would need a size of about 0.05, so the smallest size decides where
        // the zoom ends.
        rescaler.AnimateCameraToPosition(new Vector3(5, 3, 0), new Bounds(new Vector3(5, 3, 0), new Vector3(0.1f, 0.1f, 0)));
        Assert.True(rig.Host.RunUntil(() => !rescaler.IsAnimating, maxFrames: 30));

        // One zoom event is raised for each animated frame, so the count of sizes is the length of
        // the animation.
        Assert.Equal(10, sizes.Count);
        // Equality with the sorted list means that the size does not grow at any step.
        Assert.Equal(sizes.OrderByDescending(s => s), sizes);
        Assert.Equal(rig.Camera.MinSize, rig.Camera.Size, 5);
        Assert.Equal(new Vector3(5, 3, -10), rig.Position);
    }

    [Fact]
    public void A_hint_in_a_corner_stops_where_the_pictures_edge_meets_the_edge_of_its_area()
    {
        using var rig = new CameraRig();
        // The band between a 100-pixel header and a 100-pixel palette: 800 x 400 pixels.
        var rescaler = AddRescaler(rig, new Rect(0, 100, 800, 400));
        rescaler.ResetCamera(new Bounds(Vector3.Zero, new Vector3(16, 12, 0)), 0.2f);

        // The target lies 0.1 inside the picture's bottom right corner (8, -6). Half the view is 1
        // x 0.5 units there, so the camera can go no further than 8 - 1 = 7 and -6 + 0.5 = -5.5.
        rescaler.AnimateCameraToPosition(new Vector3(7.9f, -5.9f, 0), new Bounds(new Vector3(7.9f, -5.9f, 0), new Vector3(0.1f, 0.1f, 0)));
        Assert.True(rig.Host.RunUntil(() => !rescaler.IsAnimating, maxFrames: 30));
        rig.Host.RunFrame();

        // At size 0.5 the area shows 2 x 1 units: the camera stops a half view inside the corner.
        Assert.Equal(0.5f, rig.Camera.Size, 5);
        Assert.Equal(7f, rig.Position.X, 4);
        Assert.Equal(-5.5f, rig.Position.Y, 4);
        var cam = rig.Camera.Camera;
        // Pixel (800, 100) is the bottom right corner of the band, so the picture's own corner
        // must show exactly there.
        Assert.Equal(new Vector2(8f, -6f), cam.ScreenToWorldPoint2D(new Vector2(800, 100)));
    }

    [Fact]
    public void A_resized_window_refits_the_fitted_view_and_keeps_a_zoomed_one_within_the_picture()
    {
        using var rig = new CameraRig();
        var area = new FixedArea { Area = new Rect(0, 100, 800, 400) };
        // The test keeps its own reference to the area, so that it can change the rectangle while
        // the rescaler is running.
        var rescaler = rig.Camera.SceneObject.AddComponent<CameraRescaler>(r => r.FOVRestrictor = area);
        rescaler.ResetCamera(new Bounds(Vector3.Zero, new Vector3(16, 12, 0)), 0.2f);
        Assert.Equal(7.2f, rig.Camera.Size, 4); // 0.5 x 1.2 x max(16 / 2, 12)

        area.Area = new Rect(0, 100, 800, 200); // a taller palette leaves a flatter band: aspect 4
        // Nothing is called on the rescaler here: it has to notice the changed area by itself as
        // frames run.
        rig.Host.RunFrames(2);

        Assert.Equal(1 / 3f, rig.Camera.Camera.Rect.Height, 5);
        Assert.Equal(7.2f, rig.Camera.Size, 4); // 0.5 x 1.2 x max(16 / 4, 12): the height still decides
        Assert.Equal(7.2f, rig.Camera.MaxSize, 4);
        area.Area = new Rect(0, 0, 200, 600); // a narrow window: aspect 1/3
        rig.Host.RunFrames(2);
        Assert.Equal(28.8f, rig.Camera.Size, 3); // 0.5 x 1.2 x 16 x 3
        Assert.Equal(new Vector3(0, 0, -10), rig.Position);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 9)]
    public void Going_back_to_the_whole_picture_takes_one_step_unless_animated(bool animated, int framesAfterTheCall)
    {
        using var rig = new CameraRig();
        var rescaler = AddRescaler(rig, new Rect(0, 100, 800, 400));
        rescaler.ResetCamera(new Bounds(Vector3.Zero, new Vector3(16, 12, 0)), 0.2f);
        // Size and position are both moved off the defaults, so that the way back has to restore
        // both.
        rig.Camera.Size = 1f;
        rig.Camera.Transform.Position = new Vector3(4, 4, -10);

        // The call itself takes the first step. Without animation that is the whole way, hence 0
        // further frames; with it, 9 frames complete the ten steps.
        rescaler.AnimateCameraToDefaultPosition(animated);
        rig.Host.RunFrames(framesAfterTheCall);

        Assert.Equal(rescaler.DefaultCameraSize, rig.Camera.Size, 5);
        Assert.Equal(new Vector3(0, 0, -10), rig.Position);
        // The animating flag is read only after one more frame, once the last step is done.
        rig.Host.RunFrame();
        Assert.False(rescaler.IsAnimating);
        Assert.Equal(rescaler.CameraRect, rig.Camera.Camera.Rect);
    }

    /// <summary>Numbered regions held as (number, shown material); ids are list positions.</summary>
    private sealed class Picture : IAutoResolvableImage
    {
        /// <summary>
        /// The region reads through to the owner's list, so Finished turns true as soon as Do
        /// stores the matching material.
        /// </summary>
        private sealed class Region(Picture owner, int id) : IAutoResolvableRegion
        {
            public int TargetMaterial => owner.Regions[id].number;
            public bool Finished => owner.Regions[id].shown == TargetMaterial;
        }

        public List<(int number, int shown)> Regions = new();
        public List<(int id, int material, Color color, int frame)> Colored = new();
        public int RegionCount => Regions.Count;
        public int ActiveMaterial { get; set; }
        /// <summary>
        /// Number 0 marks an entry that has no numbered region, and it gives null.
        /// </summary>
        public IAutoResolvableRegion? GetNumberedRegion(int regionID) => Regions[regionID].number == 0 ? null : new Region(this, regionID);

        /// <summary>
        /// The tuple is replaced whole because an element of a list of value tuples cannot be
        /// changed in place. The frame number is kept so that the pause between two colourings can
        /// be measured.
        /// </summary>
        public void Do(int regionID, int material, Color color)
        {
            Regions[regionID] = (Regions[regionID].number, material);
            Colored.Add((regionID, material, color, GameTime.FrameCount));
        }
    }

    [Fact]
    public void Automatic_colouring_fills_the_unfinished_regions_of_the_active_colour_in_order_with_a_pause_between()
    {
        using var rig = new CameraRig();
        var picture = new Picture { ActiveMaterial = 2 };
        // Only ids 1 and 4 qualify: id 0 has another number, id 2 has none, and id 3 already shows
        // material 2.
        picture.Regions.AddRange(new[] { (1, 0), (2, 0), (0, 0), (2, 2), (2, 0) });
        var resolver = new SceneObject("Auto Resolver").AddComponent<AutoResolver>(r => r.Image = picture);

        resolver.StartResolving();
        Assert.True(rig.Host.RunUntil(() => !resolver.IsResolving, maxFrames: 120));

        Assert.Equal(new[] { 1, 4 }, picture.Colored.Select(c => c.id));
        Assert.All(picture.Colored, c => Assert.Equal((2, PaletteProvider.GetColor(2)), (c.material, c.color)));
        // 0.3 x 60 is 18 frames, with one frame allowed either way.
        Assert.InRange(picture.Colored[1].frame - picture.Colored[0].frame, 17, 19); // 0.3 s at 60 frames a second
        Assert.Equal((1, 0), picture.Regions[0]);
    }

    [Fact]
    public void Automatic_colouring_without_a_picture_stops_and_switches_itself_off()
    {
        using var rig = new CameraRig();
        // Image is left null while AutoResolve is on, so both flags must be cleared by the
        // resolver itself.
        var resolver = new SceneObject("Auto Resolver").AddComponent<AutoResolver>(r => r.AutoResolve = true);

        resolver.StartResolving();
        rig.Host.RunFrame();

        Assert.False(resolver.IsResolving);
        Assert.False(resolver.AutoResolve);
    }
}
