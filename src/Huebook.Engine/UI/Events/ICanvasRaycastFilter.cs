namespace Huebook.Engine.UI.Events;

/// <summary>Lets a component on a graphic's object (or above it) refuse hits at some points.</summary>
public interface ICanvasRaycastFilter
{
    /// <param name="screenPoint">Screen pixels, origin bottom-left.</param>
    bool IsRaycastLocationValid(System.Numerics.Vector2 screenPoint);
}
