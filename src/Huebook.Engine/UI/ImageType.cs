namespace Huebook.Engine.UI;

public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle.</summary>
    Simple = 0,
    /// <summary>Nine slices: corners keep their size, edges stretch along one axis, the centre along both (sprite border).</summary>
    Sliced = 1,
    /// <summary>Only a part of the sprite, given by the fill method and amount.</summary>
    Filled = 3,
}
