using System.Numerics;
using Huebook.Device;
using Huebook.Engine;
using Huebook.Geometry;
using Huebook.Palette;

namespace Huebook.Coloring;

/// <summary>Base of the region records stored inside picture assets: the region id.</summary>
[Serializable]
public abstract class AbstractRegionAsset : IRegionAssetWithID
{
    [SerializeField] protected int id;

    public virtual int ID
    {
        get => id;
        set => id = value;
    }
}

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

/// <summary>One coloured cell of a pixel picture.</summary>
[Serializable]
public class PixelRegionAsset : AbstractRegionAsset, IRegionAsset, IRegionAssetWithNumber, IPixelRegionAsset
{
    public const float DEFAULT_LABEL_SCALE = 0.02f;

    [SerializeField] protected int pos;
    [SerializeField] protected int ownerWidth;
    [SerializeField] protected int predefinedMaterialID;
    [SerializeField] protected Vector2 labelPosition;
    [SerializeField] protected float labelScale = DEFAULT_LABEL_SCALE;
    [SerializeField] protected Color32 desaturatedColor = new(255, 255, 255, 255);

    private Vector2Int? coordinates;

    protected PixelRegionAsset()
    {
    }

    public PixelRegionAsset(int id, int pos, int materialID, IPixelImageAsset owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        this.id = id;
        this.pos = pos;
        predefinedMaterialID = materialID;
        ownerWidth = owner.Width;
        labelScale = DEFAULT_LABEL_SCALE;
        var cell = Coordinates;
        labelPosition = new Vector2(cell.x + 0.5f, cell.y + 0.5f);
        desaturatedColor = new Color32(255, 255, 255, 255);
    }

    public PixelRegionAsset(int id, int pos, int materialID, IPixelImageAsset owner, Color32 desaturatedColor)
        : this(id, pos, materialID, owner)
    {
        this.desaturatedColor = desaturatedColor;
    }

    /// <summary>The cell's column and row: (pos mod ownerWidth, pos div ownerWidth); worked out once.</summary>
    public Vector2Int Coordinates => coordinates ??= ComputeCoordinates();

    public int OwnerWidth => ownerWidth;

    public Color32 DesaturatedColor
    {
        get => desaturatedColor;
        set => desaturatedColor = value;
    }

    /// <summary>A unit square over the cell, coloured with the desaturated colour; every read builds a new mesh.</summary>
    public virtual MeshData RegionMesh => MeshUtils.BuildMesh(GetCollider(null), (Color)desaturatedColor);

    /// <summary>The cell's unit square: (x, y), (x, y + 1), (x + 1, y + 1), (x + 1, y). The library is not used.</summary>
    public virtual List<Vector2[]> GetCollider(SerializablePathSet? pathLibrary)
    {
        var c = Coordinates;
        return
        [
            [new Vector2(c.x, c.y), new Vector2(c.x, c.y + 1), new Vector2(c.x + 1, c.y + 1), new Vector2(c.x + 1, c.y)],
        ];
    }

    public virtual int PredefinedMaterialID => predefinedMaterialID;

    public virtual Vector2 LabelPosition => labelPosition;

    public virtual float LabelScale => labelScale;

    public virtual int Position => pos;

    private Vector2Int ComputeCoordinates()
    {
        if (ownerWidth <= 0)
        {
            // A damaged record: without a width every cell would divide by zero. Read it as one row.
            DebugLog.LogError($"PixelRegionAsset {id}: owner width {ownerWidth} is not positive; cell {pos} taken as column {pos} of row 0.");
            return new Vector2Int(pos, 0);
        }
        return new Vector2Int(pos % ownerWidth, pos / ownerWidth);
    }

    public override string ToString() => $"PixelRegionAsset {id} at {pos}";
}
