namespace Huebook.Engine.UI;

public enum FillMethod
{
    Horizontal = 0,
    Vertical = 1,
    /// <summary>A quarter circle swept about a corner (origins: <see cref="Origin90"/>).</summary>
    Radial90 = 2,
    /// <summary>A half circle swept about an edge's middle (origins: <see cref="Origin180"/>).</summary>
    Radial180 = 3,
    /// <summary>A full circle swept about the centre (origins: <see cref="Origin360"/>).</summary>
    Radial360 = 4,
}
