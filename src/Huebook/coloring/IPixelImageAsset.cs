/*
 * Gives a pixel picture's dimensions, separately and as one vector.
 */
namespace Huebook.Coloring;

public interface IPixelImageAsset
{
    int Width { get; }
    int Height { get; }
    Vector2Int Size { get; }
}
