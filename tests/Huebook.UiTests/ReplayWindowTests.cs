/*
 * Takes one small picture through its whole replay in a real window: it is coloured by clicks,
 * replayed, scrubbed, paused, exported twice and closed. Grid builds the picture from the same
 * numbers that the clicking loop reads, so each swatch is matched with its own squares. HostSteps
 * sends the input and runs frames until a condition holds. The stages run in a fixed order, each
 * starting from the state the one before left in the overlay.
 */
using System.Numerics;
using Huebook.Coloring;
using Huebook.Device;
using Huebook.Engine.Core;
using Huebook.Engine.Input;
using Huebook.Engine.UI;
using Huebook.Geometry;
using Huebook.Palette;
using Huebook.Replay;
using Huebook.TestSupport;

namespace Huebook.UiTests;

public sealed class ReplayWindowTests
{
    /// <summary>
    /// Indexed by row * 3 + column from the bottom row. Each value is both the swatch ID and the
    /// palette index; the middle square, index 4, has number 2, the green one.
    /// </summary>
    private static readonly int[] numbers = [1, 2, 3, 1, 2, 3, 1, 3, 2];
    private static readonly Color32 green = new(42, 157, 143, 255);

    /// <summary>A 3 x 3 grid of unit squares numbered 1 to 3; the middle one is green.</summary>
    private static ImageDataNumbered Grid()
    {
        // Squares are added row by row, so square i is column i % 3 of row i / 3. The clicking
        // loop relies on this order.
        var squares = new List<Vector2[]>();
        for (int row = 0; row < 3; row++)
            for (int column = 0; column < 3; column++)
                squares.Add([new(column, row), new(column + 1, row), new(column + 1, row + 1), new(column, row + 1)]);
        var palette = new ImagePalette(
        [
            new PaletteMaterial("Unlit/VertexColor", new Color32(255, 255, 255, 255), 0, 0, ""),
            new PaletteMaterial("Unlit/VertexColor", new Color32(231, 111, 81, 255), 0, 1, ""),
            new PaletteMaterial("Unlit/VertexColor", green, 0, 2, ""),
            new PaletteMaterial("Unlit/VertexColor", new Color32(38, 70, 83, 255), 0, 3, ""),
        ]);
        var picture = new ImageDataNumbered { ImagePaths = new SerializablePathSet(squares) };
        using (ImageAuthoring.OpenEditor())
        {
            picture.SetPalette(palette);
            for (int i = 0; i < 9; i++)
            {
                // Region i holds only square i, and adding them in order lets Regions[i] find the
                // one just added.
                picture.AddRegion([i]);
                // Entry 0 of the palette is white and belongs to no number, so a number indexes
                // the palette directly.
                picture.Regions[i].SetPredefinedMaterial(palette.PaletteMaterials[numbers[i]]);
                picture.Regions[i].SetLabelScale(0.02f);
            }
        }
        return picture;
    }

    /// <summary>
    /// Single throws unless exactly one active button has the name, so a hidden or doubled button
    /// fails the test here.
    /// </summary>
    private static Button Shown(string name) =>
        EngineObject.FindObjectsOfType<Button>().Single(b => b.SceneObject.Name == name && b.SceneObject.ActiveInHierarchy);

    /// <summary>
    /// Gives back the wanted colour itself when red, green and blue are each within the tolerance,
    /// and otherwise the real colour, so that a failed Assert.Equal prints what was seen. With
    /// tolerance 6, (45, 155, 143) counts as green.
    /// </summary>
    private static Color32 Near(Color32 c, Color32 want, int tolerance) =>
        Math.Abs(c.R - want.R) <= tolerance && Math.Abs(c.G - want.G) <= tolerance && Math.Abs(c.B - want.B) <= tolerance ? want : c;

    [Fact]
    public void A_finished_picture_replays_in_the_window_scrubs_pauses_and_saves_its_video_and_gif()
    {
        using var pictures = new TempDirectory("huebook-pictures-");
        string? savedPictures = Environment.GetEnvironmentVariable(DeviceFiles.PICTURES_VARIABLE);
        // Set before the window opens, so the exports land in the temporary folder and the file
        // count at the end sees nothing else. The window, declared inside the try, is disposed
        // before the variable is restored.
        Environment.SetEnvironmentVariable(DeviceFiles.PICTURES_VARIABLE, pictures.Path);
        try
        {
            using var window = new ColoringWindow("content.replay", "grid", Grid(), 5);
            var host = window.Host;
            var view = window.Open();
            var steps = new HostSteps(host, maxFrames: 3000);
            var camera = view.CameraRescaler!.ControllableCamera.Camera;
            host.RunFrames(10);

            // Colour by clicks: each number's swatch, then the middle of each of its squares.
            foreach (int color in new[] { 1, 2, 3 })
            {
                steps.Click(PaletteBuilder.Active!.ColorSelectors.Single(s => s.ID == color));
                for (int i = 0; i < 9; i++)
                {
                    if (numbers[i] != color) continue;
                    // Integer division gives the row: square 5 is clicked at (2.5, 1.3), a little
                    // below its centre.
                    var p = camera.WorldToScreenPoint(new Vector3(i % 3 + 0.5f, i / 3 + 0.3f, 0));
                    steps.Click(new Vector2(p.X, p.Y));
                    host.RunFrames(3);
                }
            }
            // Replay is pressed only after the view has reported the picture complete.
            steps.Until(() => view.CompletionsShown == 1, "the picture was not finished by the clicks");
            host.RunFrames(30);

            steps.Click(Shown("Replay"));
            var overlay = ReplayOverlay.Current!;
            steps.Until(() => overlay.IsShown && overlay.Replay is not null, "the replay did not open");
            Assert.True(overlay.Playing);
            // One step for each of the nine squares coloured.
            Assert.Equal(9, overlay.Replay!.StepCount);
            Assert.Equal(0, overlay.Replay.RestoredSteps);

            // The slider's right end shows the finished picture; its middle, the picture half done.
            var track = (RectTransform)overlay.Slider!.Transform;
            var box = RectTransformUtility.WorldRect(track);
            // One unit inside the right edge keeps the click on the slider but just short of the
            // end, hence the tolerance on the time.
            steps.Click(new Vector2(box.XMax - 1f, box.Center.Y));
            host.RunFrames(2);
            Assert.Equal(overlay.Replay.Duration, overlay.Time, 0.2f);
            // The replay stops at its end, on the finished picture.
            Assert.False(overlay.Playing);
            host.RunFrames(20);
            var frame = window.Screenshot("replay-window.png");
            var picture = RectTransformUtility.WorldRect((RectTransform)overlay.Frame!.Transform);
            // The centre of the frame is square 4, so green there shows that the finished picture
            // is drawn.
            Assert.Equal(green, Near(frame.At(picture.Center), green, 6));

            steps.Drag(new Vector2(box.XMax - 1f, box.Center.Y), new Vector2(box.X + box.Width * 0.5f, box.Center.Y));
            host.RunFrames(2);
            Assert.Equal(overlay.Replay.Duration / 2f, overlay.Time, 0.5f);
            float paused = overlay.Time;
            host.RunFrames(10);
            // Compared exactly: a paused replay must not advance at all, even over ten frames.
            Assert.Equal(paused, overlay.Time);
            steps.Key(KeyCode.Space);
            host.RunFrames(10);
            Assert.True(overlay.Playing && overlay.Time > paused);
            steps.Key(KeyCode.Space);
            // Read again after the key, because the time moved on while the replay played.
            paused = overlay.Time;
            host.RunFrames(10);
            Assert.False(overlay.Playing);
            Assert.Equal(paused, overlay.Time);

            steps.Click(Shown("Save Video"));
            Assert.NotNull(overlay.Export);
            steps.Until(() => overlay.LastExport is not null, "the video export did not end");
            Assert.Equal(ReplayExportOutcome.Saved, overlay.LastExport!.Outcome);
            var video = VideoProbe.Of(overlay.LastExport.Path!);
            Assert.Equal(("h264", 1080, 1080, 30.0), (video.CodecName, video.Width, video.Height, video.FrameRate));
            Assert.InRange(video.Duration, 14.9, 15.1);
            var first = VideoProbe.Frame(overlay.LastExport.Path!, last: false, 1080, 1080);
            // Index 540 * 1080 + 540 is the middle pixel, in square 4. It is still white in the
            // first frame and green in the last, where the tolerance absorbs the loss from video
            // compression.
            Assert.Equal(new Color32(255, 255, 255, 255), first[540 * 1080 + 540]);
            var last = VideoProbe.Frame(overlay.LastExport.Path!, last: true, 1080, 1080);
            Assert.Equal(green, Near(last[540 * 1080 + 540], green, 6));

            steps.Click(Shown("Save GIF"));
            // Starting this export has to clear LastExport: with the video's result still there,
            // the wait would end at once and the codec check below would see h264.
            steps.Until(() => overlay.LastExport is not null, "the GIF export did not end");
            Assert.Equal(ReplayExportOutcome.Saved, overlay.LastExport!.Outcome);
            var gif = VideoProbe.Of(overlay.LastExport.Path!);
            Assert.Equal(("gif", 540, 540), (gif.CodecName, gif.Width, gif.Height));
            // One video and one GIF, so the second export must not overwrite the first.
            Assert.Equal(2, Directory.GetFiles(DeviceFiles.GalleryPath("Huebook")).Length);

            // Escape closes the replay; the picture stays open.
            steps.Key(KeyCode.Escape);
            host.RunFrame();
            Assert.False(overlay.IsShown);
            Assert.Same(view, AbstractColoringView.Active);
        }
        finally
        {
            // A null value removes the variable, which restores the case where it was not set
            // before.
            Environment.SetEnvironmentVariable(DeviceFiles.PICTURES_VARIABLE, savedPictures);
        }
    }
}
