using System.Collections;
using System.Numerics;
using Huebook.App;
using Huebook.CameraControl;
using Huebook.Device;
using Huebook.Engine;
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
        ColoringServices.MainCameraProvider = () => MainCamera ?? Engine.Camera.main?.GetComponent<ControllableCamera>();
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

/// <summary>
/// The view of both coloring scenes: the loading screen until the picture is ready, the header with its
/// buttons, the congratulations when the picture is finished, and the back key.
/// </summary>
public class ColoringView : AbstractColoringView
{
    /// <summary>Visibility condition of the fill button: fills are for pixel pictures only.</summary>
    public const string PIXEL_PICTURE_KEY = "PIXEL_PICTURE";

    public GameScenePreloaderWidget? PreloaderWidget;
    public SceneObject? HeaderPanel;
    public AbstractCongratulationsWidget? CongratulationsScreen;
    public HintBehaviour? Hint;
    public ButtonFillBehaviour? Fill;
    public ButtonColorPickerBehaviour? ColorPicker;

    /// <summary>A development aid: the colour customisation dialog opens as soon as the picture is ready.</summary>
    public bool OpenColorCustomisationOnLoad;

    private bool loaded;
    private ImageLoader? watchedLoader;
    private Action<AbstractImage>? onImageReplaced;
    private int screenWidth;
    private int screenHeight;
    private Routine? refit;

    /// <summary>The picture has loaded and the loading screen is gone.</summary>
    public bool IsLoaded => loaded;

    /// <summary>How many times the congratulations were shown.</summary>
    public int CompletionsShown { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        ConnectHint();
        if (ImageLoader is not null && IsAlive(ImageLoader))
        {
            onImageReplaced ??= OnImageReplaced;
            watchedLoader = ImageLoader;
            watchedLoader.ImageReplaced += onImageReplaced;
        }
    }

    protected override void OnDestroy()
    {
        if (watchedLoader is not null && onImageReplaced is not null) watchedLoader.ImageReplaced -= onImageReplaced;
        watchedLoader = null;
        base.OnDestroy();
    }

    private void ConnectHint()
    {
        if (Hint is null || !IsAlive(Hint)) return;
        if (Picture is IImageWithIndex withIndex) Hint.Image = withIndex;
        Hint.Rescaler = CameraRescaler;
    }

    /// <summary>The page turned out to need another kind of picture: the camera and the buttons follow it.</summary>
    private void OnImageReplaced(AbstractImage replacement)
    {
        Unsubscribe();
        Subscribe();
        ConnectHint();
    }

    /// <summary>Shows the fill button exactly when the picture is a pixel picture.</summary>
    private void UpdateFillButton()
    {
        if (Fill is null || !IsAlive(Fill)) return;
        VisibilityConditionManager.UpdateCriteria(Fill.SceneObject, PIXEL_PICTURE_KEY, Picture is PixelImage);
    }

    protected override void Start()
    {
        base.Start();
        screenWidth = Screen.Width;
        screenHeight = Screen.Height;
        ImageLoader?.Load();
        if (ColorPicker is not null && IsAlive(ColorPicker))
            VisibilityConditionManager.UpdateCriteria(ColorPicker.SceneObject, ColoringToolColorPicker.VISIBILITY_CONDITION_KEY, ColoringToolColorPicker.Enabled);
        UpdateFillButton();
        PreloaderWidget?.SetVisibility(true);
        ColoringToolManager.Reset();
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            // An open ad or dialog (more hints, more fills, colour customisation) closes first; the next press
            // leaves the picture.
            if (!Huebook.UI.BackKey.CloseOverlay()) ReturnToMainMenu();
            return;
        }
        if (Screen.Width != screenWidth || Screen.Height != screenHeight)
        {
            screenWidth = Screen.Width;
            screenHeight = Screen.Height;
            // A new window size moves the header and the palette bar: fit the picture again once they are laid out.
            if (loaded)
            {
                StopRoutine(refit);
                refit = StartRoutine(RefitAfterLayout());
            }
        }
    }

    /// <summary>Back to the gallery (the back key).</summary>
    public void ReturnToMainMenu()
    {
        SFXManager.Instance?.OnPressCategoryItem();
        GameManager.GoToMenuScene();
    }

    public override void OnImageDataLoaded(bool success)
    {
        if (success) StartRoutine(UpdateDataAfterLoad());
        else PreloaderWidget?.ShowErrorMessage();
    }

    public override IEnumerator UpdateDataAfterLoad()
    {
        yield return base.UpdateDataAfterLoad();
        if (Picture is ICanBeStarted startable) startable.Started = true;
        ShowCompletedImageUIIfNeeded();
        yield return WaitForEndOfFrame.Instance;
        // The paged palette selected its colour before the progress redrew the cells: a pixel picture
        // highlights the selected number's cells again.
        if (Picture is PixelImage && ColorSelectorWidget is ComplexPaletteBuilder paged && IsAlive(paged))
            paged.OnColorSelected(paged.GetActiveColor());
        UpdateFillButton();
        PreloaderWidget?.SetVisibility(false);
        if (Hint is not null && IsAlive(Hint)) Hint.UpdateCounter();
        if (Fill is not null && IsAlive(Fill) && Fill.SceneObject.ActiveInHierarchy)
        {
            // The button has just appeared: its counter's pulse takes its resting size at the end of its first
            // frame, and a pulse started before would keep the counter at no size.
            var pulse = Fill.AnimatedCounter;
            for (int frames = 0; frames < 5 && pulse is not null && IsAlive(pulse) && pulse.DefaultSize == Vector2.Zero; frames++)
                yield return null;
            if (IsAlive(Fill)) Fill.UpdateCounter();
        }
        loaded = true;
        if (OpenColorCustomisationOnLoad) GameManager.OnColorCustomisationRequested(0);
    }

    public override void OnImageCompleted()
    {
        var page = SelectedPage.Get();
        if (page is not null) SelectedPage.SetCompleted(page, true);
        ShowImageCompletion(true);
    }

    /// <summary>Header and palette bar go, the whole picture comes into view and the congratulations appear.</summary>
    public void ShowImageCompletion(bool animated)
    {
        CompletionsShown++;
        if (HeaderPanel is not null && IsAlive(HeaderPanel)) HeaderPanel.SetActive(false);
        ColorSelectorWidget?.Hide(animated);
        CameraRescaler?.AnimateCameraToDefaultPosition(animated);
        if (CongratulationsScreen is not null)
        {
            CongratulationsScreen.Show();
            CongratulationsScreen.ToggleAnimation(animated);
        }
        if (animated) SFXManager.Instance?.OnCongratulations();
    }

    /// <summary>A finished page of the numbered mode opens with its congratulations, without animation.</summary>
    public void ShowCompletedImageUIIfNeeded()
    {
        if (!ColoringByNumbers) return;
        if (SelectedPage.Get() is { Completed: true }) ShowImageCompletion(false);
    }

    private IEnumerator RefitAfterLayout()
    {
        yield return WaitForEndOfFrame.Instance;
        UpdateBounds();
    }
}

/// <summary>The view of an authoring scene: every region shows the colour of its number.</summary>
public class ColoringViewForEditor : AbstractColoringView
{
    public IImagePalette? ActivePalette => ImagePalette;

    public override IEnumerator UpdateDataAfterLoad()
    {
        yield return base.UpdateDataAfterLoad();
        if (Picture is not { ImageData: not null } image) yield break;
        for (int id = 0; id < image.RegionsCount; id++)
        {
            try
            {
                if (image.GetRegion(id) is not RegionWithNumber region) continue;
                int number = region.TargetMaterial;
                Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Load region: {0} = {1}", id, number));
                region.SetMaterial(number);
            }
            catch (Exception e)
            {
                Log.Error(id.ToString(System.Globalization.CultureInfo.InvariantCulture));
                Log.Exception(e);
            }
        }
    }
}
