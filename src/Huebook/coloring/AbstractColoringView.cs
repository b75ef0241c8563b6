using System.Collections;
using System.Numerics;
using Huebook.App;
using Huebook.CameraControl;
using Huebook.Device;
using Huebook.Engine.Core;
using Huebook.Engine.Physics2D;
using Huebook.Palette;
using Huebook.UI;

namespace Huebook.Coloring;

/// <summary>
/// Holds a coloring scene together: it connects the picture with the picture camera and the palette bar,
/// and once the picture has loaded it frames it, applies the saved progress and the picture's palette.
/// </summary>
public abstract class AbstractColoringView : Component
{
    /// <summary>Margin around the picture when the camera is fitted to it.</summary>
    public const float CAMERA_PADDING = 0.2f;

    private static AbstractColoringView? active;

    public ImageLoader? ImageLoader;
    public CameraRescaler? CameraRescaler;
    public AbstractColorSelectionWidget? ColorSelectorWidget;

    /// <summary>The palette in use for this picture, known once it has loaded.</summary>
    public IImagePalette? ImagePalette;

    /// <summary>
    /// Coloring by numbers (the picture's own palette, finished pages congratulated) or free coloring (the
    /// settings palette). Follows the build setting unless the scene says which of its two scenes it is.
    /// </summary>
    public bool ColoringByNumbers = ApplicationSettingsProvider.ColoringByNumbers;

    protected AutoResolver? autoResolver;

    private AbstractImage? subscribedImage;
    private ControllableCamera? subscribedCamera;
    private ImageCompletedEvent? onImageCompleted;
    private ImageLoadedCallback? onImageDataLoaded;
    private Action<float>? onZoomChanged;
    private Action<Vector2, Vector3>? onPointerMove;
    private Action<Vector2, Vector3, long>? onPointerHold;
    private Action<Vector2, Vector3>? onPointerRelease;
    private Action<Collider2D[], Vector3>? onTouchReceived;
    private Action<bool>? toggleAutoResolver;

    static AbstractColoringView()
    {
        EngineLifecycle.RuntimeReset += () => active = null;
    }

    /// <summary>The view of the current scene, or null.</summary>
    public static AbstractColoringView? Active => active is not null && IsAlive(active) ? active : null;

    /// <summary>The picture camera of the active view, or null when there is no active view.</summary>
    public static ControllableCamera? MainCamera
    {
        get
        {
            var camera = Active?.CameraRescaler?.ControllableCamera;
            return camera is not null && IsAlive(camera) ? camera : null;
        }
    }

    /// <summary>The picture of the loader, or null.</summary>
    public AbstractImage? Picture => ImageLoader is not null && IsAlive(ImageLoader) ? ImageLoader.Image : null;

    public AutoResolver? AutoResolver => autoResolver;

    protected override void Awake()
    {
        active = this;
        VisibilityConditionManager.Clear();
        // Region labels and splashes size themselves by this camera.
        ColoringServices.MainCameraProvider = () => MainCamera ?? Engine.Rendering.Camera.Main?.GetComponent<ControllableCamera>();
    }

    protected override void Start()
    {
        Unsubscribe();
        Subscribe();
        ColorSelectorWidget?.Show();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(active, this)) active = null;
        Unsubscribe();
        VisibilityConditionManager.Clear();
    }

    public virtual void Subscribe()
    {
        var image = Picture;
        if (image is null) return;
        onImageCompleted ??= OnImageCompleted;
        onImageDataLoaded ??= OnImageDataLoaded;
        subscribedImage = image;
        image.ImageCompleted += onImageCompleted;
        image.OnImageDataLoaded += onImageDataLoaded;

        var camera = MainCamera;
        if (camera is null) return;
        onZoomChanged = image.OnZoomChanged;
        onPointerMove = image.OnPointerMove;
        onPointerHold = image.OnPointerHold;
        onPointerRelease = image.OnPointerRelease;
        onTouchReceived = image.OnTouchReceived;
        subscribedCamera = camera;
        camera.CameraZoomChanged += onZoomChanged;
        camera.CameraPointerMove += onPointerMove;
        camera.CameraPointerHold += onPointerHold;
        camera.CameraPointerRelease += onPointerRelease;
        camera.CameraColliderHit += onTouchReceived;
    }

    public virtual void Unsubscribe()
    {
        if (subscribedImage is not null)
        {
            if (onImageCompleted is not null) subscribedImage.ImageCompleted -= onImageCompleted;
            if (onImageDataLoaded is not null) subscribedImage.OnImageDataLoaded -= onImageDataLoaded;
            subscribedImage = null;
        }
        if (subscribedCamera is not null)
        {
            if (onZoomChanged is not null) subscribedCamera.CameraZoomChanged -= onZoomChanged;
            if (onPointerMove is not null) subscribedCamera.CameraPointerMove -= onPointerMove;
            if (onPointerHold is not null) subscribedCamera.CameraPointerHold -= onPointerHold;
            if (onPointerRelease is not null) subscribedCamera.CameraPointerRelease -= onPointerRelease;
            if (onTouchReceived is not null) subscribedCamera.CameraColliderHit -= onTouchReceived;
            subscribedCamera = null;
        }
        toggleAutoResolver ??= ToggleAutoResolver;
        if (!GameManager.Destroyed) GameManager.AutoResolveToggled -= toggleAutoResolver;
    }

    /// <summary>Switches the automatic colouring (a development aid) on or off for the picture.</summary>
    public virtual void ToggleAutoResolver(bool isOn)
    {
        var view = Active ?? this;
        var resolver = view.autoResolver;
        if (resolver is null || !IsAlive(resolver)) resolver = view.GetComponent<AutoResolver>() ?? view.SceneObject.AddComponent<AutoResolver>();
        view.autoResolver = resolver;
        resolver.Image = view.Picture;
        resolver.AutoResolve = isOn;
    }

    public virtual void OnImageCompleted()
    {
    }

    public virtual void OnImageDataLoaded(bool success)
    {
        if (success) StartRoutine(UpdateDataAfterLoad());
    }

    /// <summary>Frames the picture, opens its saved progress, shows its palette and applies the progress.</summary>
    public virtual IEnumerator UpdateDataAfterLoad()
    {
        // The scene's objects are created and laid out first.
        yield return WaitForEndOfFrame.Instance;
        var image = Picture;
        if (image is null) yield break;
        UpdateBounds();
        if (image.CurrentPage is { } page)
        {
            try
            {
                ColoringServices.StateStore?.CreateOrLoad(page);
            }
            catch (Exception e)
            {
                // The picture finds the same problem when it applies the progress, and starts uncoloured.
                DebugLog.LogWarning($"{GetType().Name}: {e.Message}");
            }
        }
        // Pixel pictures are coloured by their numbers in either scene.
        ImagePalette = ColoringByNumbers || image is PixelImage
            ? (image.ImageData as IImageAssetWithPalette)?.Palette
            : ApplicationSettingsProvider.Palette;
        AbstractColorSelectionWidget? bar = PaletteBuilder.Active;
        if (bar is null && ColorSelectorWidget is not null && IsAlive(ColorSelectorWidget)) bar = ColorSelectorWidget;
        if (bar is not null) bar.UpdatePalette(ImagePalette);
        // Without a palette bar the regions still need the picture's colours.
        else PaletteProvider.InitMaterials(ImagePalette);
        image.LoadImageState();
        // Without a GPU the preview is drawn by code no frame runs: the first save would pay for compiling it.
        // With one, the frames already draw the same way.
        if (Engine.Rendering.RenderTexture.DrawnOnCpu) PreviewGenerator.Active?.Warm(ImageStateManager.PREVIEW_SIZE);
        ImageStateManager.WarmSaving();
        // Behind the loading screen's last frames and before the first tap, not during the open.
        TapWarmup.Start();
    }

    /// <summary>Fits the picture camera and the preview camera to the picture.</summary>
    public virtual void UpdateBounds()
    {
        var image = Picture;
        if (image is null) return;
        var box = image.GetImageBounds();
        if (CameraRescaler is not null && IsAlive(CameraRescaler)) CameraRescaler.ResetCamera(box, CAMERA_PADDING);
        PreviewGenerator.Active?.SetCameraBounds(box);
    }
}
