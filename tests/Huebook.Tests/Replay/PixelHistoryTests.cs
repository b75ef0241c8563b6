/*
 * Checks how colouring a pixel picture is grouped into history steps: one gesture gives one step,
 * however many cells it colours. Open connects a rig that plays the picture with a recorder
 * writing to a page's history file. The test drives the rig by pointer, closes the recorder and
 * reads the steps back from that file.
 */
using Huebook.Coloring;
using Huebook.Content;
using Huebook.Replay;
using Huebook.Tests.Coloring;

namespace Huebook.Tests.Replay;

public sealed class PixelHistoryTests
{
    /// <summary>
    /// The recorder is opened for the page before it becomes ColoringServices.Recorder, so it is
    /// ready when the first cell is coloured. The caller disposes the rig and closes the recorder.
    /// </summary>
    private static (PixelRig rig, ColoringHistoryRecorder recorder, Page page) Open(PixelImageAsset picture)
    {
        var rig = new PixelRig();
        rig.Load(picture);
        var recorder = new ColoringHistoryRecorder();
        var page = new Page(5, "pixels", ColoringRig.BUNDLE, 0);
        recorder.Open(page);
        ColoringServices.Recorder = recorder;
        return (rig, recorder, page);
    }

    [Fact]
    public void A_fill_and_a_brush_stroke_are_one_step_each_with_every_cell_they_coloured()
    {
        // Column 1 is numbered 2, the rest 1.
        var (rig, recorder, page) = Open(PixelRig.Picture(4, 3, (x, y) => x == 1 ? 2 : 1));
        using (rig)
        {
            rig.Bar.Select(1);
            rig.Press(rig.ScreenOfCell(0, 2));
            // The pointer is held still until the brush starts, for at most 60 frames; only then
            // do the moves below paint.
            for (int i = 0; i < 60 && !rig.Image.BrushActive; i++) rig.Host.RunFrame();
            // The stroke passes over cell 1 of the row, which is numbered 2 while colour 1 is
            // selected, so it colours cells 0, 2 and 3 only.
            foreach (int x in new[] { 1, 2, 3 })
            {
                rig.MoveTo(rig.ScreenOfCell(x, 2));
                rig.Host.RunFrames(2);
            }
            rig.Release();
            rig.Host.RunFrame();

            // One fill is granted, which the tap on cell (1, 0) then spends on column 1.
            ImageStateManager.State.FillsAvailable = 1;
            rig.Tools.FillActive = true;
            rig.TapCell(1, 0);
            recorder.Close();

            var steps = ColoringHistoryFile.Read(ColoringHistoryFile.GetPath(page)).Steps;
            // Six cells were coloured, three by each gesture, yet they make two steps.
            Assert.Equal(2, steps.Count);
            // The stroke: the cells numbered 1 of the top row, the one numbered 2 left alone.
            Assert.Equal([rig.Cell(0, 2).ID, rig.Cell(2, 2).ID, rig.Cell(3, 2).ID], steps[0].Records.Select(r => (uint)r.Region));
            // The fill: the rest of column 1.
            Assert.Equal(new[] { rig.Cell(1, 0).ID, rig.Cell(1, 1).ID, rig.Cell(1, 2).ID }.Order(), steps[1].Records.Select(r => (uint)r.Region).Order());
            Assert.All(steps[1].Records, r => Assert.Equal(2, r.Material));
        }
    }
}
