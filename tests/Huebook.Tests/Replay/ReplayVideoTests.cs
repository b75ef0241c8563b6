/*
 * Exports replays to real video files and checks the frames, format and length, and what is left
 * on disk when an export is cancelled or fails. ColourTheGrid plays a picture to the end and
 * leaves the scene, which produces the save, history and preview; Export then runs a
 * ReplayExportJob in the same host until it has a result. The cancel test skips the scene and
 * drives ReplayVideoExport directly. Successful exports need a working ffmpeg on the machine.
 */
using Huebook.Coloring;
using Huebook.Engine.Core;
using Huebook.Engine.Rendering;
using Huebook.Palette;
using Huebook.Replay;
using Huebook.Tests.Coloring;
using Huebook.TestSupport;

namespace Huebook.Tests.Replay;

public sealed class ReplayVideoTests
{
    // Flat colours, as the catalogue's pictures have (the rig's own palette draws a texture).
    private static ImageDataNumbered Grid() => ColoringRig.Grid(colours: new ImagePalette(
    [
        new PaletteMaterial("Unlit/VertexColor", new Color32(255, 255, 255, 255), 0, 0, ""),
        new PaletteMaterial("Unlit/VertexColor", new Color32(200, 0, 0, 255), 0, 1, ""),
        new PaletteMaterial("Unlit/VertexColor", new Color32(0, 200, 0, 255), 0, 2, ""),
        new PaletteMaterial("Unlit/VertexColor", new Color32(0, 0, 200, 255), 0, 3, ""),
    ]));

    /// <summary>
    /// Runs the job to its end and returns the result. The format is taken from the target's name,
    /// and without an ffmpeg argument the installed one is looked up.
    /// </summary>
    private static ReplayExportResult Export(ColoringViewFixture fx, string target, string? ffmpeg = null)
    {
        var job = new SceneObject("Export").AddComponent<ReplayExportJob>(j =>
        {
            j.PageId = ColoringViewFixture.PAGE_ID;
            j.Target = target;
            j.Format = ReplayExportJob.FormatOf(target)!.Value;
            j.Ffmpeg = ffmpeg ?? ReplayVideoExport.FindFfmpeg();
        });
        // The frames are drawn on a worker thread; the host keeps running meanwhile, as the app's loop does.
        for (int i = 0; i < 20_000 && job.Result is null; i++)
        {
            fx.Host.RunFrame();
            Thread.Sleep(2);
        }
        return job.Result ?? throw new TimeoutException("the export did not end");
    }

    /// <summary>
    /// Completes the picture through the user interface and returns to the menu. The picture must
    /// be the grid with numbers 1 to 3, since the regions per colour are fixed here.
    /// </summary>
    private static void ColourTheGrid(ColoringViewFixture fx)
    {
        fx.Open();
        foreach (var (color, regions) in new[] { (1, new[] { 0, 3, 6 }), (2, new[] { 1, 4 }), (3, new[] { 2, 5, 7 }) })
        {
            fx.Select(color);
            foreach (int region in regions)
            {
                fx.Tap(region);
                // Twenty frames let one region finish before the next tap.
                fx.Host.RunFrames(20);
            }
        }
        Assert.True(fx.Picture.Completed);
        // Leaving writes the save and the preview the gallery shows.
        fx.Press("Gallery");
        Assert.True(fx.RunUntil(() => SceneManager.ActiveScene.Name != Huebook.App.GameManager.GAME_SCENE_NAME_NUMBERS));
        Assert.True(ImageStatePaths.HasPreview(fx.Page));
    }

    /// <summary>
    /// Measures the distance between the strongest and weakest channel: 200, 0, 0 gives 200, while
    /// white, black and greys give 0. Outlines and blank paper therefore do not count as colour.
    /// </summary>
    private static bool Colourful(Color32 c) => Math.Max(c.R, Math.Max(c.G, c.B)) - Math.Min(c.R, Math.Min(c.G, c.B)) > 60;

    [Fact]
    public void A_picture_coloured_by_taps_exports_a_15_second_mp4_and_a_gif_from_the_uncoloured_picture_to_its_preview()
    {
        using var fx = new ColoringViewFixture(picture: Grid());
        ColourTheGrid(fx);
        using var output = new TempDirectory();

        string mp4 = output.File("grid.mp4");
        Assert.Equal(ReplayExportOutcome.Saved, Export(fx, mp4).Outcome);
        var video = VideoProbe.Of(mp4);
        Assert.Equal(("h264", 1080, 1080, 30.0), (video.CodecName, video.Width, video.Height, video.FrameRate));
        Assert.InRange(video.Duration, 14.9, 15.1);

        var first = VideoProbe.Frame(mp4, last: false, 1080, 1080);
        // The video has to open on the uncoloured picture, so no pixel of its first frame may be
        // colourful.
        Assert.DoesNotContain(first, Colourful);
        var last = VideoProbe.Frame(mp4, last: true, 1080, 1080);
        var preview = new Texture2D(2, 2);
        Assert.True(preview.LoadImage(File.ReadAllBytes(ImageStatePaths.GetPreviewPath(fx.Page))));
        // The preview may have another size than the frame, so the loop picks the matching preview
        // pixel by scaling. With a preview 540 high, frame row 0 reads preview row 539 and frame
        // row 1079 reads row 0.
        var shown = preview.GetPixels32();
        int differing = 0;
        for (int y = 0; y < 1080; y++)
            for (int x = 0; x < 1080; x++)
            {
                // The preview's rows run from the bottom.
                int px = x * preview.Width / 1080, py = preview.Height - 1 - y * preview.Height / 1080;
                var a = last[y * 1080 + x];
                var b = shown[py * preview.Width + px];
                // A pixel counts as different once a single channel is off by more than 40;
                // smaller shifts come with scaling and lossy video.
                if (Math.Abs(a.R - b.R) > 40 || Math.Abs(a.G - b.G) > 40 || Math.Abs(a.B - b.B) > 40) differing++;
            }
        // Edges and the mark in the corner may differ; the picture itself is the preview's.
        Assert.True(differing < 1080 * 1080 / 50, $"{differing} pixels of the last frame differ from the preview");

        string gif = output.File("grid.gif");
        Assert.Equal(ReplayExportOutcome.Saved, Export(fx, gif).Outcome);
        var animation = VideoProbe.Of(gif);
        // The GIF is half the size of the MP4 on each side. Its length gets a wider tolerance of
        // 0.2 seconds.
        Assert.Equal(("gif", 540, 540), (animation.CodecName, animation.Width, animation.Height));
        Assert.InRange(animation.Duration, 14.8, 15.2);
        // Exactly the two results may remain, so a temporary file left behind by either export
        // fails the test.
        Assert.Equal(["grid.gif", "grid.mp4"], Directory.GetFiles(output.Path).Select(Path.GetFileName).Order());
    }

    [Fact]
    public async Task A_cancelled_export_stops_ffmpeg_and_leaves_no_file()
    {
        using var app = new TestApp();
        using var output = new TempDirectory();
        var picture = ReplayPicture.FromAsset(Grid());
        // An empty history with no save is enough here, because the export is stopped before its
        // content matters.
        var export = new ReplayVideoExport(ColoringReplay.Build(picture, new ColoringHistory(0, [], 0, 0, ""), saved: null),
            output.File("grid.mp4"), ReplayVideoFormat.Mp4, ReplayVideoExport.FindFfmpeg());
        var running = export.Start();
        export.Cancel();
        // A cancel that does not stop the export ends in a TimeoutException after 30 seconds
        // instead of blocking the test run.
        var result = await running.WaitAsync(TimeSpan.FromSeconds(30));
        Assert.Equal(ReplayExportOutcome.Cancelled, result.Outcome);
        // Progress below 1 shows that the export really was cut short and had not finished before
        // the cancel.
        Assert.True(export.Progress < 1f);
        Assert.Empty(Directory.GetFiles(output.Path, "*", SearchOption.AllDirectories));
    }

    /// <summary>
    /// The first case points at a path where no file exists, so ffmpeg is not found. The second
    /// starts /bin/false, which exits with code 1, the number the message must carry.
    /// </summary>
    [Theory]
    [InlineData(false, ReplayExportOutcome.NoFfmpeg, ReplayVideoExport.FFMPEG_MISSING)]
    [InlineData(true, ReplayExportOutcome.Failed, "ffmpeg stopped with code 1")]
    public void Without_a_working_ffmpeg_nothing_is_written_and_the_reason_is_told(bool present, ReplayExportOutcome outcome, string message)
    {
        using var fx = new ColoringViewFixture(picture: Grid());
        ColourTheGrid(fx);
        using var output = new TempDirectory();
        // A program that fails whatever it is given stands for an ffmpeg that cannot encode (a full disk, a broken build).
        var result = Export(fx, output.File("grid.mp4"), present ? "/bin/false" : output.File("no-ffmpeg"));
        Assert.Equal(outcome, result.Outcome);
        Assert.StartsWith(message, result.Message);
        Assert.Empty(Directory.GetFiles(output.Path));
        // Only a started ffmpeg that fails has to leave a log line; for a missing one the result's
        // message is checked alone.
        if (present) Assert.True(fx.Logged("is not written"));
    }
}
