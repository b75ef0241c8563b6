using System.Numerics;
using Huebook.Engine.Core;
using Huebook.Engine.UI;
using Huebook.UI;

namespace Huebook.Tests.UI;

public class ScrollSnapTests
{
    /// <summary>A 400 x 300 viewport at (100, 100) over five pages of 400 units side by side.</summary>
    private sealed class Pager : IDisposable
    {
        public readonly UiFixture Ui;
        public readonly ScrollRect Scroll;
        public readonly UIScrollSnap Snap;

        public Pager(float scale)
        {
            Ui = new UiFixture(scale);
            var view = Ui.Box("View", 100, 100, 400, 300);
            view.SceneObject.AddComponent<Image>();
            view.SceneObject.AddComponent<RectMask2D>();
            var content = (RectTransform)SceneObject.Create<RectTransform>("Pages", view).Transform;
            content.AnchorMin = Vector2.Zero;
            content.AnchorMax = new Vector2(0, 1);
            content.Pivot = new Vector2(0, 0.5f);
            content.SizeDelta = new Vector2(2000, 0);
            for (int i = 0; i < 5; i++) UiFixture.BoxUnder("Page" + i, content, 400 * i, 0, 400, 300);
            Scroll = view.SceneObject.AddComponent<ScrollRect>(s =>
            {
                s.Content = content;
                s.Vertical = false;
                s.Inertia = false;
                s.MovementType = MovementType.Clamped;
            });
            Snap = view.SceneObject.AddComponent<UIScrollSnap>(s => s.PagesContainer = content);
            Ui.Frame();
        }

        public void Settle() => Ui.Frame(120);

        public void Dispose() => Ui.Dispose();
    }

    [Theory]
    [InlineData(1f, 0, -150f, 1)] // a drag to the left turns to the next page
    [InlineData(1f, 2, 150f, 1)] // to the right, the previous one
    [InlineData(1f, 0, -60f, 0)] // 0.15 of a page glides back
    [InlineData(1f, 4, -150f, 4)] // nothing after the last page
    [InlineData(1f, 0, 150f, 0)] // nothing before the first
    [InlineData(1f, 1, -360f, 2)] // never more than one page per drag
    [InlineData(2f, 0, -150f, 0)] // 150 pixels are 75 units on a scale-2 canvas: under 0.2 of a page
    [InlineData(2f, 0, -300f, 1)]
    public void A_drag_turns_at_most_one_page_once_it_covers_enough_of_one(float scale, int startPage, float dragX, int expectedPage)
    {
        using var pager = new Pager(scale);
        Assert.Equal(400f, pager.Snap.ScrollSnapStep);
        Assert.True(pager.Ui.App.Logged("Viewport width: 400"));
        pager.Snap.SnapTo = startPage;
        pager.Settle();
        Assert.Equal(startPage / 4f, pager.Scroll.HorizontalNormalizedPosition, 2);

        var from = new Vector2(dragX < 0 ? 480 : 120, 250) * scale;
        pager.Ui.Host.Drag(from, from + new Vector2(dragX, 0), 10);
        pager.Ui.Host.Play();
        Assert.False(pager.Snap.Dragging);
        pager.Settle();

        Assert.Equal(5, pager.Snap.Snaps);
        Assert.Equal(expectedPage, pager.Snap.SnapTo);
        Assert.Equal(expectedPage / 4f, pager.Scroll.HorizontalNormalizedPosition, 2);
    }
}
