using StbImageSharp;

namespace Huebook.Pictures.Photo;

/// <summary>
/// Reads a photo file (PNG or JPEG, turned upright by its EXIF orientation) and refuses what cannot make a
/// picture, with a message for the user: not an image, cut short, too large or too small, without colour,
/// with transparent parts, or one flat colour.
/// </summary>
public static class PhotoDecoder
{
    /// <summary>Larger than this on a side, or than <see cref="MAX_PIXELS"/> in all, is refused before decoding.</summary>
    public const int MAX_SIDE = 12000;
    public const long MAX_PIXELS = 60_000_000;
    public const int MIN_SIDE = 64;

    public static PhotoPixels Decode(byte[] bytes, string name = "photo")
    {
        if (IsWebP(bytes)) throw new InvalidDataException($"{name}: WebP images cannot be read yet; use a PNG or JPEG");
        // the size from the header first: the decoder's own header reading refuses huge images without saying why
        if (StatedSize(bytes) is var (width, height) && (width > MAX_SIDE || height > MAX_SIDE || (long)width * height > MAX_PIXELS))
            throw new InvalidDataException($"{name}: {width} x {height} pixels is too large (at most {MAX_SIDE} on a side)");
        ImageInfo? info;
        try
        {
            using var stream = new MemoryStream(bytes, false);
            info = ImageInfo.FromStream(stream);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException or IOException)
        {
            info = null;
        }
        if (info == null || (!IsPng(bytes) && !IsJpeg(bytes))) throw new InvalidDataException($"{name}: not a PNG or JPEG image");
        var header = info.Value;
        if (header.Width > MAX_SIDE || header.Height > MAX_SIDE || (long)header.Width * header.Height > MAX_PIXELS)
            throw new InvalidDataException($"{name}: {header.Width} x {header.Height} pixels is too large (at most {MAX_SIDE} on a side)");
        if (header.Width < MIN_SIDE || header.Height < MIN_SIDE)
            throw new InvalidDataException($"{name}: {header.Width} x {header.Height} pixels is too small (at least {MIN_SIDE} on a side)");
        if (header.ColorComponents is ColorComponents.Grey or ColorComponents.GreyAlpha)
            throw new InvalidDataException($"{name}: a greyscale image has no colours to number; use a colour photo");
        if (IsJpeg(bytes) && !EndsJpeg(bytes)) throw new InvalidDataException($"{name}: the image is cut short (the file is incomplete)");

        ImageResult image;
        try
        {
            image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException or IOException)
        {
            throw new InvalidDataException($"{name}: the image is damaged or cut short ({e.Message})", e);
        }
        int w = image.Width, h = image.Height;
        var rgba = image.Data;
        if (rgba == null || rgba.Length < w * h * 4) throw new InvalidDataException($"{name}: the image is damaged or cut short");
        var rgb = new byte[w * h * 3];
        bool transparent = false, colour = false;
        byte minR = 255, minG = 255, minB = 255, maxR = 0, maxG = 0, maxB = 0;
        for (int i = 0, j = 0; i < w * h; i++, j += 3)
        {
            byte r = rgba[i * 4], g = rgba[i * 4 + 1], b = rgba[i * 4 + 2];
            if (rgba[i * 4 + 3] != 255) transparent = true;
            if (Math.Abs(r - g) > 6 || Math.Abs(g - b) > 6 || Math.Abs(r - b) > 6) colour = true;
            rgb[j] = r; rgb[j + 1] = g; rgb[j + 2] = b;
            minR = Math.Min(minR, r); maxR = Math.Max(maxR, r);
            minG = Math.Min(minG, g); maxG = Math.Max(maxG, g);
            minB = Math.Min(minB, b); maxB = Math.Max(maxB, b);
        }
        if (transparent) throw new InvalidDataException($"{name}: the image has transparent parts; use a photo without transparency");
        if (maxR - minR < 8 && maxG - minG < 8 && maxB - minB < 8) throw new InvalidDataException($"{name}: the image is a single flat colour");
        if (!colour) throw new InvalidDataException($"{name}: a greyscale image has no colours to number; use a colour photo");
        var photo = new PhotoPixels(w, h, rgb);
        return IsJpeg(bytes) ? Orient(photo, ExifOrientation.Read(bytes)) : photo;
    }

    /// <summary>Width and height as a PNG's header chunk or a JPEG's frame marker states them.</summary>
    private static (int, int)? StatedSize(byte[] b)
    {
        if (IsPng(b) && b.Length >= 24) return (b[16] << 24 | b[17] << 16 | b[18] << 8 | b[19], b[20] << 24 | b[21] << 16 | b[22] << 8 | b[23]);
        if (!IsJpeg(b)) return null;
        int i = 2;
        while (i + 9 < b.Length && b[i] == 0xFF)
        {
            int marker = b[i + 1];
            if (marker is >= 0xC0 and <= 0xCF and not 0xC4 and not 0xC8 and not 0xCC)
                return (b[i + 7] << 8 | b[i + 8], b[i + 5] << 8 | b[i + 6]);
            i += 2 + (b[i + 2] << 8 | b[i + 3]);
        }
        return null;
    }

    private static bool IsPng(byte[] b) => b.Length > 8 && b[0] == 0x89 && b[1] == 'P' && b[2] == 'N' && b[3] == 'G';

    private static bool IsJpeg(byte[] b) => b.Length > 3 && b[0] == 0xFF && b[1] == 0xD8 && b[2] == 0xFF;

    private static bool IsWebP(byte[] b) => b.Length > 12 && b[0] == 'R' && b[1] == 'I' && b[2] == 'F' && b[3] == 'F' && b[8] == 'W' && b[9] == 'E' && b[10] == 'B' && b[11] == 'P';

    /// <summary>The decoder fills a JPEG whose data stops early with grey instead of failing: the end marker must come after the scan.</summary>
    private static bool EndsJpeg(byte[] b)
    {
        int scan = -1;
        for (int i = 2; i + 1 < b.Length; i++)
            if (b[i] == 0xFF && b[i + 1] == 0xDA)
            {
                scan = i;
                break;
            }
        if (scan < 0) return false;
        for (int i = b.Length - 2; i > scan; i--)
            if (b[i] == 0xFF && b[i + 1] == 0xD9) return true;
        return false;
    }

    /// <summary>Turns the stored pixels the way EXIF orientation 1..8 says the camera was held.</summary>
    public static PhotoPixels Orient(PhotoPixels p, int orientation)
    {
        if (orientation is < 2 or > 8) return p;
        bool swap = orientation >= 5;
        int w = swap ? p.Height : p.Width, h = swap ? p.Width : p.Height;
        var rgb = new byte[p.Rgb.Length];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // (sx, sy): where the upright pixel (x, y) is stored
                var (sx, sy) = orientation switch
                {
                    2 => (p.Width - 1 - x, y),
                    3 => (p.Width - 1 - x, p.Height - 1 - y),
                    4 => (x, p.Height - 1 - y),
                    5 => (y, x),
                    6 => (y, p.Height - 1 - x),
                    7 => (p.Width - 1 - y, p.Height - 1 - x),
                    _ => (p.Width - 1 - y, x),
                };
                int s = (sy * p.Width + sx) * 3, d = (y * w + x) * 3;
                rgb[d] = p.Rgb[s]; rgb[d + 1] = p.Rgb[s + 1]; rgb[d + 2] = p.Rgb[s + 2];
            }
        return new PhotoPixels(w, h, rgb);
    }
}
