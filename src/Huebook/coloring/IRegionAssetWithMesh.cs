using System.Numerics;
using Huebook.Geometry;
using Huebook.Pictures.Geometry;

namespace Huebook.Coloring;

public interface IRegionAssetWithMesh
{
    /// <summary>The region's filled shape; every read builds a new mesh.</summary>
    MeshData RegionMesh { get; }

    /// <summary>The outlines of the region's polygon collider (outer outline and holes).</summary>
    List<Vector2[]> GetCollider(SerializablePathSet? pathLibrary);
}
