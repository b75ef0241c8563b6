using Huebook.Coloring;
using Huebook.Engine.Core;
using Huebook.Palette;
using Huebook.Pictures;
using StbImageSharp;

namespace Huebook.Content.Pixel;

/// <summary>
/// Pixel art made into a pixel picture: one cell per opaque pixel (y up: the image's bottom row is row 0),
/// a palette of its distinct colours in order of first appearance, and for every cell a pale grey of its
/// colour, in which the cell is drawn until it is coloured (its number is drawn in black).
/// </summary>
public static class PixelImporter
{
    /// <summary>The grey of white: the whole range above the floor keeps colours of near lightness apart.</summary>
    public const float PALE_CEILING = 255f;

    public static PixelImageAsset Import(byte[] png, PixelImportOptions? options = null, string name = "image")
    {
        options ??= new PixelImportOptions();
        ImageResult image;
        try
        {
            image = ImageResult.FromMemory(png, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException)
        {
            throw new InvalidDataException($"{name}: not a readable image: {e.Message}", e);
        }
        if (image.Width <= 0 || image.Height <= 0 || image.Width > options.MaxSide || image.Height > options.MaxSide)
            throw new InvalidDataException($"{name}: {image.Width}x{image.Height} pixels; pixel pictures take 1 to {options.MaxSide} on a side");

        int w = image.Width, h = image.Height;
        var asset = new PixelImageAsset(w, h) { Name = "" };
        var colors = new List<Color32>();
        var idOf = new Dictionary<uint, int>();
        var cells = new List<(int pos, int id, Color32 pale)>();
        for (int y = 0; y < h; y++)
        {
            int row = h - 1 - y;
            for (int x = 0; x < w; x++)
            {
                int i = (row * w + x) * 4;
                if (image.Data[i + 3] < options.AlphaThreshold) continue;
                var c = new Color32(image.Data[i], image.Data[i + 1], image.Data[i + 2], 255);
                uint key = Color32Utils.ToUnsignedInt(c);
                if (!idOf.TryGetValue(key, out int id))
                {
                    colors.Add(c);
                    id = colors.Count;
                    idOf[key] = id;
                }
                cells.Add((asset.PositionFromCoordinates(x, y), id, Pale(c)));
            }
        }
        if (cells.Count == 0) throw new InvalidDataException($"{name}: no opaque pixel");
        using (ImageAuthoring.OpenEditor())
            asset.SetPalette(PictureAssets.BuildPalette(colors));
        foreach (var (pos, id, pale) in cells) asset.AddRegion(pos, id, pale);
        return asset;
    }

    /// <summary>
    /// Grey at the colour's perceived lightness, kept between the darkest grey a dark number reads on under the
    /// highlight and white. Lightness, not the brightest channel: pure red, yellow and blue all have full
    /// brightness and would all turn white.
    /// </summary>
    public static Color32 Pale(Color32 color)
    {
        float luma = (0.299f * color.R + 0.587f * color.G + 0.114f * color.B) / 255f;
        byte grey = (byte)MathF.Round(LabelBackdrop.PALE_FLOOR + (PALE_CEILING - LabelBackdrop.PALE_FLOOR) * luma);
        return new Color32(grey, grey, grey, color.A);
    }
}
