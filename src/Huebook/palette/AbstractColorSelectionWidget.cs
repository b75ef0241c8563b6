using Huebook.Coloring;
using Huebook.Engine.Core;

namespace Huebook.Palette;

/// <summary>
/// The palette bar as the pictures see it: it keeps one colour active, announces changes of it and is told how
/// far each colour is painted.
/// </summary>
public abstract class AbstractColorSelectionWidget : Component, IColorSelectionWidget
{
    /// <summary>The selectors shown, in build order.</summary>
    protected readonly List<AbstractUIColoringToolSelector> colorSelectors = new();

    private Action<int, int> colorSelected = EventHelper.Empty<Action<int, int>>();

    public IReadOnlyList<AbstractUIColoringToolSelector> ColorSelectors => colorSelectors;

    /// <summary>Raised with the active material id before and after a change.</summary>
    public virtual event Action<int, int> ColorSelected
    {
        add => EventHelper.Subscribe(ref colorSelected, value);
        remove => EventHelper.Unsubscribe(ref colorSelected, value);
    }

    public abstract int GetActiveColor();

    /// <summary>
    /// Selects the colour a number key names, as a click on it would (without opening a custom colour for editing);
    /// false when there is no such colour. A free palette counts its visible colours from 1.
    /// </summary>
    public virtual bool SelectByNumber(int number) => false;

    public abstract void MarkColorAsCompleted(int color, bool animated, float progress);

    public abstract void UpdatePalette(IImagePalette? newPalette);

    public virtual void Hide()
    {
    }

    public virtual void Hide(bool animated)
    {
    }

    public virtual void Show()
    {
    }

    protected void RaiseColorSelected(int oldColor, int newColor) => colorSelected(oldColor, newColor);

    protected override void OnCloned(Component original) => colorSelected = EventHelper.Empty<Action<int, int>>();
}
