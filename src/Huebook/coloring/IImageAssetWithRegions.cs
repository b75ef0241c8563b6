namespace Huebook.Coloring;

public interface IImageAssetWithRegions<T>
{
    /// <summary>The stored list of region records itself, not a copy.</summary>
    List<T> Regions { get; }
}
