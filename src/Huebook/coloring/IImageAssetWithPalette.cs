/*
 * Gives read access to a picture's palette through its interface.
 */
using Huebook.Palette;

namespace Huebook.Coloring;

public interface IImageAssetWithPalette
{
    IImagePalette Palette { get; }
}
