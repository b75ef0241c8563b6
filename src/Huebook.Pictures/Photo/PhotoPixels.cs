namespace Huebook.Pictures.Photo;

/// <summary>An opaque colour photo, rows from the top, three bytes (red, green, blue) a pixel.</summary>
public sealed class PhotoPixels
{
    public readonly int Width, Height;
    public readonly byte[] Rgb;

    public PhotoPixels(int width, int height, byte[] rgb)
    {
        if (rgb.Length != width * height * 3) throw new ArgumentException("three bytes a pixel", nameof(rgb));
        Width = width;
        Height = height;
        Rgb = rgb;
    }
}
