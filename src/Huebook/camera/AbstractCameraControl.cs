using System.Numerics;
using Huebook.Engine.Core;

namespace Huebook.CameraControl;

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
