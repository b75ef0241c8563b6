using System.Numerics;
using Huebook.Engine.Input;

namespace Huebook.CameraControl;

/// <summary>The mouse: the left button drags and clicks, the wheel zooms about the pointer.</summary>
public class CameraControlMouse : AbstractCameraControl
{
    private bool touchIsStarted;
    // Off where there is no mouse; on the desktop the mouse is the finger.
    private bool controlEnabled = ControllableCameraUtility.MouseEnabled;

    public override bool ControlEnabled
    {
        get => controlEnabled;
        set => controlEnabled = value;
    }

    protected override void Update()
    {
        if (!controlEnabled) return;
        var position = Input.MousePosition;
        if (Input.GetMouseButtonDown(0))
        {
            touchIsStarted = !ControllableCameraUtility.IsPointerOverUI(ControllableCameraUtility.MOUSE_FINGER_ID);
            if (touchIsStarted) RaiseTouchStart(position);
        }
        if (touchIsStarted)
        {
            if (Input.GetMouseButton(0)) RaiseTouchInProgress(position);
            if (Input.GetMouseButtonUp(0))
            {
                RaiseTouchEnd(position);
                touchIsStarted = false;
            }
        }
        float wheel = Input.MouseScrollDelta.Y;
        // The wheel is the desktop's pinch, so the camera's zoom switch applies to it as well; over the UI
        // (the palette bar, a dialog) it scrolls that instead.
        if (!ApproximatelyZero(wheel) && (ActiveCamera is null || ActiveCamera.ZoomEnabled)
            && !ControllableCameraUtility.IsPointerOverUI(ControllableCameraUtility.MOUSE_FINGER_ID))
        {
            RaiseEventZoom(position, ZoomSpeed * wheel);
        }
        // The keyboard's + and - zoom about the middle of the picture's area, in by + whatever way the wheel turns.
        int keys = (Input.GetKeyDown(KeyCode.Equals) || Input.GetKeyDown(KeyCode.KeypadPlus) ? 1 : 0)
            - (Input.GetKeyDown(KeyCode.Minus) || Input.GetKeyDown(KeyCode.KeypadMinus) ? 1 : 0);
        if (keys != 0 && (ActiveCamera is null || ActiveCamera.ZoomEnabled))
        {
            var area = ActiveCamera?.Camera.PixelRect ?? new Engine.Core.Rect(0, 0, Screen.Width, Screen.Height);
            RaiseEventZoom(new Vector2(area.X + area.Width / 2f, area.Y + area.Height / 2f), -keys * KeyZoomStep);
        }
    }

    /// <summary>The zoom delta of one press of + or -.</summary>
    public float KeyZoomStep = 1f;

    private static bool ApproximatelyZero(float value) => MathF.Abs(value) < 8f * float.Epsilon;
}
