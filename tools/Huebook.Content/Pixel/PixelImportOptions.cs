using Huebook.Coloring;
using Huebook.Content.Pictures;
using Huebook.Engine;
using Huebook.Palette;
using StbImageSharp;

namespace Huebook.Content.Pixel;

public sealed class PixelImportOptions
{
    /// <summary>Pixels with less alpha than this are transparent and get no cell.</summary>
    public byte AlphaThreshold = 128;
    /// <summary>Largest side accepted; pixel pictures are small by nature.</summary>
    public int MaxSide = 256;
}
