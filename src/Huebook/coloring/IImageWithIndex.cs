namespace Huebook.Coloring;

/// <summary>A picture whose numbered regions can be searched (hints).</summary>
public interface IImageWithIndex
{
    IRegionWithNumber? GetNextUncoloredRegion();
}
