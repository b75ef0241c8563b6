/*
 * Loads the font found by TestFonts at 32 pixels and checks its metrics, glyph lookup and atlas
 * pixels against each other, then checks that bytes which are no font load as null.
 */
using Huebook.Engine.Rendering;

namespace Huebook.Engine.Tests.Rendering;

public class FontTests
{
    [Fact]
    public void Glyph_atlas_holds_coverage_where_the_glyph_is()
    {
        var font = Font.LoadFromFile(TestFonts.DejaVuSansPath, 32)!;
        Assert.True(font.GetCharacterInfo('8', out var eight));
        Assert.True(eight.Advance > 10 && eight.Size.Y > 15);
        // Some pixel inside the glyph's atlas rectangle is covered.
        var px = font.Texture.GetPixels32();
        // The UVs are fractions of the atlas, so multiplying by its width and height gives the
        // texel rectangle to scan.
        int x0 = (int)(eight.UvMin.X * font.Texture.Width), x1 = (int)(eight.UvMax.X * font.Texture.Width);
        int y0 = (int)(eight.UvMin.Y * font.Texture.Height), y1 = (int)(eight.UvMax.Y * font.Texture.Height);
        int covered = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                if (px[y * font.Texture.Width + x].A > 128) covered++;
        Assert.True(covered > 20, $"{covered} covered pixels");
        Assert.True(font.Ascent > 20 && font.Ascent < 32);
        // A character the face lacks is reported as false.
        Assert.False(font.GetCharacterInfo(0x4E00, out _));
        Assert.Equal(2 * font.MeasureString("8", 10).X, font.MeasureString("88", 10).X, 3);
    }

    [Fact]
    public void Non_font_data_gives_null()
    {
        Assert.Null(Font.Load(new byte[64], 32, "junk"));
    }
}
