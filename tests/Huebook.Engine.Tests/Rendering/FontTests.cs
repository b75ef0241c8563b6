using Huebook.Engine.Rendering;

namespace Huebook.Engine.Tests.Rendering;

public class FontTests
{
    [Fact]
    public void GlyphAtlasHoldsCoverageWhereTheGlyphIs()
    {
        var font = Font.LoadFromFile(TestFonts.DejaVuSansPath, 32)!;
        Assert.True(font.GetCharacterInfo('8', out var eight));
        Assert.True(eight.advance > 10 && eight.size.Y > 15);
        // Some pixel inside the glyph's atlas rectangle is covered.
        var px = font.texture.GetPixels32();
        int x0 = (int)(eight.uvMin.X * font.texture.width), x1 = (int)(eight.uvMax.X * font.texture.width);
        int y0 = (int)(eight.uvMin.Y * font.texture.height), y1 = (int)(eight.uvMax.Y * font.texture.height);
        int covered = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                if (px[y * font.texture.width + x].a > 128) covered++;
        Assert.True(covered > 20, $"{covered} covered pixels");
        Assert.True(font.ascent > 20 && font.ascent < 32);
        Assert.False(font.GetCharacterInfo(0x4E00, out _));
        Assert.Equal(2 * font.MeasureString("8", 10).X, font.MeasureString("88", 10).X, 3);
    }

    [Fact]
    public void NonFontDataGivesNull()
    {
        Assert.Null(Font.Load(new byte[64], 32, "junk"));
    }
}
