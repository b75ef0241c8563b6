using Huebook.Engine.Core;

namespace Huebook.Engine.UI;

/// <summary>Base of the UI components: hooks the rectangle and canvas groups call on the components of their object.</summary>
public abstract class UIBehaviour : Component
{
    /// <summary>The object's rectangle; null when the object was not made with a <see cref="UI.RectTransform"/>.</summary>
    public RectTransform? RectTransform => Transform as RectTransform;

    public bool IsActive() => IsActiveAndEnabled;

    /// <summary>The size or placement of the object's rectangle changed.</summary>
    protected internal virtual void OnRectTransformDimensionsChange() { }

    /// <summary>A canvas group on this object or above changed its settings.</summary>
    protected internal virtual void OnCanvasGroupChanged() { }

    /// <summary>This object or one of its ancestors got a new parent.</summary>
    protected internal virtual void OnTransformParentChanged() { }
}
