using Huebook.Engine.Bundles;
using Huebook.Engine.Json;
using Huebook.Geometry;
using Huebook.Pictures.Geometry;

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
