namespace Huebook.Engine.UI;

public enum VerticalWrapMode
{
    /// <summary>Only the lines that fit the height are shown.</summary>
    Truncate = 0,
    Overflow = 1,
}
