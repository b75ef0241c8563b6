namespace Huebook.Coloring;

public interface IPixelRegionAsset
{
    /// <summary>The cell's position: x + y × width.</summary>
    int Position { get; }
}
