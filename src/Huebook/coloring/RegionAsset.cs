using System.Numerics;
using Huebook.Device;
using Huebook.Engine.Json;
using Huebook.Geometry;
using Huebook.Pictures.Geometry;

namespace Huebook.Coloring;

/// <summary>A vector region: its filled mesh and the ids of its outlines in the picture's path library.</summary>
[Serializable]
public class RegionAsset : AbstractRegionAsset, IRegionAsset
{
    [SerializeField] protected SerializableMesh mesh = new();
    [SerializeField] protected List<int> paths = new();

    protected RegionAsset()
    {
    }

    public RegionAsset(int id, List<int> paths, MeshData mesh)
    {
        this.id = id;
        this.paths = paths is null ? new List<int>() : new List<int>(paths);
        this.mesh = mesh is null ? new SerializableMesh() : new SerializableMesh(mesh);
    }

    /// <summary>The ids of the region's outlines.</summary>
    public IReadOnlyList<int> Paths => paths ??= new List<int>();

    public virtual MeshData RegionMesh => (mesh ??= new SerializableMesh()).ToMeshData();

    /// <summary>The region's outlines looked up by id in <paramref name="pathLibrary"/> (the picture's ImagePaths).</summary>
    public virtual List<Vector2[]> GetCollider(SerializablePathSet? pathLibrary)
    {
        if (pathLibrary is null)
        {
            DebugLog.LogWarning($"RegionAsset.GetCollider: region {id} has no path library; no outlines.");
            return new List<Vector2[]>();
        }
        return pathLibrary.GetPaths(paths ?? []);
    }

    public override string ToString() => $"{GetType().Name} {id}";
}
