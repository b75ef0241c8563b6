/*
 * Exercises a vertical scroll view through its properties, through dragging and through the wheel.
 * Each test builds a ListView, which runs one frame before the test goes on, then sends input or
 * sets a position, lets the host play it out and reads from Y how far the content has moved. The
 * movement type given to ListView decides what happens past the ends, so tests that need an exact
 * stop ask for Clamped.
 */
using System.Numerics;
using Huebook.Engine.Core;
using Huebook.Engine.UI;

namespace Huebook.Engine.Tests.UI;

public class ScrollRectTests
{
    /// <summary>A 200 x 200 viewport at (100, 100) over a 1000 units tall list anchored to its top: 800 units can be hidden.</summary>
    private sealed class ListView : IDisposable
    {
        public readonly UiScene Ui = new();
        public readonly ScrollRect Scroll;
        public readonly RectTransform Content;

        public ListView(MovementType movement = MovementType.Elastic)
        {
            var view = UiScene.Box("View", Ui.Root, 100, 100, 200, 200);
            view.SceneObject.AddComponent<Image>();
            view.SceneObject.AddComponent<RectMask2D>();
            Content = (RectTransform)SceneObject.Create<RectTransform>("Content", view).Transform;
            // Anchors and pivot lie on the view's top edge, so AnchoredPosition.Y is the distance
            // scrolled: 0 shows the top and 1000 - 200 = 800 shows the bottom.
            Content.AnchorMin = new Vector2(0, 1);
            Content.AnchorMax = new Vector2(1, 1);
            Content.Pivot = new Vector2(0, 1);
            Content.SizeDelta = new Vector2(0, 1000);
            Scroll = view.SceneObject.AddComponent<ScrollRect>(s =>
            {
                s.Content = Content;
                s.Horizontal = false;
                s.MovementType = movement;
            });
            Ui.Frame();
        }

        public float Y => Content.AnchoredPosition.Y;

        public void Dispose() => Ui.Dispose();
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.25f, 600f)]
    [InlineData(0f, 800f)]
    public void The_normalised_position_maps_to_the_content_position_and_back(float normalized, float contentY)
    {
        using var list = new ListView();

        list.Scroll.VerticalNormalizedPosition = normalized;
        Assert.Equal(contentY, list.Y, 3);
        Assert.Equal(normalized, list.Scroll.VerticalNormalizedPosition, 4);

        // The mirrored position must give the mirrored value: for 0.25 the content goes to 800 -
        // 600 = 200, which reads back as 1 - 200 / 800 = 0.75.
        list.Content.AnchoredPosition = new Vector2(0, 800 - contentY);
        Assert.Equal(1f - normalized, list.Scroll.NormalizedPosition.Y, 4);
    }

    [Theory]
    [InlineData(MovementType.Clamped)]
    [InlineData(MovementType.Elastic)]
    public void Content_pushed_past_its_end_comes_back_at_once_when_clamped_and_springs_back_when_elastic(MovementType movement)
    {
        using var list = new ListView(movement);
        var changes = new List<Vector2>();
        list.Scroll.OnValueChanged.AddListener(changes.Add);

        // The setter takes values outside 0 to 1 in both modes: (1 - 1.5) x 800 = -400. The bounds
        // act only in the frame that follows.
        list.Scroll.VerticalNormalizedPosition = 1.5f;
        Assert.Equal(-400f, list.Y, 3);
        list.Ui.Frame();
        if (movement == MovementType.Clamped) Assert.Equal(0f, list.Y, 3);
        else Assert.InRange(list.Y, -399f, -1f);

        Assert.True(list.Ui.Host.RunUntil(() => list.Scroll.Velocity == Vector2.Zero && MathF.Abs(list.Y) < 0.002f, 240));
        Assert.Equal(1f, list.Scroll.VerticalNormalizedPosition, 3);
        // The spring moves the content over several frames and reports each step; the clamp undoes the push before any frame saw it.
        if (movement == MovementType.Elastic) Assert.True(changes.Count > 3 && changes[^1].Y > 0.999f, $"{changes.Count} changes");
        else Assert.Empty(changes);
    }

    [Fact]
    public void A_released_drag_glides_on_and_comes_to_rest_inside_the_bounds()
    {
        using var list = new ListView();
        var host = list.Ui.Host;
        // Upwards by 100 pixels in ten frames: 600 pixels per second at the default 60 frames per second.
        host.Drag(new Vector2(200, 150), new Vector2(200, 250), frames: 10);
        host.Play();
        float atRelease = list.Y;
        Assert.InRange(atRelease, 85f, 110f);
        Assert.True(list.Scroll.Velocity.Y > 100f, $"velocity {list.Scroll.Velocity}");

        Assert.True(host.RunUntil(() => list.Scroll.Velocity == Vector2.Zero, 600), "the glide never ended");
        // The glide has to add at least 100 units to what the drag moved, yet not pass 800, where
        // the content ends.
        Assert.InRange(list.Y, atRelease + 100f, 800f);
        float rest = list.Y;
        list.Ui.Frame(10);
        Assert.Equal(rest, list.Y);
    }

    [Fact]
    public void A_drag_that_starts_on_a_button_scrolls_without_clicking_it_while_a_tap_clicks()
    {
        using var list = new ListView(MovementType.Clamped);
        // The content is 1000 units tall, so a button from 900 to 1000 fills its top strip.
        // Unscrolled, that strip is at screen y 200 to 300, and onItem hits its middle.
        var item = UiScene.Button("Item", list.Content, 0, 900, 200, 100);
        int clicks = 0;
        item.OnClick.AddListener(() => clicks++);
        var host = list.Ui.Host;
        var onItem = new Vector2(200, 250);

        host.Drag(onItem, onItem + new Vector2(0, 60), frames: 6);
        host.Play();
        Assert.Equal(0, clicks);
        Assert.InRange(list.Y, 40f, 60f);

        // Speed left over from the drag could carry the button away again, so movement is stopped
        // before the list goes back to the top for the tap.
        list.Scroll.StopMovement();
        list.Scroll.VerticalNormalizedPosition = 1f;
        host.Tap(onItem);
        host.Play();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void The_wheel_moves_the_content_and_stops_at_the_end()
    {
        using var list = new ListView(MovementType.Clamped);
        var host = list.Ui.Host;
        var over = new Vector2(200, 200);

        host.Wheel(-1f, over);
        host.Play();
        Assert.Equal(list.Scroll.ScrollSensitivity, list.Y, 3);

        host.Wheel(-100f, over);
        host.Play();
        Assert.Equal(800f, list.Y, 3);

        // A step in this direction would lower Y if the list took it, so a value still at 800
        // shows that the pointer's place counts.
        host.Wheel(1f, new Vector2(500, 500)); // not over the list
        host.Play();
        Assert.Equal(800f, list.Y, 3);
    }
}
