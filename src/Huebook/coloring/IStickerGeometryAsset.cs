/*
 * Gives read access to a sticker's shape as a mesh.
 */
using Huebook.Geometry;
using Huebook.Pictures.Geometry;

namespace Huebook.Coloring;

public interface IStickerGeometryAsset
{
    MeshData Geometry { get; }
}
