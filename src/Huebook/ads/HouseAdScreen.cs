using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using Huebook.Engine.Core;
using Huebook.Engine.Input;
using Huebook.Engine.Rendering;
using Huebook.Engine.UI;

namespace Huebook.Ads;

/// <summary>
/// Where the house ad network and the custom ads component draw: a canvas over the whole application with a
/// full-screen panel (the creative, a caption, a close button) and a banner strip at the bottom. Lives for
/// the whole run; built on first use on the main thread.
/// </summary>
public sealed class HouseAdScreen : Component
{
    public const int SORTING_ORDER = 30000;
    public const string SCREEN_NAME = "House Ad Screen";
    public const string FULLSCREEN_NAME = "House Ad Fullscreen";
    public const string CREATIVE_NAME = "House Ad Creative";
    public const string CAPTION_NAME = "House Ad Caption";
    public const string CLOSE_NAME = "House Ad Close";
    public const string BANNER_NAME = "House Ad Banner";
    public const string FONT_RESOURCE = "Fonts/DejaVuSans";

    public const string CAPTION_INTERSTITIAL = "Advertisement";
    public const string CAPTION_REWARD_PENDING = "Reward in {0} s";
    public const string CAPTION_REWARD_EARNED = "Reward earned";
    public const string CLOSE_TEXT = "Close";

    /// <summary>The shade laid over the banner while a dialog is open, as dark as the dialogs' own.</summary>
    public static readonly Color DIALOG_DIM = new(0.08f, 0.09f, 0.12f, 0.5f);

    /// <summary>
    /// Each entry carries the generation it was posted in, so Update can tell work left over from
    /// before a reset.
    /// </summary>
    private static readonly ConcurrentQueue<(int generation, Action action)> uiWork = new();
    private static int generation;
    private static HouseAdScreen? current;
    private static Font? font;

    private SceneObject fullscreen = null!;
    private Image creativeImage = null!;
    private Button creativeButton = null!;
    private Text caption = null!;
    private Button closeButton = null!;
    private SceneObject bannerStrip = null!;
    private Image bannerImage = null!;
    private Button bannerButton = null!;
    private RectTransform bannerRect = null!;
    private SceneObject bannerDim = null!;
    private Canvas canvas = null!;

    /// <summary>
    /// All three handlers are null while no full-screen ad is up; onRewarded also becomes null once
    /// the reward has been given.
    /// </summary>
    private Action? onClosed;
    private Action? onClicked;
    private Action? onRewarded;
    private Routine? countdown;
    private BannerView? banner;
    /// <summary>
    /// The array the strip's picture was last made from. It is compared by reference, so the same
    /// creative is not decoded again on each UpdateBanner call.
    /// </summary>
    private byte[]? bannerCreative;
    private int screenHeight = -1;

    static HouseAdScreen()
    {
        EngineLifecycle.RuntimeReset += () =>
        {
            // Clearing the queue alone is not enough: a thread may have read the old number and
            // enqueue only after the clear. Its entry then holds, say, 3 while the field is 4, and
            // Update skips it.
            Interlocked.Increment(ref generation);
            uiWork.Clear();
            current = null;
            font = null;
        };
    }

    /// <summary>The font of the ad screens' captions and buttons.</summary>
    public static Font? SharedFont => font is { IsDestroyed: false } f ? f : font = Text.DefaultFont ?? LoadFont();

    /// <summary>The screen, when it has been built in this runtime.</summary>
    public static HouseAdScreen? Current => current is { IsDestroyed: false } screen ? screen : null;

    /// <summary>The screen, built now if needed. Main thread only.</summary>
    public static HouseAdScreen Prepare()
    {
        // A destroyed screen reads as null here, so a new one is built in its place.
        if (Current is { } screen) return screen;
        var root = SceneObject.Create<RectTransform>(SCREEN_NAME);
        DontDestroyOnLoad(root);
        // The canvas has to be on the object before Build runs, because Build fetches it with
        // GetComponent.
        root.AddComponent<Canvas>(c => c.SortingOrder = SORTING_ORDER);
        current = root.AddComponent<HouseAdScreen>();
        // Build fills the fields declared with null!, so no other member may be used before it has
        // run.
        current.Build();
        return current;
    }

    /// <summary>Runs <paramref name="action"/> on the main thread at the next frame; safe from any thread.</summary>
    internal static void Post(Action action)
    {
        uiWork.Enqueue((Volatile.Read(ref generation), action));
        FrameActivity.Wake();
    }

    public bool FullscreenVisible => fullscreen.ActiveSelf;

    public bool BannerVisible => bannerStrip.ActiveSelf;

    public string Caption => caption.Value;

    public Button CloseButton => closeButton;

    public Button CreativeButton => creativeButton;

    public Button BannerButton => bannerButton;

    /// <summary>The creative shown full screen, or null.</summary>
    public Texture2D? FullscreenTexture => creativeImage.Sprite?.Texture;

    /// <summary>
    /// Shows a creative over everything. With <paramref name="rewardSeconds"/> above zero, or a reward handler,
    /// a countdown runs and <paramref name="onRewarded"/> is called when it ends; the close button works all
    /// the time and calls <paramref name="onClosed"/>. A tap on the creative calls <paramref name="onClicked"/>
    /// when there is one. Another ad on screen is dismissed first, without its callbacks.
    /// </summary>
    public void ShowFullscreen(byte[] png, float rewardSeconds, Action onClosed, Action? onClicked, Action? onRewarded)
    {
        // Must come before the new handlers are stored, since it sets all three to null. It also
        // stops the previous countdown, which would otherwise pay out the new ad's reward.
        HideFullscreen();
        // If the bytes cannot be decoded, the panel still opens with an empty creative, and the
        // close button still works.
        SetSprite(creativeImage, png, "house creative");
        this.onClosed = onClosed;
        this.onClicked = onClicked;
        this.onRewarded = onRewarded;
        creativeButton.Interactable = onClicked is not null;
        caption.Value = CAPTION_INTERSTITIAL;
        fullscreen.SetActive(true);
        // Only a reward handler starts the countdown; rewardSeconds without one has no effect.
        if (onRewarded is not null) countdown = StartRoutine(Countdown(rewardSeconds));
    }

    /// <summary>Takes the full-screen ad away without calling anything (the ad object was destroyed).</summary>
    public void HideFullscreen()
    {
        if (countdown is not null) StopRoutine(countdown);
        countdown = null;
        onClosed = onClicked = onRewarded = null;
        fullscreen.SetActive(false);
        ClearSprite(creativeImage);
    }

    /// <summary>The close button.</summary>
    public void Close()
    {
        if (!FullscreenVisible) return;
        // Copied first because HideFullscreen clears the field, and called last so that the
        // handler may show another ad without having it hidden again. Closing before the countdown
        // ends forfeits the reward, as hiding stops the routine and drops onRewarded.
        var handler = onClosed;
        HideFullscreen();
        handler?.Invoke();
    }

    /// <summary>A tap on the creative: the user leaves for the advertised product.</summary>
    public void ClickCreative()
    {
        // A tap takes the ad away and calls onClicked alone: onClosed and a pending onRewarded are
        // dropped uncalled.
        if (!FullscreenVisible || onClicked is null) return;
        var handler = onClicked;
        HideFullscreen();
        handler();
    }

    /// <summary>Shows the strip of the given view as its state asks: loaded, not hidden, not destroyed.</summary>
    internal void UpdateBanner(BannerView view)
    {
        if (view.IsDestroyed)
        {
            // A destroyed view takes the strip down only if it is the one being shown; another
            // view's banner stays.
            if (ReferenceEquals(banner, view)) banner = null;
        }
        else
        {
            banner = view;
        }
        bool show = banner is { IsShowing: true };
        if (show && !ReferenceEquals(bannerCreative, banner!.Creative))
        {
            bannerCreative = banner.Creative;
            SetSprite(bannerImage, bannerCreative!, "house banner");
        }
        // Hiding keeps the decoded picture, so the same creative can return without decoding.
        bannerStrip.SetActive(show);
    }

    protected override void Update()
    {
        int count = uiWork.Count;
        for (int i = 0; i < count && uiWork.TryDequeue(out var item); i++)
        {
            if (item.generation != Volatile.Read(ref generation)) continue;
            try
            {
                item.action();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
        if (screenHeight != Screen.Height) PlaceBanner();
        if (bannerStrip.ActiveSelf)
        {
            bool dim = Huebook.UI.AbstractPopupWindow.AnyOpen();
            if (bannerDim.ActiveSelf != dim) bannerDim.SetActive(dim);
        }
    }

    protected override void OnDestroy()
    {
        ClearSprite(creativeImage);
        ClearSprite(bannerImage);
        // A newer screen may already be registered; only this one's own entry is removed.
        if (ReferenceEquals(current, this)) current = null;
    }

    /// <summary>
    /// Counts unscaled time, so the game's time scale does not affect it. The seconds are rounded
    /// up: 2.5 left shows 3, 2.0 shows 2, 0.1 shows 1, and 0 is never shown. With zero or fewer
    /// seconds the loop is skipped and the reward follows at once.
    /// </summary>
    private IEnumerator Countdown(float seconds)
    {
        float left = seconds;
        while (left > 0f)
        {
            caption.Value = string.Format(CAPTION_REWARD_PENDING, (int)MathF.Ceiling(left));
            yield return null;
            left -= GameTime.UnscaledDeltaTime;
        }
        caption.Value = CAPTION_REWARD_EARNED;
        // Cleared before the handler runs, so that a handler which hides or replaces the ad does
        // not try to stop this routine. The panel itself stays up until it is closed or replaced.
        countdown = null;
        var handler = onRewarded;
        onRewarded = null;
        handler?.Invoke();
    }

    private void Build()
    {
        canvas = GetComponent<Canvas>()!;
        canvas.ScaleFactor = MathF.Max(1f, Screen.Dpi / 96f);
        var font = SharedFont;

        // The strip comes first so that a full-screen ad covers it.
        bannerRect = Stretch(BANNER_NAME, Transform, Vector2.Zero, new Vector2(1f, 0f));
        bannerRect.Pivot = new Vector2(0.5f, 0f);
        bannerStrip = bannerRect.SceneObject;
        var back = bannerStrip.AddComponent<Image>(i => i.Color = new Color(0.12f, 0.58f, 0.53f, 1f));
        bannerButton = bannerStrip.AddComponent<Button>(b => b.TargetGraphic = back);
        bannerButton.OnClick.AddListener(() => banner?.Click());
        var bannerCreativeRect = Stretch("Creative", bannerRect, Vector2.Zero, Vector2.One);
        bannerImage = bannerCreativeRect.SceneObject.AddComponent<Image>(i =>
        {
            i.PreserveAspect = true;
            i.RaycastTarget = false;
        });
        // The strip sits above every scene's canvas, so a dialog's own shade cannot reach it: it shades itself
        // while one is open, and takes the clicks that would open the ad from under the dialog.
        var dimRect = Stretch("Dim", bannerRect, Vector2.Zero, Vector2.One);
        dimRect.SceneObject.AddComponent<Image>(i => i.Color = DIALOG_DIM);
        bannerDim = dimRect.SceneObject;
        bannerDim.SetActive(false);
        bannerStrip.SetActive(false);
        var panel = Stretch(FULLSCREEN_NAME, Transform, Vector2.Zero, Vector2.One);
        fullscreen = panel.SceneObject;
        panel.SceneObject.AddComponent<Image>(i => i.Color = new Color(0.06f, 0.06f, 0.09f, 1f));

        var creative = Stretch(CREATIVE_NAME, panel, new Vector2(0.04f, 0.06f), new Vector2(0.96f, 0.88f));
        creativeImage = creative.SceneObject.AddComponent<Image>(i => i.PreserveAspect = true);
        creativeButton = creative.SceneObject.AddComponent<Button>(b => b.Transition = SelectableTransition.None);
        creativeButton.OnClick.AddListener(ClickCreative);

        var captionRect = Stretch(CAPTION_NAME, panel, new Vector2(0.04f, 0.89f), new Vector2(0.7f, 0.99f));
        caption = captionRect.SceneObject.AddComponent<Text>(t =>
        {
            t.Font = font;
            t.FontSize = 24;
            t.Alignment = TextAnchor.MiddleLeft;
            t.Color = new Color(0.92f, 0.9f, 0.97f, 1f);
            t.RaycastTarget = false;
        });

        var close = Stretch(CLOSE_NAME, panel, new Vector2(1f, 1f), new Vector2(1f, 1f));
        close.Pivot = new Vector2(1f, 1f);
        close.AnchoredPosition = new Vector2(-16f, -12f);
        close.SizeDelta = new Vector2(140f, 48f);
        var closeImage = close.SceneObject.AddComponent<Image>(i => i.Color = new Color(1f, 1f, 1f, 0.92f));
        closeButton = close.SceneObject.AddComponent<Button>(b => b.TargetGraphic = closeImage);
        closeButton.OnClick.AddListener(Close);
        var closeLabel = Stretch("Label", close, Vector2.Zero, Vector2.One);
        closeLabel.SceneObject.AddComponent<Text>(t =>
        {
            t.Font = font;
            t.FontSize = 24;
            t.Value = CLOSE_TEXT;
            t.Alignment = TextAnchor.MiddleCenter;
            t.Color = new Color(0.18f, 0.16f, 0.23f, 1f);
            t.RaycastTarget = false;
        });
        fullscreen.SetActive(false);

        PlaceBanner();
    }

    private void PlaceBanner()
    {
        screenHeight = Screen.Height;
        bannerRect.AnchoredPosition = Vector2.Zero;
        // The anchors already span the full width, so the width delta is 0. The height is in
        // pixels and is divided by the canvas scale: 100 px at scale 2 becomes 50 units, which
        // again cover 100 px.
        bannerRect.SizeDelta = new Vector2(0f, HouseAdNetwork.SmartBannerHeightPx / canvas.ScaleFactor);
    }

    private static RectTransform Stretch(string name, Transform parent, Vector2 min, Vector2 max)
    {
        var rt = (RectTransform)SceneObject.Create<RectTransform>(name, parent).Transform;
        rt.AnchorMin = min;
        rt.AnchorMax = max;
        // A zero size delta makes the rectangle fill exactly the share of the parent between its
        // anchors, for example 4% to 96% of the width for the creative.
        rt.SizeDelta = Vector2.Zero;
        rt.AnchoredPosition = Vector2.Zero;
        return rt;
    }

    private static void SetSprite(Image image, byte[] png, string name)
    {
        ClearSprite(image);
        var texture = new Texture2D(2, 2) { Name = name };
        if (!texture.LoadImage(png))
        {
            Log.Warning($"HouseAdScreen: the {name} cannot be decoded.");
            DestroyImmediate(texture);
            return;
        }
        image.Sprite = Sprite.Create(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f));
    }

    private static void ClearSprite(Image? image)
    {
        if (image is null || image.IsDestroyed || image.Sprite is not { } sprite) return;
        image.Sprite = null;
        var texture = sprite.Texture;
        Destroy(sprite);
        Destroy(texture);
    }

    private static Font? LoadFont()
    {
        var bytes = Resources.LoadBytes(FONT_RESOURCE, ".ttf");
        // A missing font file gives null, which SharedFont does not treat as a cached font, so its
        // next use tries again.
        return bytes is null ? null : Font.Load(bytes, 32, "House ads", Font.DefaultCodepoints());
    }
}
