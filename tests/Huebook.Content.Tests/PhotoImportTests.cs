/*
 * Tests the path from photo bytes to a numbered picture: decoding, turning upright, colour
 * reduction and regions that tile the image. Tests that judge finished pictures take them from
 * Made, which keeps results in a static dictionary, so those pictures must not be changed. Tests
 * about repeatability, cancelling, chosen colours and bad input call the importer directly. Encode
 * and WithOrientation build the image files that the test scenes do not supply.
 */
using System.Numerics;
using Clipper2Lib;
using Huebook.Engine.Core;
using Huebook.Pictures;
using Huebook.Pictures.Photo;
using Huebook.TestSupport;
using StbImageWriteSharp;

namespace Huebook.Content.Tests;

public class PhotoImportTests
{
    /// <summary>
    /// Static because xUnit makes a new instance for each test case; an instance field would start
    /// empty each time.
    /// </summary>
    private static readonly Dictionary<(string, double, int), PhotoPicture> made = new();

    /// <summary>Photos are made once per scene and setting; several tests read the same result.</summary>
    internal static PhotoPicture Made(string scene, double detail, int colors = 24, int width = 640, int height = 480)
    {
        // The lock is held during the import itself, so a second caller waits for the picture
        // instead of making it again.
        lock (made)
        {
            if (!made.TryGetValue((scene, detail, colors), out var picture))
                made[(scene, detail, colors)] = picture = PhotoImporter.Import(TestPhotos.Png(scene, width, height), new PhotoImportOptions { Detail = detail, Colors = colors }, scene);
            return picture;
        }
    }

    [Theory]
    [InlineData("portrait", 0.0)]
    [InlineData("portrait", 1.0)]
    [InlineData("cat", 0.5)]
    [InlineData("landscape", 1.0)]
    [InlineData("foliage", 1.0)]
    public void A_photo_gives_a_picture_that_passes_the_checks_and_uses_every_colour(string scene, double detail)
    {
        var picture = Made(scene, detail);
        var model = picture.Model;

        // Among the checks: every number inside its region, its box two digits wide fits there, and it reads fully zoomed in.
        Assert.Empty(PictureChecks.Check(picture.ToSheet(), new CheckOptions { NumbersFitTheirRegions = true }));
        Assert.InRange(model.Palette.Count, 2, 24);
        // The sorted distinct numbers must be exactly 1 to the palette size, which rules out both
        // an unused paint and a region whose number has no paint.
        Assert.Equal(Enumerable.Range(1, model.Palette.Count), model.Regions.Select(r => r.ColorId).Distinct().Order());
        // Alpha is left out: two numbers with the same RGB would look alike to the player.
        Assert.Equal(model.Palette.Count, model.Palette.Select(c => (c.R, c.G, c.B)).Distinct().Count());
        // The limit is a fraction of a square with side Size, so it is scaled by Size squared to
        // be comparable with areas in drawing units.
        double minArea = new PhotoImportOptions { Detail = detail }.MinAreaFraction * model.Size * model.Size;
        Assert.All(model.Regions, r => Assert.True(PictureChecks.EvenOddArea(r.Outlines.ToList()) >= minArea, $"area {r.Area} below {minArea}"));
    }

    [Theory]
    [InlineData("portrait")]
    [InlineData("foliage")]
    public void Neighbouring_regions_share_their_borders_exactly_so_the_regions_tile_the_picture(string scene)
    {
        var model = Made(scene, 1.0).Model;
        var all = new Paths64();
        double sum = 0;
        foreach (var r in model.Regions)
        {
            // Corners go to whole grid units, so borders that two regions share can be compared
            // exactly, without rounding noise in the union.
            var paths = new Paths64(r.Outlines.Select(o => new Path64(o.Select(p => PictureGrid.ToGrid(p.X, p.Y)))));
            // Clipper's area is signed, so holes count as negative. A region of 100 with a hole of
            // 20 adds 80, and the region filling the hole adds the other 20.
            sum += Clipper.Area(paths);
            all.AddRange(paths);
        }
        // Scale enters twice because both axes are in grid units.
        double whole = model.Width * model.Height * PictureGrid.Scale * PictureGrid.Scale;
        // no overlaps: the areas add up to the picture; no gaps: their union is the picture
        Assert.Equal(1, sum / whole, 6);
        // The sum alone is not enough, as an overlap and a gap of equal size would cancel out; the
        // union would then fall short.
        Assert.Equal(1, Clipper.Area(Clipper.Union(all, FillRule.NonZero)) / whole, 6);
        // The signed sum above depends on this winding: outer rings positive, holes negative.
        Assert.All(model.Regions, r => Assert.True(PictureChecks.SignedArea(r.Outer) > 0 && r.Holes.All(h => PictureChecks.SignedArea(h) < 0)));
    }

    [Fact]
    public void Detail_runs_from_a_few_dozen_regions_to_many_times_more()
    {
        int coarse = Made("portrait", 0.0).Model.Regions.Count, fine = Made("portrait", 1.0).Model.Regions.Count;
        Assert.InRange(coarse, 10, 60);
        // With 40 regions at the coarsest, for example, the finest must reach 200.
        Assert.True(fine >= 5 * coarse, $"finest {fine}, coarsest {coarse}");
    }

    [Theory]
    [InlineData("portrait")]
    [InlineData("cat")]
    [InlineData("landscape")]
    public void The_coloured_picture_stays_close_to_the_photo_at_24_colours_and_the_default_detail(string scene)
    {
        // Uses the importer's own default detail, so a change of that default is tested here as
        // well.
        Assert.InRange(Made(scene, new PhotoImportOptions().Detail).MeanDeltaE(), 0, 6);
    }

    [Fact]
    public void The_palette_runs_from_dark_to_light_after_my_colours_in_their_order()
    {
        Color32[] mine = [new(250, 20, 200, 255), new(20, 240, 40, 255)];
        var picture = PhotoImporter.Import(TestPhotos.Png("landscape", 400, 300), new PhotoImportOptions { Colors = 10, MyColors = mine.ToList() });
        var palette = picture.Model.Palette;

        // The chosen colours must come through unchanged, not merely close, and in the order
        // given.
        Assert.Equal(mine, palette.Take(2));
        // X is the Lab lightness. The first two entries are skipped because chosen colours keep
        // their own order.
        var lightness = palette.Skip(2).Select(c => CieLab.FromRgb(c.R, c.G, c.B).X).ToList();
        Assert.Equal(lightness.Order(), lightness);
    }

    [Fact]
    public void The_same_photo_and_settings_give_the_same_picture()
    {
        // Calls the importer twice itself; Made would hand back the same object and prove nothing.
        byte[] png = TestPhotos.Png("cat", 320, 240);
        var a = PhotoImporter.Import(png).Model;
        var b = PhotoImporter.Import(png).Model;

        Assert.Equal(a.Palette, b.Palette);
        // Outer rings are compared by their number of points, not point by point.
        Assert.Equal(a.Regions.Select(r => (r.ColorId, r.LabelPosition, r.Outer.Length)), b.Regions.Select(r => (r.ColorId, r.LabelPosition, r.Outer.Length)));
    }

    [Fact]
    public void A_cancelled_import_stops()
    {
        using var cancel = new CancellationTokenSource();
        // Cancelled before the import starts, so the result does not depend on timing.
        cancel.Cancel();
        // ThrowsAny also accepts derived types such as TaskCanceledException.
        Assert.ThrowsAny<OperationCanceledException>(() => PhotoImporter.Import(TestPhotos.Png("cat", 320, 240), cancel: cancel.Token));
    }

    /// <summary>
    /// Each row holds a name, the file's bytes and a piece of text that the refusal must contain.
    /// </summary>
    public static TheoryData<string, byte[], string> BadPhotos()
    {
        byte[] png = TestPhotos.Png("cat", 200, 150), jpeg = TestPhotos.Jpeg("cat", 200, 150);
        // Cloned because the intact PNG is cut in half for another row. Width starts at byte 16
        // and height at byte 20; 0x9C40 is 40,000.
        byte[] huge = (byte[])png.Clone();
        // the header says 40,000 x 40,000 (big-endian width and height of the IHDR chunk)
        foreach (int at in new[] { 16, 20 }) { huge[at] = 0; huge[at + 1] = 0; huge[at + 2] = 0x9C; huge[at + 3] = 0x40; }
        // The values vary, so this image is grey without also being a single flat colour.
        var grey = new byte[100 * 100];
        for (int i = 0; i < grey.Length; i++) grey[i] = (byte)(i % 251);
        // Three equal channels per pixel: the greyness has to be found in the pixel values, as the
        // file itself is RGB.
        var greyRgb = new byte[100 * 100 * 3];
        for (int i = 0; i < greyRgb.Length; i++) greyRgb[i] = grey[i / 3];
        // The channels differ from each other, so the reason must be flatness and not greyness.
        var flat = new byte[100 * 100 * 3];
        for (int i = 0; i < flat.Length; i += 3) (flat[i], flat[i + 1], flat[i + 2]) = ((byte)200, (byte)120, (byte)40);
        // Red varies, so the image is neither grey nor flat. The first 50 rows are opaque and the
        // last 50 fully clear.
        var clear = new byte[100 * 100 * 4];
        for (int i = 0; i < clear.Length; i += 4) (clear[i], clear[i + 1], clear[i + 2], clear[i + 3]) = ((byte)(i % 255), (byte)90, (byte)30, (byte)(i < clear.Length / 2 ? 255 : 0));
        // The tiny image is also black throughout, so its row passes only if the size is what gets
        // reported. The WebP row is just a RIFF header and padding, enough to name the format but
        // not to decode.
        return new TheoryData<string, byte[], string>
        {
            { "text", "not a picture at all"u8.ToArray(), "not a PNG or JPEG" },
            { "truncated png", png[..(png.Length / 2)], "cut short" },
            { "truncated jpeg", jpeg[..(jpeg.Length / 2)], "cut short" },
            { "huge", huge, "too large" },
            { "tiny", Encode(16, 16, new byte[16 * 16 * 3], ColorComponents.RedGreenBlue), "too small" },
            { "grey", Encode(100, 100, grey, ColorComponents.Grey), "greyscale" },
            { "grey in rgb", Encode(100, 100, greyRgb, ColorComponents.RedGreenBlue), "greyscale" },
            { "transparent", Encode(100, 100, clear, ColorComponents.RedGreenBlueAlpha), "transparent" },
            { "flat", Encode(100, 100, flat, ColorComponents.RedGreenBlue), "single flat colour" },
            { "webp", [.. "RIFF"u8, 0, 0, 0, 0, .. "WEBPVP8 "u8, .. new byte[40]], "WebP" },
        };
    }

    [Theory]
    [MemberData(nameof(BadPhotos))]
    public void Bad_photos_are_refused_with_a_clear_message(string name, byte[] bytes, string reason)
    {
        // Throws wants exactly InvalidDataException, so a decoder's own exception type escaping
        // would fail the test.
        var e = Assert.Throws<InvalidDataException>(() => PhotoImporter.Import(bytes, name: name));
        Assert.StartsWith($"{name}: ", e.Message);
        Assert.Contains(reason, e.Message);
    }

    /// <summary>
    /// 1 is as stored, 3 a half turn, 6 a quarter turn clockwise and 8 one anticlockwise. With 6
    /// the blue left edge becomes the top, so the corner is blue and the size becomes 64 x 80.
    /// </summary>
    [Theory]
    [InlineData(1, 80, 64, 0, 0, 255)]
    [InlineData(3, 80, 64, 255, 0, 0)]
    [InlineData(6, 64, 80, 0, 0, 255)]
    [InlineData(8, 64, 80, 255, 0, 0)]
    public void A_jpeg_is_turned_upright_by_its_exif_orientation(int orientation, int width, int height, int r, int g, int b)
    {
        // stored 80 x 64: the left half blue, the right half red
        var rgb = new byte[80 * 64 * 3];
        for (int i = 0; i < 80 * 64; i++)
        {
            // i % 80 is the column, so columns 0 to 39 are blue in each row.
            bool left = i % 80 < 40;
            (rgb[i * 3], rgb[i * 3 + 1], rgb[i * 3 + 2]) = left ? ((byte)0, (byte)0, (byte)255) : ((byte)255, (byte)0, (byte)0);
        }
        var photo = PhotoDecoder.Decode(WithOrientation(Encode(80, 64, rgb, ColorComponents.RedGreenBlue, jpeg: true), orientation));

        // The size alone cannot tell 1 from 3 or 6 from 8, so the corner colour is checked too.
        // Its tolerance of 40 allows for JPEG loss, while blue and red lie 510 apart.
        Assert.Equal((width, height), (photo.Width, photo.Height));
        // the top left pixel
        Assert.InRange(Math.Abs(photo.Rgb[0] - r) + Math.Abs(photo.Rgb[1] - g) + Math.Abs(photo.Rgb[2] - b), 0, 40);
    }

    [Fact]
    public void CIEDE2000_matches_published_pairs()
    {
        // pairs 1, 7 and 17 of Sharma, Wu and Dalal's test data
        Assert.Equal(2.0425, CieLab.DeltaE2000(new Vector3(50, 2.6772f, -79.7751f), new Vector3(50, 0, -82.7485f)), 3);
        // Three decimals here, as Vector3 holds single-precision floats.
        Assert.Equal(2.3669, CieLab.DeltaE2000(new Vector3(50, 0, 0), new Vector3(50, -1, 2)), 3);
        // The only pair here whose lightness differs, 50 against 73, so it alone exercises the
        // lightness term.
        Assert.Equal(27.1492, CieLab.DeltaE2000(new Vector3(50, 2.5f, 0), new Vector3(73, 25, -18)), 3);
    }

    /// <summary>
    /// The data is read row by row from the top, with as many bytes per pixel as the components
    /// say.
    /// </summary>
    internal static byte[] Encode(int width, int height, byte[] data, ColorComponents components, bool jpeg = false)
    {
        using var stream = new MemoryStream();
        if (jpeg) new ImageWriter().WriteJpg(data, width, height, components, stream, 95);
        else new ImageWriter().WritePng(data, width, height, components, stream);
        return stream.ToArray();
    }

    /// <summary>The JPEG with an EXIF block holding only the orientation tag, right after the start marker.</summary>
    private static byte[] WithOrientation(byte[] jpeg, int orientation)
    {
        // A little-endian TIFF block ("II", 42) whose directory starts at offset 8. It has one
        // entry: tag 0x0112, type 3 (a 16-bit number), count 1 and the orientation, followed by a
        // zero offset meaning no further directory.
        byte[] tiff = [(byte)'I', (byte)'I', 42, 0, 8, 0, 0, 0, 1, 0, 0x12, 0x01, 3, 0, 1, 0, 0, 0, (byte)orientation, 0, 0, 0, 0, 0, 0, 0];
        var app1 = new List<byte> { 0xFF, 0xE1 };
        // The segment length counts its own 2 bytes, the 6 of the Exif header and the 26 of the
        // TIFF block, 34 in all, but not the FF E1 marker.
        int length = 2 + 6 + tiff.Length;
        // JPEG lengths put the high byte first, although the TIFF block inside is little-endian.
        app1.Add((byte)(length >> 8));
        app1.Add((byte)length);
        app1.AddRange("Exif\0\0"u8.ToArray());
        app1.AddRange(tiff);
        // The first two bytes are the start marker, which must stay in front; the rest of the file
        // follows the new segment unchanged.
        return [.. jpeg[..2], .. app1, .. jpeg[2..]];
    }
}
