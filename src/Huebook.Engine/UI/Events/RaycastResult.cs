using System.Numerics;
using Huebook.Engine.Core;

namespace Huebook.Engine.UI.Events;

/// <summary>The topmost UI element found under a screen point.</summary>
public struct RaycastResult
{
    public SceneObject? SceneObject;
    public Graphic? Graphic;
    public Canvas? Canvas;
    public Vector2 ScreenPosition;
    /// <summary>Draw position of the graphic within its canvas (higher is drawn later, on top).</summary>
    public int Depth;
    public int SortingOrder;

    public readonly bool IsValid => SceneObject is not null;

    public void Clear() => this = default;

    public override readonly string ToString() => SceneObject is null ? "(nothing)" : $"{SceneObject.Name} at {ScreenPosition}";
}
