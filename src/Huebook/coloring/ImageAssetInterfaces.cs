using System.Numerics;
using Huebook.Geometry;
using Huebook.Palette;

namespace Huebook.Coloring;

/// <summary>A picture asset: its region records.</summary>
public interface IImageAsset
{
    /// <summary>A new list holding the asset's own region records in stored order.</summary>
    List<IRegionAssetWithID> GetRegions();
}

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

public interface IImageAssetWithPalette
{
    IImagePalette Palette { get; }
}

public interface IImageAssetWithRegions<T>
{
    /// <summary>The stored list of region records itself, not a copy.</summary>
    List<T> Regions { get; }
}

public interface IPixelImageAsset
{
    int Width { get; }
    int Height { get; }
    Vector2Int Size { get; }
}

public interface IRegionAssetWithID
{
    /// <summary>The region id: the record's position in its picture's region list.</summary>
    int ID { get; set; }
}

public interface IRegionAssetWithMesh
{
    /// <summary>The region's filled shape; every read builds a new mesh.</summary>
    MeshData RegionMesh { get; }

    /// <summary>The outlines of the region's polygon collider (outer outline and holes).</summary>
    List<Vector2[]> GetCollider(SerializablePathSet? pathLibrary);
}

public interface IRegionAsset : IRegionAssetWithID, IRegionAssetWithMesh
{
}

public interface IRegionAssetWithNumber
{
    /// <summary>The material id that belongs in the region; 0 for a region that needs no colour.</summary>
    int PredefinedMaterialID { get; }

    Vector2 LabelPosition { get; }

    float LabelScale { get; }
}

public interface IPixelRegionAsset
{
    /// <summary>The cell's position: x + y × width.</summary>
    int Position { get; }
}

public interface IStickerGeometryAsset
{
    MeshData Geometry { get; }
}
