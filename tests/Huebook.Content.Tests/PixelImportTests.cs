/*
 * Checks how PixelImporter turns a PNG into a picture of square cells, and which images it
 * refuses. The images are encoded in memory from raw RGBA bytes, so each expected cell can be read
 * off the byte table in the test. The accepted image also goes through JSON and back, so the
 * assertions see what a reader of the saved record gets.
 */
using Huebook.Coloring;
using Huebook.Content.Pixel;
using Huebook.Engine.Json;
using Huebook.Pictures;
using StbImageWriteSharp;

namespace Huebook.Content.Tests;

public class PixelImportTests
{
    /// <summary>
    /// The bytes run row by row from the top, four per pixel, so rgba must hold width * height * 4
    /// of them.
    /// </summary>
    internal static byte[] Png(int width, int height, byte[] rgba)
    {
        using var stream = new MemoryStream();
        new ImageWriter().WritePng(rgba, width, height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, stream);
        return stream.ToArray();
    }

    [Fact]
    public void A_3x2_image_gives_a_cell_per_opaque_pixel_bottom_row_first_and_a_palette_of_its_colours()
    {
        // top row: red, transparent, blue; bottom row: blue, red, red
        byte[] png = Png(3, 2,
        [
            255, 0, 0, 255, 9, 9, 9, 0, 0, 0, 255, 255,
            0, 0, 255, 255, 255, 0, 0, 255, 255, 0, 0, 200,
        ]);

        var asset = JsonObjectSerializer.FromJson<PixelImageAsset>(PictureAssets.ToJson(PixelImporter.Import(png)));

        Assert.Equal((3, 2), (asset.Width, asset.Height));
        // Entry 0 is an added white; the image's own colours follow from dark to light, so blue is
        // 1 and red is 2.
        Assert.Equal(["#ffffff", "#0000ff", "#ff0000"], asset.Palette.PaletteMaterials.Select(m => Huebook.Palette.Color32Utils.ToHexString(m.Color32Value)));
        Assert.Equal([0, 1, 2], asset.Palette.PaletteMaterials.Select(m => m.ID));
        // Position is y * width + x with y counted from the bottom, while IDs run without gaps.
        // The transparent pixel at x 1, y 1 would be position 4, so ID 4 sits at position 5. The
        // pixel with alpha 200 still counts as opaque.
        Assert.Equal([(0, 0, 1), (1, 1, 2), (2, 2, 2), (3, 3, 2), (4, 5, 1)], asset.Regions.Select(r => (r.ID, r.Position, r.PredefinedMaterialID)));
        // Position 5 in a picture 3 wide: 5 % 3 = 2 across, 5 / 3 = 1 up.
        Assert.Equal(new Vector2Int(2, 1), asset.Regions[4].Coordinates);
        Assert.All(asset.Regions, r => Assert.Equal(3, r.OwnerWidth));
        // uncoloured cells are greys light enough for a dark number, and colours of equal brightness but
        // different lightness (pure red and pure blue) still look different
        Assert.All(asset.Regions, r => Assert.True(r.DesaturatedColor.R == r.DesaturatedColor.G && r.DesaturatedColor.G == r.DesaturatedColor.B && r.DesaturatedColor.R >= Huebook.Coloring.LabelBackdrop.PALE_FLOOR));
        // One cell stands for each colour number; red (2) must come out at least 15 grey levels
        // lighter than blue (1).
        var greyOf = asset.Regions.GroupBy(r => r.PredefinedMaterialID).ToDictionary(g => g.Key, g => g.First().DesaturatedColor.R);
        Assert.True(greyOf[2] - greyOf[1] >= 15, $"red {greyOf[2]} and blue {greyOf[1]} are too close");
        Assert.Empty(PictureChecks.Check(asset.ToSheet()));
    }

    [Theory]
    [InlineData(new byte[] { 1, 2, 3, 4 })]
    [InlineData(new byte[0])]
    public void Unreadable_images_are_refused_with_a_reason(byte[] bytes)
    {
        var e = Assert.Throws<InvalidDataException>(() => PixelImporter.Import(bytes, name: "bad.png"));
        // The name passed in leads the message, so a failure among many images can be traced to
        // its source.
        Assert.StartsWith("bad.png: ", e.Message);
    }

    [Fact]
    public void Images_without_an_opaque_pixel_or_too_large_are_refused()
    {
        Assert.Throws<InvalidDataException>(() => PixelImporter.Import(Png(1, 1, [1, 2, 3, 0])));
        Assert.Throws<InvalidDataException>(() => PixelImporter.Import(Png(300, 1, new byte[1200])));
    }
}
