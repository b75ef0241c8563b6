namespace Huebook.Coloring;

/// <summary>A region of the free mode.</summary>
public class Region : RegionBase
{
}
