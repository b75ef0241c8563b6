namespace Huebook.UI;

/// <summary>
/// A cell that names its place in a <see cref="HexLayoutGroup"/>, so that moving it among its siblings to draw it on
/// top does not move it in the layout.
/// </summary>
public interface IHexLayoutSlot
{
    /// <summary>The cell's position in placing order; below zero for none.</summary>
    int LayoutSlot { get; }
}
