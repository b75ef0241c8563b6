/*
 * Checks the honeycomb layout: cell size from radius, the place of each child, and the size
 * reported to a parent layout. Each test adds a HexLayoutGroup to a 600 by 400 box; the placement
 * and size tests then add five cells and run one frame, since positions and preferred sizes are
 * read after layout. With three cells per row, five leave the second row partly filled.
 */
using System.Numerics;
using Huebook.Engine.Core;
using Huebook.Engine.UI;
using Huebook.Engine.UI.Layout;
using Huebook.UI;

namespace Huebook.Tests.UI;

public class HexLayoutGroupTests
{
    /// <summary>
    /// A flat hexagon of radius r is 2r wide and √3·r high, a standing one the reverse: r = 50
    /// gives 100 by 86.60254. Backwards, a width of 120 means a radius of 120 / 2 = 60, or 120 / √3
    /// = 69.28203.
    /// </summary>
    [Theory]
    [InlineData(true, 100f, 86.60254f, 60f)]
    [InlineData(false, 86.60254f, 100f, 69.28203f)]
    public void The_cell_size_follows_the_radius_and_orientation(bool flat, float width, float height, float radiusForWidth120)
    {
        using var ui = new UiFixture();
        var group = ui.Box("Group", 0, 0, 600, 400).SceneObject.AddComponent<HexLayoutGroup>();

        group.AlignHorizontal = flat;
        Assert.Equal(width, group.CellSize.X, 4);
        Assert.Equal(height, group.CellSize.Y, 4);

        // The radius is taken from the width; the height of 0 has no effect on it.
        group.CellSize = new Vector2(120f, 0f);
        Assert.Equal(radiusForWidth120, group.CellRadius, 4);
        Assert.Equal(120f, group.CellSize.X, 3);
    }

    /// <summary>
    /// Each array holds left and top for child 0, then child 1, and so on. Standing cells are
    /// 86.60254 wide, so child 0 starts at 2 × 86.60254 = 173.20508, and child 3 half a cell less,
    /// at 129.90381.
    /// </summary>
    public static TheoryData<bool, GridCorner, float[]> Placements => new()
    {
        // Flat, three per row: row 0 holds 0-2, row 1 holds 3 and 4 in the gaps, 0.75 of a cell right and half a row down.
        { true, GridCorner.UpperLeft, [0f, 0f, 150f, 0f, 300f, 0f, 75f, 43.30127f, 225f, 43.30127f] },
        // Standing, three per row from the right: odd rows shift half a cell towards the start and sit a quarter row up.
        { false, GridCorner.UpperRight, [173.20508f, 0f, 86.60254f, 0f, 0f, 0f, 129.90381f, 75f, 43.30127f, 75f] },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Children_are_placed_as_a_honeycomb(bool flat, GridCorner corner, float[] leftTop)
    {
        using var ui = new UiFixture();
        var groupRect = ui.Box("Group", 0, 0, 600, 400);
        var group = groupRect.SceneObject.AddComponent<HexLayoutGroup>(g =>
        {
            g.AlignHorizontal = flat;
            g.StartCorner = corner;
            g.Constraint = GridConstraint.FixedColumnCount;
            g.ConstraintCount = 3;
        });
        var children = Enumerable.Range(0, 5).Select(i => (RectTransform)SceneObject.Create<RectTransform>("Cell" + i, groupRect).Transform).ToArray();

        ui.Frame();

        var cell = group.CellSize;
        Assert.Equal(children, group.ChildRenderingOrder);
        for (int i = 0; i < children.Length; i++)
        {
            var c = children[i];
            Assert.Equal(new Vector2(0, 1), c.AnchorMin);
            Assert.Equal(cell, c.Rect.Size);
            // The anchor is the parent's top left corner and the position is the cell's centre,
            // with y pointing up. Half a cell is therefore taken off, and y negated: flat child 3
            // has its centre at x = 125, so its left edge is at 75.
            Assert.Equal(leftTop[2 * i], c.AnchoredPosition.X - cell.X * 0.5f, 3);
            Assert.Equal(leftTop[2 * i + 1], -c.AnchoredPosition.Y - cell.Y * 0.5f, 3);
        }
    }

    [Fact]
    public void The_reported_size_is_the_extent_of_the_interlocked_cells()
    {
        using var ui = new UiFixture();
        var groupRect = ui.Box("Group", 0, 0, 600, 400);
        groupRect.SceneObject.AddComponent<HexLayoutGroup>(g =>
        {
            g.Constraint = GridConstraint.FixedColumnCount;
            g.ConstraintCount = 3;
            g.Padding = new RectOffset(5, 5, 10, 10);
        });
        for (int i = 0; i < 5; i++) SceneObject.Create<RectTransform>("Cell" + i, groupRect);

        ui.Frame();

        // Columns at 0, 150, 300 plus one cell width; rows half a cell height apart.
        Assert.Equal(10f + 400f, LayoutUtility.GetPreferredWidth(groupRect), 3);
        // Two rows give one full height plus half of another, 129.90381, and the padding of 10
        // above and below makes 149.90381.
        Assert.Equal(20f + 86.60254f * 1.5f, LayoutUtility.GetPreferredHeight(groupRect), 3);
    }
}
