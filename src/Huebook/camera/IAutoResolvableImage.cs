using Huebook.Engine.Core;

namespace Huebook.CameraControl;

/// <summary>What the automatic colouring needs from a picture.</summary>
public interface IAutoResolvableImage
{
    /// <summary>Number of region records in the picture's asset; region ids run from 0 to this minus one.</summary>
    int RegionCount { get; }

    /// <summary>The colour currently selected for colouring.</summary>
    int ActiveMaterial { get; }

    /// <summary>The region with this id when it carries a number, else null.</summary>
    IAutoResolvableRegion? GetNumberedRegion(int regionID);

    /// <summary>The picture's normal colouring operation.</summary>
    void Do(int regionID, int material, Color color);
}
