using System.Numerics;
using Huebook.Engine.Core;

namespace Huebook.Engine.UI.Events;

/// <summary>State of one pointer (the mouse or a finger) as the UI events see it.</summary>
public sealed class PointerEventData
{
    /// <summary>-1 for the mouse, the finger id for a touch.</summary>
    public int PointerId { get; internal set; }

    /// <summary>Screen pixels, origin bottom-left.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the last frame.</summary>
    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    /// <summary>Wheel movement this frame (positive y: wheel turned away from the user).</summary>
    public Vector2 ScrollDelta { get; internal set; }

    public PointerButton Button { get; internal set; }

    public int ClickCount { get; internal set; }

    public float ClickTime { get; internal set; }

    /// <summary>What took the last press: a press on the same element soon after is a double click.</summary>
    internal SceneObject? LastPressTarget { get; set; }

    /// <summary>Cleared when the press turned into a drag: no click follows.</summary>
    public bool EligibleForClick { get; set; }

    public bool Dragging { get; set; }

    /// <summary>A drag starts only after the pointer moved <see cref="UiInput.PixelDragThreshold"/> pixels.</summary>
    public bool UseDragThreshold { get; set; } = true;

    /// <summary>The element the pointer is over.</summary>
    public SceneObject? PointerEnter { get; internal set; }

    /// <summary>The element that took the press (and gets the click).</summary>
    public SceneObject? PointerPress { get; internal set; }

    /// <summary>The element that was hit when pressing, whether or not it handled it.</summary>
    public SceneObject? RawPointerPress { get; internal set; }

    /// <summary>The element that receives drag events for this press.</summary>
    public SceneObject? PointerDrag { get; internal set; }

    public RaycastResult PointerCurrentRaycast { get; internal set; }

    public RaycastResult PointerPressRaycast { get; internal set; }

    /// <summary>Set by a handler to mark the event as dealt with.</summary>
    public bool Used { get; private set; }

    public void Use() => Used = true;

    internal void Reset() => Used = false;

    public bool IsPointerMoving() => Delta.LengthSquared() > 0f;

    public bool IsScrolling() => ScrollDelta.LengthSquared() > 0f;

    public override string ToString() => $"pointer {PointerId} at {Position}, press {PointerPress?.Name}, drag {PointerDrag?.Name}";
}
