using System.Numerics;

namespace Huebook.Coloring;

public interface IRegionAssetWithNumber
{
    /// <summary>The material id that belongs in the region; 0 for a region that needs no colour.</summary>
    int PredefinedMaterialID { get; }

    Vector2 LabelPosition { get; }

    float LabelScale { get; }
}
