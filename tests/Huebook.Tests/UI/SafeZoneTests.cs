using Huebook.Engine.Core;
using Huebook.Engine.UI;
using Huebook.Engine.UI.Layout;
using Huebook.UI;

namespace Huebook.Tests.UI;

public class SafeZoneTests
{
    private static Rect Safe(float left, float bottom, float right, float top) => new(left, bottom, 1280 - left - right, 800 - bottom - top);

    [Fact]
    public void Slide_down_follows_the_unsafe_top_edge_from_the_rest_position()
    {
        using var ui = new UiFixture(scale: 2f);
        var safe = Safe(0, 0, 0, 60);
        ChangeWithSafeZoneBehaviour.SafeAreaSource = () => safe;
        var header = UiFixture.BoxUnder("Header", ui.Root, 0, 300, 640, 50);
        var behaviour = header.SceneObject.AddComponent<ChangeWithSafeZoneBehaviour>(b => b.Effect = ChangeStrategy.SlideDown);

        // Nothing moves before the rest position was taken, a moment after the first frame.
        ui.Frame();
        Assert.False(behaviour.DefaultPositionCached);
        Assert.Equal(300f, header.AnchoredPosition.Y);

        ui.Frame(3);
        Assert.Equal(300f - 30f, header.AnchoredPosition.Y);

        safe = Safe(0, 0, 0, 100);
        ui.Frame();
        Assert.Equal(300f - 50f, header.AnchoredPosition.Y);

        // No notch at all: back to the rest position.
        safe = Safe(0, 0, 0, 0);
        ui.Frame();
        Assert.Equal(300f, header.AnchoredPosition.Y);
        Assert.Equal(safe, behaviour.LastSafeArea);
    }

    [Theory]
    [InlineData(31f, 21f, 40f, 61f, 16, 22, 33, 14)] // pixel margins halved on a scale-2 canvas, fractions dropped
    [InlineData(0f, 0f, 0f, 0f, 1, 2, 3, 4)] // no notch: the padding at rest
    public void The_layout_group_padding_widens_by_the_unsafe_margins(float left, float bottom, float right, float top,
        int padLeft, int padRight, int padTop, int padBottom)
    {
        using var ui = new UiFixture(scale: 2f);
        ChangeWithSafeZoneBehaviour.SafeAreaSource = () => Safe(left, bottom, right, top);
        var panel = UiFixture.BoxUnder("Panel", ui.Root, 0, 0, 640, 400);
        var group = panel.SceneObject.AddComponent<VerticalLayoutGroup>(g => g.Padding = new RectOffset(1, 2, 3, 4));
        var child = (RectTransform)SceneObject.Create<RectTransform>("Child", panel).Transform;
        panel.SceneObject.AddComponent<ChangeWithSafeZoneBehaviour>(b => b.Effect = ChangeStrategy.ChangeLayoutGroupPadding);

        ui.Frame(4);

        var p = group.Padding;
        Assert.Equal((padLeft, padRight, padTop, padBottom), (p.Left, p.Right, p.Top, p.Bottom));
        // The layout was rebuilt with the new padding at once.
        Assert.Equal(640f - padLeft - padRight, child.Rect.Width, 3);
    }
}
