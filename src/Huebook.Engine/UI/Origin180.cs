/*
 * Numbers the four edges clockwise from the bottom, unlike Origin360.
 */
namespace Huebook.Engine.UI;

public enum Origin180 { Bottom = 0, Left = 1, Top = 2, Right = 3 }
