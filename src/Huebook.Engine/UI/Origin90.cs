/*
 * Numbers the four corners clockwise, starting at the bottom left.
 */
namespace Huebook.Engine.UI;

public enum Origin90 { BottomLeft = 0, TopLeft = 1, TopRight = 2, BottomRight = 3 }
