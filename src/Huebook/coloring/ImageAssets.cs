using System.Numerics;
using Huebook.Device;
using Huebook.Engine;
using Huebook.Geometry;
using Huebook.Palette;

namespace Huebook.Coloring;

/// <summary>
/// A vector picture: its outline drawing, the library of all its outlines and its region records in
/// region-id order. The order of the records is what saved progress refers to, so it never changes once
/// pictures have been coloured.
/// </summary>
[Serializable]
public abstract class AbstractImageAsset<T> : DataAsset, IImageAssetWithMesh, IImageAsset, IImageAssetWithRegions<T>
    where T : class, IRegionAssetWithID
{
    [SerializeField] protected SerializableMesh contour = new();
    [SerializeField] protected SerializablePathSet imagePaths = new();
    [SerializeField] protected List<T> regions = new();

    public virtual SerializablePathSet ImagePaths
    {
        get => imagePaths ??= new SerializablePathSet();
        set => imagePaths = value ?? new SerializablePathSet();
    }

    public virtual List<IRegionAssetWithID> GetRegions()
    {
        var list = new List<IRegionAssetWithID>((regions ??= new List<T>()).Count);
        foreach (var r in regions) list.Add(r);
        return list;
    }

    public virtual List<T> Regions => regions ??= new List<T>();

    /// <summary>Reading builds a new mesh from the stored record; writing stores a record of the given mesh.</summary>
    public virtual MeshData Contour
    {
        get => (contour ??= new SerializableMesh()).ToMeshData();
        set => contour = value is null ? new SerializableMesh() : new SerializableMesh(value);
    }

    /// <summary>Adds a region over the given outlines, its mesh built from them.</summary>
    public abstract void AddRegion(List<int> paths);

    public abstract void AddRegion(List<int> paths, MeshData mesh);

    protected MeshData BuildRegionMesh(List<int> paths) => MeshUtils.BuildMesh(ImagePaths.GetPaths(paths ?? []));
}

/// <summary>A vector picture without numbers.</summary>
[Serializable]
public class ImageAsset : AbstractImageAsset<RegionAsset>
{
    public override void AddRegion(List<int> paths) => AddRegion(paths, BuildRegionMesh(paths));

    public override void AddRegion(List<int> paths, MeshData mesh) => Regions.Add(new RegionAsset(Regions.Count, paths, mesh));
}

/// <summary>A vector picture whose regions carry numbers of its own palette.</summary>
[Serializable]
public class ImageAssetWithNumbers : AbstractImageAsset<RegionAssetWithNumber>, IImageAssetWithPalette
{
    [SerializeField] protected ImagePalette palette = new();

    public virtual IImagePalette Palette => palette ??= new ImagePalette();

    public override void AddRegion(List<int> paths) => AddRegion(paths, BuildRegionMesh(paths));

    /// <summary>Appends a region without a number, its label at the mean of the mesh's vertices.</summary>
    public override void AddRegion(List<int> paths, MeshData mesh)
    {
        var region = new RegionAssetWithNumber(Regions.Count, paths, mesh);
        region.SetLabelScale(RegionAssetWithNumber.DEFAULT_LABEL_SCALE);
        var vertices = mesh?.Vertices ?? [];
        if (vertices.Length > 0)
        {
            float x = 0, y = 0;
            foreach (var v in vertices)
            {
                x += v.X;
                y += v.Y;
            }
            region.SetLabelPosition(new Vector2(x / vertices.Length, y / vertices.Length));
        }
        Regions.Add(region);
    }

    /// <summary>Replaces the palette; only while the authoring editor runs a scene.</summary>
    public void SetPalette(ImagePalette newPalette)
    {
        if (!ImageAuthoring.IsEditor || !ImageAuthoring.IsPlaying)
        {
            DebugLog.LogWarning("Changing palette allowed only while running editor scene!");
            return;
        }
        palette = newPalette ?? new ImagePalette();
    }
}

/// <summary>A stored picture of the plain kind; behaves exactly as <see cref="ImageAsset"/>.</summary>
[Serializable]
public class ImageData : ImageAsset
{
}

/// <summary>A stored picture of the numbered kind; behaves exactly as <see cref="ImageAssetWithNumbers"/>.</summary>
[Serializable]
public class ImageDataNumbered : ImageAssetWithNumbers
{
}

/// <summary>The shape of a sticker.</summary>
[Serializable]
public class StickerGeometryAsset : DataAsset, IStickerGeometryAsset
{
    [SerializeField] protected SerializableMesh geometry = new();

    /// <summary>Reading builds a new mesh from the stored record; writing stores a record of the given mesh.</summary>
    public virtual MeshData Geometry
    {
        get => (geometry ??= new SerializableMesh()).ToMeshData();
        set => geometry = value is null ? new SerializableMesh() : new SerializableMesh(value);
    }
}
