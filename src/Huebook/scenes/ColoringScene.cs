using System.Numerics;
using Huebook.Ads;
using Huebook.CameraControl;
using Huebook.Coloring;
using Huebook.Engine.Core;
using Huebook.Engine.Rendering;
using Huebook.Engine.UI;
using Huebook.Engine.UI.Layout;
using Huebook.Palette;
using Huebook.UI;
using static Huebook.Scenes.ColoringSceneUi;
using UiImage = Huebook.Engine.UI.Image;

namespace Huebook.Scenes;

/// <summary>
/// The two coloring scenes: "color_by_numbers" with the numbered picture, hints, a progress bar and the
/// palette bar of the picture's colours, and "color" with the free picture, undo, the colour picker and the
/// paged palette (or, as a developer option, the hexagonal one) with the user's own colours and their
/// customisation dialog. A page whose bundle holds a pixel
/// picture opens as one in either scene, with the fill button. Both hold the picture with its loader, the
/// picture camera with its input sources and rescaler, the preview camera, the splash, the header with the
/// scene's buttons above the picture (compact in a narrow window), the palette and the sticker panel below it
/// (the stickers button switches between them), the loading screen, the congratulations and the dialogs for
/// more hints and fills.
/// </summary>
public static class ColoringScene
{
    public const float HEADER_HEIGHT = 64f;
    public const float CONGRATULATIONS_HEIGHT = 180f;
    public const float CAMERA_DEPTH = -10f;
    public const float CLIP_DEPTH = 100f;

    /// <summary>
    /// A development aid: with this environment variable set to "1" the free scene opens the colour
    /// customisation dialog as soon as its picture is ready.
    /// </summary>
    public const string OPEN_CUSTOMISATION_VARIABLE = "HUEBOOK_OPEN_COLOR_CUSTOMISATION";

    /// <summary>The palettes the free scene can show.</summary>
    public enum FreePaletteKind
    {
        /// <summary>Group buttons above the selected group's colours.</summary>
        Paged,

        /// <summary>Every group at once as clusters of hexagons.</summary>
        Hex,
    }

    private static FreePaletteKind freePalette;

    static ColoringScene()
    {
        EngineLifecycle.RuntimeReset += () => freePalette = FreePaletteKind.Paged;
    }

    /// <summary>
    /// The palette of the free scene built next: the paged one in this product; a developer picks the hexagonal
    /// one on the command line. Paged again whenever the runtime is reset.
    /// </summary>
    public static FreePaletteKind FreePalette
    {
        get => freePalette;
        set => freePalette = value;
    }

    public static void BuildNumbers(Scene scene) => Build(numbered: true);

    public static void BuildFree(Scene scene) => Build(numbered: false);

    public static void Build(bool numbered)
    {
        InstallServices();

        var colors = new Palette();
        var owned = new SceneObject("Scene Assets").AddComponent<OwnedSceneAssets>();
        var rescaler = PictureCamera(colors);
        PreviewCamera();
        var picture = Picture(numbered, owned, Splash());

        // ---- screen UI ----
        var ui = Canvas("Coloring UI", 0);
        var layout = Stretch(Rect("Layout", ui));
        layout.SceneObject.AddComponent<VerticalLayoutGroup>(g =>
        {
            g.ChildControlWidth = true;
            g.ChildControlHeight = true;
            g.ChildForceExpandWidth = true;
            g.ChildForceExpandHeight = false;
        });
        var header = Header(layout, numbered, colors, picture.Image);

        var reserved = Rect("Congratulations Space", layout);
        Preferred(reserved, height: CONGRATULATIONS_HEIGHT);
        // Continues the picture's background up to the top while the card is shown.
        Fill(reserved, colors.PictureBackground);
        var space = reserved.SceneObject.AddComponent<AnimatedLayoutElement>();

        var pictureArea = Rect("Picture Area", layout);
        Preferred(pictureArea, flexibleHeight: 1f);
        rescaler.FOVRestrictor = pictureArea.SceneObject.AddComponent<ScreenCoordinatesProvider>();

        var bar = Palettes(layout, numbered, colors, owned, header.Stickers);
        // The advertising banner lies over the bottom of the screen while it shows; the layout keeps that room free.
        var bannerSpace = Rect("Banner Space", layout);
        Preferred(bannerSpace, height: 0f);
        Fill(bannerSpace, colors.Canvas);
        bannerSpace.SceneObject.AddComponent<AdMobBannerLayoutElement>();
        Connect(picture, bar, header.Progress);
        var preloader = LoadingScreen(ui, colors, header.WaitForPicture());

        // ---- over the UI ----
        var congratulations = Congratulations(colors, space);
        var dialogs = Dialogs(colors, owned);
        if (header.Restart.GetComponent<ButtonRestartBehaviour>() is { } restartButton) restartButton.Confirmation = RestartDialog(dialogs, colors, restartButton);
        new SceneObject("Shortcuts").AddComponent<ColoringShortcuts>(k =>
        {
            k.Camera = rescaler.SceneObject.GetComponent<ControllableCamera>();
            k.Rescaler = rescaler;
            k.Hint = header.Hint?.GetComponent<Button>();
            k.Save = header.Save.GetComponent<Button>();
            k.Undo = header.Undo?.GetComponent<Button>();
            k.Picture = picture.Image;
            k.Palette = bar;
        });
        ReplayOverlayBuilder.Build();
        if (!numbered) ColoringScenePanels.CustomisationDialog(dialogs, owned, colors.Card, colors.Text, colors.Header, colors.ButtonSoft);

        new SceneObject("Coloring View").AddComponent<ColoringView>(v =>
        {
            v.ColoringByNumbers = numbered;
            v.ImageLoader = picture.Loader;
            v.CameraRescaler = rescaler;
            v.ColorSelectorWidget = bar;
            v.PreloaderWidget = preloader;
            v.HeaderPanel = header.Panel.SceneObject;
            v.CongratulationsScreen = congratulations;
            v.Hint = header.Hint;
            v.Fill = header.Fill;
            v.ColorPicker = header.Picker;
            v.OpenColorCustomisationOnLoad = !numbered && Environment.GetEnvironmentVariable(OPEN_CUSTOMISATION_VARIABLE) == "1";
        });
    }

    /// <summary>The name and shortcut shown when the pointer rests on a header button.</summary>
    private static void Tip(Button button, string text) => button.SceneObject.AddComponent<Tooltip>(t => t.Text = text);

    // The services the pictures reach; a numbered picture takes its hint counter when it is created.
    private static void InstallServices()
    {
        ImageStateManager.Install();
        History.Install();
        Replay.ColoringHistoryRecorder.Install();
        ImageHintHelper.Install();
        ColoringToolManager.Install();
        WorldText.DefaultFont ??= ColoringSceneArt.NumberFont;
    }

    /// <summary>The camera on the picture, moved by touch and by the mouse, and the rescaler that fits it.</summary>
    private static CameraRescaler PictureCamera(Palette colors)
    {
        var cameraObject = new SceneObject("Main Camera") { Tag = Engine.Rendering.Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(0f, 0f, CAMERA_DEPTH);
        cameraObject.AddComponent<Engine.Rendering.Camera>(c =>
        {
            c.OrthographicSize = 5f;
            c.BackgroundColor = colors.PictureBackground;
            // Fitting moves the camera onto the picture's own depth; the clip range must reach both sides of it.
            c.NearClipPlane = -CLIP_DEPTH;
            c.FarClipPlane = CLIP_DEPTH;
        });
        var controllable = cameraObject.AddComponent<ControllableCamera>();
        var rescaler = cameraObject.AddComponent<CameraRescaler>();

        var controls = new SceneObject("Camera Controls");
        controls.AddComponent<CameraControlTouch>(c => c.ActiveCamera = controllable);
        controls.AddComponent<CameraControlMouse>(c =>
        {
            c.ActiveCamera = controllable;
            // On a desktop the wheel turned away from the user brings the picture closer.
            c.ZoomSpeed = -1f;
        });
        return rescaler;
    }

    private static void PreviewCamera()
    {
        var previewObject = new SceneObject("Preview Camera");
        previewObject.Transform.Position = new Vector3(0f, 0f, CAMERA_DEPTH);
        // The selected sticker's frame and handle are for the working view only.
        previewObject.AddComponent<Engine.Rendering.Camera>(c =>
        {
            c.BackgroundColor = Color.White;
            c.CullingMask &= ~(1 << StickerLayer.SELECTION_LAYER);
        });
        previewObject.AddComponent<PreviewGenerator>();
    }

    private static SplashEffect Splash()
    {
        var splashObject = new SceneObject("Splash");
        splashObject.AddComponent<ParticleEmitter>(p =>
        {
            p.PlayOnEnable = false;
            p.BurstCount = 24;
            p.Lifetime = 0.45f;
            p.SpeedRandomness = 0.7f;
            p.FadeOut = true;
        });
        return splashObject.AddComponent<SplashEffect>();
    }

    private static PictureParts Picture(bool numbered, OwnedSceneAssets owned, SplashEffect splash)
    {
        var pictureObject = new SceneObject("Picture");
        var contour = owned.Add(new Engine.Rendering.Material(Shader.VertexColor) { Name = "Contour", Color = new Color(0.2f, 0.22f, 0.25f, 1f) });
        var highlight = owned.Add(HighlightMaterial());
        AbstractImage picture = numbered
            ? pictureObject.AddComponent<ImageNumbered>(i => i.RegionHighlightMaterial = highlight)
            : pictureObject.AddComponent<Coloring.Image>();
        picture.ContourMaterial = contour;
        picture.SplashEffectEmitter = splash;
        var loader = pictureObject.AddComponent<ImageLoader>();
        new SceneObject("Stickers").AddComponent<StickerLayer>();
        return new PictureParts(picture, loader, contour, highlight, splash);
    }

    /// <summary>The bar above the picture: back, the progress (numbered) and the tools, compact in a narrow window.</summary>
    private static HeaderParts Header(RectTransform layout, bool numbered, Palette colors, AbstractImage picture)
    {
        var header = Rect("Header", layout);
        Preferred(header, height: HEADER_HEIGHT);
        Fill(header, colors.Header, raycast: true);
        Row(header, 10f, TextAnchor.MiddleLeft, new RectOffset(14, 14, 0, 0));
        var back = PillButton("Back", header, 104f, colors.ButtonFill, colors.ButtonInk, ColoringIcon.Back, "Back");
        Tip(back, "Back (Esc)");
        back.SceneObject.AddComponent<ButtonBackBehaviour>();

        var middle = Rect("Middle", header);
        middle.SizeDelta = new Vector2(0f, HEADER_HEIGHT);
        Preferred(middle, flexibleWidth: 1f);
        ProgressWidget? progress = numbered ? ProgressBar(middle, colors) : null;

        var tools = Rect("Tools", header);
        tools.SizeDelta = new Vector2(0f, BUTTON_HEIGHT);
        Row(tools, 10f, TextAnchor.MiddleRight);
        tools.SceneObject.AddComponent<ContentSizeFitter>(f => f.HorizontalFit = FitMode.PreferredSize);

        HintBehaviour? hint = null;
        ButtonColorPickerBehaviour? picker = null;
        SceneObject? undoButton = null;
        // The progress bar (or the free colouring's empty middle) keeps this much room, or the buttons go round.
        var compact = header.SceneObject.AddComponent<NarrowWindowLayout>(n => n.MinFreeWidth = PROGRESS_MIN_WIDTH);
        compact.Add((RectTransform)back.Transform);
        if (numbered)
        {
            hint = HintButton(tools, colors);
            compact.Add((RectTransform)hint.Transform, COUNTER_BUTTON_COMPACT_WIDTH);
        }
        else
        {
            var undo = PillButton("Undo", tools, 108f, colors.ButtonFill, colors.ButtonInk, ColoringIcon.Undo, "Undo");
            Tip(undo, "Undo (Ctrl+Z), redo (Ctrl+Y)");
            undoButton = undo.SceneObject;
            undo.SceneObject.AddComponent<ButtonUndoBehaviour>(u =>
            {
                u.Image = picture;
                u.ButtonIcon = undo.Transform.Find("Icon")?.SceneObject.GetComponent<UiImage>();
                u.ColorEnabled = ColorSchemeCode.ACCENT_DARK;
                u.ColorDisabled = ColorSchemeCode.ACCENT_LIGHT;
            });
            picker = PickerButton(tools, colors);
            compact.Add((RectTransform)undo.Transform);
            compact.Add((RectTransform)picker.Transform);
        }
        // Fills are for pixel pictures: the view shows this button once the picture is known to be one.
        var fill = FillButton(tools, colors);
        // Off from the start, not switched off in the first frame: its counter's pulse learns its resting size
        // in the first frame it is shown.
        fill.SceneObject.SetActive(false);
        compact.Add((RectTransform)fill.Transform, COUNTER_BUTTON_COMPACT_WIDTH);
        var stickers = PillButton("Stickers", tools, 124f, colors.ButtonFill, colors.ButtonInk, ColoringIcon.Sticker, "Stickers");
        Tip(stickers, "Stickers");
        compact.Add((RectTransform)stickers.Transform);
        var restart = PillButton("Restart", tools, 114f, colors.ButtonFill, colors.ButtonInk, ColoringIcon.Restart, "Restart");
        Tip(restart, "Restart");
        restart.SceneObject.AddComponent<ButtonRestartBehaviour>();
        var save = PillButton("Save", tools, 96f, colors.ButtonFill, colors.ButtonInk, ColoringIcon.Save, "Save");
        Tip(save, "Save to Pictures (Ctrl+S)");
        save.SceneObject.AddComponent<ButtonSaveBehaviour>();
        var share = PillButton("Share", tools, 104f, colors.ButtonFill, colors.ButtonInk, ColoringIcon.Share, "Share");
        Tip(share, "Share");
        share.SceneObject.AddComponent<ButtonShareBehaviour>();
        foreach (var b in new[] { restart, save, share }) compact.Add((RectTransform)b.Transform);
        if (progress is not null) compact.AddStretching((RectTransform)progress.Transform.Parent!, PROGRESS_MARGIN);
        return new HeaderParts(header, progress, hint, picker, undoButton, fill, stickers.SceneObject, restart.SceneObject, save.SceneObject, share.SceneObject);
    }

    /// <summary>The scene's palette, shown first, and the sticker panel; the stickers button switches between them.</summary>
    private static AbstractColorSelectionWidget Palettes(RectTransform layout, bool numbered, Palette colors, OwnedSceneAssets owned, SceneObject stickers)
    {
        AbstractColorSelectionWidget bar = numbered
            ? PaletteBarView.Create(layout)
            : freePalette == FreePaletteKind.Hex
                ? ColoringScenePanels.HexPalette(layout, owned, colors.Canvas, colors.ButtonInk)
                : ColoringScenePanels.PagedPalette(layout, owned, colors.Canvas, colors.ButtonInk);
        ColoringScenePanels.PanelCanvas(bar.SceneObject, shown: true);
        var stickerPanel = ColoringScenePanels.StickerPanel(layout, owned, colors.Canvas, colors.ButtonSoft, colors.Header);
        stickers.AddComponent<ButtonSwitchCanvasBehaviour>(b => b.SwitchableElements = [bar.SceneObject, stickerPanel]);
        return bar;
    }

    /// <summary>Gives the picture, and a pixel picture the loader makes in its place, the palette and the progress.</summary>
    private static void Connect(PictureParts picture, AbstractColorSelectionWidget bar, ProgressWidget? progress)
    {
        if (picture.Image is ImageNumbered numberedPicture)
        {
            numberedPicture.ColorSelectorWidget = bar;
            numberedPicture.ProgressWidget = progress;
            // A tap on a region of another number points at that number's swatch; a finished region only nudges it.
            var barView = bar.SceneObject.GetComponent<PaletteBarView>();
            numberedPicture.WrongRegionTouched += region =>
            {
                if (barView is not null && !barView.IsDestroyed) barView.Nudge(region.TargetMaterial);
                if (!region.Finished) Huebook.Device.SFXManager.Instance?.OnPressCategoryItem();
            };
        }
        // A page whose bundle holds a pixel picture gets one in place of the scene's picture.
        picture.Loader.PixelImageSetup = p =>
        {
            p.ContourMaterial = picture.Contour;
            p.SplashEffectEmitter = picture.Splash;
            p.RegionHighlightMaterial = picture.Highlight;
            p.ColorSelectorWidget = bar;
            p.ProgressWidget = progress;
        };
    }

    private static void Row(RectTransform rect, float spacing, TextAnchor alignment, RectOffset? padding = null)
    {
        rect.SceneObject.AddComponent<HorizontalLayoutGroup>(g =>
        {
            if (padding is not null) g.Padding = padding;
            g.Spacing = spacing;
            g.ChildAlignment = alignment;
            g.ChildControlWidth = true;
            g.ChildControlHeight = false;
            g.ChildForceExpandWidth = false;
            g.ChildForceExpandHeight = false;
        });
    }

    /// <summary>
    /// Unfinished regions of the selected colour: light stripes over white, readable whatever the colour. The
    /// stripes stay light enough that a dark number keeps 4.5:1 over them, also on a pixel cell's darkest grey.
    /// </summary>
    internal static Engine.Rendering.Material HighlightMaterial()
    {
        var m = new Engine.Rendering.Material(Shader.Highlight) { Name = "RegionHighlight", Color = new Color(0.93f, 0.93f, 0.93f, 1f) };
        m.SetColor(Engine.Rendering.Material.StripeColorProperty, new Color(0.25f, 0.3f, 0.33f, 0.28f));
        m.SetFloat(Engine.Rendering.Material.StripeWidthProperty, 5f);
        return m;
    }

    /// <summary>Narrowest the header's progress bar with its percentage may get before the buttons go round.</summary>
    public const float PROGRESS_MIN_WIDTH = 200f;

    // The stretched bar's margin at each end; the percentage sits in the right one.
    private const float PROGRESS_MARGIN = 64f;

    private static ProgressWidget ProgressBar(RectTransform middle, Palette colors)
    {
        var track = Place(Rect("Progress", middle), new Vector2(0.5f, 0.5f), new Vector2(320f, 8f));
        Fill(track, colors.ProgressTrack, ColoringSceneArt.Panel).PixelsPerUnitMultiplier = 4f;
        var fill = Stretch(Rect("Fill", track));
        var image = Fill(fill, colors.ProgressFill);
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Horizontal;
        image.FillOrigin = (int)OriginHorizontal.Left;
        image.FillAmount = 0f;
        // Just right of the bar, inside the margin the bar keeps when it stretches in a narrow header.
        var percent = Label(Place(Rect("Percent", track), new Vector2(1f, 0.5f), new Vector2(52f, 24f), new Vector2(34f, 0f)), "0 %", 14, colors.ButtonFill);
        return fill.SceneObject.AddComponent<ProgressWidget>(w => w.PercentText = percent);
    }

    private static HintBehaviour HintButton(RectTransform tools, Palette colors)
    {
        var button = PillButton("Hint", tools, 128f, colors.ButtonFill, colors.ButtonInk, ColoringIcon.Hint, "Hint");
        Tip(button, "Hint (H)");
        var rect = (RectTransform)button.Transform;
        // The count sits in a badge at the right end, ringed by the progress towards the next hint.
        var ring = Place(Rect("HintProgress", rect), new Vector2(1f, 0.5f), new Vector2(32f, 32f), new Vector2(-22f, 0f));
        Fill(ring, colors.Header, ColoringSceneArt.Ring);
        var progressRing = ring.SceneObject.GetComponent<UiImage>()!;
        progressRing.Type = ImageType.Filled;
        progressRing.FillMethod = FillMethod.Radial360;
        progressRing.FillOrigin = (int)Origin360.Top;
        progressRing.FillAmount = 0f;
        var badge = Place(Rect("Badge", rect), new Vector2(1f, 0.5f), new Vector2(24f, 24f), new Vector2(-22f, 0f));
        Fill(badge, colors.Header, ColoringSceneArt.Disc);
        var counter = Label(Stretch(Rect("Count", badge)), "", 12, colors.ButtonFill);
        var pulse = badge.SceneObject.AddComponent<NotificationAnimation>();
        var label = rect.Find("Label") as RectTransform;
        if (label is not null) label.OffsetMax = new Vector2(-38f, label.OffsetMax.Y);
        return button.SceneObject.AddComponent<HintBehaviour>(h =>
        {
            h.AvailableHintsCounter = counter;
            h.HintProgress = progressRing;
            h.AnimatedCounter = pulse;
        });
    }

    /// <summary>The fill tool: its icon, and a badge with the fills left ("AD" without: a video gives one).</summary>
    private static ButtonFillBehaviour FillButton(RectTransform tools, Palette colors)
    {
        var button = PillButton("Fill", tools, 112f, colors.ButtonFill, colors.ButtonInk, ColoringIcon.Fill, "Fill");
        Tip(button, "Fill");
        var rect = (RectTransform)button.Transform;
        var badge = Place(Rect("Badge", rect), new Vector2(1f, 0.5f), new Vector2(26f, 26f), new Vector2(-22f, 0f));
        Fill(badge, colors.Header, ColoringSceneArt.Disc);
        var counter = Label(Stretch(Rect("Count", badge)), "", 12, colors.ButtonFill);
        var pulse = badge.SceneObject.AddComponent<NotificationAnimation>();
        var label = rect.Find("Label") as RectTransform;
        if (label is not null) label.OffsetMax = new Vector2(-38f, label.OffsetMax.Y);
        var background = button.SceneObject.AddComponent<SwitchableBackgroundColor>(s => s.Code = ColorSchemeCode.TEXT_LIGHT);
        var ink = rect.Find("Icon")!.SceneObject.AddComponent<SwitchableBackgroundColor>(s => s.Code = ColorSchemeCode.ACCENT_DARK);
        return button.SceneObject.AddComponent<ButtonFillBehaviour>(f =>
        {
            f.BackgroundImage = background;
            f.IconImage = ink;
            // As the colour picker: a white pill with a dark icon, the other way round while the tool is on.
            f.NormalBackgroundColor = ColorSchemeCode.TEXT_LIGHT;
            f.ActiveBackgroundColor = ColorSchemeCode.ACCENT_LIGHT;
            f.NormalIconColor = ColorSchemeCode.ACCENT_DARK;
            f.ActiveIconColor = ColorSchemeCode.TEXT_DARK;
            f.AvailableHintsCounter = counter;
            f.AnimatedCounter = pulse;
        });
    }

    private static ButtonColorPickerBehaviour PickerButton(RectTransform tools, Palette colors)
    {
        var button = PillButton("Color Picker", tools, 104f, colors.ButtonFill, colors.ButtonInk, ColoringIcon.Picker, "Pick");
        Tip(button, "Pick a colour from the picture");
        var icon = button.Transform.Find("Icon")!.SceneObject;
        var outline = icon.AddComponent<Outline>();
        var background = button.SceneObject.AddComponent<SwitchableBackgroundColor>(s => s.Code = ColorSchemeCode.TEXT_LIGHT);
        var ink = icon.AddComponent<SwitchableBackgroundColor>(s => s.Code = ColorSchemeCode.ACCENT_DARK);
        return button.SceneObject.AddComponent<ButtonColorPickerBehaviour>(p =>
        {
            p.IconOutline = outline;
            p.BackgroundImage = background;
            p.IconImage = ink;
            // Normal: a white pill with a dark icon, like the other buttons; active: the other way round.
            p.NormalBackgroundColor = ColorSchemeCode.TEXT_LIGHT;
            p.ActiveBackgroundColor = ColorSchemeCode.ACCENT_LIGHT;
            p.NormalIconColor = ColorSchemeCode.ACCENT_DARK;
            p.ActiveIconColor = ColorSchemeCode.TEXT_DARK;
            p.OutlineColor = ColorSchemeCode.ACCENT_LIGHT;
        });
    }

    /// <summary>Covers everything below the header until the picture is ready; the buttons that need the picture wait with it.</summary>
    private static GameScenePreloaderWidget LoadingScreen(RectTransform ui, Palette colors, List<SceneObject> waiting)
    {
        var root = Stretch(Rect("Loading", ui), top: HEADER_HEIGHT);
        root.SceneObject.AddComponent<CanvasGroup>();
        var background = Stretch(Rect("Background", root));
        Fill(background, colors.Canvas, raycast: true);
        var spinner = Place(Rect("Spinner", root), new Vector2(0.5f, 0.5f), new Vector2(56f, 56f), new Vector2(0f, 24f));
        var ring = Fill(spinner, colors.Header, ColoringSceneArt.Ring);
        ring.Type = ImageType.Filled;
        ring.FillMethod = FillMethod.Radial360;
        ring.FillAmount = 0.7f;
        spinner.SceneObject.AddComponent<SpinnerRotation>();
        var message = Label(Place(Rect("Message", root), new Vector2(0.5f, 0.5f), new Vector2(720f, 64f), new Vector2(0f, -32f)), "", 20, colors.Text);
        var retry = PillButton("Retry", root, 120f, colors.ButtonFill, colors.ButtonInk, null, "Retry");
        Place((RectTransform)retry.SceneObject.Transform, new Vector2(0.5f, 0.5f), new Vector2(120f, BUTTON_HEIGHT), new Vector2(0f, -96f));
        return root.SceneObject.AddComponent<GameScenePreloaderWidget>(p =>
        {
            p.MessageText = message;
            p.RetryButton = retry;
            p.PreloaderAnimatedSprite = spinner.SceneObject;
            p.Background = background.SceneObject;
            p.ShowTheseOnPreloaderHidden = waiting;
        });
    }

    /// <summary>A card across the top: the news, and the ways on from a finished picture.</summary>
    private static CongratulationsOverlay Congratulations(Palette colors, AnimatedLayoutElement space)
    {
        var root = Canvas("Congratulations", 10);
        // Behind the card: the pieces come out from under it and rain over the picture.
        var sparkles = Place(Rect("Confetti", root), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, -CONGRATULATIONS_HEIGHT * 0.5f));
        sparkles.SceneObject.AddComponent<ConfettiBurst>(c =>
        {
            c.PieceSprite = ColoringSceneArt.Panel;
            c.FallbackColors = [colors.Header, colors.ProgressFill, new Color32(240, 180, 60, 255), new Color32(230, 110, 120, 255)];
        });
        sparkles.SceneObject.SetActive(false);
        var card = Place(Rect("Card", root), new Vector2(0.5f, 1f), new Vector2(620f, CONGRATULATIONS_HEIGHT - 24f), new Vector2(0f, -CONGRATULATIONS_HEIGHT * 0.5f));
        Fill(card, colors.Card, ColoringSceneArt.Panel, raycast: true);
        root.SceneObject.AddComponent<NarrowWindowLayout>().AddStretching(card, 12f);
        card.SceneObject.AddComponent<Shadow>(s =>
        {
            s.EffectColor = new Color(0f, 0f, 0f, 0.12f);
            s.EffectDistance = new Vector2(0f, -3f);
        });
        var accent = Place(Rect("Accent", card), new Vector2(0.5f, 1f), new Vector2(72f, 5f), new Vector2(0f, -14f));
        Fill(accent, colors.Header, ColoringSceneArt.Panel).PixelsPerUnitMultiplier = 6f;
        Label(Place(Rect("Title", card), new Vector2(0.5f, 1f), new Vector2(560f, 40f), new Vector2(0f, -44f)), "Well done!", 30, colors.Text);
        Label(Place(Rect("Subtitle", card), new Vector2(0.5f, 1f), new Vector2(560f, 24f), new Vector2(0f, -76f)), "Your picture is complete.", 17, colors.TextMuted);

        var row = Place(Rect("Buttons", card), new Vector2(0.5f, 0f), new Vector2(560f, BUTTON_HEIGHT), new Vector2(0f, 38f));
        Row(row, 12f, TextAnchor.MiddleCenter);
        PillButton("Gallery", row, 132f, colors.Header, colors.ButtonFill, ColoringIcon.Back, "Gallery").SceneObject.AddComponent<ButtonBackBehaviour>();
        PillButton("Save Finished", row, 112f, colors.Header, colors.ButtonFill, ColoringIcon.Save, "Save").SceneObject.AddComponent<ButtonSaveBehaviour>();
        PillButton("Share Finished", row, 112f, colors.Header, colors.ButtonFill, ColoringIcon.Share, "Share").SceneObject.AddComponent<ButtonShareBehaviour>();
        PillButton("Replay", row, 112f, colors.Header, colors.ButtonFill, ColoringIcon.Restart, "Replay").SceneObject.AddComponent<ButtonReplayBehaviour>();


        return root.SceneObject.AddComponent<CongratulationsOverlay>(c =>
        {
            c.ReservedSpace = space;
            c.animatedObjects = [sparkles.SceneObject];
        });
    }

    private static RectTransform Dialogs(Palette colors, OwnedSceneAssets owned)
    {
        var root = Canvas("Dialogs", 20);
        var hints = DialogTemplate<DialogGetMoreHints>("More Hints", "More hints", colors, owned);
        var fills = DialogTemplate<DialogGetMoreFills>("More Fills", "More fills", colors, owned);
        new SceneObject("More Hints Controller").AddComponent<MoreHintsController>(c =>
        {
            c.PopupTemplate = hints;
            c.PopupContainer = root;
        });
        new SceneObject("More Fills Controller").AddComponent<MoreFillsController>(c =>
        {
            c.PopupTemplate = fills;
            c.PopupContainer = root;
        });
        return root;
    }

    /// <summary>"Start over?" over a dimmed screen, with Restart and Cancel; hidden until the Restart button asks.</summary>
    private static RestartConfirmDialog RestartDialog(RectTransform dialogs, Palette colors, ButtonRestartBehaviour restart)
    {
        var root = Stretch(Rect("Restart Dialog", dialogs));
        var (card, backgroundButton) = DialogFrame(root, colors, "Start over?", 220f);
        var message = Label(Place(Rect("Message", card), new Vector2(0.5f, 1f), new Vector2(380f, 48f), new Vector2(0f, -90f)),
            "Every colour of this picture will be cleared.", 17, colors.TextMuted);
        message.HorizontalOverflow = HorizontalWrapMode.Wrap;
        var (confirm, cancel) = DialogButtons(card, colors, ("Confirm Restart", "Restart", ColoringIcon.Restart), ("Cancel Restart", "Cancel"), 40f);
        var dialog = root.SceneObject.AddComponent<RestartConfirmDialog>(d =>
        {
            d.ConfirmButton = confirm;
            d.CloseButton = cancel;
            d.Background = backgroundButton;
            d.Restart = restart;
        });
        root.SceneObject.SetActive(false);
        return dialog;
    }

    /// <summary>A dimmed screen that takes clicks, and on it a centred card with a title that fits narrow windows.</summary>
    private static (RectTransform card, Button background) DialogFrame(RectTransform root, Palette colors, string title, float height)
    {
        var dim = Stretch(Rect("Background", root));
        Fill(dim, new Color(0.08f, 0.1f, 0.12f, 0.45f), raycast: true);
        var backgroundButton = dim.SceneObject.AddComponent<Button>(b => b.Transition = SelectableTransition.None);
        var card = Place(Rect("Card", root), new Vector2(0.5f, 0.5f), new Vector2(440f, height));
        Fill(card, colors.Card, ColoringSceneArt.Panel, raycast: true);
        root.SceneObject.AddComponent<NarrowWindowLayout>().AddStretching(card, 12f);
        Label(Place(Rect("Title", card), new Vector2(0.5f, 1f), new Vector2(380f, 36f), new Vector2(0f, -40f)), title, 26, colors.Text);
        return (card, backgroundButton);
    }

    /// <summary>Two buttons of one width at the bottom of a card, the gap between them on its centre line.</summary>
    private static (Button main, Button other) DialogButtons(RectTransform card, Palette colors,
        (string name, string caption, ColoringIcon? icon) main, (string name, string caption) other, float bottom)
    {
        const float buttonWidth = 170f, gap = 20f;
        float offset = (buttonWidth + gap) / 2f;
        var first = PillButton(main.name, card, buttonWidth, colors.Header, colors.ButtonFill, main.icon, main.caption);
        Place((RectTransform)first.Transform, new Vector2(0.5f, 0f), new Vector2(buttonWidth, BUTTON_HEIGHT), new Vector2(-offset, bottom));
        var second = PillButton(other.name, card, buttonWidth, colors.ButtonSoft, colors.Text, null, other.caption);
        Place((RectTransform)second.Transform, new Vector2(0.5f, 0f), new Vector2(buttonWidth, BUTTON_HEIGHT), new Vector2(offset, bottom));
        return (first, second);
    }

    /// <summary>A dialog over a dimmed screen: a title, what one video gives, and the buttons to watch or to close.</summary>
    private static SceneObject DialogTemplate<T>(string name, string title, Palette colors, OwnedSceneAssets owned) where T : AbstractRewardedVideoDialog, new()
    {
        var template = owned.Add(SceneObject.CreateTemplate<RectTransform>(name));
        var root = Stretch((RectTransform)template.Transform);
        var (card, backgroundButton) = DialogFrame(root, colors, title, 236f);
        var description = Label(Place(Rect("Description", card), new Vector2(0.5f, 1f), new Vector2(380f, 56f), new Vector2(0f, -96f)), "", 17, colors.TextMuted);
        description.HorizontalOverflow = HorizontalWrapMode.Wrap;
        var (watch, close) = DialogButtons(card, colors, ("Watch", "Watch video", null), ("Close", "Not now"), 44f);

        template.AddComponent<T>(d =>
        {
            d.WatchVideoDescription = description;
            d.ButtonWatchVideo = watch;
            d.CloseButton = close;
            d.Background = backgroundButton;
        });
        return template;
    }

    /// <summary>The picture with its loader, and what a pixel picture made in its place takes from it.</summary>
    private sealed record PictureParts(AbstractImage Image, ImageLoader Loader, Engine.Rendering.Material Contour,
        Engine.Rendering.Material Highlight, SplashEffect Splash);

    /// <summary>The header and the parts of it the rest of the scene wires to.</summary>
    private sealed record HeaderParts(RectTransform Panel, ProgressWidget? Progress, HintBehaviour? Hint,
        ButtonColorPickerBehaviour? Picker, SceneObject? Undo, ButtonFillBehaviour Fill, SceneObject Stickers,
        SceneObject Restart, SceneObject Save, SceneObject Share)
    {
        // The hint button stays: it only reads, and its counter pulse needs its size from the first frames.
        public List<SceneObject> WaitForPicture()
        {
            var waiting = new List<SceneObject> { Fill.SceneObject, Stickers, Restart, Save, Share };
            if (Undo is not null) waiting.Add(Undo);
            if (Picker is not null) waiting.Add(Picker.SceneObject);
            return waiting;
        }
    }

    /// <summary>The scene's colours: the skin's, with fallbacks for a skin that cannot be read.</summary>
    private sealed class Palette
    {
        public readonly Color Header = Skin(ColorSchemeCode.ACCENT_DARK, new Color32(62, 124, 135, 255));
        public readonly Color ButtonFill = Skin(ColorSchemeCode.TEXT_LIGHT, new Color32(255, 255, 255, 255));
        public readonly Color ButtonInk = Skin(ColorSchemeCode.ACCENT_DARK, new Color32(62, 124, 135, 255));
        public readonly Color ButtonSoft = Skin(ColorSchemeCode.ACCENT_LIGHT, new Color32(214, 235, 231, 255));
        public readonly Color Canvas = Skin(ColorSchemeCode.BG, new Color32(247, 245, 240, 255));
        public readonly Color Card = Skin(ColorSchemeCode.BG, new Color32(247, 245, 240, 255));
        public readonly Color Text = Skin(ColorSchemeCode.TEXT_DARK, new Color32(51, 64, 77, 255));
        public readonly Color ProgressFill = Skin(ColorSchemeCode.ACCENT_LIGHT, new Color32(214, 235, 231, 255));
        public readonly Color ProgressTrack = new(1f, 1f, 1f, 0.22f);

        /// <summary>A shade below the skin's background, so a white picture stands out.</summary>
        public Color PictureBackground => new(Canvas.R * 0.94f, Canvas.G * 0.94f, Canvas.B * 0.94f, 1f);

        public Color TextMuted => new(Text.R, Text.G, Text.B, 0.72f);
    }
}
