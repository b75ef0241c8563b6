using System.Numerics;
using Huebook.Engine;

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

/// <summary>
/// Reads raw input every frame and raises the camera's abstract events. It attaches itself to
/// <see cref="ActiveCamera"/> before its first frame and detaches when destroyed.
/// </summary>
public abstract class AbstractCameraControl : Component, ICameraControl
{
    public ControllableCamera? ActiveCamera;

    /// <summary>Multiplier of every zoom delta.</summary>
    public float ZoomSpeed = 1f;

    private Action<Vector2> eventTouchStart = EventHelper.Empty<Action<Vector2>>();
    private Action<Vector2> eventTouchInProgress = EventHelper.Empty<Action<Vector2>>();
    private Action<Vector2> eventTouchEnd = EventHelper.Empty<Action<Vector2>>();
    private Action<Vector2, float> eventZoom = EventHelper.Empty<Action<Vector2, float>>();

    private ControllableCamera? attachedCamera;

    /// <summary>Screen centre of the current pinch.</summary>
    public Vector2 LastZoomCenter { get; protected set; }

    /// <summary>
    /// Whether this source reads its device. Named apart from <see cref="Component.Enabled"/>, which switches the
    /// component itself on and off.
    /// </summary>
    public abstract bool ControlEnabled { get; set; }

    public event Action<Vector2> TouchStart
    {
        add => EventHelper.Subscribe(ref eventTouchStart, value);
        remove => EventHelper.Unsubscribe(ref eventTouchStart, value);
    }

    public event Action<Vector2> TouchInProgress
    {
        add => EventHelper.Subscribe(ref eventTouchInProgress, value);
        remove => EventHelper.Unsubscribe(ref eventTouchInProgress, value);
    }

    public event Action<Vector2> TouchEnd
    {
        add => EventHelper.Subscribe(ref eventTouchEnd, value);
        remove => EventHelper.Unsubscribe(ref eventTouchEnd, value);
    }

    public event Action<Vector2, float> Zoom
    {
        add => EventHelper.Subscribe(ref eventZoom, value);
        remove => EventHelper.Unsubscribe(ref eventZoom, value);
    }

    protected override void Start()
    {
        if (ActiveCamera is not null && EngineObject.IsAlive(ActiveCamera))
        {
            ActiveCamera.Attach(this);
            attachedCamera = ActiveCamera;
        }
    }

    protected override void OnDestroy()
    {
        if (attachedCamera is not null && EngineObject.IsAlive(attachedCamera)) attachedCamera.Detach(this);
        attachedCamera = null;
    }

    protected void RaiseTouchStart(Vector2 position) => eventTouchStart(position);

    protected void RaiseTouchInProgress(Vector2 position) => eventTouchInProgress(position);

    protected void RaiseTouchEnd(Vector2 position) => eventTouchEnd(position);

    protected void RaiseEventZoom(Vector2 center, float delta) => eventZoom(center, delta);
}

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
        if (count >= 1 && Input.GetTouch(0).phase == TouchPhase.Began) StartTouch(Input.GetTouch(0));

        if (touchIsStarted && count == 1 && !zoomGestureStarted)
        {
            var touch = Input.GetTouch(0);
            if (ControllableCameraUtility.TouchInProgress(touch)) RaiseTouchInProgress(touch.position);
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
        touchIsStarted = !ControllableCameraUtility.IsPointerOverUI(touch.fingerId);
        if (touchIsStarted) RaiseTouchStart(touch.position);
    }

    private void EndTouch(Touch touch)
    {
        zoomGestureStarted = false;
        RaiseTouchEnd(touch.position);
    }

    private void PinchStep(Touch first, Touch second)
    {
        if (ActiveCamera is null || !ActiveCamera.ZoomEnabled) return;
        if (!zoomGestureStarted)
        {
            zoomGestureStarted = true;
            LastZoomCenter = (first.position + second.position) * 0.5f;
        }
        if (lastTouchPosition.Length < 2) return;
        float before = Vector2.Distance(lastTouchPosition[0], lastTouchPosition[1]);
        float now = Vector2.Distance(first.position, second.position);
        // Fingers moving apart zoom in (negative), together zoom out.
        RaiseEventZoom(LastZoomCenter, (before - now) * ZoomSpeed);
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
            if (!ControllableCameraUtility.TouchEnded(touch)) lastTouchPosition[k++] = touch.position;
        }
    }
}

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
        // The keyboard's + and - zoom about the middle of the window, in by + whatever way the wheel turns.
        int keys = (Input.GetKeyDown(KeyCode.Equals) || Input.GetKeyDown(KeyCode.KeypadPlus) ? 1 : 0)
            - (Input.GetKeyDown(KeyCode.Minus) || Input.GetKeyDown(KeyCode.KeypadMinus) ? 1 : 0);
        if (keys != 0 && (ActiveCamera is null || ActiveCamera.ZoomEnabled))
        {
            RaiseEventZoom(new Vector2(Screen.Width / 2f, Screen.Height / 2f), -keys * KeyZoomStep);
        }
    }

    /// <summary>The zoom delta of one press of + or -.</summary>
    public float KeyZoomStep = 1f;

    private static bool ApproximatelyZero(float value) => MathF.Abs(value) < 8f * float.Epsilon;
}
