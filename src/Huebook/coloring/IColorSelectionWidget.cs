namespace Huebook.Coloring;

/// <summary>The palette bar as the numbered picture talks to it.</summary>
public interface IColorSelectionWidget
{
    /// <summary>Raised with the active material id before and after a change.</summary>
    event Action<int, int> ColorSelected;

    int GetActiveColor();

    void MarkColorAsCompleted(int color, bool animated, float progress);
}
