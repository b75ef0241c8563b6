/*
 * Checks where layout groups put their children and how large they make them, for grids, rows and
 * fitted columns. Each test builds a group and its children in a UiScene, runs a frame so that the
 * layout pass happens, and then reads the results. Cell converts world rectangles into offsets
 * from the group's top-left corner, so expected positions read like a page, downwards from the
 * top. Children start with small sizes that the group is expected to replace.
 */
using System.Numerics;
using Huebook.Engine.UI;
using Huebook.Engine.UI.Layout;

namespace Huebook.Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>Where a child sits relative to the group's top-left corner (x right, y down) and its size.</summary>
    private static Vector4 Cell(RectTransform group, RectTransform child)
    {
        // World y points up, so the distance down is the group's top minus the child's top.
        var g = RectTransformUtility.WorldRect(group);
        var c = RectTransformUtility.WorldRect(child);
        return new Vector4(c.XMin - g.XMin, g.YMax - c.YMax, c.Width, c.Height);
    }

    [Theory]
    [InlineData(GridCorner.UpperLeft, new[] { 0, 0, 1, 0, 0, 1, 1, 1, 0, 2 })]
    [InlineData(GridCorner.LowerRight, new[] { 1, 2, 0, 2, 1, 1, 0, 1, 1, 0 })]
    public void A_grid_with_a_fixed_column_count_places_cells_from_its_start_corner(GridCorner corner, int[] columnsAndRows)
    {
        using var ui = new UiScene();
        var panel = UiScene.Box("Grid", ui.Root, 50, 50, 400, 400);
        var grid = panel.SceneObject.AddComponent<GridLayoutGroup>(g =>
        {
            g.Constraint = GridConstraint.FixedColumnCount;
            g.ConstraintCount = 2;
            g.CellSize = new Vector2(100, 50);
            g.Spacing = new Vector2(10, 20);
            // Left 5, right 7, top 11, bottom 13: four different values, so a mixed-up side shows
            // in the results.
            g.Padding = new RectOffset(5, 7, 11, 13);
            g.StartCorner = corner;
        });
        var cells = Enumerable.Range(0, 5).Select(i => UiScene.Box("Cell" + i, panel, 0, 0, 1, 1)).ToArray();
        ui.Frame();

        for (int i = 0; i < cells.Length; i++)
        {
            // The array holds a column and a row for each child in turn. From the lower right
            // corner the first child goes to column 1, row 2, and the rest run backwards.
            int col = columnsAndRows[2 * i], row = columnsAndRows[2 * i + 1];
            // One step is cell plus spacing: 100 + 10 across, 50 + 20 down. Column 1, row 2 is
            // therefore at (115, 151). The start corner only changes the order inside the block,
            // which stays at the padding's top left.
            Assert.Equal(new Vector4(5 + 110 * col, 11 + 70 * row, 100, 50), Cell(panel, cells[i]));
        }
        // Spacing lies between cells only, so one gap is taken off: 12 + 220 - 10 = 222. Five
        // cells in two columns make three rows: 24 + 210 - 20 = 214.
        Assert.Equal(12 + 2 * 110 - 10, LayoutUtility.GetPreferredWidth(panel));
        Assert.Equal(24 + 3 * 70 - 20, LayoutUtility.GetPreferredHeight(panel));
        Assert.Equal(5, grid.RectChildren.Count);
    }

    // Three columns of 100 with 10 between, centred in 400: a full row starts at 40.
    [Theory]
    [InlineData(false, 1, 150f)]
    [InlineData(true, 1, 40f)]
    [InlineData(false, 3, 40f)]
    [InlineData(true, 3, 40f)]
    public void A_centred_grid_aligns_a_short_row_on_its_own_or_as_a_full_one(bool fullLines, int cells, float firstX)
    {
        using var ui = new UiScene();
        var panel = UiScene.Box("Grid", ui.Root, 0, 0, 400, 400);
        panel.SceneObject.AddComponent<GridLayoutGroup>(g =>
        {
            g.Constraint = GridConstraint.FixedColumnCount;
            g.ConstraintCount = 3;
            g.CellSize = new Vector2(100, 50);
            g.Spacing = new Vector2(10, 10);
            g.ChildAlignment = Huebook.Engine.Rendering.TextAnchor.UpperCenter;
            // When set, a row of one is placed as though it had three cells and starts at (400 -
            // 320) / 2 = 40. Otherwise it is centred by its own width, at (400 - 100) / 2 = 150.
            g.AlignsFullLines = fullLines;
        });
        var first = Enumerable.Range(0, cells).Select(i => UiScene.Box("Cell" + i, panel, 0, 0, 1, 1)).ToList()[0];
        ui.Frame();
        Assert.Equal(firstX, Cell(panel, first).X, 3);
    }

    [Theory]
    // total min 200, preferred 300, flexible 4 (spacing 0, no padding)
    [InlineData(400f, 100f, 125f, 175f)] // 100 spare shared by flexibility 0 : 1 : 3
    [InlineData(300f, 100f, 100f, 100f)] // exactly the preferred sizes
    [InlineData(250f, 75f, 75f, 100f)]   // halfway between minimum and preferred
    [InlineData(150f, 50f, 50f, 100f)]   // never below the minimum
    public void A_horizontal_group_gives_minimum_then_preferred_then_flexible_room(float width, float a, float b, float c)
    {
        using var ui = new UiScene();
        var row = UiScene.Box("Row", ui.Root, 0, 0, width, 40);
        // Forced expansion would give spare width to the first child as well, whose flexibility of
        // 0 is meant to keep it at 100.
        row.SceneObject.AddComponent<HorizontalLayoutGroup>(g => g.ChildForceExpandWidth = false);
        // Each tuple is minimum, preferred and flexible width. At a width of 250, half of the 100
        // between the totals is available, so a child of 50 to 100 gets 75.
        var children = new[] { (50f, 100f, 0f), (50f, 100f, 1f), (100f, 100f, 3f) }.Select((s, i) =>
        {
            var rt = UiScene.Box("Item" + i, row, 0, 0, 10, 10);
            rt.SceneObject.AddComponent<LayoutElement>(e => { e.MinWidth = s.Item1; e.PreferredWidth = s.Item2; e.FlexibleWidth = s.Item3; });
            return rt;
        }).ToArray();
        ui.Frame();

        Assert.Equal(new[] { a, b, c }, children.Select(ch => ch.Rect.Width));
        Assert.Equal(0f, Cell(row, children[0]).X);
        // Without spacing or padding, each child starts where the previous one ends.
        Assert.Equal(a, Cell(row, children[1]).X, 3);
        Assert.Equal(a + b, Cell(row, children[2]).X, 3);
        // Across the row every child takes the group's height (forced expansion is on by default there).
        Assert.All(children, ch => Assert.Equal(40f, ch.Rect.Height));
    }

    [Fact]
    public void A_fitted_column_grows_with_new_children_and_skips_those_that_ignore_layout()
    {
        using var ui = new UiScene();
        var column = UiScene.Box("Column", ui.Root, 0, 0, 200, 10);
        // The pivot at the top left keeps the top edge in place, so the column grows downwards.
        column.Pivot = new Vector2(0, 1);
        column.SceneObject.AddComponent<VerticalLayoutGroup>(g =>
        {
            g.Spacing = 5;
            g.Padding = new RectOffset(0, 0, 10, 10);
            g.ChildForceExpandHeight = false;
        });
        // The group only arranges its children; this component sets the column's own height to the
        // preferred one.
        column.SceneObject.AddComponent<ContentSizeFitter>(f => f.VerticalFit = FitMode.PreferredSize);
        // Adds a child that asks for a height of 30; its starting size of 10 x 10 should not
        // survive the layout.
        RectTransform Item(string name, bool ignore = false)
        {
            var rt = UiScene.Box(name, column, 0, 0, 10, 10);
            rt.SceneObject.AddComponent<LayoutElement>(e => { e.PreferredHeight = 30; e.IgnoreLayout = ignore; });
            return rt;
        }
        var first = Item("A");
        // Placed between A and B on purpose: if it were counted, B would start at 80 instead of
        // 45.
        Item("Floating", ignore: true);
        var second = Item("B");
        ui.Frame();
        Assert.Equal(10 + 30 + 5 + 30 + 10, column.Rect.Height);
        // B starts after the padding, A and one gap: 10 + 30 + 5 = 45. It also takes the full
        // width of 200.
        Assert.Equal(new Vector4(0, 45, 200, 30), Cell(column, second));

        // Nobody tells the group about a new child: it notices on the next frame.
        var third = Item("C");
        ui.Frame();
        Assert.Equal(10 + 3 * 30 + 2 * 5 + 10, column.Rect.Height);
        // Two items and two gaps come before it: 10 + 2 x 35 = 80.
        Assert.Equal(new Vector4(0, 80, 200, 30), Cell(column, third));

        // An inactive child gives up both its room and its gap, so B moves up to the padding at 10
        // and the height returns to 85.
        first.SceneObject.SetActive(false);
        ui.Frame();
        Assert.Equal(10 + 2 * 30 + 5 + 10, column.Rect.Height);
        Assert.Equal(new Vector4(0, 10, 200, 30), Cell(column, second));
    }
}
