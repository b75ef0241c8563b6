/*
 * Checks the timeline ColoringReplay builds from a recorded history or from a save, and the
 * colours ReplayCursor shows at a given time. Most histories are written as raw records and parsed
 * back, which lets a test set the region and time of a step exactly; the last test records through
 * ColoringHistoryRecorder into a real file and cuts it. Expected times come from the constants of
 * ColoringReplay, so they follow when those change.
 */
using Huebook.Content;
using Huebook.Replay;
using Huebook.Tests.Coloring;

namespace Huebook.Tests.Replay;

public sealed class ColoringReplayTests
{
    /// <summary>
    /// Red, green, blue and alpha from the top byte down: 0xC8 is 200, so this equals the
    /// Color32(200, 0, 0, 255) recorded in the torn-file test.
    /// </summary>
    private const uint Red = 0xC80000FF;

    private static ReplayPicture Grid() => ReplayPicture.FromAsset(ColoringRig.Grid());

    // Single-record steps of region i at the given seconds.
    private static ColoringHistory History(params (int region, double seconds)[] steps)
    {
        var bytes = new byte[ColoringHistoryFile.HEADER_SIZE + steps.Length * ColoringHistoryFile.RECORD_SIZE];
        ColoringHistoryFile.WriteHeader(bytes, 0);
        for (int i = 0; i < steps.Length; i++)
            ColoringHistoryFile.WriteRecord(bytes.AsSpan(ColoringHistoryFile.HEADER_SIZE + i * ColoringHistoryFile.RECORD_SIZE), ColoringRecordKind.Color,
                false, true, steps[i].region, 1, Red, (long)(steps[i].seconds * 1000));
        return ColoringHistoryFile.Parse(bytes);
    }

    /// <summary>
    /// Single throws when a step changes no region or several, so this also checks that a step
    /// holds one change.
    /// </summary>
    private static IEnumerable<int> Regions(ColoringReplay replay) => Enumerable.Range(0, replay.StepCount).Select(i => replay.ChangesOf(i).Single().region);

    [Fact]
    public void A_picture_saved_without_a_history_replays_its_saved_colours_by_number_then_from_the_centre_out()
    {
        var picture = Grid();
        // Pairs the number of a region with colour 0; the replay then has to take the colour from
        // the picture's palette, as the last assertion checks.
        var saved = ColoringRig.GridNumbers.Select(n => (n, 0u)).ToArray();
        var replay = ColoringReplay.Build(picture, History(), saved);

        // Regions 3, 0, 6 carry number 1, then 4, 1 number 2, then 5, 7, 2 number 3. Step 3 is
        // therefore region 4, the first one in colour 2.
        Assert.Equal([3, 0, 6, 4, 1, 5, 7, 2], Regions(replay));
        Assert.Equal(8, replay.RestoredSteps);
        Assert.Equal(ColoringReplay.LEAD_SECONDS, replay.TimeOf(0));
        Assert.Equal(ColoringReplay.PLAY_SECONDS, replay.TimeOf(7), 3);
        Assert.True(picture.TryGetPaletteColor(2, out uint green));
        Assert.Equal(green, replay.ChangesOf(3).Single().color);
    }

    [Fact]
    public void An_hour_away_counts_as_a_short_pause_and_the_steps_fill_the_replay_time()
    {
        var replay = ColoringReplay.Build(Grid(), History((0, 0), (1, 1), (2, 3601), (3, 3602)), saved: null);
        float span = ColoringReplay.PLAY_SECONDS - ColoringReplay.LEAD_SECONDS;
        // The gaps are 1, 3600 and 1 seconds. The middle one is cut to LONGEST_PAUSE_SECONDS, and
        // dividing by the last entry stretches the sum over the play time left after the lead.
        float[] expected = [0f, 1f, 1f + ColoringReplay.LONGEST_PAUSE_SECONDS, 2f + ColoringReplay.LONGEST_PAUSE_SECONDS];
        for (int i = 0; i < 4; i++) Assert.Equal(ColoringReplay.LEAD_SECONDS + expected[i] / expected[3] * span, replay.TimeOf(i), 3);
    }

    [Fact]
    public void A_cursor_shows_the_steps_up_to_its_time_and_starts_again_when_moved_back()
    {
        var replay = ColoringReplay.Build(Grid(), History((0, 0), (1, 1), (2, 2)), saved: null);
        var cursor = new ReplayCursor(replay);
        // The first step comes only after the lead, so at time 0 nothing changes and MoveTo
        // returns false.
        Assert.False(cursor.MoveTo(0f));
        Assert.All(cursor.Colors, c => Assert.Equal(0u, c));
        Assert.True(cursor.MoveTo(replay.Duration));
        Assert.Equal([Red, Red, Red], cursor.Colors.Take(3));
        // A step counts as shown at exactly its own time, so going back to step 1 leaves two steps
        // and clears region 2.
        Assert.True(cursor.MoveTo(replay.TimeOf(1)));
        Assert.Equal([Red, Red, 0u], cursor.Colors.Take(3));
        Assert.Equal(2, cursor.StepsShown);
    }

    [Fact]
    public void A_history_torn_by_a_kill_replays_up_to_its_last_whole_step()
    {
        using var app = new TestApp();
        var page = new Page(7, "torn", "content.test", 0);
        var recorder = new ColoringHistoryRecorder();
        recorder.Open(page);
        for (int region = 0; region < 3; region++) recorder.Record(region, 1, new Engine.Core.Color32(200, 0, 0, 255), undo: false);
        recorder.Close();
        string path = ColoringHistoryFile.GetPath(page);
        var bytes = File.ReadAllBytes(path);
        // Cutting 7 bytes leaves the third record incomplete; regions 0 and 1 must still replay
        // while region 2 stays at 0.
        File.WriteAllBytes(path, bytes[..^7]);

        var replay = ColoringReplay.ForPage(Grid(), page);
        var cursor = new ReplayCursor(replay);
        cursor.MoveTo(replay.Duration);
        Assert.Equal([Red, Red, 0u], cursor.Colors.Take(3));
    }
}
