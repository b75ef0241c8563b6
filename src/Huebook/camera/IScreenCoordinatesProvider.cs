using Huebook.Engine.Core;

namespace Huebook.CameraControl;

/// <summary>Gives the screen rectangle, in pixels from the bottom-left, that a UI element covers.</summary>
public interface IScreenCoordinatesProvider
{
    Rect GetScreenCoordinates();
}
