namespace Huebook.Coloring;

/// <summary>A picture asset: its region records.</summary>
public interface IImageAsset
{
    /// <summary>A new list holding the asset's own region records in stored order.</summary>
    List<IRegionAssetWithID> GetRegions();
}
