using System.Numerics;
using Huebook.Device;
using Huebook.Engine.Core;
using Huebook.Engine.Json;
using Huebook.Geometry;
using Huebook.Pictures.Geometry;

namespace Huebook.Coloring;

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

    /// <summary>
    /// A unit square over the cell, coloured with the desaturated colour (lifted to the darkest grey its number
    /// still reads on under the highlight); every read builds a new mesh.
    /// </summary>
    public virtual MeshData RegionMesh => MeshUtils.BuildMesh(GetCollider(null), (Color)LabelBackdrop.ReadablePale(desaturatedColor));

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
