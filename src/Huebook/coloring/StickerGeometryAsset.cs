using Huebook.Engine.Bundles;
using Huebook.Engine.Json;
using Huebook.Geometry;
using Huebook.Pictures.Geometry;

namespace Huebook.Coloring;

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
