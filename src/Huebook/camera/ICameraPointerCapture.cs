using System.Numerics;

namespace Huebook.CameraControl;

/// <summary>
/// Something on the picture that takes a press for itself (a sticker being moved): while it holds the pointer the
/// camera neither pans nor reports a tap.
/// </summary>
public interface ICameraPointerCapture
{
    /// <summary>Whether the press at the point is taken; false leaves it to the camera.</summary>
    bool TryCapture(Vector2 screenPosition, Vector3 worldPosition);

    void MoveCaptured(Vector2 screenPosition, Vector3 worldPosition);

    void ReleaseCaptured(Vector2 screenPosition, Vector3 worldPosition);
}
