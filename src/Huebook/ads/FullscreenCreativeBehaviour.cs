using System.Numerics;
using Huebook.Device;
using Huebook.Engine.Core;
using Huebook.Engine.Input;
using Huebook.Engine.Rendering;
using Huebook.Engine.UI;
using Huebook.Network;

namespace Huebook.Ads;

/// <summary>
/// The full-screen panel that shows a cross-promotion creative: the image, which opens the promoted
/// application when tapped, and a close button. One instance lives for the whole run; a second one destroys
/// itself. The creative's image comes from the built-in resources when it names one, else from the web
/// (the cached copy first).
/// </summary>
public sealed class FullscreenCreativeBehaviour : Component
{
    public const int SORTING_ORDER = 29000;
    public const string OBJECT_NAME = "Fullscreen Creative";
    public const string CONTAINER_NAME = "Creative Container";
    public const string TEXTURE_NAME = "Creative Texture";
    public const string CLOSE_NAME = "Creative Close";
    public static readonly string[] ImageExtensions = [".png", ".jpg", ".jpeg"];

    private static FullscreenCreativeBehaviour? instance;

    /// <summary>The full-screen panel.</summary>
    public SceneObject? CreativeContainer;
    /// <summary>Shows the creative's image.</summary>
    public Image? CreativeTexture;
    public Button? CloseButton;

    private CrossPromoCreative? creative;
    private bool textureReady;
    private Sprite? sprite;
    private Texture2D? ownTexture;

    private Action adClick = EventHelper.Empty<Action>();
    private Action adClose = EventHelper.Empty<Action>();
    private Action adReady = EventHelper.Empty<Action>();
    private Action adFailed = EventHelper.Empty<Action>();

    static FullscreenCreativeBehaviour()
    {
        EngineLifecycle.RuntimeReset += () => instance = null;
    }

    /// <summary>The instance of this run, or null before one was made.</summary>
    public static FullscreenCreativeBehaviour? Instance => instance is { IsDestroyed: false } b ? b : null;

    public event Action AdClick
    {
        add => EventHelper.Subscribe(ref adClick, value);
        remove => EventHelper.Unsubscribe(ref adClick, value);
    }

    public event Action AdClose
    {
        add => EventHelper.Subscribe(ref adClose, value);
        remove => EventHelper.Unsubscribe(ref adClose, value);
    }

    /// <summary>Raised when the creative's image is in place.</summary>
    public event Action AdReady
    {
        add => EventHelper.Subscribe(ref adReady, value);
        remove => EventHelper.Unsubscribe(ref adReady, value);
    }

    /// <summary>Raised when the current creative's image cannot be had (neither built in, nor cached, nor downloadable).</summary>
    public event Action AdFailed
    {
        add => EventHelper.Subscribe(ref adFailed, value);
        remove => EventHelper.Unsubscribe(ref adFailed, value);
    }

    /// <summary>The image of the current creative is in place.</summary>
    public bool TextureReady => textureReady;

    public bool IsShown => CreativeContainer is { ActiveSelf: true };

    /// <summary>The creative prepared for display. Setting one loads its image; null clears it and hides the panel.</summary>
    public CrossPromoCreative? Creative
    {
        get => creative;
        set
        {
            if (value is null)
            {
                creative = null;
                Hide();
                return;
            }
            creative = value;
            LoadTexture();
        }
    }

    /// <summary>The instance, or a new one with its own canvas when there is none. Main thread only.</summary>
    public static FullscreenCreativeBehaviour FindOrCreate() => Instance ?? Create();

    /// <summary>Makes the panel with its canvas, image and close button.</summary>
    public static FullscreenCreativeBehaviour Create()
    {
        var root = SceneObject.Create<RectTransform>(OBJECT_NAME);
        root.AddComponent<Canvas>(c =>
        {
            c.SortingOrder = SORTING_ORDER;
            c.ScaleFactor = MathF.Max(1f, Screen.Dpi / 96f);
        });
        var container = Stretch(CONTAINER_NAME, root.Transform, Vector2.Zero, Vector2.One);
        container.SceneObject.AddComponent<Image>(i => i.Color = new Color(0.04f, 0.05f, 0.07f, 1f));
        var picture = Stretch(TEXTURE_NAME, container, new Vector2(0.03f, 0.03f), new Vector2(0.97f, 0.9f));
        var image = picture.SceneObject.AddComponent<Image>(i => i.PreserveAspect = true);
        var listener = picture.SceneObject.AddComponent<AdClickListener>();
        var close = Stretch(CLOSE_NAME, container, Vector2.One, Vector2.One);
        close.Pivot = Vector2.One;
        close.AnchoredPosition = new Vector2(-16f, -12f);
        close.SizeDelta = new Vector2(140f, 48f);
        var closeImage = close.SceneObject.AddComponent<Image>(i => i.Color = new Color(1f, 1f, 1f, 0.92f));
        var button = close.SceneObject.AddComponent<Button>(b => b.TargetGraphic = closeImage);
        var label = Stretch("Label", close, Vector2.Zero, Vector2.One);
        label.SceneObject.AddComponent<Text>(t =>
        {
            t.Font = HouseAdScreen.SharedFont;
            t.FontSize = 24;
            t.Value = HouseAdScreen.CLOSE_TEXT;
            t.Alignment = TextAnchor.MiddleCenter;
            t.Color = new Color(0.18f, 0.16f, 0.23f, 1f);
            t.RaycastTarget = false;
        });
        container.SceneObject.SetActive(false);
        var behaviour = root.AddComponent<FullscreenCreativeBehaviour>(b =>
        {
            b.CreativeContainer = container.SceneObject;
            b.CreativeTexture = image;
            b.CloseButton = button;
        });
        listener.Creative = behaviour;
        return behaviour;
    }

    /// <summary>Prepares a weighted random creative, when there are creatives. The start-up calls it once the document is read.</summary>
    public static void RandomizeCreative()
    {
        if (!CrossPromoCreativeManager.HasCreatives) return;
        FindOrCreate().Creative = CrossPromoCreativeManager.Random();
    }

    protected override void Awake()
    {
        if (Instance is { } other && !ReferenceEquals(other, this))
        {
            Destroy(SceneObject);
            return;
        }
        instance = this;
        DontDestroyOnLoad(SceneObject);
        CloseButton?.OnClick.AddListener(Hide);
    }

    protected override void OnDestroy()
    {
        if (!ReferenceEquals(instance, this)) return;
        instance = null;
        ReleaseTexture();
    }

    /// <summary>Loads the current creative's image: the built-in one if it names one that exists, else the download.</summary>
    public void LoadTexture()
    {
        textureReady = false;
        if (CreativeTexture is not null) CreativeTexture.Color = Color.Black;
        var wanted = creative;
        if (wanted is null) return;
        if (wanted.localCreativeUrl.Length > 0 && LoadBuiltIn(wanted.localCreativeUrl) is { } builtIn)
        {
            ReleaseTexture();
            ownTexture = builtIn;
            SetTexture(builtIn);
            return;
        }
        if (wanted.creativeUrl.Length == 0)
        {
            DebugLog.LogWarning($"FullscreenCreativeBehaviour.LoadTexture: the creative \"{wanted.name}\" has no image.");
            adFailed();
            return;
        }
        MonoTextureLoader.Load(wanted.creativeUrl, texture =>
        {
            // A later creative may have taken this one's place while its image was downloading.
            if (!ReferenceEquals(creative, wanted) || IsDestroyed) return;
            ReleaseTexture();
            SetTexture(texture);
        }, cacheFirst: true, failed: error =>
        {
            if (!ReferenceEquals(creative, wanted) || IsDestroyed) return;
            DebugLog.LogWarning($"FullscreenCreativeBehaviour.LoadTexture: the image of the creative \"{wanted.name}\" cannot be loaded ({error}).");
            adFailed();
        });
    }

    /// <summary>Shows the texture in the panel and announces that the creative is ready.</summary>
    public void SetTexture(Texture2D? texture)
    {
        if (CreativeTexture is null || CreativeTexture.IsDestroyed || texture is null || texture.IsDestroyed) return;
        if (sprite is not null) Destroy(sprite);
        sprite = Sprite.Create(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f));
        CreativeTexture.Sprite = sprite;
        CreativeTexture.Color = Color.White;
        textureReady = true;
        adReady();
    }

    public void Show()
    {
        CreativeContainer?.SetActive(true);
        AdsManager.HideBanner();
    }

    public void Hide()
    {
        CreativeContainer?.SetActive(false);
        AdsManager.ShowBanner();
        adClose();
    }

    /// <summary>A tap on the creative: opens its address, or launches the promoted application or its store page.</summary>
    public void ClickAction()
    {
        adClick();
        try
        {
            if (creative is { } c)
            {
                if (string.IsNullOrEmpty(c.url)) NativeDevice.LaunchOrInstallPackage(c.packageName, c.payload);
                else if (!AppInfo.OpenURL(c.url)) DebugLog.LogWarning($"FullscreenCreativeBehaviour.ClickAction: could not open \"{c.url}\".");
            }
        }
        catch (Exception e)
        {
            DebugLog.LogException(e);
        }
        Hide();
    }

    private static Texture2D? LoadBuiltIn(string resource)
    {
        var bytes = Resources.LoadBytes(resource, ImageExtensions);
        if (bytes is null) return null;
        var texture = new Texture2D(2, 2) { Name = resource };
        if (texture.LoadImage(bytes)) return texture;
        DebugLog.LogWarning($"FullscreenCreativeBehaviour.LoadTexture: the built-in image \"{resource}\" cannot be decoded.");
        DestroyImmediate(texture);
        return null;
    }

    // Downloaded textures belong to the texture loader; only a built-in one is ours to destroy.
    private void ReleaseTexture()
    {
        if (CreativeTexture is not null && !CreativeTexture.IsDestroyed) CreativeTexture.Sprite = null;
        if (sprite is not null) Destroy(sprite);
        sprite = null;
        if (ownTexture is not null) Destroy(ownTexture);
        ownTexture = null;
    }

    private static RectTransform Stretch(string name, Transform parent, Vector2 min, Vector2 max)
    {
        var rt = (RectTransform)SceneObject.Create<RectTransform>(name, parent).Transform;
        rt.AnchorMin = min;
        rt.AnchorMax = max;
        rt.SizeDelta = Vector2.Zero;
        rt.AnchoredPosition = Vector2.Zero;
        return rt;
    }
}
