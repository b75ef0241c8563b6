using System.Collections;
using System.Numerics;
using Huebook.App;
using Huebook.Device;
using Huebook.Engine.Core;
using Huebook.Engine.Input;
using Huebook.Palette;
using Huebook.UI;

namespace Huebook.Coloring;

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
    private int pictureLayers = -1;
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
        LoadMemory.Mark();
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
        DrawPicture(false);
        ColoringToolManager.Reset();
    }

    /// <summary>
    /// The loading screen covers the picture: its camera draws nothing meanwhile, so the frames of a long load go to
    /// making regions instead of drawing them unseen.
    /// </summary>
    private void DrawPicture(bool drawn)
    {
        var camera = CameraRescaler is not null && IsAlive(CameraRescaler) ? CameraRescaler.ControllableCamera?.Camera : null;
        if (camera is null) return;
        if (!drawn && camera.CullingMask != 0)
        {
            pictureLayers = camera.CullingMask;
            camera.CullingMask = 0;
        }
        else if (drawn && camera.CullingMask == 0) camera.CullingMask = pictureLayers;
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
        else PreloaderWidget?.ShowErrorMessage(NeedsConnection(Picture?.CurrentPage));
    }

    // Pictures outside the built-in catalogue come from the content server: one that cannot be had most often
    // was never downloaded and there is no connection.
    private static bool NeedsConnection(Huebook.Content.Page? page) =>
        page is not null && !Huebook.Content.ResourceLocation.IsBuiltinBundle(page.resource?.BundleName);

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
        DrawPicture(true);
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
        StartRoutine(LoadMemory.GiveBackOnceRested());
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
