using System.Numerics;
using Huebook.Geometry;
using Huebook.Palette;

namespace Huebook.Coloring;

public interface IStickerGeometryAsset
{
    MeshData Geometry { get; }
}
