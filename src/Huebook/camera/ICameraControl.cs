using System.Numerics;

namespace Huebook.CameraControl;

/// <summary>An input source of the picture camera: touches in screen pixels and zoom requests.</summary>
public interface ICameraControl
{
    event Action<Vector2> TouchStart;
    event Action<Vector2> TouchInProgress;
    event Action<Vector2> TouchEnd;
    /// <summary>A screen centre and a signed delta: positive zooms out, negative zooms in.</summary>
    event Action<Vector2, float> Zoom;
}
