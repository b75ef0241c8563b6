/*
 * Implements IColorSelectionWidget for tests: Select plays the user's choice, and Marks keeps the
 * completion calls in arrival order for later assertions.
 */
using Huebook.Coloring;
using Huebook.Engine.Core;

namespace Huebook.Tests.Coloring;

/// <summary>Stands for the palette bar: selects colours as it would and records the marks it is given.</summary>
internal sealed class TestPaletteBar : Component, IColorSelectionWidget
{
    private Action<int, int> colorSelected = EventHelper.Empty<Action<int, int>>();
    private int active;

    public List<(int color, bool animated, float progress)> Marks { get; } = new();

    public event Action<int, int> ColorSelected
    {
        add => EventHelper.Subscribe(ref colorSelected, value);
        remove => EventHelper.Unsubscribe(ref colorSelected, value);
    }

    public int GetActiveColor() => active;

    public void MarkColorAsCompleted(int color, bool animated, float progress) => Marks.Add((color, animated, progress));

    public void Select(int color)
    {
        // Subscribers get the previous colour first and the new one second, so the event must fire
        // before active is overwritten.
        colorSelected(active, color);
        active = color;
        MaterialManager.Active = color;
    }
}
