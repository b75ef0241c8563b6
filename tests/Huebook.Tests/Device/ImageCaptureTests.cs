/*
 * Checks how a picture is captured, watermarked, saved to the gallery and shared. DeviceTestApp
 * fixes the clock, redirects the pictures folder and records launched programs, while a
 * SolidCapture set as PreviewSource supplies a picture of one known colour. The saved JPEG is
 * decoded again and sampled, with tolerances for compression loss. The blending itself is checked
 * pixel by pixel on plain textures, without a file in between.
 */
using Huebook.Device;
using Huebook.Engine.Core;
using Huebook.Engine.Rendering;
using Huebook.Engine.UI;

namespace Huebook.Tests.Device;

public sealed class ImageCaptureTests : IDisposable
{
    private static readonly Color32 paper = new(240, 200, 120, 255);
    /// <summary>
    /// The single-digit month, hour, minute and second show that the file name pads with zeros:
    /// 8:05:09 becomes 080509.
    /// </summary>
    private readonly DeviceTestApp device = new(new DateTime(2019, 3, 15, 8, 5, 9));

    public void Dispose() => device.Dispose();

    /// <summary>
    /// The 2 x 2 size is only a start; LoadImage resizes the texture to the picture it reads.
    /// </summary>
    private static Texture2D Decode(string path)
    {
        var texture = new Texture2D(2, 2);
        Assert.True(texture.LoadImage(File.ReadAllBytes(path)));
        return texture;
    }

    /// <summary>
    /// Compares the three colours, each within the tolerance inclusive, and ignores alpha.
    /// </summary>
    private static bool Near(Color32 a, Color32 b, int tolerance) =>
        Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance;

    // The watermark's dark pill lies over the middle of its 256 x 64 corner: that pixel must be darker than
    // the paper, while the middle of the picture keeps the paper's colour.
    private static void AssertWatermarked(Texture2D picture)
    {
        Assert.Equal(ImageCaptureMaster.CAPTURE_SIZE, picture.Width);
        Assert.Equal(ImageCaptureMaster.CAPTURE_SIZE, picture.Height);
        int n = picture.Width;
        Assert.True(Near(picture.GetPixel(n / 2, n / 2), paper, 6));
        // Row 0 is the bottom row. The point lies 28 pixels in from the left edge of the 256-pixel
        // corner and 12 rows up.
        Color32 corner = picture.GetPixel(n - 128 - 100, 32 - 20);
        Assert.True(corner.R < paper.R - 30 && corner.G < paper.G - 30, $"no watermark in the corner: {corner}");
    }

    [Fact]
    public void The_file_name_is_the_product_and_the_local_time()
    {
        // The first call takes the product name and the time from the app and the test clock; the
        // second is given both.
        Assert.Equal("Huebook 2019-03-15 080509.jpg", ImageCaptureMaster.GetFileName());
        Assert.Equal("Demo 2019-03-15 080509.jpg", ImageCaptureMaster.GetFileName("Demo", new DateTime(2019, 3, 15, 8, 5, 9)));
    }

    [Fact]
    public void The_watermark_covers_the_bottom_right_corner_blended_by_its_alpha()
    {
        const int side = 2048, markWidth = 256, markHeight = 64;
        var capture = new Texture2D(side, side);
        var under = new Color32[side * side];
        // 2048 is no multiple of 251 or 241, so the pattern shifts from row to row (row 1 starts
        // at red 40, green 120) and a misplaced row would show. Alpha 200 makes it visible that
        // the blend sets 255.
        for (int i = 0; i < under.Length; i++) under[i] = new Color32((byte)(i % 251), (byte)(i % 241), 30, 200);
        capture.SetPixels32(under);
        var watermark = new Texture2D(markWidth, markHeight);
        var marks = new Color32[markWidth * markHeight];
        // 37 is odd, so i * 37 % 256 takes all 256 alpha values across each 256-pixel row, from
        // fully transparent to fully opaque.
        for (int i = 0; i < marks.Length; i++) marks[i] = new Color32(250, 10, (byte)i, (byte)(i * 37 % 256));
        watermark.SetPixels32(marks);
        // Kept to prove that the texture was marked as changed, not just its pixels altered.
        int version = capture.Version;

        Assert.Same(capture, ImageCaptureMaster.AddWatermark(capture, watermark));

        Assert.True(capture.Version > version);
        var result = capture.GetPixels32();
        for (int y = 0; y < side; y++)
        {
            for (int x = 0; x < side; x++)
            {
                var before = under[y * side + x];
                var after = result[y * side + x];
                // The corner is the part with y below 64 and x from 1792 on; pixels outside it
                // must be identical, alpha included.
                if (y >= markHeight || x < side - markWidth)
                {
                    if (after != before) Assert.Fail($"pixel ({x}, {y}) outside the corner changed");
                    continue;
                }
                // Subtracting 1792 turns the capture's column into the watermark's: x 1793 in row
                // 0 is mark 1, with red 250 and alpha 37. Over red 36 that gives 36.3 + 30.8,
                // rounded to 67.
                var mark = marks[y * markWidth + x - (side - markWidth)];
                float a = mark.A / 255f;
                var expected = new Color32(
                    (byte)Math.Round((mark.R * a + before.R * (1 - a))),
                    (byte)Math.Round((mark.G * a + before.G * (1 - a))),
                    (byte)Math.Round((mark.B * a + before.B * (1 - a))),
                    255);
                // One step of difference is allowed for rounding, but alpha must be exactly 255.
                if (!Near(after, expected, 1) || after.A != 255) Assert.Fail($"pixel ({x}, {y}) is {after}, expected {expected}");
                // The tolerance above would let a change of one step pass, so fully transparent
                // marks are checked for exact equality.
                if (mark.A == 0 && (after.R != before.R || after.G != before.G || after.B != before.B))
                    Assert.Fail($"a transparent watermark pixel changed ({x}, {y})");
            }
        }
    }

    [Fact]
    public void A_watermark_larger_than_the_capture_is_left_out()
    {
        var capture = new Texture2D(32, 32);
        var before = capture.GetPixels32();

        // Too wide but low enough: one dimension that does not fit is enough to leave the
        // watermark out.
        ImageCaptureMaster.AddWatermark(capture, new Texture2D(64, 8));

        Assert.Equal(before, capture.GetPixels32());
        Assert.True(device.App.Logged("does not fit"));
    }

    [Fact]
    public void Saving_to_the_gallery_writes_a_watermarked_jpeg_there_and_clears_the_temporary_folder()
    {
        var camera = new SolidCapture(paper);
        ImageCaptureMaster.PreviewSource = () => camera;

        string saved = ImageCaptureMaster.SaveImageToDeviceGallery(ImageCaptureMaster.CAPTURE_SIZE);

        Assert.Equal(Path.Combine(device.PicturesPath, "Huebook", "Huebook 2019-03-15 080509.jpg"), saved);
        AssertWatermarked(Decode(saved));
        // The folder itself must still exist, since listing a missing one throws.
        Assert.Empty(Directory.GetFileSystemEntries(Path.Combine(device.App.DataPath, ImageCaptureMaster.TEMP_FOLDER)));
    }

    [Fact]
    public void Without_a_picture_to_capture_nothing_reaches_the_gallery()
    {
        string saved = ImageCaptureMaster.SaveImageToDeviceGallery(ImageCaptureMaster.CAPTURE_SIZE);

        // Failure is reported as an empty string, not null. The log shows both stages: nothing was
        // captured, and then no file was found to save.
        Assert.Equal("", saved);
        Assert.True(device.App.Logged("no picture is open to capture"));
        Assert.True(device.App.Logged("there is no picture at"));
        Assert.False(Directory.Exists(Path.Combine(device.PicturesPath, "Huebook")));
    }

    [Fact]
    public void Sharing_puts_the_picture_in_the_share_folder_opens_it_and_copies_its_path()
    {
        // A stand-in clipboard tool on the PATH records what it is given.
        string bin = Path.Combine(device.App.DataPath, "bin");
        Directory.CreateDirectory(bin);
        string received = Path.Combine(device.App.DataPath, "clipboard.txt");
        string tool = Path.Combine(bin, "xclip");
        // The script writes its arguments first, then its input to a .part file that it renames at
        // the end. So once clipboard.txt exists, both files are complete.
        File.WriteAllText(tool, $"#!/bin/sh\nprintf '%s\\n' \"$@\" > '{received}.args'\ncat > '{received}.part' && mv '{received}.part' '{received}'\n");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(tool, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        // Put in front of the old PATH, so this xclip is found first while sh, cat and mv can
        // still be found.
        device.SetVariable("PATH", bin + Path.PathSeparator + Environment.GetEnvironmentVariable("PATH"));
        device.SetVariable("DISPLAY", ":97");
        // With DISPLAY set and the Wayland variable removed, the X11 tool is the one expected to
        // be used.
        device.SetVariable("WAYLAND_DISPLAY", null);
        var camera = new SolidCapture(paper);
        ImageCaptureMaster.PreviewSource = () => camera;

        string shared = ImageCaptureMaster.ShareImage();

        string folder = Path.Combine(device.App.DataPath, ShareSheet.SHARE_FOLDER);
        Assert.Equal(Path.Combine(folder, "Huebook 2019-03-15 080509.jpg"), shared);
        AssertWatermarked(Decode(shared));
        var (program, arguments) = Assert.Single(device.Launched);
        Assert.Equal("xdg-open", program);
        // The folder is opened, not the picture in it.
        Assert.Equal([folder], arguments);
        // The picture must not also be left behind in the temporary cache.
        Assert.False(File.Exists(Path.Combine(AppInfo.TemporaryCachePath, "Huebook 2019-03-15 080509.jpg")));
        Assert.Equal(ShareSheet.SHARED_MESSAGE, Toast.Current?.Message);
        Assert.True(device.App.Logged("text \"Made with Huebook (https://flathub.org/apps/app.huebook.desktop)\""));
        // The tool runs as a process of its own, so its output is awaited.
        Assert.True(SpinWait.SpinUntil(() => File.Exists(received), TimeSpan.FromSeconds(20)), "the clipboard tool got nothing");
        Assert.Equal(shared, File.ReadAllText(received));
        // The script prints one argument per line.
        Assert.Equal("-selection\nclipboard\n", File.ReadAllText(received + ".args"));
    }

    [Fact]
    public void Without_a_clipboard_the_text_is_not_copied_and_that_is_logged()
    {
        // This folder is not created, so no clipboard tool can be found even though both displays
        // are announced.
        device.SetVariable("PATH", Path.Combine(device.App.DataPath, "empty-bin"));
        device.SetVariable("DISPLAY", ":97");
        device.SetVariable("WAYLAND_DISPLAY", ":98");

        Assert.False(Clipboard.SetText("/some/path.jpg"));
        Assert.True(device.App.Logged("no clipboard is available"));
    }
}
