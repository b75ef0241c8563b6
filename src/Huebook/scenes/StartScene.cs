/*
 * Builds the start scene in code: an object with the ApplicationLoader and its sound settings,
 * then a canvas with the background, mark, title and progress bar. Build makes the loader first
 * and passes it to BuildScreen, which ends by adding a StartScreen that links the loader to the
 * bar's fill. The title font and the mark are kept in static fields and reused by later builds,
 * until a runtime reset drops them.
 */
using System.Numerics;
using Huebook.App;
using Huebook.Device;
using Huebook.Engine.Core;
using Huebook.Engine.Rendering;
using Huebook.Engine.UI;

namespace Huebook.Scenes;

/// <summary>The first scene of every run: the start-up driver and the start screen.</summary>
public static class StartScene
{
    public const string FONT_RESOURCE = "Fonts/DejaVuSans";
    public const int MARK_TEXTURE_SIZE = 256;
    public static readonly Vector2 ReferenceResolution = new(1280f, 800f);
    public static readonly Color BackgroundColor = new(0.98f, 0.97f, 0.95f, 1f);
    public static readonly Color TitleColor = new(0.22f, 0.22f, 0.26f, 1f);
    public static readonly Color TrackColor = new(0.88f, 0.87f, 0.85f, 1f);

    // Kept for the process: the start scene comes back once a day, its font and mark need not.
    private static Font? titleFont;
    private static Sprite? markSprite;

    /// <summary>
    /// A static constructor runs once, so the reset handler is subscribed once however often the
    /// scene is built. The handler only forgets the references; the next build then loads and draws
    /// them anew.
    /// </summary>
    static StartScene()
    {
        EngineLifecycle.RuntimeReset += () =>
        {
            titleFont = null;
            markSprite = null;
        };
    }

    public static void Build(Scene scene)
    {
        var loaderObject = new SceneObject("ApplicationLoader");
        // The settings are created before the loader because the loader is handed them as it is
        // added.
        var sfx = loaderObject.AddComponent<SFXSettings>(s => s.SfxContainer = SFXContainer.LoadBuiltIn());
        var loader = loaderObject.AddComponent<ApplicationLoader>(l => l.SFXSettings = sfx);
        BuildScreen(loader);
    }

    private static void BuildScreen(ApplicationLoader loader)
    {
        var canvasObject = SceneObject.Create<RectTransform>("StartCanvas");
        canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<CanvasScaler>(s =>
        {
            s.UiScaleMode = CanvasScaleMode.ScaleWithScreenSize;
            s.ReferenceResolution = ReferenceResolution;
            // Halfway between following the width and following the height. A screen of 1280 by
            // 800 gives a scale of 1.
            s.MatchWidthOrHeight = 0.5f;
        });
        var root = canvasObject.Transform;

        // Stretch replaces the anchors and offsets that Box sets, so the zero offset and size
        // passed here have no effect.
        Stretch(Box("Background", root, Vector2.Zero, Vector2.Zero)).SceneObject
            .AddComponent<Image>(i =>
            {
                i.Color = BackgroundColor;
                i.RaycastTarget = false;
            });

        var sprite = MarkSprite();
        // Offsets count upwards from the centre of the screen. The mark covers -40 to 200, the
        // title -135 to -55 and the bar -180 to -170, so the three do not overlap; a larger mark
        // would reach the title after 15 units.
        Box("Mark", root, new Vector2(0f, 80f), new Vector2(240f, 240f)).SceneObject
            .AddComponent<Image>(i =>
            {
                i.Sprite = sprite;
                i.PreserveAspect = true;
                i.RaycastTarget = false;
            });

        var font = TitleFont();
        Box("Title", root, new Vector2(0f, -95f), new Vector2(600f, 80f)).SceneObject
            .AddComponent<Text>(t =>
            {
                // Assigned only when the font was loaded, so that a missing file leaves the text
                // with its default font and not with null.
                if (font is not null) t.Font = font;
                t.FontSize = 56;
                t.Value = "Huebook";
                t.Alignment = TextAnchor.MiddleCenter;
                t.Color = TitleColor;
                t.RaycastTarget = false;
            });

        var track = Box("ProgressTrack", root, new Vector2(0f, -175f), new Vector2(360f, 10f));
        track.SceneObject.AddComponent<Image>(i =>
        {
            i.Color = TrackColor;
            i.RaycastTarget = false;
        });
        // Covers the whole track but shows nothing at a fill amount of 0. The StartScreen below
        // receives this image as its ProgressFill.
        var fill = Stretch(Box("ProgressFill", track, Vector2.Zero, Vector2.Zero)).SceneObject
            .AddComponent<Image>(i =>
            {
                i.Type = ImageType.Filled;
                i.FillMethod = FillMethod.Horizontal;
                i.FillOrigin = (int)OriginHorizontal.Left;
                i.FillAmount = 0f;
                i.RaycastTarget = false;
            });

        canvasObject.AddComponent<StartScreen>(s =>
        {
            s.Loader = loader;
            s.ProgressFill = fill;
        });
    }

    // A rectangle centred on its parent, at an offset from the centre.
    private static RectTransform Box(string name, Transform parent, Vector2 offset, Vector2 size)
    {
        var rect = (RectTransform)SceneObject.Create<RectTransform>(name, parent).Transform;
        // With both anchors and the pivot in the middle, the anchored position is the distance
        // between the two centres and SizeDelta is the actual size.
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = offset;
        rect.SizeDelta = size;
        return rect;
    }

    private static RectTransform Stretch(RectTransform rect)
    {
        // Anchors in opposite corners with zero offsets tie the rectangle to its parent's edges,
        // so it follows when the parent changes size.
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.OffsetMin = rect.OffsetMax = Vector2.Zero;
        return rect;
    }

    private static Sprite? MarkSprite()
    {
        // The pattern fails for null and for a destroyed sprite alike, so either one leads to a
        // new drawing.
        if (markSprite is { IsDestroyed: false }) return markSprite;
        var mark = StartScreen.DrawMark(MARK_TEXTURE_SIZE);
        markSprite = Sprite.Create(mark, new Rect(0, 0, mark.Width, mark.Height), new Vector2(0.5f, 0.5f));
        return markSprite;
    }

    private static Font? TitleFont()
    {
        if (titleFont is { IsDestroyed: false }) return titleFont;
        var bytes = Resources.LoadBytes(FONT_RESOURCE, ".ttf");
        if (bytes is null)
        {
            DebugLog.LogWarning($"StartScene: no font \"{FONT_RESOURCE}\" in the resources; the title uses the default font.");
            // The failure is not remembered: titleFont stays null, so the next build looks for the
            // file again and logs again if it is still missing.
            return null;
        }
        titleFont = Font.Load(bytes, Font.DefaultSize, "DejaVuSans");
        return titleFont;
    }
}
