/*
 * Checks a texture's image round trips, its refusal of damaged data, bilinear sampling and sprite
 * geometry. Gradient supplies a smooth opaque picture for the encoding tests. Decoding of
 * truncated data runs on a worker task that Finishes races against a time limit, so a decoder that
 * hangs fails the test instead of stopping the run.
 */
using System.Numerics;
using Huebook.Engine.Core;
using Huebook.Engine.Rendering;

namespace Huebook.Engine.Tests.Rendering;

public class TextureTests
{
    /// <summary>
    /// Width and height must be at least 2, since each is reduced by one and used as a divisor; the
    /// last column and row then reach exactly 255.
    /// </summary>
    private static Texture2D Gradient(int w, int h)
    {
        var t = new Texture2D(w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                t.SetPixel(x, y, new Color32((byte)(x * 255 / (w - 1)), (byte)(y * 255 / (h - 1)), 128, 255));
        t.Apply();
        return t;
    }

    [Fact]
    public void Png_round_trip_keeps_every_pixel_and_row_order()
    {
        var t = Gradient(37, 21);
        t.SetPixel(0, 0, new Color32(1, 2, 3, 4)); // bottom-left, translucent
        var back = new Texture2D(1, 1);
        Assert.True(back.LoadImage(t.EncodeToPNG()));
        Assert.Equal((37, 21), (back.Width, back.Height));
        Assert.Equal(t.GetPixels32(), back.GetPixels32());
    }

    [Theory]
    [InlineData(95, 6)]
    [InlineData(75, 12)]
    public void Jpeg_round_trip_stays_close_at_its_quality(int quality, int tolerance)
    {
        var t = Gradient(64, 48);
        var jpg = t.EncodeToJPG(quality);
        // FF D8 is the marker that starts every JPEG file.
        Assert.Equal(0xFF, jpg[0]);
        Assert.Equal(0xD8, jpg[1]);
        var back = new Texture2D(1, 1);
        Assert.True(back.LoadImage(jpg));
        Assert.Equal((64, 48), (back.Width, back.Height));
        var a = t.GetPixels32();
        var b = back.GetPixels32();
        int worst = 0;
        for (int i = 0; i < a.Length; i++)
        {
            worst = Math.Max(worst, Math.Abs(a[i].R - b[i].R));
            worst = Math.Max(worst, Math.Abs(a[i].G - b[i].G));
            worst = Math.Max(worst, Math.Abs(a[i].B - b[i].B));
            // JPEG stores no alpha, so the decoder has to fill it in as opaque.
            Assert.Equal(255, b[i].A);
        }
        Assert.True(worst <= tolerance, $"worst channel error {worst}");
    }

    [Fact]
    public void Load_image_refuses_garbage_and_keeps_old_pixels()
    {
        var t = Gradient(4, 4);
        var before = t.GetPixels32();
        Assert.False(t.LoadImage(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8 }));
        Assert.Equal(before, t.GetPixels32());
    }

    public static TheoryData<string> Encodings => ["jpeg", "png"];

    // Every cut of a real file, the first segments byte by byte: a decoder that waits for bytes that
    // never come would freeze whoever asked.
    [Theory]
    [MemberData(nameof(Encodings))]
    public async Task Truncated_images_are_refused_without_hanging(string encoding)
    {
        var source = Gradient(40, 24);
        byte[] whole = encoding == "jpeg" ? source.EncodeToJPG(75) : source.EncodeToPNG();
        // Takes every length up to 699 and then multiples of 41, to keep the number of decodes
        // small. For a file of 1000 bytes the second part adds 738, 779 and so on up to 943.
        var cuts = Enumerable.Range(0, Math.Min(whole.Length, 700)).Concat(Enumerable.Range(0, whole.Length / 41).Select(i => i * 41)).Distinct();
        var refused = new List<int>();

        var decoding = Task.Run(() =>
        {
            var t = new Texture2D(2, 2);
            foreach (int n in cuts)
                if (!t.LoadImage(whole.AsSpan(0, n))) refused.Add(n);
        });

        Assert.True(await Finishes(decoding, 20), "a truncated image did not return from decoding");
        Assert.Contains(12, refused);
        // Only lengths that were tried can be in the list. Half the file is sure to be among them
        // while the whole is shorter than 1400 bytes.
        Assert.Contains(whole.Length / 2, refused);
    }

    [Fact]
    public async Task A_jpeg_cut_inside_its_first_segment_is_refused_without_hanging()
    {
        byte[] cut = [0xff, 0xd8, 0xff, 0xe0, 0x00, 0x10, 0x4a, 0x46, 0x49, 0x46, 0x00, 0x01];
        var decoding = Task.Run(() => new Texture2D(2, 2).LoadImage(cut));

        Assert.True(await Finishes(decoding, 5), "the decoder did not return");
        // The task has already ended here, so this only reads its result.
        Assert.False(await decoding);
    }

    /// <summary>
    /// Returns true if the task ends, even by failing, before the delay does. The caller must run
    /// blocking work on another thread, or the delay would never get started.
    /// </summary>
    private static async Task<bool> Finishes(Task task, int seconds)
    {
        var first = await Task.WhenAny(task, Task.Delay(TimeSpan.FromSeconds(seconds)));
        return first == task;
    }

    [Fact]
    public void Bilinear_sample_matches_hand_computed_mix()
    {
        // Clamping matters for the sample at u = 0.1: it lies left of the first texel centre, and
        // a repeating texture would mix in white from the far side.
        var t = new Texture2D(2, 1) { WrapMode = TextureWrapMode.Clamp };
        t.SetPixel(0, 0, new Color(0, 0, 0, 1));
        t.SetPixel(1, 0, new Color(1, 1, 1, 1));
        // u = 0.5 is half way between the two texel centres (0.25 and 0.75).
        Assert.Equal(0.5f, t.GetPixelBilinear(0.5f, 0.5f).R, 3);
        Assert.Equal(0f, t.GetPixelBilinear(0.1f, 0.5f).R, 3);
    }

    [Fact]
    public void Sprite_bounds_follow_pivot_and_pixels_per_unit()
    {
        var t = new Texture2D(64, 32);
        var s = Sprite.Create(t, new Rect(0, 0, 64, 32), new Vector2(0f, 0.5f), 32f)!;
        // At 32 pixels per unit the sprite is 2 x 1 units. A pivot at x = 0 puts its left edge on
        // the origin, so the centre is at x = 1.
        Assert.Equal(new Vector3(1f, 0f, 0f), s.Bounds.Center);
        Assert.Equal(new Vector3(2f, 1f, 0f), s.Bounds.Size);
        // The pivot is given as a fraction but read back in pixels: 0.5 * 32 = 16.
        Assert.Equal(new Vector2(0, 16), s.Pivot);
        // The rectangle would end at x = 32 + 64 = 96, beyond the texture's 64 pixels, so no
        // sprite is made.
        Assert.Null(Sprite.Create(t, new Rect(32, 0, 64, 32), Vector2.Zero));
    }
}
