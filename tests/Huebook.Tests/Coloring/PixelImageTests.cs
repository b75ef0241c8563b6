using System.Numerics;
using Huebook.App;
using Huebook.Coloring;
using Huebook.Engine.Core;
using Huebook.Engine.Input;
using Huebook.Engine.Rendering;
using Huebook.Palette;

namespace Huebook.Tests.Coloring;

public sealed class PixelImageTests
{
    [Fact]
    public void Cells_are_indexed_by_position_and_the_picture_spans_its_cells()
    {
        using var rig = new PixelRig();
        rig.Load(PixelRig.Picture(4, 3, (x, y) => x == 3 && y == 2 ? 0 : 1 + (x + y) % 3, skip: (1, 1)));

        var image = rig.Image;
        Assert.Equal((4, 3), (image.Width, image.Height));
        Assert.Equal(11, image.RegionsCount);
        Assert.Equal(11, image.RegionsByPositions.Count);
        Assert.False(image.RegionsByPositions.ContainsKey(1 + 1 * 4)); // the uncoloured cell has no region
        Assert.Equal((0, 10), (image.CompletedRegions, image.TotalRegions)); // the cell numbered 0 is not counted
        var cell = image.RegionsByPositions[2 + 1 * 4];
        Assert.Equal(1 + (2 + 1) % 3, cell.TargetMaterial);
        Assert.True(cell.Collider.OverlapPoint(new Vector2(2.5f, 1.5f)));
        Assert.True(cell.GetComponent<MeshRenderer>()!.IsStatic);
        var bounds = image.GetImageBounds();
        Assert.Equal((Vector3.Zero, new Vector3(4, 3, 0)), (bounds.Min, bounds.Max));
    }

    [Fact]
    public void Selecting_a_number_highlights_its_cells_with_readable_labels_and_a_tap_colours_only_that_number()
    {
        using var rig = new PixelRig();
        rig.Load(PixelRig.Picture(3, 3, (x, y) => x == 0 ? 1 : 2));
        var changes = new List<(int, int)>();
        rig.Image.RegionColorChanged += (r, c) => changes.Add((r, c));

        rig.Bar.Select(1);
        var one = rig.Cell(0, 1);
        var two = rig.Cell(1, 1);
        Assert.Same(rig.Highlight, one.GetComponent<MeshRenderer>()!.SharedMaterial);
        Assert.InRange(LabelContrast.Of(one), ColorContrast.READABLE, 21);

        rig.TapCell(1, 1); // numbered 2 while 1 is selected
        rig.TapCell(0, 1);

        Assert.Equal([((int)one.ID, 1)], changes);
        Assert.True(one.Finished);
        Assert.False(two.Finished);
        Assert.Equal(1, rig.Splash.Bursts);
        rig.Bar.Select(2);
        Assert.InRange(LabelContrast.Of(rig.Cell(0, 0)), ColorContrast.READABLE, 21);
        Assert.InRange(LabelContrast.Of(two), ColorContrast.READABLE, 21);
    }

    [Fact]
    public void With_space_held_a_long_press_and_drag_pans_and_neither_brushes_nor_taps()
    {
        using var rig = new PixelRig();
        rig.Load(PixelRig.Picture(4, 3, (x, y) => 1));
        rig.Bar.Select(1);
        rig.Host.Input.SetKey(KeyCode.Space, true);

        rig.Press(rig.ScreenOfCell(0, 0));
        rig.Host.RunFrames(40); // well past the brush's delay
        foreach (int x in new[] { 1, 2, 3 })
        {
            rig.MoveTo(rig.ScreenOfCell(x, 0));
            rig.Host.RunFrames(2);
        }
        rig.MoveTo(rig.ScreenOfCell(0, 0));
        rig.Host.RunFrames(2);
        rig.Release();
        rig.Host.RunFrame();
        rig.Host.Input.SetKey(KeyCode.Space, false);
        rig.Host.RunFrame();

        Assert.False(rig.Image.BrushActive);
        Assert.Equal(0, rig.Image.CompletedRegions);
        Assert.True(rig.Camera.DragEnabled);
        // The same press without Space paints at once as a tap.
        rig.TapCell(2, 1);
        Assert.True(rig.Cell(2, 1).Finished);
    }

    [Fact]
    public void Holding_for_400_ms_starts_the_brush_which_paints_cells_of_the_selected_number_until_release()
    {
        using var rig = new PixelRig();
        // Column 1 is numbered 2, the rest 1.
        rig.Load(PixelRig.Picture(4, 3, (x, y) => x == 1 ? 2 : 1));
        rig.Bar.Select(1);
        var reported = new List<long>();
        rig.Camera.CameraPointerHold += (_, _, ms) => reported.Add(ms);
        var cameraAt = rig.Camera.Transform.Position;

        rig.Press(rig.ScreenOfCell(0, 0));
        while (reported.Count == 0 || reported[^1] < PixelImage.BRUSH_MODE_DELAY_MS)
        {
            Assert.False(rig.Image.BrushActive);
            Assert.True(rig.Camera.DragEnabled);
            Assert.False(rig.Cell(0, 0).Finished);
            rig.Host.RunFrame();
            Assert.True(reported.Count < 60, "the hold is reported while the pointer rests");
        }
        Assert.True(rig.Image.BrushActive);
        Assert.False(rig.Camera.DragEnabled);
        Assert.True(rig.Cell(0, 0).Finished);
        Assert.Equal(1, rig.Splash.LoopedStarts);

        // Moving along the bottom row paints instead of panning; the cell numbered 2 stays uncoloured, without a burst.
        foreach (int x in new[] { 1, 2, 3 })
        {
            rig.MoveTo(rig.ScreenOfCell(x, 0));
            rig.Host.RunFrames(2);
        }
        Assert.Equal(cameraAt, rig.Camera.Transform.Position);
        Assert.Equal([true, false, true, true], Enumerable.Range(0, 4).Select(x => rig.Cell(x, 0).Finished));
        Assert.Equal(0, rig.Splash.Bursts);
        Assert.Equal(3, rig.Image.CompletedRegions);

        rig.Release();
        rig.Host.RunFrame();
        Assert.False(rig.Image.BrushActive);
        Assert.True(rig.Camera.DragEnabled);
        Assert.Equal(1, rig.Splash.LoopedStops);
    }

    [Fact]
    public void Zooming_ends_the_brush_and_a_short_hold_never_starts_it()
    {
        using var rig = new PixelRig();
        rig.Load(PixelRig.Picture(4, 3, (_, _) => 1));
        rig.Bar.Select(1);
        rig.Image.OnPointerHold(Vector2.Zero, new Vector3(2.5f, 1.5f, 0), PixelImage.BRUSH_MODE_DELAY_MS - 1);
        Assert.False(rig.Image.BrushActive);
        Assert.False(rig.Cell(2, 1).Finished);

        rig.Image.OnPointerHold(Vector2.Zero, new Vector3(2.5f, 1.5f, 0), PixelImage.BRUSH_MODE_DELAY_MS);
        Assert.True(rig.Image.BrushActive);
        Assert.True(rig.Cell(2, 1).Finished);
        // Outside the picture the brush stays on and colours nothing.
        rig.Image.OnPointerHold(Vector2.Zero, new Vector3(-0.5f, 3.5f, 0), 900);
        Assert.Equal(1, rig.Image.CompletedRegions);

        rig.Host.Wheel(1f, rig.ScreenOfCell(1, 1));
        rig.Host.Play();
        rig.Host.RunFrame();
        Assert.False(rig.Image.BrushActive);
        Assert.True(rig.Camera.DragEnabled);
        Assert.Equal(1, rig.Splash.LoopedStops);
    }

    public static TheoryData<string, int[], int> Areas => new()
    {
        // picture rows from the top ('.' is a cell numbered 1, '3' numbered 3), cell tapped (x, y), cells filled
        { "33.\n.3.\n..3", [0, 2], 4 },   // a diagonal run is one area
        { "3.3\n.3.\n3.3", [1, 1], 5 },   // areas touching only at corners are filled together
        { "33.33\n33.33", [0, 0], 4 },    // a column of another number separates two areas
        { "3.\n.3", [1, 0], 2 },          // two cells meeting at one corner
    };

    [Theory]
    [MemberData(nameof(Areas))]
    public void A_fill_colours_the_8_connected_area_of_the_tapped_cells_number_whatever_colour_is_selected(string rows, int[] tapped, int filled)
    {
        using var rig = new PixelRig();
        var picture = PixelRig.FromRows(rows);
        rig.Load(picture);
        rig.Bar.Select(2);
        int used = 0;
        GameManager.FillToolUsed += () => used++;
        ImageStateManager.State.FillsAvailable = 2;
        rig.Tools.FillActive = true;
        var tappedCell = rig.Cell(tapped[0], tapped[1]);
        int number = tappedCell.TargetMaterial;
        int marks = rig.Bar.Marks.Count;
        int expected = filled;

        rig.TapCell(tapped[0], tapped[1]);

        var finished = rig.Image.RegionsIndex.ByID.Values.Where(c => c.Finished).ToList();
        Assert.Equal(expected, finished.Count);
        Assert.All(finished, c => Assert.Equal(number, c.Material));
        Assert.Contains(tappedCell, finished);
        Assert.Equal(expected, rig.Image.CompletedRegions);
        Assert.Equal(1, used);
        Assert.False(rig.Tools.FillActive); // one fill per activation
        Assert.False(rig.Tools.FillInProgress);
        Assert.Equal([(number, true, (float)expected / rig.Image.RegionsIndex.GetAllByColor(number).Count)], rig.Bar.Marks.Skip(marks).Where(m => m.color == number));
        Assert.True(ColoringServices.StateStore!.TryGetRegion((int)tappedCell.ID, out int saved, out _) && saved == number);
    }

    [Fact]
    public void A_fill_on_a_finished_cell_or_without_fills_left_colours_nothing_and_uses_no_fill()
    {
        using var rig = new PixelRig();
        rig.Load(PixelRig.Picture(3, 3, (_, _) => 3));
        var ui = new RewardedDialogs();
        var dialog = ui.FillsDialog();
        int used = 0;
        GameManager.FillToolUsed += () => used++;
        rig.Bar.Select(3);
        rig.TapCell(1, 1);
        ImageStateManager.State.FillsAvailable = 1;
        rig.Tools.FillActive = true;

        rig.TapCell(1, 1); // finished: the tap reaches no cell
        rig.Image.OnRegionTouched(rig.Cell(1, 1), new Vector2(1.5f, 1.5f)); // nor when handed over directly
        Assert.Equal((0, true, 1), (used, rig.Tools.FillActive, rig.Image.CompletedRegions));

        ImageStateManager.State.FillsAvailable = 0;
        rig.TapCell(0, 0);
        Assert.Equal((0, false, 1), (used, rig.Tools.FillActive, rig.Image.CompletedRegions));
        Assert.True(dialog.PopupWindow!.SceneObject.ActiveSelf);
        Assert.True(rig.Logged("no fills left"));

        // A fill while another is being worked out is not started.
        ImageStateManager.State.FillsAvailable = 1;
        rig.Tools.FillActive = true;
        rig.Tools.FillInProgress = true;
        rig.TapCell(0, 0);
        Assert.Equal((0, 1), (used, rig.Image.CompletedRegions));
    }

    [Fact]
    public void A_fill_covers_every_cell_of_the_largest_picture_and_the_last_fill_completes_it()
    {
        using var rig = new PixelRig();
        // A serpentine of 1s between walls of 2s: a recursive walk would go one call deeper per cell.
        const int size = 128;
        static bool Wall(int x, int y) => y % 2 == 1 && x != (y % 4 == 1 ? size - 1 : 0);
        rig.Load(PixelRig.Picture(size, size, (x, y) => Wall(x, y) ? 2 : 1));
        ImageStateManager.State.FillsAvailable = 1;
        int completed = 0;
        rig.Image.ImageCompleted += () => completed++;

        rig.Tools.FillActive = true;
        rig.Image.OnRegionTouched(rig.Cell(0, 0), new Vector2(0.5f, 0.5f));

        Assert.Equal(size * size / 2 + size / 2, rig.Image.CompletedRegions);
        Assert.All(rig.Image.RegionsIndex.GetAllByColor(1), c => Assert.True(c.Finished));
        Assert.All(rig.Image.RegionsIndex.GetAllByColor(2), c => Assert.False(c.Finished));
        // Each wall is an area of its own; the fill of the last one completes the picture.
        for (int y = 1; y < size; y += 2)
        {
            Assert.Equal(0, completed);
            rig.Tools.FillActive = true;
            rig.Image.OnRegionTouched(rig.Cell(5, y), new Vector2(5.5f, y + 0.5f));
        }
        Assert.Equal(size * size, rig.Image.CompletedRegions);
        Assert.Equal(1, completed);
        Assert.True(rig.Image.Completed);
    }

    public static TheoryData<string, int[]?, string, int[], int> Reloads => new()
    {
        // first picture, cell filled in it (x, y), second picture (rows from the top; '_' has no cell), cell tapped in the second, cells filled
        { "3.\n.3", null, "..\n33", [0, 0], 2 },             // the same size, other numbers
        { "333", null, "3_3", [0, 0], 1 },                     // the same size with a gap where a cell was
        { "3.3", [2, 0], "3_3", [0, 0], 1 },                   // ... after a fill of the first picture
        { "333\n333\n333", null, "33_33\n33.33", [3, 1], 4 },  // another size
        { "33.33\n33.33", [4, 1], "3\n3\n.", [0, 2], 2 },     // a narrower picture
    };

    [Theory]
    [MemberData(nameof(Reloads))]
    public void A_fill_after_another_picture_is_loaded_into_the_view_follows_the_new_pictures_cells(string first, int[]? firstFill, string second, int[] tapped, int filled)
    {
        using var rig = new PixelRig();
        rig.Load(PixelRig.FromRows(first));
        if (firstFill is not null)
        {
            // Cells the second picture does not reuse, so that no colour of the first one is left in it.
            ImageStateManager.State.FillsAvailable = 1;
            rig.Tools.FillActive = true;
            rig.Image.OnRegionTouched(rig.Cell(firstFill[0], firstFill[1]), new Vector2(firstFill[0] + 0.5f, firstFill[1] + 0.5f));
        }
        var lines = second.Split('\n');
        int gap = second.Replace("\n", "").IndexOf('_');
        int width = lines[0].Length, height = lines.Length;
        (int, int)? skip = gap < 0 ? null : (gap % width, height - 1 - gap / width);
        rig.Load(PixelRig.Picture(width, height, (x, y) => lines[height - 1 - y][x] is '.' ? 1 : lines[height - 1 - y][x] is '_' ? 0 : lines[height - 1 - y][x] - '0', skip));

        ImageStateManager.State.FillsAvailable = 1;
        rig.Tools.FillActive = true;
        var cell = rig.Cell(tapped[0], tapped[1]);
        rig.Image.OnRegionTouched(cell, new Vector2(tapped[0] + 0.5f, tapped[1] + 0.5f));

        var finished = rig.Image.RegionsIndex.ByID.Values.Where(c => c.Finished).ToList();
        Assert.Equal(filled, finished.Count);
        Assert.All(finished, c => Assert.Equal(cell.TargetMaterial, c.TargetMaterial));
        Assert.Contains(cell, finished);
        Assert.Equal(filled, rig.Image.CompletedRegions);
    }

    public static TheoryData<int, int, int> HintCases => new()
    {
        // finished before, cells filled, hints earned (the period is 75 for 144 cells)
        { 70, 12, 0 },
        { 63, 12, 1 },
        { 74, 1, 1 },
    };

    [Theory]
    [MemberData(nameof(HintCases))]
    public void A_fill_earns_a_hint_only_when_the_count_lands_exactly_on_a_multiple_of_the_period(int before, int filled, int hints)
    {
        using var rig = new PixelRig();
        // 12 x 12: the top row's first cells are numbered 2 (the area filled), every other cell 1.
        rig.Load(PixelRig.Picture(12, 12, (x, y) => y == 11 && x < filled ? 2 : 1));
        rig.Bar.Select(1);
        foreach (var cell in rig.Image.RegionsIndex.GetAllByColor(1).Take(before)) rig.Image.Do((int)cell.ID, 1, PaletteProvider.GetColor(1));
        ImageStateManager.State.FillsAvailable = 1;
        int hintsBefore = ImageStateManager.State.HintsAvailable;
        rig.Tools.FillActive = true;

        rig.TapCell(0, 11);

        Assert.Equal(before + filled, rig.Image.CompletedRegions);
        Assert.Equal(hints, ImageStateManager.State.HintsAvailable - hintsBefore);
    }

    [Fact]
    public void Saved_progress_is_restored_into_the_cells_and_the_counts()
    {
        using var rig = new PixelRig();
        var picture = PixelRig.Picture(3, 2, (x, _) => x + 1);
        rig.Load(picture);
        rig.Bar.Select(2);
        rig.TapCell(1, 0);
        rig.TapCell(1, 1);

        rig.Image.LoadImageState();

        Assert.Equal((2, 6), (rig.Image.CompletedRegions, rig.Image.TotalRegions));
        Assert.Equal(6, rig.Image.RegionsByPositions.Count);
        Assert.Contains((2, false, 1f), rig.Bar.Marks);
    }

    /// <summary>What a cell shows and counts as: its material, whether it is finished, its colour and look, its label.</summary>
    private static (int material, bool finished, Color color, string look, bool label) Shown(PixelRegion cell) =>
        (cell.Material, cell.Finished, cell.GetMaterialColor(), cell.GetComponent<MeshRenderer>()!.SharedMaterial!.Name, cell.Label!.SceneObject.ActiveSelf);

    [Theory]
    [InlineData("12\n21", "21\n12")] // every reused cell had a colour the new picture also uses
    [InlineData("12\n21", "33\n33")] // ... or one it does not use
    [InlineData("123\n312", "21\n12")] // a smaller picture in a larger one's cells
    public void Cells_reused_by_the_next_picture_start_uncoloured_as_in_a_fresh_view(string first, string second)
    {
        Dictionary<int, (int, bool, Color, string, bool)> fresh;
        using (var alone = new PixelRig())
        {
            alone.Load(PixelRig.FromRows(second));
            fresh = alone.Image.RegionsByPositions.ToDictionary(kv => kv.Key, kv => Shown(kv.Value));
        }

        using var rig = new PixelRig();
        rig.Load(PixelRig.FromRows(first));
        foreach (var cell in rig.Image.RegionsByPositions.Values) rig.Image.Do((int)cell.ID, cell.TargetMaterial, PaletteProvider.GetColor(cell.TargetMaterial));
        Assert.True(rig.Image.Completed);
        var firstCells = rig.Image.RegionsByPositions.Values.ToHashSet();

        rig.Load(PixelRig.FromRows(second));

        Assert.Equal(fresh, rig.Image.RegionsByPositions.ToDictionary(kv => kv.Key, kv => Shown(kv.Value)));
        Assert.Subset(firstCells, rig.Image.RegionsByPositions.Values.ToHashSet());
        Assert.Equal((0, fresh.Count), (rig.Image.CompletedRegions, rig.Image.TotalRegions));
        Assert.False(rig.Image.Completed);
    }
}
