using System.Numerics;
using Huebook.Engine.Json;
using Huebook.Geometry;
using Huebook.Palette;
using Huebook.Pictures.Geometry;

namespace Huebook.Coloring;

/// <summary>A vector region with its number and where the number is drawn.</summary>
[Serializable]
public class RegionAssetWithNumber : RegionAsset, IRegionAssetWithNumber
{
    public const float DEFAULT_LABEL_SCALE = 0.05f;

    [SerializeField] protected int predefinedMaterialID;
    [SerializeField] protected Vector2 labelPosition;
    [SerializeField] protected float labelScale = DEFAULT_LABEL_SCALE;

    protected RegionAssetWithNumber()
    {
    }

    public RegionAssetWithNumber(int id, List<int> paths, MeshData mesh) : base(id, paths, mesh)
    {
    }

    public virtual int PredefinedMaterialID => predefinedMaterialID;

    public virtual Vector2 LabelPosition => labelPosition;

    public virtual float LabelScale => labelScale;

    /// <summary>Gives the region the material's id as its number; only while the authoring editor runs a scene.</summary>
    public void SetPredefinedMaterial(IPaletteMaterial material)
    {
        if (!ImageAuthoring.IsEditor || !ImageAuthoring.IsPlaying || material is null) return;
        predefinedMaterialID = material.ID;
    }

    public void SetLabelPosition(Vector2 position) => labelPosition = position;

    public void SetLabelScale(float scale) => labelScale = scale;
}
