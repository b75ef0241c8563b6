/*
 * Checks where rectangles end up on screen, given their anchors, pivot, offsets and canvas
 * scaling. Each test builds a small tree in a fresh headless UiScene, changes a size or position
 * or sets a scaler, and compares what it reads back with values worked out by hand. Corners gives
 * a rectangle in screen pixels, while Rect.Size stays in UI units.
 */
using System.Numerics;
using Huebook.Engine.Core;
using Huebook.Engine.UI;

namespace Huebook.Engine.Tests.UI;

public class RectTransformTests
{
    private static Rect Corners(RectTransform rt) => RectTransformUtility.WorldRect(rt);

    [Fact]
    public void Anchored_children_follow_their_parent_when_it_and_the_screen_change_size()
    {
        using var ui = new UiScene(800, 600);
        // The parent's pivot is its lower-left corner, so a child placed from the centre needs the parent's rectangle.
        var panel = UiScene.Box("Panel", ui.Root, 100, 50, 400, 300);
        var stretched = (RectTransform)SceneObject.Create<RectTransform>("Stretched", panel).Transform;
        stretched.AnchorMin = Vector2.Zero;
        stretched.AnchorMax = Vector2.One;
        // The anchors span the panel, so the offsets are insets: left 100 + 10 = 110, bottom 50 +
        // 20 = 70, width 400 - 10 - 30 = 360, height 300 - 20 - 40 = 240.
        stretched.OffsetMin = new Vector2(10, 20);
        stretched.OffsetMax = new Vector2(-30, -40);
        var badge = (RectTransform)SceneObject.Create<RectTransform>("Badge", panel).Transform;
        // Anchor and pivot are both the upper-right corner. The panel's is at (500, 350), the
        // offset puts the badge's at (490, 340), and its size puts the lower-left at (440, 290).
        badge.AnchorMin = badge.AnchorMax = badge.Pivot = Vector2.One;
        badge.SizeDelta = new Vector2(50, 50);
        badge.AnchoredPosition = new Vector2(-10, -10);
        var fullScreen = UiScene.Fill("Backdrop", ui.Root);

        Assert.Equal(new Rect(110, 70, 360, 240), Corners(stretched));
        Assert.Equal(new Rect(440, 290, 50, 50), Corners(badge));

        // No frame runs before the next asserts, so the children must follow as soon as they are
        // read.
        panel.SizeDelta = new Vector2(500, 400);
        Assert.Equal(new Rect(110, 70, 460, 340), Corners(stretched));
        Assert.Equal(new Vector2(460, 340), stretched.Rect.Size);
        Assert.Equal(new Rect(540, 390, 50, 50), Corners(badge));

        ui.Host.Resize(1024, 768);
        ui.Frame();
        Assert.Equal(new Rect(0, 0, 1024, 768), Corners(fullScreen));
        Assert.Equal(new Rect(110, 70, 460, 340), Corners(stretched));
    }

    [Fact]
    public void Moving_a_rectangle_through_its_transform_keeps_the_anchors_and_shifts_the_anchored_position()
    {
        using var ui = new UiScene(800, 600);
        var panel = UiScene.Box("Panel", ui.Root, 100, 100, 200, 200);
        var child = (RectTransform)SceneObject.Create<RectTransform>("Child", panel).Transform;
        child.SizeDelta = new Vector2(20, 20);

        // The child keeps its default anchors at the panel's centre, (200, 200), so this position
        // becomes the offset (50, -20). Widening the panel to 400 moves the centre to x = 300 and
        // the child to 350.
        child.Position = new Vector3(250, 180, 0);

        Assert.Equal(new Vector2(50, -20), child.AnchoredPosition);
        panel.SizeDelta = new Vector2(400, 200);
        Assert.Equal(new Vector3(350, 180, 0), child.Position);
    }

    /// <summary>
    /// Against the 640 x 400 reference, a 1280 x 400 screen has a width ratio of 2 and a height
    /// ratio of 1. Weight 0 takes the first, 1 the second and 0.5 their geometric mean; Expand
    /// takes the smaller and Shrink the larger.
    /// </summary>
    public static TheoryData<CanvasScaleMode, ScreenMatchMode, float, int, int, float> Scalers => new()
    {
        { CanvasScaleMode.ConstantPixelSize, ScreenMatchMode.MatchWidthOrHeight, 0f, 1280, 800, 1.5f },
        { CanvasScaleMode.ScaleWithScreenSize, ScreenMatchMode.MatchWidthOrHeight, 0f, 1280, 800, 2f },
        { CanvasScaleMode.ScaleWithScreenSize, ScreenMatchMode.MatchWidthOrHeight, 1f, 1280, 400, 1f },
        { CanvasScaleMode.ScaleWithScreenSize, ScreenMatchMode.MatchWidthOrHeight, 0.5f, 1280, 400, MathF.Sqrt(2f) },
        { CanvasScaleMode.ScaleWithScreenSize, ScreenMatchMode.Expand, 0f, 1280, 400, 1f },
        { CanvasScaleMode.ScaleWithScreenSize, ScreenMatchMode.Shrink, 0f, 1280, 400, 2f },
    };

    [Theory]
    [MemberData(nameof(Scalers))]
    public void The_canvas_scale_factor_turns_ui_units_into_screen_pixels(CanvasScaleMode mode, ScreenMatchMode match, float weight, int w, int h, float expected)
    {
        using var ui = new UiScene(w, h);
        ui.Canvas.SceneObject.AddComponent<CanvasScaler>(s =>
        {
            s.UiScaleMode = mode;
            s.ScaleFactor = 1.5f;
            s.ReferenceResolution = new Vector2(640, 400);
            s.ScreenMatchMode = match;
            s.MatchWidthOrHeight = weight;
        });
        var box = UiScene.Box("Box", ui.Root, 10, 20, 30, 40);
        var fill = UiScene.Fill("Fill", ui.Root);
        ui.Frame();

        Assert.Equal(expected, ui.Canvas.ScaleFactor, 4);
        Assert.Equal(w / expected, ui.Root.Rect.Width, 3);
        Assert.Equal(h / expected, ui.Root.Rect.Height, 3);
        var full = Corners(fill);
        // Vector4 compares exactly, so the edges are rounded first to absorb the error of a factor
        // such as the square root of 2.
        Assert.Equal(new Vector4(0, 0, w, h), new Vector4(MathF.Round(full.X, 3), MathF.Round(full.Y, 3), MathF.Round(full.Width, 3), MathF.Round(full.Height, 3)));
        var b = Corners(box);
        Assert.Equal(10 * expected, b.X, 3);
        Assert.Equal(40 * expected, b.Height, 3);
    }
}
