using Huebook.Engine.Core;

namespace Huebook.UI;

/// <summary>
/// A tile of the gallery grid. It counts as visible while the grid's scroll position (0 at the top, 1 at
/// the bottom) lies in its range, and loads its image only then.
/// </summary>
public abstract class AbstractUIGridItem : Component, ISimpleObjectPoolItem
{
    public bool IsVisible;
    public bool PreviewRequested;
    public float minVisiblePosition;
    public float maxVisiblePosition;
    protected int siblingIndex;

    /// <summary>The tile's index among the children of the grid container, taken when it was initialised.</summary>
    public int SiblingIndex => siblingIndex;

    public virtual void Release() => OnVisibilityChanged(false);

    public virtual void SetVisibilityRange(float min, float max)
    {
        minVisiblePosition = min;
        maxVisiblePosition = max;
    }

    public virtual void UpdateVisibility(float position) => OnVisibilityChanged(InVisibilityRange(position));

    public virtual bool InVisibilityRange(float position) => minVisiblePosition <= position && position <= maxVisiblePosition;

    public virtual void OnVisibilityChanged(bool visible)
    {
    }

    public virtual void OnBeforeInit()
    {
        siblingIndex = Transform.GetSiblingIndex();
        IsVisible = false;
        PreviewRequested = false;
    }
}
