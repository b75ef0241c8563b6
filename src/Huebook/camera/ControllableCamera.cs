using System.Numerics;
using Huebook.Engine.Core;
using Huebook.Engine.Input;
using Huebook.Engine.Physics2D;
using Huebook.Engine.Rendering;

namespace Huebook.CameraControl;

/// <summary>
/// The orthographic picture camera. It turns the abstract pointer events of its input sources into panning
/// within <see cref="TranslationBounds"/>, zooming between <see cref="MinSize"/> and <see cref="MaxSize"/>, and
/// pointer events in world coordinates; a touch that ends where it started is a tap, reported with the
/// colliders under the finger.
/// </summary>
public class ControllableCamera : Component
{
    /// <summary>At most this many colliders are considered under one tap.</summary>
    public const int HIT_BUFFER_SIZE = 16;

    /// <summary>Layers hit by the straight ray casts of <see cref="Raycast2DWorld"/>.</summary>
    public LayerMask RaycastLayers = LayerMask.None;

    /// <summary>Zoom ratio of one unit of zoom delta (a wheel notch, or a key press).</summary>
    public const float ZOOM_STEP_RATIO = 1.2f;

    /// <summary>A press held longer than this is no tap, however still it was.</summary>
    public const long TAP_MAX_MILLISECONDS = 400;

    // How far a press may wander and still be a tap, in inches: 6 pixels on a 96-dpi desktop, where a mouse
    // jitters by a few pixels on every click.
    private float touchAccuracyFactor = 0.0625f;

    public float MinSize = 0.5f;
    public float MaxSize = 10f;
    public bool TranslationRestrained = true;

    /// <summary>
    /// The picture's box. Where the view is larger than the box in an axis the camera is centred on it; where it
    /// is smaller the camera may pan until an edge of the box meets the edge of the view, no further.
    /// </summary>
    public Bounds TranslationBounds;
    /// <summary>Zoom gestures are honoured (read by the input sources).</summary>
    public bool ZoomEnabled = true;
    public bool DragEnabled = true;

    /// <summary>Asked first at every press; a press it takes is neither a pan nor a tap.</summary>
    public ICameraPointerCapture? PointerCapture;

    private bool pointerCaptured;

    private Action cameraChanged = EventHelper.Empty<Action>();
    private Action cameraPanChanged = EventHelper.Empty<Action>();
    private Action<float> cameraZoomChanged = EventHelper.Empty<Action<float>>();
    private Action<Collider2D[], Vector3> cameraColliderHit = EventHelper.Empty<Action<Collider2D[], Vector3>>();
    private Action<Vector2, Vector3> cameraPointerMove = EventHelper.Empty<Action<Vector2, Vector3>>();
    private Action<Vector2, Vector3> cameraPointerRelease = EventHelper.Empty<Action<Vector2, Vector3>>();
    private Action<Vector2, Vector3, long> cameraPointerHold = EventHelper.Empty<Action<Vector2, Vector3, long>>();

    private readonly Collider2D[] hitBuffer = new Collider2D[HIT_BUFFER_SIZE];
    private readonly List<Collider2D> containing = new(HIT_BUFFER_SIZE);
    private readonly List<Collider2D> touching = new(HIT_BUFFER_SIZE);

    private Vector2 lastZoomCenterScreen;
    private Vector3 lastZoomCenterWorld;
    private Vector3 worldTouch;
    private float worldTouchTreshold;
    private bool queuedTranslate;
    private bool queuedZoom;
    private Vector2 lastTouchPosition;
    private Vector2 initialClick;

    public Camera Camera { get; private set; } = null!;

    public Vector3 DefaultPosition { get; private set; }

    public float DefaultSize { get; private set; } = 1f;

    /// <summary>Tap threshold in screen pixels, fixed before the first frame.</summary>
    public float TouchTreshold { get; private set; }

    public float TouchTresholdSquare { get; private set; }

    /// <summary>The current touch has not started a drag.</summary>
    public bool IsPointerStationary { get; private set; }

    /// <summary>Time since the current touch started (stopped once it drags).</summary>
    public GameStopwatch EventTimer { get; } = new();

    /// <summary>Finger-size threshold in inches; never below zero. Read once, before the first frame.</summary>
    public float TouchAccuracyFactor
    {
        get => touchAccuracyFactor;
        set => touchAccuracyFactor = value > 0f ? value : 0f;
    }

    /// <summary>The camera's orthographic size: half the visible height in world units.</summary>
    public float Size
    {
        get => Camera.OrthographicSize;
        set => Camera.OrthographicSize = value;
    }

    /// <summary>World position of the last tap or screen ray cast.</summary>
    public Vector3 WorldTouch => worldTouch;

    /// <summary>Radius in world units of the last tap circle.</summary>
    public float WorldTouchTreshold => worldTouchTreshold;

    public event Action CameraChanged
    {
        add => EventHelper.Subscribe(ref cameraChanged, value);
        remove => EventHelper.Unsubscribe(ref cameraChanged, value);
    }

    public event Action CameraPanChanged
    {
        add => EventHelper.Subscribe(ref cameraPanChanged, value);
        remove => EventHelper.Unsubscribe(ref cameraPanChanged, value);
    }

    /// <summary>Raised with the new orthographic size.</summary>
    public event Action<float> CameraZoomChanged
    {
        add => EventHelper.Subscribe(ref cameraZoomChanged, value);
        remove => EventHelper.Unsubscribe(ref cameraZoomChanged, value);
    }

    /// <summary>A tap: the colliders under the finger (those containing the point first) and the world point.</summary>
    public event Action<Collider2D[], Vector3> CameraColliderHit
    {
        add => EventHelper.Subscribe(ref cameraColliderHit, value);
        remove => EventHelper.Unsubscribe(ref cameraColliderHit, value);
    }

    public event Action<Vector2, Vector3> CameraPointerMove
    {
        add => EventHelper.Subscribe(ref cameraPointerMove, value);
        remove => EventHelper.Unsubscribe(ref cameraPointerMove, value);
    }

    public event Action<Vector2, Vector3> CameraPointerRelease
    {
        add => EventHelper.Subscribe(ref cameraPointerRelease, value);
        remove => EventHelper.Unsubscribe(ref cameraPointerRelease, value);
    }

    /// <summary>A stationary pointer, with the milliseconds since its touch started.</summary>
    public event Action<Vector2, Vector3, long> CameraPointerHold
    {
        add => EventHelper.Subscribe(ref cameraPointerHold, value);
        remove => EventHelper.Unsubscribe(ref cameraPointerHold, value);
    }

    protected override void Awake()
    {
        Camera = GetComponent<Camera>() ?? throw new InvalidOperationException($"ControllableCamera on \"{Name}\" needs a Camera on the same object.");
        DefaultSize = Size;
        DefaultPosition = Transform.Position;
        // Edge length MaxSize - MinSize / 2 in every axis; whatever the scene set is replaced.
        float edge = MaxSize - MinSize / 2f;
        TranslationBounds = new Bounds(DefaultPosition, new Vector3(edge, edge, edge));
    }

    protected override void Start()
    {
        // Screens that report no or a low density count as 96 dots per inch.
        TouchTreshold = touchAccuracyFactor * MathF.Max(Screen.Dpi, 96f);
        TouchTresholdSquare = TouchTreshold * TouchTreshold;
    }

    protected override void LateUpdate()
    {
        // The viewport can change under the camera (a resize, a dialog), and animations set the position directly.
        var position = Transform.Position;
        var constrained = ConstrainPosition(position, Size);
        if (Vector2.DistanceSquared(new Vector2(position.X, position.Y), new Vector2(constrained.X, constrained.Y)) > 1e-10f)
        {
            Transform.Position = constrained;
            queuedTranslate = true;
        }
        if (queuedZoom) OnCameraZoomChanged(Size);
        if (queuedTranslate) OnCameraPanChanged();
        if (queuedZoom || queuedTranslate)
        {
            queuedZoom = false;
            queuedTranslate = false;
            OnCameraChanged();
        }
    }

    public virtual void Attach(ICameraControl control)
    {
        ArgumentNullException.ThrowIfNull(control);
        control.TouchStart += OnTouchStart;
        control.TouchInProgress += OnTouchInProgress;
        control.TouchEnd += OnTouchEnd;
        control.Zoom += OnZoom;
    }

    public virtual void Detach(ICameraControl control)
    {
        ArgumentNullException.ThrowIfNull(control);
        control.TouchStart -= OnTouchStart;
        control.TouchInProgress -= OnTouchInProgress;
        control.TouchEnd -= OnTouchEnd;
        control.Zoom -= OnZoom;
    }

    /// <summary>Held when a touch starts, it makes that touch a pan only: no tap, hold or brush stroke.</summary>
    public KeyCode PanKey = KeyCode.Space;

    // The current touch began with the pan key held.
    private bool panOnly;

    public virtual void OnTouchStart(Vector2 screenPosition)
    {
        panOnly = PanKey != KeyCode.None && Input.GetKey(PanKey);
        lastTouchPosition = screenPosition;
        initialClick = screenPosition;
        EventTimer.Restart();
        IsPointerStationary = true;
        pointerCaptured = !panOnly && PointerCapture is not null && PointerCapture.TryCapture(screenPosition, ScreenToWorld(screenPosition));
    }

    public virtual void OnTouchInProgress(Vector2 screenPosition)
    {
        if (pointerCaptured)
        {
            PointerCapture?.MoveCaptured(screenPosition, ScreenToWorld(screenPosition));
            return;
        }
        if (panOnly)
        {
            if (Vector2.DistanceSquared(screenPosition, initialClick) <= TouchTresholdSquare) return;
            TranslateScreen(lastTouchPosition, screenPosition);
            lastTouchPosition = screenPosition;
            IsPointerStationary = false;
            return;
        }
        // Measured from where the touch started, so slow drags still pass the threshold.
        if (Vector2.DistanceSquared(screenPosition, initialClick) > TouchTresholdSquare)
        {
            if (DragEnabled)
            {
                TranslateScreen(lastTouchPosition, screenPosition);
                lastTouchPosition = screenPosition;
                EventTimer.Reset();
                IsPointerStationary = false;
            }
            MovePointer(screenPosition);
        }
        if (IsPointerStationary) HoldPointer(screenPosition, EventTimer.ElapsedMilliseconds);
    }

    public virtual void OnTouchEnd(Vector2 screenPosition)
    {
        lastTouchPosition = Vector2.Zero;
        if (pointerCaptured)
        {
            pointerCaptured = false;
            PointerCapture?.ReleaseCaptured(screenPosition, ScreenToWorld(screenPosition));
            EventTimer.Reset();
            return;
        }
        if (panOnly)
        {
            panOnly = false;
            EventTimer.Reset();
            return;
        }
        ReleasePointer(screenPosition);
        // A slow press is a hold (or the start of a drag that never moved), not a click; without dragging every
        // release is a tap, as the pixel brush wants.
        bool quick = !DragEnabled || EventTimer.ElapsedMilliseconds <= TAP_MAX_MILLISECONDS;
        if (IsPointerStationary && quick) Raycast2DScreenCircle(screenPosition);
        EventTimer.Reset();
    }

    public virtual void OnZoom(Vector2 screenPosition, float delta)
    {
        // Taken afresh every time: a pan between two wheel notches at the same pointer moves what is under it.
        lastZoomCenterScreen = screenPosition;
        lastZoomCenterWorld = ScreenToWorld(screenPosition);
        // A ratio per unit of delta, so one step is the same wherever the picture sits in the world.
        float deltaScale = MathF.Pow(ZOOM_STEP_RATIO, delta) - 1f;
        if (!float.IsFinite(deltaScale)) return;
        Zoom(lastZoomCenterWorld, deltaScale);
    }

    public virtual void OnCameraChanged() => cameraChanged();

    public virtual void OnCameraPanChanged() => cameraPanChanged();

    public virtual void OnCameraZoomChanged(float size) => cameraZoomChanged(size);

    public virtual void OnCameraColliderHit(Collider2D[] hits, Vector3 worldPoint) => cameraColliderHit(hits, worldPoint);

    public virtual void OnCameraPointerMove(Vector2 screenPoint, Vector3 worldPoint) => cameraPointerMove(screenPoint, worldPoint);

    public virtual void OnCameraPointerRelease(Vector2 screenPoint, Vector3 worldPoint) => cameraPointerRelease(screenPoint, worldPoint);

    public virtual void OnCameraPointerHold(Vector2 screenPoint, Vector3 worldPoint, long milliseconds) => cameraPointerHold(screenPoint, worldPoint, milliseconds);

    /// <summary>Moves the camera by a world vector; a restrained camera stops at the surface of its bounds.</summary>
    public void Translate(Vector3 direction)
    {
        var position = Transform.Position;
        Transform.Position = ConstrainPosition(position + direction, Size);
        queuedTranslate = true;
    }

    /// <summary>
    /// The position nearest to <paramref name="position"/> that a camera of the given size may take: centred on
    /// the picture in an axis where the view holds all of it, else keeping the view inside the picture.
    /// </summary>
    public Vector3 ConstrainPosition(Vector3 position, float size)
    {
        if (!TranslationRestrained) return position;
        float halfHeight = size;
        float halfWidth = size * Camera.Aspect;
        var b = TranslationBounds;
        // The limits hold in the picture's plane; the camera keeps its depth.
        return new Vector3(
            ConstrainAxis(position.X, b.Min.X, b.Max.X, halfWidth),
            ConstrainAxis(position.Y, b.Min.Y, b.Max.Y, halfHeight),
            position.Z);
    }

    private static float ConstrainAxis(float value, float min, float max, float halfView)
    {
        if (!float.IsFinite(value)) return (min + max) / 2f;
        if (max - min <= 2f * halfView) return (min + max) / 2f;
        return Math.Clamp(value, min + halfView, max - halfView);
    }

    /// <summary>Pans so that the world point under <paramref name="from"/> ends under <paramref name="to"/>.</summary>
    public void TranslateScreen(Vector2 from, Vector2 to) => Translate(ScreenToWorld(from) - ScreenToWorld(to));

    /// <summary>
    /// Changes the size by <paramref name="deltaScale"/> times the current size, kept within the size limits,
    /// about <paramref name="center"/>: the world point there stays where it is on screen (unless the bounds
    /// pull the view back over the picture).
    /// </summary>
    public void Zoom(Vector3 center, float deltaScale)
    {
        if (!Camera.Orthographic) throw new NotImplementedException("Only an orthographic camera can zoom.");
        float s = Size;
        float c = s * deltaScale;
        // Upper limit last: a fitted maximum below the minimum (a tiny picture) wins instead of failing.
        c = MathF.Min(MathF.Max(c, MinSize - s), MaxSize - s);
        if (!float.IsFinite(c)) return;
        float next = s + c;
        Size = next;
        var position = Transform.Position;
        float ratio = next / s;
        var anchored = new Vector3(center.X + (position.X - center.X) * ratio, center.Y + (position.Y - center.Y) * ratio, position.Z);
        Translate(anchored - position);
        queuedZoom = true;
    }

    /// <summary>The tap test: colliders within a finger's reach of the point, or null (over UI, or none).</summary>
    public Collider2D[]? Raycast2DScreenCircle(Vector2 screenPosition)
    {
        if (ControllableCameraUtility.IsPointerOverUI()) return null;
        worldTouch = ScreenToWorld(screenPosition);
        // The pixel threshold in world units at the current zoom.
        worldTouchTreshold = TouchTreshold * (ScreenToWorld(Vector2.Zero) - ScreenToWorld(new Vector2(0f, 1f))).Length();
        var point = new Vector2(worldTouch.X, worldTouch.Y);
        int count = Physics2D.OverlapCircleNonAlloc(point, worldTouchTreshold, hitBuffer);
        if (count == 0) return null;

        containing.Clear();
        touching.Clear();
        for (int i = 0; i < count; i++)
        {
            var collider = hitBuffer[i];
            hitBuffer[i] = null!;
            if (collider is null) continue;
            (collider.OverlapPoint(point) ? containing : touching).Add(collider);
        }
        if (containing.Count + touching.Count == 0) return null;
        var hits = new Collider2D[containing.Count + touching.Count];
        containing.CopyTo(hits, 0);
        touching.CopyTo(hits, containing.Count);
        containing.Clear();
        touching.Clear();
        OnCameraColliderHit(hits, worldTouch);
        return hits;
    }

    /// <summary>All ray hits at the world point along the camera's axis, against <see cref="RaycastLayers"/>.</summary>
    public RaycastHit2D[] Raycast2DWorld(Vector3 worldPosition)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, Transform.Rotation);
        return Physics2D.RaycastAll(new Vector2(worldPosition.X, worldPosition.Y), new Vector2(forward.X, forward.Y), float.PositiveInfinity, RaycastLayers);
    }

    /// <summary>The first collider under the screen point, or the empty hit (also when a pointer is over UI).</summary>
    public RaycastHit2D Raycast2DScreen(Vector2 screenPosition)
    {
        worldTouch = ScreenToWorld(screenPosition);
        if (ControllableCameraUtility.IsPointerOverUI()) return default;
        var hits = Raycast2DWorld(new Vector3(worldTouch.X, worldTouch.Y, 0f));
        return hits.Length > 0 ? hits[0] : default;
    }

    public void MovePointer(Vector2 screenPosition) => OnCameraPointerMove(screenPosition, ScreenToWorld(screenPosition));

    public void HoldPointer(Vector2 screenPosition, long milliseconds) => OnCameraPointerHold(screenPosition, ScreenToWorld(screenPosition), milliseconds);

    public void ReleasePointer(Vector2 screenPosition) => OnCameraPointerRelease(screenPosition, ScreenToWorld(screenPosition));

    /// <summary>Back to the size the camera had when created, within the size limits.</summary>
    public void ResetSize()
    {
        Size = MathF.Min(MathF.Max(DefaultSize, MinSize), MaxSize);
        queuedZoom = true;
    }

    /// <summary>Back to the position the camera had when created (bounded like every translation).</summary>
    public void ResetPosition() => Translate(DefaultPosition - Transform.Position);

    public void Reset()
    {
        ResetSize();
        ResetPosition();
    }

    /// <summary>Raises the pan, zoom and change events now, in that order.</summary>
    public void TriggerChange()
    {
        OnCameraPanChanged();
        OnCameraZoomChanged(Size);
        OnCameraChanged();
    }

    private Vector3 ScreenToWorld(Vector2 screen) => Camera.ScreenToWorldPoint(new Vector3(screen, 0f));
}
