/*
 * Checks the recorded history of a picture's colouring, both as the scenes write it and as it is
 * read back from a cut, altered or foreign file. The scene tests drive a ColoringViewFixture with
 * taps, buttons and frames and then read the page's history file. The file tests call
 * ColoringHistoryRecorder directly: Open, then Record, then Close, where the records between
 * BeginStep and EndStep form a single step. The file is a head of 16 bytes followed by records of
 * 20 bytes, and a step counts only when all its records are there.
 */
using Huebook.App;
using Huebook.Coloring;
using Huebook.Content;
using Huebook.Engine.Core;
using Huebook.Engine.Input;
using Huebook.Replay;
using Huebook.Tests.Coloring;

namespace Huebook.Tests.Replay;

public sealed class ColoringHistoryTests
{
    private static readonly Color red = new Color32(200, 0, 0, 255);

    [Fact]
    public void Taps_in_the_coloring_scene_are_appended_as_steps_with_region_colour_and_time_since_the_first_opening()
    {
        using var fx = new ColoringViewFixture();
        fx.Open();
        fx.Select(1);
        fx.Tap(0);
        fx.Host.RunFrames(120);
        fx.Tap(3);
        // A tap of another number colours nothing and is no step.
        fx.Tap(1);

        var history = ColoringHistoryFile.Read(ColoringHistoryFile.GetPath(fx.Page));
        Assert.Equal("", history.Problem);
        Assert.Equal([0, 3], history.Steps.Select(s => s.Records.Single().Region));
        // The colour is packed with red in the highest byte and alpha in the lowest: C8 is 200,
        // the last FF is full opacity.
        Assert.All(history.Steps, s => Assert.Equal((ColoringRecordKind.Color, 1, 0xC80000FFu), (s.Kind, s.Records[0].Material, s.Records[0].Color)));
        // Two seconds of frames between the taps, on the engine's clock.
        long gap = history.Steps[1].TimeMs - history.Steps[0].TimeMs;
        // 120 frames make 2000 ms at 60 frames a second, and the range leaves some room on both
        // sides.
        Assert.InRange(gap, 1950, 2200);
    }

    [Fact]
    public void An_undo_in_the_free_scene_is_a_step_of_its_own_that_gives_the_region_its_colour_before()
    {
        using var fx = new ColoringViewFixture();
        fx.Open(GameManager.GAME_SCENE_NAME_FREE);
        fx.Select(2);
        fx.Tap(4);
        fx.Press("Undo");

        var steps = ColoringHistoryFile.Read(ColoringHistoryFile.GetPath(fx.Page)).Steps;
        // The undo does not take the first step out of the history; it adds a second one holding
        // the material that the region goes back to, here 0.
        Assert.Equal([(ColoringRecordKind.Color, 4, 2), (ColoringRecordKind.Undo, 4, 0)],
            steps.Select(s => (s.Kind, s.Records.Single().Region, s.Records.Single().Material)));
    }

    [Fact]
    public void A_redo_colours_the_region_again_and_is_recorded_as_the_colouring_it_repeats()
    {
        using var fx = new ColoringViewFixture();
        fx.Open(GameManager.GAME_SCENE_NAME_FREE);
        fx.Select(2);
        fx.Tap(4);
        fx.Press("Undo");
        // The first queued action presses Ctrl and Y, the second lets them go, so the keys do not
        // stay down for later frames.
        fx.Host.Enqueue(i => { i.SetKey(KeyCode.LeftControl, true); i.SetKey(KeyCode.Y, true); },
            i => { i.SetKey(KeyCode.LeftControl, false); i.SetKey(KeyCode.Y, false); });
        fx.Host.Play();

        Assert.Equal(2, fx.View.Picture!.GetRegion(4)!.GetMaterial());
        var steps = ColoringHistoryFile.Read(ColoringHistoryFile.GetPath(fx.Page)).Steps;
        // A redo has no kind of its own: it appears as a second Color step with the same region,
        // material and colour as the first.
        Assert.Equal([(ColoringRecordKind.Color, 4, 2), (ColoringRecordKind.Undo, 4, 0), (ColoringRecordKind.Color, 4, 2)],
            steps.Select(s => (s.Kind, s.Records.Single().Region, s.Records.Single().Material)));
        Assert.Equal(steps[0].Records[0].Color, steps[2].Records[0].Color);
    }

    [Fact]
    public void Restarting_a_picture_starts_its_history_again()
    {
        using var fx = new ColoringViewFixture();
        var first = fx.Open();
        fx.Select(1);
        fx.Tap(0);
        fx.Tap(3);
        fx.Press("Restart");
        fx.Press("Confirm Restart");
        // The old view may still be found for a while after the restart is confirmed, so the wait
        // ends only at a loaded view that is not the first one.
        Assert.True(fx.RunUntil(() => EngineObject.FindObjectOfType<ColoringView>() is { IsLoaded: true } v && v != first));
        string path = ColoringHistoryFile.GetPath(fx.Page);
        Assert.Empty(ColoringHistoryFile.Read(path).Steps);

        fx.Select(1);
        fx.Tap(6);
        Assert.Equal([6], ColoringHistoryFile.Read(path).Steps.Select(s => s.Records.Single().Region));
    }

    // Three single steps, then a fill of three cells: 16 + 6 x 20 = 136 bytes.
    private static byte[] WriteHistory(Page page)
    {
        var recorder = new ColoringHistoryRecorder();
        recorder.Open(page);
        for (int i = 0; i < 3; i++) recorder.Record(i, 1, red, undo: false);
        // The bracket joins the records for regions 3, 4 and 5 into one step, so the six records
        // make four steps.
        recorder.BeginStep();
        for (int i = 3; i < 6; i++) recorder.Record(i, 1, red, undo: false);
        recorder.EndStep();
        recorder.Close();
        return File.ReadAllBytes(ColoringHistoryFile.GetPath(page));
    }

    /// <summary>
    /// The length 16 + 5 * 20 = 116 ends exactly between two records, yet the fill then has only
    /// two of its three, so a clean record boundary is not enough to keep a step. At 16 + 2 * 20 +
    /// 10 = 66 bytes, two single steps are whole and half of the third is lost.
    /// </summary>
    [Theory]
    // cut inside the fill's first, second and last record, and after its second: the fill is dropped whole
    [InlineData(16 + 3 * 20 + 7, 3)]
    [InlineData(16 + 4 * 20 + 19, 3)]
    [InlineData(16 + 5 * 20, 3)]
    [InlineData(16 + 5 * 20 + 1, 3)]
    // cut inside the third single step
    [InlineData(16 + 2 * 20 + 10, 2)]
    // nothing torn
    [InlineData(16 + 6 * 20, 4)]
    public void A_history_torn_by_a_kill_keeps_its_whole_steps_and_the_next_session_appends_after_them(int length, int wholeSteps)
    {
        using var app = new TestApp();
        var page = new Page(7, "torn", "content.test", 0);
        var bytes = WriteHistory(page);
        Assert.Equal(136, bytes.Length);
        string path = ColoringHistoryFile.GetPath(page);
        File.WriteAllBytes(path, bytes[..length]);

        var torn = ColoringHistoryFile.Read(path);
        Assert.Equal(wholeSteps, torn.Steps.Count);
        // Only the first three steps are compared with Single, since the fourth is the fill, which
        // has three records and would make Single throw.
        Assert.Equal(Enumerable.Range(0, Math.Min(wholeSteps, 3)), torn.Steps.Take(3).Select(s => s.Records.Single().Region));

        // A new recorder plays the part of the next session. Its step must follow the last whole
        // one directly: zero skipped records shows that no torn rest was left in between.
        var recorder = new ColoringHistoryRecorder();
        recorder.Open(page);
        recorder.Record(8, 1, red, undo: false);
        recorder.Close();
        var continued = ColoringHistoryFile.Read(path);
        Assert.Equal(wholeSteps + 1, continued.Steps.Count);
        Assert.Equal(8, continued.Steps[^1].Records.Single().Region);
        Assert.Equal(0, continued.SkippedRecords);
    }

    [Fact]
    public void Zeros_a_crash_left_after_the_last_step_and_a_damaged_record_drop_only_their_own_steps()
    {
        using var app = new TestApp();
        var page = new Page(7, "zeros", "content.test", 0);
        var bytes = WriteHistory(page);
        // 40 zero bytes have the size of two records, but they must not be read as steps, so the
        // count stays at four.
        var withZeros = bytes.Concat(new byte[40]).ToArray();
        Assert.Equal(4, ColoringHistoryFile.Parse(withZeros).Steps.Count);
        // A flipped bit in the second step.
        bytes[16 + 20 + 5] ^= 0x10;
        var damaged = ColoringHistoryFile.Parse(bytes);
        Assert.Equal([0, 2, 3], damaged.Steps.Select(s => s.Records[0].Region));
        Assert.Equal(1, damaged.SkippedRecords);
    }

    [Fact]
    public void A_file_that_is_no_history_is_set_aside_and_recording_starts_a_new_one()
    {
        using var app = new TestApp();
        var page = new Page(7, "garbage", "content.test", 0);
        string path = ColoringHistoryFile.GetPath(page);
        // No recorder has run yet and File.WriteAllText does not create folders, so the folder
        // must be made first.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, "{\"not\":\"a history\"}");
        // Read does not throw on a foreign file but reports it in Problem; the test does this
        // before the recorder opens the page and replaces the file.
        Assert.NotEqual("", ColoringHistoryFile.Read(path).Problem);

        var recorder = new ColoringHistoryRecorder();
        recorder.Open(page);
        recorder.Record(1, 1, red, undo: false);
        recorder.Close();
        Assert.Single(ColoringHistoryFile.Read(path).Steps);
        // The old content must survive under the added suffix, the one that ImageStateManager
        // defines for damaged saves.
        Assert.Equal("{\"not\":\"a history\"}", File.ReadAllText(path + ImageStateManager.DAMAGED_SAVE_SUFFIX));
        Assert.True(app.Logged("starts again"));
    }
}
