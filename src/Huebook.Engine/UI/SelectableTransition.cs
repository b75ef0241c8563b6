namespace Huebook.Engine.UI;

public enum SelectableTransition
{
    None = 0,
    /// <summary>The target graphic's tint follows the state colours.</summary>
    ColorTint = 1,
}
