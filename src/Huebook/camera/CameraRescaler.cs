using System.Collections;
using System.Numerics;
using Huebook.Device;
using Huebook.Engine.Core;
using Huebook.Engine.Input;
using Huebook.Engine.Rendering;

namespace Huebook.CameraControl;

/// <summary>
/// Fits the coloring camera to the picture: limits its viewport to the part of the screen the picture may use,
/// makes the size that shows the whole picture (with a margin) its maximum size and the picture its pan bounds,
/// and animates it to a point of interest or back to the whole picture.
/// </summary>
public class CameraRescaler : Component
{
    public const float DEFAULT_ANIMATION_SPEED = 0.1f;

    /// <summary>Margin around the area a hint brings into view.</summary>
    public const float TARGET_PADDING = 0.3f;

    private const float MIN_CAMERA_SIZE = 0.01f;

    /// <summary>The screen rectangle the picture may use; the whole screen when none is set.</summary>
    public IScreenCoordinatesProvider? FOVRestrictor;

    private Camera scaleableCamera = null!;
    private Bounds queuedBounds;
    private float queuedPadding = 1.01f;
    private Rect cameraRect = new(0, 0, 1, 1);
    private float defaultCameraSize;
    private Vector3 defaultCameraPosition;
    private float startCameraSize;
    private Vector3 startCameraPosition;
    private float targetCameraSize;
    private Vector3 targetCameraPosition;
    private float animationStage;
    private float animationSpeed = DEFAULT_ANIMATION_SPEED;
    private Routine? animation;
    private Rect appliedPixels;
    private bool fitted;

    public ControllableCamera ControllableCamera { get; private set; } = null!;

    /// <summary>The viewport in normalised screen coordinates, as last set.</summary>
    public Rect CameraRect => cameraRect;

    public Bounds QueuedBounds => queuedBounds;

    /// <summary>One plus the padding last given to <see cref="ResetCamera"/>.</summary>
    public float QueuedPadding => queuedPadding;

    /// <summary>The fitted view: the whole picture.</summary>
    public float DefaultCameraSize => defaultCameraSize;

    public Vector3 DefaultCameraPosition => defaultCameraPosition;

    public bool IsAnimating => animation is { IsDone: false };

    protected override void Awake()
    {
        scaleableCamera = GetComponent<Camera>() ?? throw new InvalidOperationException($"CameraRescaler on \"{Name}\" needs a Camera on the same object.");
        ControllableCamera = GetComponent<ControllableCamera>() ?? throw new InvalidOperationException($"CameraRescaler on \"{Name}\" needs a ControllableCamera on the same object.");
    }

    protected override void OnDestroy() => StopAllRoutines();

    protected override void Update()
    {
        // The picture's area follows the window: refit when it changes, keeping the zoom unless it was the fitted one.
        if (!fitted || IsAnimating) return;
        var pixels = CurrentPixels();
        if (pixels == appliedPixels) return;
        bool atDefault = MathF.Abs(scaleableCamera.OrthographicSize - defaultCameraSize) <= defaultCameraSize * 1e-4f;
        ResetCameraFOV();
        float size = GetCameraSizeFromBounds(queuedBounds, queuedPadding - 1f);
        defaultCameraSize = size;
        ControllableCamera.MaxSize = size;
        scaleableCamera.OrthographicSize = atDefault ? size : MathF.Min(scaleableCamera.OrthographicSize, size);
        Transform.Position = ControllableCamera.ConstrainPosition(Transform.Position, scaleableCamera.OrthographicSize);
        ControllableCamera.TriggerChange();
    }

    private Rect CurrentPixels() => FOVRestrictor?.GetScreenCoordinates() ?? new Rect(0, 0, Screen.Width, Screen.Height);

    /// <summary>Restricts the camera's viewport to the screen rectangle of <see cref="FOVRestrictor"/>.</summary>
    public void ResetCameraFOV()
    {
        float screenWidth = Screen.Width, screenHeight = Screen.Height;
        var pixels = CurrentPixels();
        appliedPixels = pixels;
        if (!(pixels.Width > 0f && pixels.Height > 0f && float.IsFinite(pixels.X) && float.IsFinite(pixels.Y) && float.IsFinite(pixels.Width) && float.IsFinite(pixels.Height)))
        {
            // A hidden or collapsed element covers nothing; an empty viewport would show nothing at all.
            DebugLog.LogWarning($"CameraRescaler: the field-of-view rectangle {pixels} is empty or invalid; using the whole screen.");
            pixels = new Rect(0, 0, screenWidth, screenHeight);
        }
        cameraRect = new Rect(pixels.X / screenWidth, pixels.Y / screenHeight, pixels.Width / screenWidth, pixels.Height / screenHeight);
        scaleableCamera.Rect = cameraRect;
    }

    /// <summary>
    /// The orthographic size (half the visible height) at which the whole of <paramref name="bounds"/> fits into
    /// the viewport with a relative margin of <paramref name="padding"/>; never below 0.01.
    /// </summary>
    public float GetCameraSizeFromBounds(Bounds bounds, float padding)
    {
        var viewport = scaleableCamera.Rect;
        float aspect = viewport.Width * Screen.Width / (viewport.Height * Screen.Height);
        if (!(aspect > 0f && float.IsFinite(aspect))) aspect = Screen.Width / (float)Screen.Height;
        var size = bounds.Size;
        float fitted = 0.5f * (1f + padding) * MathF.Max(size.X / aspect, size.Y);
        if (!float.IsFinite(fitted))
        {
            DebugLog.LogWarning($"CameraRescaler: cannot fit bounds {bounds} with padding {padding}.");
            return MIN_CAMERA_SIZE;
        }
        return MathF.Max(MIN_CAMERA_SIZE, fitted);
    }

    /// <summary>
    /// Fits the camera to <paramref name="bounds"/>: centres it, sizes it to show the whole box with the margin,
    /// keeps that as the default view, and makes the box the pan limit and the size the largest zoom-out.
    /// </summary>
    public void ResetCamera(Bounds bounds, float padding)
    {
        queuedBounds = bounds;
        queuedPadding = 1f + padding;
        ResetCameraFOV();
        float size = GetCameraSizeFromBounds(bounds, padding);
        // Only the plane position follows the picture: the camera keeps its depth, so the picture stays in its clip range.
        var centre = OnCameraPlane(bounds.Center);
        Transform.Position = centre;
        scaleableCamera.OrthographicSize = size;
        defaultCameraSize = size;
        defaultCameraPosition = centre;
        ControllableCamera.TranslationRestrained = true;
        ControllableCamera.TranslationBounds = bounds;
        ControllableCamera.MaxSize = size;
        fitted = true;
        ControllableCamera.TriggerChange();
    }

    /// <summary>Animates the camera over ten frames to <paramref name="targetPosition"/>, sized to show <paramref name="bounds"/>.</summary>
    public void AnimateCameraToPosition(Vector3 targetPosition, Bounds bounds)
    {
        startCameraSize = scaleableCamera.OrthographicSize;
        startCameraPosition = Transform.Position;
        float size = GetCameraSizeFromBounds(bounds, TARGET_PADDING);
        // Upper limit last, as in the camera's own zoom: a fitted maximum below the minimum wins.
        targetCameraSize = MathF.Min(MathF.Max(size, ControllableCamera.MinSize), ControllableCamera.MaxSize);
        // Centred in the picture's area, unless that would push the picture's edge into the view.
        targetCameraPosition = ControllableCamera.ConstrainPosition(OnCameraPlane(targetPosition), targetCameraSize);
        Begin(DEFAULT_ANIMATION_SPEED, AnimateToTarget());
    }

    private Vector3 OnCameraPlane(Vector3 p) => new(p.X, p.Y, Transform.Position.Z);

    /// <summary>Animates back to the whole picture; in one step when not <paramref name="animated"/>.</summary>
    public void AnimateCameraToDefaultPosition(bool animated)
    {
        startCameraSize = scaleableCamera.OrthographicSize;
        startCameraPosition = Transform.Position;
        Begin(animated ? DEFAULT_ANIMATION_SPEED : 1f, AnimateToDefault());
    }

    private void Begin(float speed, IEnumerator routine)
    {
        // The later request takes over from a running one.
        StopRoutine(animation);
        animationSpeed = speed;
        animationStage = 0f;
        animation = StartRoutine(routine);
    }

    private IEnumerator AnimateToTarget()
    {
        while (animationStage < 1f)
        {
            Step(targetCameraPosition, targetCameraSize);
            ControllableCamera.TriggerChange();
            yield return WaitForEndOfFrame.Instance;
        }
    }

    private IEnumerator AnimateToDefault()
    {
        while (animationStage < 1f)
        {
            Step(defaultCameraPosition, defaultCameraSize);
            ResetCameraFOV();
            yield return WaitForEndOfFrame.Instance;
        }
        ResetCameraFOV();
    }

    private void Step(Vector3 position, float size)
    {
        animationStage += animationSpeed;
        float t = MathF.Min(animationStage, 1f);
        Transform.Position = Vector3.Lerp(startCameraPosition, position, t);
        scaleableCamera.OrthographicSize = startCameraSize + (size - startCameraSize) * t;
    }
}
