/*
 * Checks how a picture's progress travels between memory, its save file and its preview. The tests
 * at scene level drive a ColoringRig: they open a page, colour regions by taps or direct calls,
 * and pause the host, which makes ImageStateManager write the progress. The others feed JSON to
 * TryRead or to a SavedImageStateSimple and look at the records that come out.
 * ImageStateManager.State is static and outlives a scene reload, so a test that plays a new
 * session or changes page has to reckon with what the last page left there. WaitForPendingSave
 * comes before reading a save that may still be on its way to disk.
 */
using System.Text;
using Huebook.App;
using Huebook.Coloring;
using Huebook.Content;
using Huebook.Device;
using Huebook.Engine.Core;
using Huebook.Engine.Json;
using Huebook.Palette;
using Huebook.Tests.Content;

namespace Huebook.Tests.Coloring;

public sealed class SavedProgressTests
{
    private const string GridStem = "ff4a008470319a22d9cf3d14af485977"; // MD5 of "grid"

    [Fact]
    public void The_progress_is_written_under_the_alias_digest_and_a_new_session_reopens_it_with_its_custom_colours_and_counters()
    {
        using var rig = new ColoringRig(o => o.AddComponent<Image>(), sceneName: GameManager.GAME_SCENE_NAME_FREE);
        var page = rig.AddGridPages("grid")[0];
        rig.Open(page);
        Assert.Equal(1, GameFeature.UserProperties.TotalImagesPlayed);
        var free = (Image)rig.Picture;
        free.Do(0, 1, PaletteProvider.GetColor(1));
        // Material -1 marks a custom colour, which the palette cannot give back and the file must
        // therefore carry: 0.2, 0.4 and 0.6 of 255 are 51, 102 and 153, written as #336699.
        free.Do(1, -1, new Color(0.2f, 0.4f, 0.6f, 1f));
        ImageStateManager.State.HintsAvailable = 0;
        ImageStateManager.State.FillsAvailable = 5;

        rig.Host.SetPaused(true);
        rig.Host.SetPaused(false);
        ImageStateManager.WaitForPendingSave(page);

        // Both names come from the digest of the page's alias, so a change to that scheme would
        // leave existing progress unfound.
        Assert.Equal([GridStem + ".cbsave", GridStem + ".jpg"], Directory.GetFiles(URLManager.SavedGamesPath).Select(Path.GetFileName).Order());
        // The picture has nine regions and two are coloured, which leaves seven entries at the
        // default black.
        string uncoloured = string.Concat(Enumerable.Repeat(",\"#000000\"", 7));
        // The whole text is compared, so the names, order and number format of the members are all
        // pinned. Region 0 stores its number and also that number's palette colour.
        Assert.Equal(
            "{\"hintsAvailable\":0,\"hintsGranted\":true,\"fillsAvailable\":5,\"fillsGranted\":true,\"regions\":[1,-1,0,0,0,0,0,0,0],\"colors\":[\"#c80000\",\"#336699\"" + uncoloured + "]}",
            File.ReadAllText(ImageStateManager.GetSaveGamePath(page), Encoding.UTF8));

        // A new session: nothing in memory, the scene built again.
        ImageStateManager.State = new SavedImageStateSimple();
        // With the state replaced by a blank one and the scene rebuilt, the regions and counters
        // checked below have to come from the save file.
        rig.ReloadScene();
        rig.Open(page);
        free = (Image)rig.Picture;

        Assert.Equal((1, PaletteProvider.GetColor(1)), (free.GetRegion(0)!.Material, free.GetRegion(0)!.GetMaterialColor()));
        Assert.Equal((-1, (Color)new Color32(0x33, 0x66, 0x99, 255)), (free.GetRegion(1)!.Material, free.GetRegion(1)!.GetMaterialColor()));
        Assert.All(Enumerable.Range(2, 7), id => Assert.Equal(0, free.GetRegion(id)!.Material));
        Assert.Equal((0, 5), (ImageStateManager.State.HintsAvailable, ImageStateManager.State.FillsAvailable));
        // Still 1: reopening a page that has progress does not count as another image played.
        Assert.Equal(1, GameFeature.UserProperties.TotalImagesPlayed);

        // Opening the open page again keeps the state in memory instead of reading the file.
        var open = ImageStateManager.State;
        // If this file were read, region 0 would turn to number 3 and the state would be replaced,
        // which the identity check below would notice.
        File.WriteAllText(ImageStateManager.GetSaveGamePath(page), "{\"regions\":[3]}");
        ImageStateManager.CreateOrLoad(page);
        Assert.Same(open, ImageStateManager.State);
    }

    /// <summary>
    /// Each case is raw bytes rather than a string because some are not valid text: the byte 0xFF
    /// cannot occur in UTF-8. The last case is valid UTF-8 whose JSON escape names half a surrogate
    /// pair.
    /// </summary>
    public static TheoryData<string, byte[]> Damaged => new()
    {
        { "truncated", Encoding.UTF8.GetBytes("{\"hintsAvailable\":1,\"hintsGranted\":true,\"regions\":[1,1,") },
        { "empty", [] },
        { "null", Encoding.UTF8.GetBytes("null") },
        { "wrong kinds", Encoding.UTF8.GetBytes("{\"regions\":\"one\",\"colors\":[1]}") },
        { "not text", [0xFF, 0xFE, 0x00, 0x7B] },
        { "a colour that is not UTF-8", [.. "{\"regions\":[1],\"colors\":[\"#"u8, 0xFF, .. "\"]}"u8] },
        { "a lone surrogate escape", Encoding.UTF8.GetBytes("{\"regions\":[1],\"colors\":[\"\\ud800\"]}") },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_save_is_logged_and_kept_aside_and_the_picture_starts_uncoloured_under_its_own_page(string what, byte[] content)
    {
        using var rig = new ColoringRig();
        var pages = rig.AddGridPages("first", "grid");
        rig.Open(pages[0]);
        rig.Bar.Select(1);
        // Colouring the first page leaves its progress in the static state, which must not leak
        // into the second page when that page's own file cannot be read.
        rig.Tap(0);
        string save = ImageStateManager.GetSaveGamePath(pages[1]);
        File.WriteAllBytes(save, content);

        rig.ReloadScene();
        rig.Open(pages[1]);

        Assert.Contains(rig.Lines, l => l.level == LogLevel.Error && l.message.Contains($"the saved progress of {pages[1]} is damaged", StringComparison.Ordinal));
        // The fresh state has to belong to the page being opened; if it still pointed at the first
        // page, the next save would go to the wrong file.
        Assert.Same(pages[1], ImageStateManager.State.ParentPage);
        Assert.All(Enumerable.Range(0, 8), id => Assert.Equal(0, rig.Region(id).Material));
        // One hint is what a fresh start grants, so the counters too begin again rather than being
        // left at zero.
        Assert.Equal((0, 1), (rig.Image.CompletedRegions, ImageStateManager.State.HintsAvailable));
        // The damaged bytes survive unchanged under the suffix, even though the next save writes a
        // good file under the normal name.
        Assert.Equal(content, File.ReadAllBytes(save + ImageStateManager.DAMAGED_SAVE_SUFFIX));

        // The progress goes on under this page; the first page's files are never written with it.
        rig.Tap(3);
        rig.Host.SetPaused(true);
        ImageStateManager.WaitForPendingSave(pages[1]);
        Assert.True(ImageStateManager.TryRead(File.ReadAllBytes(save), out var written, out _), what);
        Assert.Equal([0, 0, 0, 1, 0, 0, 0, 0, 0], written!.regions);
        // The host was not paused while the first page was open, so neither file should exist for
        // it; one appearing here would mean the second page's progress was misfiled.
        Assert.False(ImageStateManager.SavedStateExists(pages[0]) || ImageStateManager.HasPreview(pages[0]));
    }

    [Fact]
    public void A_page_that_fails_to_load_after_another_writes_nothing_and_is_not_filed_in_progress()
    {
        using var rig = new ColoringRig();
        var first = rig.AddGridPages("first")[0];
        rig.Open(first);
        rig.Bar.Select(1);
        rig.Tap(0);
        rig.Host.SetPaused(true);
        rig.Host.SetPaused(false);
        ImageStateManager.WaitForPendingSave(first);
        byte[] firstSave = File.ReadAllBytes(ImageStateManager.GetSaveGamePath(first));
        // Nothing in this test creates the content this page names, so its load cannot succeed.
        var missing = new Page(40, "missing", "content.nothing-here", 0);
        Library.Pages.Add(missing);

        rig.Picture.LoadPage(missing);
        // Gives the load time to run and fail before the pause asks for a save.
        rig.Host.RunFrames(30);
        // This is the risky moment: the first page's regions were the last ones in use, and a save
        // now could file them under the missing page or overwrite the first page's file.
        rig.Host.SetPaused(true);

        Assert.False(rig.Picture.ImageReadyToColor);
        Assert.False(ImageStateManager.SavedStateExists(missing));
        // InProgress may be null when no such book exists, which counts as the page not being
        // listed.
        Assert.DoesNotContain(missing.ID, Library.Books.InProgress?.pagesIDs ?? []);
        Assert.Equal(firstSave, File.ReadAllBytes(ImageStateManager.GetSaveGamePath(first)));
    }

    [Fact]
    public void The_preview_is_a_jpeg_of_the_picture_as_coloured_with_its_save_date_and_a_restart_clears_both()
    {
        var now = new DateTime(2024, 6, 10, 12, 0, 0);
        using var rig = new ColoringRig();
        // A fixed clock lets the save date be compared exactly further down.
        LocalClock.Provider = new FixedClock(now);
        var page = rig.AddGridPages("grid")[0];
        // A page without a save reports DateTime.MinValue as its date instead of failing.
        Assert.Equal((false, DateTime.MinValue), (ImageStateManager.HasSaveGame(page), ImageStateManager.GetSaveGameDate(page)));
        rig.Open(page);
        rig.Bar.Select(1);
        rig.Tap(0);
        // Set to zero so that the check after the restart can tell kept fills from newly granted
        // ones.
        ImageStateManager.State.FillsAvailable = 0;
        Assert.Same(rig.Preview, ImageCaptureMaster.PreviewSource());

        rig.Host.SetPaused(true);

        var preview = ImageStateManager.LoadPagePreview(page);
        Assert.Equal((1024, 1024), (preview.Width, preview.Height));
        // The preview camera frames the 3 x 3 picture: region 0 is the bottom-left third, region 4 the middle.
        Color32 filled = preview.GetPixel(60, 60), uncoloured = preview.GetPixel(409, 409);
        Assert.True(filled.R > 120 && filled.G < 40 && filled.B < 40, filled.ToString());
        // JPEG shifts colours slightly, hence ranges instead of exact values; nearly equal
        // channels mean grey, that is, not yet coloured.
        Assert.True(uncoloured.R > 150 && Math.Abs(uncoloured.R - uncoloured.G) < 4 && Math.Abs(uncoloured.G - uncoloured.B) < 4, uncoloured.ToString());

        // One texture per size, reused by every capture.
        var capture = rig.Preview.CapturePreview(64);
        Assert.Same(capture, rig.Preview.CapturePreview(64));
        // Saving the 64-pixel capture replaces the 1024-pixel preview written by the pause, as the
        // size read back shows.
        ImageStateManager.Save(capture);
        Assert.Equal(now, ImageStateManager.GetSaveGameDate(page));
        Assert.Equal((64, 64), (ImageStateManager.LoadPagePreview(page).Width, ImageStateManager.LoadPagePreview(page).Height));

        ImageStateManager.State.HintsAvailable = 0;
        ImageStateManager.Reset();

        // The file itself still exists, as the read below shows, so HasSaveGame answers whether
        // there is progress and not whether there is a file.
        Assert.False(ImageStateManager.HasSaveGame(page));
        Assert.False(ImageStateManager.HasPreview(page));
        Assert.True(ImageStateManager.TryRead(File.ReadAllBytes(ImageStateManager.GetSaveGamePath(page)), out var written, out _));
        // A restart raises the hints from 0 back to the starting 1 but leaves the fills at 0.
        Assert.Equal((1, 0), (written!.HintsAvailable, written.FillsAvailable));
        Assert.Equal(new int[9], written.regions);
    }

    /// <summary>
    /// A counter whose granted flag is missing or false opens with at least its starting amount, 1
    /// hint or 2 fills; a granted one keeps its stored value, even zero. In the last case 3 hints
    /// stay, the ungranted fills become 2, and the unknown member is ignored.
    /// </summary>
    public static TheoryData<string, int, int> Counters => new()
    {
        // file, hints, fills on opening
        { "{\"hintsAvailable\":0,\"fillsAvailable\":0,\"regions\":[]}", 1, 2 },
        { "{\"hintsAvailable\":0,\"hintsGranted\":false,\"fillsAvailable\":0,\"fillsGranted\":true}", 1, 0 },
        { "{\"hintsAvailable\":0,\"hintsGranted\":true,\"fillsAvailable\":0,\"fillsGranted\":true}", 0, 0 },
        { "{\"fillsGranted\":false,\"unknown\":[1,2],\"hintsAvailable\":3,\"hintsGranted\":true}", 3, 2 },
    };

    [Theory]
    [MemberData(nameof(Counters))]
    public void Files_without_granted_counters_open_with_the_starting_hints_and_fills(string file, int hints, int fills)
    {
        Assert.True(ImageStateManager.TryRead(Encoding.UTF8.GetBytes(file), out var state, out _));
        Assert.Equal((hints, fills), (state!.HintsAvailable, state.FillsAvailable));
    }

    [Fact]
    public void Only_custom_colours_are_read_back_and_a_short_colour_list_leaves_the_rest_transparent()
    {
        // Three regions but two colours: region 0 has a palette number, so its #ffffff is dropped,
        // region 1 is custom and keeps #102030, and region 2 has no entry at all.
        Assert.True(ImageStateManager.TryRead(Encoding.UTF8.GetBytes("{\"regions\":[2,-1,-2],\"colors\":[\"#ffffff\",\"#102030\"]}"), out var state, out _));

        Assert.Equal([2, -1, -2], state!.MaterialsMap.Values.Select(r => r.MaterialID));
        Assert.Equal(new Color(0, 0, 0, 0), state.GetRegion(0).Color);
        Assert.Equal((Color)new Color32(0x10, 0x20, 0x30, 255), state.GetRegion(1).Color);
        Assert.Equal(new Color(0, 0, 0, 0), state.GetRegion(2).Color);
        // A region beyond the saved ones (the picture has grown) is added, keeping one entry per id.
        state.UpdateRegion(5, 3);
        // Brings the regions array up to date with the records before it is read. Adding id 5 to
        // three regions also fills ids 3 and 4 with 0.
        state.OnBeforeSerialize();
        Assert.Equal([2, -1, -2, 0, 0, 3], state.regions);
    }

    [Fact]
    public void Changes_after_a_save_is_read_into_a_state_in_use_land_in_the_records_read()
    {
        var state = new SavedImageStateSimple();
        JsonObjectSerializer.FromJsonOverwrite("{\"regions\":[1,2,3],\"colors\":[]}", state);
        // Makes the state build and use its records before the second read, so that stale ones
        // would show.
        state.UpdateRegion(1, 7);
        // Read again: as many regions as before, new records.
        JsonObjectSerializer.FromJsonOverwrite("{\"regions\":[4,5,6],\"colors\":[]}", state);
        // The region count is 3 both times, so the count alone cannot reveal that the records were
        // replaced. An update to an old record would be lost and leave 5 here instead of 9.
        state.UpdateRegion(1, 9);
        state.UpdateRegion(4, 2);

        Assert.Equal(9, state.GetRegion(1).MaterialID);
        state.OnBeforeSerialize();
        Assert.Equal([4, 9, 6, 0, 2], state.regions);
    }

    /// <summary>
    /// A usable sticker with id 3; its position and scale are the values checked after reading.
    /// </summary>
    private const string Placed = "{\"p\":{\"x\":1.25,\"y\":2,\"z\":0},\"r\":{\"x\":0,\"y\":0,\"z\":0},\"s\":{\"x\":0.5,\"y\":0.5,\"z\":1},\"i\":3}";

    /// <summary>
    /// The array holds the sticker ids expected after reading: empty means the file opens without
    /// stickers, null means the file must be refused. In the mixed case the null entry, the one
    /// with zero scale and the one with id -2 are dropped, leaving 3.
    /// </summary>
    public static TheoryData<string, string, int[]?> StickerFiles => new()
    {
        { "a save from before stickers", "{\"hintsAvailable\":1,\"hintsGranted\":true,\"regions\":[1,0],\"colors\":[\"#000000\",\"#000000\"]}", [] },
        { "one sticker", "{\"regions\":[1,0],\"colors\":[],\"stickers\":[" + Placed + "]}", [3] },
        {
            "unusable entries beside a sound one",
            "{\"regions\":[1,0],\"stickers\":[null,{\"p\":{\"x\":1,\"y\":1,\"z\":0},\"s\":{\"x\":0,\"y\":0,\"z\":1},\"i\":4},"
                + "{\"s\":{\"x\":1,\"y\":1,\"z\":1},\"i\":-2}," + Placed + "]}",
            [3]
        },
        // Refused as a whole, as a file with any member of the wrong kind is.
        { "stickers that are not a list", "{\"regions\":[1,0],\"stickers\":7}", null },
    };

    [Theory]
    [MemberData(nameof(StickerFiles))]
    public void Stickers_are_read_from_the_save_and_files_without_them_open_with_none(string why, string file, int[]? ids)
    {
        bool read = ImageStateManager.TryRead(Encoding.UTF8.GetBytes(file), out var state, out string problem);
        if (ids is null)
        {
            Assert.False(read, why);
            Assert.NotEmpty(problem);
            return;
        }
        Assert.True(read, $"{why}: {problem}");
        Assert.Equal(ids, state!.Stickers.Select(s => s.ID));
        Assert.Equal([1, 0], state.MaterialsMap.Values.Select(r => r.MaterialID));
        // Dropped entries leave no gap, so the sound sticker is at index 0 even when it came last
        // in the file.
        if (ids.Length > 0) Assert.Equal((1.25f, 2f, 0.5f), (state.Stickers[0].Position.X, state.Stickers[0].Position.Y, state.Stickers[0].Scale.X));
    }

    [Fact]
    public void A_save_with_stickers_reads_back_the_same_and_one_without_keeps_the_older_format()
    {
        var state = new SavedImageStateSimple();
        state.UpdateRegion(0, 2);
        string plain = state.ToSaveGame();
        // With no stickers the member is left out entirely rather than written as an empty list.
        Assert.Equal("{\"hintsAvailable\":0,\"hintsGranted\":false,\"fillsAvailable\":0,\"fillsGranted\":false,\"regions\":[2],\"colors\":[\"#000000\"]}", plain);

        state.Stickers.Add(new SavedStickerState(5, new System.Numerics.Vector3(0.5f, 1.75f, 0f), System.Numerics.Vector3.Zero, new System.Numerics.Vector3(0.4f, 0.4f, 1f)));
        state.Stickers.Add(new SavedStickerState(2, new System.Numerics.Vector3(2f, 0.25f, 0f), System.Numerics.Vector3.Zero, new System.Numerics.Vector3(0.6f, 0.6f, 1f)));
        string text = state.ToSaveGame();
        // Cutting the closing brace off the plain text shows that stickers are appended after the
        // older members, which stay exactly as they were.
        Assert.StartsWith(plain[..^1] + ",\"stickers\":[{", text, StringComparison.Ordinal);
        Assert.True(ImageStateManager.TryRead(Encoding.UTF8.GetBytes(text), out var back, out _));
        // Compared without tolerance, so values such as 0.4 must survive the trip through text
        // exactly.
        Assert.Equal(
            state.Stickers.Select(s => (s.ID, s.Position, s.Scale)),
            back!.Stickers.Select(s => (s.ID, s.Position, s.Scale)));

        // Reset empties the sticker list too, which returns the file to the format without it.
        back.Reset();
        Assert.DoesNotContain("stickers", back.ToSaveGame(), StringComparison.Ordinal);
    }
}
