using System.Numerics;
using Huebook.Engine.UI.Events;

namespace Huebook.Engine.UI;

/// <summary>Clips the drawing of everything below it to its rectangle and refuses hits outside it (scroll viewports).</summary>
public sealed class RectMask2D : UIBehaviour, ICanvasRaycastFilter
{
    public bool IsRaycastLocationValid(Vector2 screenPoint) =>
        RectTransform is not { } rt || RectTransformUtility.RectangleContainsScreenPoint(rt, screenPoint);

    protected internal override void OnEnable() => UiSystem.MarkLayoutDirty();
}
