namespace Huebook.Content.Pixel;

public sealed class PixelImportOptions
{
    /// <summary>Pixels with less alpha than this are transparent and get no cell.</summary>
    public byte AlphaThreshold = 128;
    /// <summary>Largest side accepted; pixel pictures are small by nature.</summary>
    public int MaxSide = 256;
}
