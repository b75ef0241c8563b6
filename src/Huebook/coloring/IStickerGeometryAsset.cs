using Huebook.Geometry;

namespace Huebook.Coloring;

public interface IStickerGeometryAsset
{
    MeshData Geometry { get; }
}
