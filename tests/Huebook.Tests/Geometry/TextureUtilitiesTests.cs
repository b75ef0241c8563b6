/*
 * Covers the helpers around textures: packing into an atlas, rounding to powers of two, scaling
 * and listing colours, along with duration text and file writing. The packing tests go through
 * Pack when pixels matter and through PackBlocks when only positions and the atlas size do. Pixel
 * tests build tiny textures whose results can be worked out by hand from the row-by-row pixel
 * order.
 */
using System.Numerics;
using Huebook.Engine.Core;
using Huebook.Engine.Rendering;
using Huebook.Geometry;

using Huebook.TestSupport;

namespace Huebook.Tests.Geometry;

public sealed class TextureUtilitiesTests
{
    private static Texture2D Solid(int w, int h, Color32 c)
    {
        var t = new Texture2D(w, h);
        t.Fill(c, true);
        return t;
    }

    [Fact]
    public void Four_equal_squares_fill_the_first_root_without_growing()
    {
        // Each square gets its own red value (0, 60, 120, 180), so one atlas pixel tells which
        // texture was copied there.
        var textures = Enumerable.Range(0, 4).Select(i => Solid(64, 64, new Color32((byte)(i * 60), 0, 0, 255))).ToList();

        var positions = TexturePacker.Pack(textures, out var atlas);

        Assert.Equal(new[] { new Vector2(0, 0), new Vector2(64, 0), new Vector2(0, 64), new Vector2(64, 64) }, positions);
        Assert.Equal((128, 128), (atlas.Width, atlas.Height));
        // (100, 100) lies in the fourth square, which starts at (64, 64); (63, 63) is the last
        // pixel of the first.
        Assert.Equal(textures[3].GetPixel(0, 0), atlas.GetPixel(100, 100));
        Assert.Equal(textures[0].GetPixel(0, 0), atlas.GetPixel(63, 63));
    }

    [Fact]
    public void A_block_that_does_not_fit_grows_the_root_alternately()
    {
        var positions = TexturePacker.PackBlocks(new[] { new TexturePacker.Block(0, 100, 10) }, out var size);

        Assert.Equal(new Vector2(0, 0), positions[0]);
        // The width must reach 128 to hold 100. A height of 10 would not need 64, but growth takes
        // the sides in turn, so the height is doubled along the way.
        Assert.Equal(new TexturePacker.Int2(128, 64), size);
    }

    [Fact]
    public void Mixed_blocks_never_overlap_and_stay_inside_the_atlas()
    {
        // The fixed seed keeps the blocks the same from run to run. Sides range from 1 to 89, as
        // the upper bound of Next is exclusive.
        var rnd = new Random(7);
        var blocks = Enumerable.Range(0, 40).Select(i => new TexturePacker.Block(i, rnd.Next(1, 90), rnd.Next(1, 90))).ToArray();
        var pos = TexturePacker.PackBlocks(blocks, out var size);
        for (int i = 0; i < blocks.Length; i++)
        {
            var a = new Rect(pos[i].X, pos[i].Y, blocks[i].X, blocks[i].Y);
            Assert.True(a.XMax <= size.x && a.YMax <= size.y);
            // Starting at i + 1 compares each pair once and never a block with itself.
            for (int j = i + 1; j < blocks.Length; j++)
            {
                Assert.False(a.Overlaps(new Rect(pos[j].X, pos[j].Y, blocks[j].X, blocks[j].Y)), $"{i} overlaps {j}");
            }
        }
    }

    /// <summary>
    /// An exact power stays as it is, and zero or less gives 1, the smallest size returned.
    /// </summary>
    [Theory]
    [InlineData(5f, 8)]
    [InlineData(8f, 8)]
    [InlineData(0f, 1)]
    [InlineData(-3f, 1)]
    [InlineData(1025f, 2048)]
    public void Powers_of_two_round_up(float value, int expected) => Assert.Equal(expected, NumericUtilities.CeilToPOT(value));

    /// <summary>
    /// The argument is an area: 64 x 32 = 2048 is enough for 2000.
    /// </summary>
    [Fact]
    public void Power_of_two_rectangle_is_at_least_as_wide_as_high() =>
        Assert.Equal(new Vector2(64, 32), NumericUtilities.CeilToPOTRect(2000));

    /// <summary>
    /// From a full day on the text counts days, so 36 hours are 1.5 days and read as 2. Below that,
    /// 5 hours 10 minutes round up to 6 hours.
    /// </summary>
    [Theory]
    [InlineData(0, 30, "1 hour")]
    [InlineData(5, 10, "6 hours")]
    [InlineData(36, 0, "2 days")]
    [InlineData(24, 0, "1 day")]
    public void Durations_read_in_whole_days_or_hours_rounded_up(int hours, int minutes, string expected) =>
        Assert.Equal(expected, Huebook.Geometry.Time.TimeSpanToString(new TimeSpan(hours, minutes, 0)));

    [Fact]
    public void Upscale_repeats_each_pixel_as_a_block()
    {
        var src = new Texture2D(2, 1);
        src.SetPixels32(new[] { new Color32(10, 20, 30, 255), new Color32(200, 100, 0, 255) });
        src.Apply();

        var big = src.Upscale(2);

        Assert.Equal((4, 2), (big.Width, big.Height));
        var px = big.GetPixels32();
        // Rows are 4 pixels wide, so indices 0, 1, 4 and 5 form the left 2 x 2 block; index 3 ends
        // the first row, in the right block.
        Assert.All(new[] { px[0], px[1], px[4], px[5] }, c => Assert.Equal(new Color32(10, 20, 30, 255), c));
        Assert.Equal(new Color32(200, 100, 0, 255), px[3]);
    }

    [Fact]
    public void Rescale_averages_the_area_each_pixel_covers()
    {
        var src = new Texture2D(4, 4);
        var px = new Color32[16];
        for (int i = 0; i < 16; i++) px[i] = (i % 4) < 2 ? new Color32(0, 0, 0, 255) : new Color32(200, 200, 200, 255);
        src.SetPixels32(px);
        src.Apply();

        var small = src.Rescale(2, 2).GetPixels32();

        Assert.Equal(new Color32(0, 0, 0, 255), small[0]);
        Assert.Equal(new Color32(200, 200, 200, 255), small[1]);
        var one = src.Rescale(1, 1).GetPixels32()[0];
        // The single pixel covers 8 pixels of 0 and 8 of 200, which average to 100.
        Assert.Equal(100, one.R);
    }

    [Fact]
    public void Distinct_colours_come_in_order_of_first_appearance()
    {
        var t = new Texture2D(3, 1);
        var a = new Color32(1, 2, 3, 255);
        var b = new Color32(9, 9, 9, 255);
        t.SetPixels32(new[] { b, a, b });
        Assert.Equal(new[] { b, a }, t.GetColors());
    }

    [Fact]
    public void Writing_a_text_file_makes_its_folder_and_leaves_no_temporary_file()
    {
        using var dir = new TempDirectory("huebook-write-");
        var path = dir.File(Path.Combine("a", "b", "repo.json"));
        "first".WriteToFile(path);
        "second".WriteToFile(path);
        Assert.Equal("second", File.ReadAllText(path));
        // The second write must replace the first, and a temporary file left by either would make
        // the count two.
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(path)!));
    }
}
