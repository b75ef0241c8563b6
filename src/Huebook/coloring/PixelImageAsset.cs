using Huebook.Device;
using Huebook.Engine.Bundles;
using Huebook.Engine.Core;
using Huebook.Engine.Json;
using Huebook.Palette;

namespace Huebook.Coloring;

/// <summary>A pixel-art picture: one region record per coloured cell, in region-id order, and its palette.</summary>
[Serializable]
public class PixelImageAsset : DataAsset, IImageAsset, IPixelImageAsset, IImageAssetWithRegions<PixelRegionAsset>, IImageAssetWithPalette,
    ISerializationCallbackReceiver
{
    [SerializeField] protected int width;
    [SerializeField] protected int height;
    [SerializeField] protected List<PixelRegionAsset> regions = new();
    [SerializeField] protected ImagePalette palette = new();

    private Vector2Int size;

    protected PixelImageAsset()
    {
    }

    public PixelImageAsset(int width, int height)
    {
        this.width = width;
        this.height = height;
        size = new Vector2Int(width, height);
    }

    public virtual List<IRegionAssetWithID> GetRegions()
    {
        var list = new List<IRegionAssetWithID>(Regions.Count);
        foreach (var r in Regions) list.Add(r);
        return list;
    }

    public virtual int Width => width;

    public virtual int Height => height;

    public virtual Vector2Int Size => size;

    public virtual List<PixelRegionAsset> Regions => regions ??= new List<PixelRegionAsset>();

    public virtual IImagePalette Palette => palette ??= new ImagePalette();

    public int PositionFromCoordinates(int x, int y) => x + y * width;

    /// <summary>Appends the cell at <paramref name="pos"/> with its number.</summary>
    public void AddRegion(int pos, int materialID) => Regions.Add(new PixelRegionAsset(Regions.Count, pos, materialID, this));

    public void AddRegion(int pos, int materialID, Color32 desaturatedColor) =>
        Regions.Add(new PixelRegionAsset(Regions.Count, pos, materialID, this, desaturatedColor));

    /// <summary>Replaces the palette; only inside the authoring editor.</summary>
    public void SetPalette(ImagePalette newPalette)
    {
        if (!ImageAuthoring.IsEditor)
        {
            DebugLog.LogError("Changing pixelart palette allowed only on editor!");
            return;
        }
        palette = newPalette ?? new ImagePalette();
    }

    protected override void OnEnable()
    {
        size = new Vector2Int(width, height);
        regions ??= new List<PixelRegionAsset>();
    }

    void ISerializationCallbackReceiver.OnBeforeSerialize()
    {
    }

    // Read outside a bundle (a plain JSON file) the asset is never enabled; it is ready all the same.
    void ISerializationCallbackReceiver.OnAfterDeserialize() => OnEnable();
}
