using System.Numerics;
using Huebook.CameraControl;
using Huebook.Engine.Core;
using Huebook.Engine.UI;

namespace Huebook.UI;

/// <summary>Reports the screen rectangle a UI element covers (pixels from the bottom-left on a screen canvas).</summary>
public sealed class ScreenCoordinatesProvider : Component, IScreenCoordinatesProvider
{
    private RectTransform? boundingRectTransform;

    protected override void Awake() => boundingRectTransform = Transform as RectTransform;

    public Rect GetScreenCoordinates()
    {
        var rect = boundingRectTransform ?? Transform as RectTransform;
        if (rect is null) return default;
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        // Bottom left, top left, top right, bottom right.
        return new Rect(corners[0].X, corners[0].Y, corners[2].X - corners[0].X, corners[2].Y - corners[0].Y);
    }
}
