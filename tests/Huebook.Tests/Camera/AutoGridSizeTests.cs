/*
 * Checks how AutoGridSize.Resize spreads a row of grid cells over the width of its container. Row
 * builds the container, the grid and the sizer under one UiFixture, and each test then calls
 * Resize itself and reads the grid's spacing. Rows with a gap get a new horizontal spacing, rows
 * of zero or one cell keep theirs, and the CELL_SIZE and EQUAL strategies throw.
 */
using System.Numerics;
using Huebook.CameraControl;
using Huebook.Engine.Core;
using Huebook.Engine.UI;
using Huebook.Engine.UI.Layout;
using Huebook.Tests.UI;

namespace Huebook.Tests.Camera;

public sealed class AutoGridSizeTests
{
    /// <summary>
    /// The spacing starts at (7, 9), which no expected gap equals, so a rewritten value can be told
    /// from an untouched one.
    /// </summary>
    private static (AutoGridSize sizer, GridLayoutGroup grid) Row(UiFixture ui, float width, int cells, int padLeft, int padRight, AutoGridSizeStrategy strategy = AutoGridSizeStrategy.SPACING)
    {
        var rt = ui.Box("Groups", 0, 0, width, 120);
        var grid = rt.SceneObject.AddComponent<GridLayoutGroup>(g =>
        {
            g.CellSize = new Vector2(100, 100);
            g.Spacing = new Vector2(7, 9);
            g.Padding = new RectOffset(padLeft, padRight, 0, 0);
        });
        for (int i = 0; i < cells; i++) SceneObject.Create<RectTransform>("Cell" + i, rt);
        var sizer = rt.SceneObject.AddComponent<AutoGridSize>(a => a.Strategy = strategy);
        return (sizer, grid);
    }

    [Theory]
    [InlineData(460f, 4, 0, 0, 20f)]
    [InlineData(500f, 4, 15, 25, 20f)]
    // Cells wider than the row overlap rather than wrap.
    [InlineData(250f, 3, 0, 0, -25f)]
    public void The_gaps_share_the_width_left_by_the_cells_and_the_vertical_spacing_stays(float width, int cells, int padLeft, int padRight, float expected)
    {
        using var ui = new UiFixture();
        var (sizer, grid) = Row(ui, width, cells, padLeft, padRight);

        sizer.Resize();

        // Four cells of 100 in 500 less 15 and 25 of padding leave (460 - 400) / 3 = 20 for each
        // gap; three cells in 250 leave (250 - 300) / 2 = -25.
        Assert.Equal((cells, width - padLeft - padRight), (sizer.ChildCount, sizer.AvailableWidth));
        Assert.Equal(new Vector2(expected, 9), grid.Spacing);
        // The laid-out row ends flush with the right padding.
        ui.Frame();
        var last = (RectTransform)grid.Transform.GetChild(cells - 1);
        Assert.Equal(width - padRight, last.AnchoredPosition.X + 50f, 3);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_row_without_a_gap_keeps_its_spacing(int cells)
    {
        using var ui = new UiFixture();
        var (sizer, grid) = Row(ui, 460f, cells, 0, 0);

        sizer.Resize();

        Assert.Equal(new Vector2(7, 9), grid.Spacing);
    }

    [Theory]
    [InlineData(AutoGridSizeStrategy.CELL_SIZE)]
    [InlineData(AutoGridSizeStrategy.EQUAL)]
    public void Other_strategies_are_refused(AutoGridSizeStrategy strategy)
    {
        using var ui = new UiFixture();
        var (sizer, grid) = Row(ui, 460f, 4, 0, 0, strategy);

        // The exception has to come before the grid is written to, since the old spacing is still
        // expected afterwards.
        Assert.Throws<NotImplementedException>(sizer.Resize);
        Assert.Equal(new Vector2(7, 9), grid.Spacing);
    }
}
