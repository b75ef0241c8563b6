using Huebook.Geometry;
using Huebook.Pictures.Geometry;

namespace Huebook.Coloring;

/// <summary>A vector picture: outline drawing, outline library and the authoring operations that add regions.</summary>
public interface IImageAssetWithMesh : IImageAsset
{
    /// <summary>The picture's outline drawing; every read builds a new mesh.</summary>
    MeshData Contour { get; set; }

    /// <summary>Every outline of the picture; regions refer to outlines by id.</summary>
    SerializablePathSet ImagePaths { get; set; }

    void AddRegion(List<int> paths);

    void AddRegion(List<int> paths, MeshData mesh);
}
