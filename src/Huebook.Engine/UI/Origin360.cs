/*
 * Numbers the four edges counter-clockwise from the bottom, unlike Origin180.
 */
namespace Huebook.Engine.UI;

public enum Origin360 { Bottom = 0, Right = 1, Top = 2, Left = 3 }
