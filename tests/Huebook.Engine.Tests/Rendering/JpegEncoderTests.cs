/*
 * Checks the JPEG encoder by decoding what it writes and measuring the colour error against the
 * source. Picture draws the test image, Decode loads the bytes through a texture and Error
 * compares the two arrays channel by channel. Further tests compare a picture encoded in many
 * bands with the same one in a single band, and check the AC code tables for completeness without
 * encoding anything.
 */
using Huebook.Engine.Core;
using Huebook.Engine.Rendering;

namespace Huebook.Engine.Tests.Rendering;

public class JpegEncoderTests
{
    // Flat patches with hard edges, as a coloured picture's preview has, over a soft gradient.
    private static Texture2D Picture(int w, int h)
    {
        var t = new Texture2D(w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // Integer division makes tiles of 13 by 11 pixels. At x = 13, y = 0 the sum is 7,
                // and 7 % 5 = 2 picks the third flat colour; remainders 3 and 4 fall to the
                // gradient.
                int patch = (x / 13 * 7 + y / 11 * 3) % 5;
                // The lower limit of 1 keeps a picture one pixel high from dividing by zero; the
                // gradient's red does the same for width.
                byte g = (byte)(y * 255 / Math.Max(1, h - 1));
                t.SetPixel(x, y, patch switch
                {
                    0 => new Color32(230, 60, 40, 255),
                    1 => new Color32(40, 120, 220, 255),
                    2 => new Color32(250, 240, 210, 255),
                    _ => new Color32((byte)(x * 255 / Math.Max(1, w - 1)), g, 128, 255),
                });
            }
        t.Apply();
        return t;
    }

    private static Color32[] Decode(byte[] jpg, int w, int h)
    {
        // Starts at 1 x 1, so the size check proves that loading took the size from the file.
        var back = new Texture2D(1, 1);
        Assert.True(back.LoadImage(jpg), "the JPEG does not decode");
        Assert.Equal((w, h), (back.Width, back.Height));
        return back.GetPixels32();
    }

    /// <summary>
    /// Gives the mean and the largest absolute difference over red, green and blue; alpha is left
    /// out because JPEG does not carry it. Both arrays must have the same length, and a must not be
    /// empty.
    /// </summary>
    private static (double mean, int worst) Error(Color32[] a, Color32[] b)
    {
        long sum = 0;
        int worst = 0;
        for (int i = 0; i < a.Length; i++)
        {
            foreach (int d in new[] { a[i].R - b[i].R, a[i].G - b[i].G, a[i].B - b[i].B })
            {
                sum += Math.Abs(d);
                worst = Math.Max(worst, Math.Abs(d));
            }
        }
        return (sum / (3.0 * a.Length), worst);
    }

    [Theory]
    [InlineData(1, 1, 90, 1.0)]
    [InlineData(7, 9, 90, 3.5)] // partial blocks on both edges
    [InlineData(300, 200, 90, 3.5)] // two bands
    [InlineData(64, 1280, 75, 6.5)] // ten bands: restart numbers wrap after 7
    [InlineData(100, 100, 100, 1.0)]
    [InlineData(50, 40, 1, 40.0)] // coarsest steps still decode
    public void Encoded_pictures_decode_to_their_size_close_to_the_original(int w, int h, int quality, double meanError)
    {
        var t = Picture(w, h);

        var jpg = t.EncodeToJPG(quality);

        var (mean, _) = Error(t.GetPixels32(), Decode(jpg, w, h));
        Assert.True(mean <= meanError, $"mean channel error {mean:0.00} at quality {quality}");
    }

    [Fact]
    public void Bands_joined_at_restart_markers_decode_to_the_same_image_as_one_piece()
    {
        var t = Picture(203, 611);
        var pixels = t.GetPixels32();

        var banded = JpegEncoder.Encode(pixels, 203, 611, bottomUp: true, 90, bandBlockRows: 3);
        // A band of 1000 block rows is far taller than 611 pixel rows, so this makes one piece,
        // while bands of 3 block rows make many.
        var whole = JpegEncoder.Encode(pixels, 203, 611, bottomUp: true, 90, bandBlockRows: 1000);

        // Different lengths show that the band setting took effect; otherwise the next check would
        // compare two identical streams.
        Assert.NotEqual(banded.Length, whole.Length);
        Assert.Equal(Decode(whole, 203, 611), Decode(banded, 203, 611));
        // Row order: the bottom row stays at the bottom.
        var (mean, _) = Error(pixels, Decode(banded, 203, 611));
        Assert.True(mean <= 3.5, $"mean channel error {mean:0.00}");
    }

    public static TheoryData<byte[], byte[]> AcTables => new()
    {
        { JpegEncoder.AcLuminanceBits, JpegEncoder.AcLuminanceValues },
        { JpegEncoder.AcChrominanceBits, JpegEncoder.AcChrominanceValues },
    };

    // A value missing from a table would be written as a code of no bits and break the stream where it occurs.
    [Theory]
    [MemberData(nameof(AcTables))]
    public void Each_ac_table_codes_every_run_and_size_once(byte[] bits, byte[] values)
    {
        // Besides the run and size pairs, JPEG needs 0x00 to end a block and 0xF0 to skip sixteen
        // zeros.
        var expected = new SortedSet<int> { 0x00, 0xF0 };
        // The run goes in the high four bits and the size in the low four: run 3, size 5 is 0x35.
        // With the two special codes that makes 16 * 10 + 2 = 162 values.
        for (int run = 0; run < 16; run++)
            for (int size = 1; size <= 10; size++) expected.Add(run << 4 | size);

        // The bits array counts the codes of each length, so its sum must match the number of
        // values.
        Assert.Equal(values.Length, bits.Sum(b => b));
        Assert.Equal(expected, new SortedSet<int>(values.Select(v => (int)v)));
        // The set comparison above hides duplicates, so they are checked for here.
        Assert.Equal(values.Length, values.Distinct().Count());
    }
}
