using Huebook.Engine.Core;

namespace Huebook.Coloring;

/// <summary>What the coloring view shows when the picture is finished.</summary>
public abstract class AbstractCongratulationsWidget : Component
{
    public abstract void Show();

    public abstract void Hide();

    /// <summary>Starts (or leaves out) the decorative animation that goes with showing.</summary>
    public abstract void ToggleAnimation(bool isVisible);
}
