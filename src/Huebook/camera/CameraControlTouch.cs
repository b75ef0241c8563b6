using System.Numerics;
using Huebook.Engine.Input;

namespace Huebook.CameraControl;

/// <summary>Touch screens: one finger drags and taps, two fingers pinch.</summary>
public class CameraControlTouch : AbstractCameraControl
{
    private bool touchIsStarted;
    private bool zoomGestureStarted;
    private Vector2[] lastTouchPosition = Array.Empty<Vector2>();

    /// <summary>Always true: the touch screen is always read, whatever is written.</summary>
    public override bool ControlEnabled
    {
        get => true;
        set { }
    }

    /// <summary>A pinch is running.</summary>
    public bool ZoomGestureStarted => zoomGestureStarted;

    protected override void Update()
    {
        int count = Input.TouchCount;
        if (count >= 1 && Input.GetTouch(0).Phase == TouchPhase.Began) StartTouch(Input.GetTouch(0));

        if (touchIsStarted && count == 1 && !zoomGestureStarted)
        {
            var touch = Input.GetTouch(0);
            if (ControllableCameraUtility.TouchInProgress(touch)) RaiseTouchInProgress(touch.Position);
            else if (ControllableCameraUtility.TouchEnded(touch)) EndTouch(touch);
        }

        bool pinchRan = zoomGestureStarted;
        if (count == 2 && touchIsStarted) PinchStep(Input.GetTouch(0), Input.GetTouch(1));

        // Cleared only a frame after the last finger left, so a finger left behind neither pans nor taps. A pinch
        // whose two fingers landed together has no live touches in the frame before; it is not over yet.
        if (pinchRan && zoomGestureStarted && lastTouchPosition.Length == 0) zoomGestureStarted = false;

        StoreLiveTouches();
    }

    private void StartTouch(Touch touch)
    {
        touchIsStarted = !ControllableCameraUtility.IsPointerOverUI(touch.FingerId);
        if (touchIsStarted) RaiseTouchStart(touch.Position);
    }

    private void EndTouch(Touch touch)
    {
        zoomGestureStarted = false;
        RaiseTouchEnd(touch.Position);
    }

    private void PinchStep(Touch first, Touch second)
    {
        if (ActiveCamera is null || !ActiveCamera.ZoomEnabled) return;
        if (!zoomGestureStarted)
        {
            zoomGestureStarted = true;
            LastZoomCenter = (first.Position + second.Position) * 0.5f;
        }
        if (lastTouchPosition.Length < 2) return;
        float before = Vector2.Distance(lastTouchPosition[0], lastTouchPosition[1]);
        float now = Vector2.Distance(first.Position, second.Position);
        if (!(before > 0f && now > 0f)) return;
        // Fingers moving apart zoom in (negative), together zoom out; in steps of the camera's zoom ratio, so the
        // picture grows exactly as the fingers spread.
        RaiseEventZoom(LastZoomCenter, MathF.Log(before / now, ControllableCamera.ZOOM_STEP_RATIO) * ZoomSpeed);
    }

    private void StoreLiveTouches()
    {
        int live = 0;
        for (int i = 0; i < Input.TouchCount; i++)
        {
            if (!ControllableCameraUtility.TouchEnded(Input.GetTouch(i))) live++;
        }
        if (lastTouchPosition.Length != live) lastTouchPosition = live == 0 ? Array.Empty<Vector2>() : new Vector2[live];
        int k = 0;
        for (int i = 0; i < Input.TouchCount; i++)
        {
            var touch = Input.GetTouch(i);
            if (!ControllableCameraUtility.TouchEnded(touch)) lastTouchPosition[k++] = touch.Position;
        }
    }
}
