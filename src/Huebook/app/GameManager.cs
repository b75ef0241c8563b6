using System.Numerics;
using Huebook.Ads;
using Huebook.Content;
using Huebook.Device;
using Huebook.Engine.Core;

namespace Huebook.App;

/// <summary>
/// The flow between the application's scenes and the message hub between parts that live in different
/// scenes. Holds the little state that must outlive a scene: the chosen page, the gallery's remembered
/// positions and the colour under customisation.
/// </summary>
public sealed class GameManager : AbstractMonoSingleton<GameManager>
{
    public const string MENU_SCENE_NAME_SIMPLE = "menu";
    public const string MENU_SCENE_NAME_GALLERY = "menu_gallery";
    public const string GAME_SCENE_NAME_NUMBERS = "color_by_numbers";
    public const string GAME_SCENE_NAME_FREE = "color";

    public const int START_SCENE_BUILD_INDEX = 0;

    // The awake manager, for unsubscribing without creating one during teardown.
    private static GameManager? awake;

    /// <summary>Id of the page chosen in the gallery; -1 for none.</summary>
    public int SelectedPageId = -1;
    /// <summary>Remembered vertical scroll position of the gallery grid.</summary>
    public float LastPagePosition = 1f;
    /// <summary>Remembered index of the gallery item last used.</summary>
    public int LastPageItemIndex;
    /// <summary>Remembered scroll position of the gallery header.</summary>
    public Vector2 LastHeaderPosition = Vector2.Zero;
    /// <summary>Alias of the book last shown in the gallery.</summary>
    public string LastUsedBookAlias = "";
    /// <summary>What the gallery's search field held when the gallery was left; empty for none.</summary>
    public string LastSearch = "";
    /// <summary>Set when the coloring scene is first requested in this process.</summary>
    public bool ColoringSceneWasOpenedAtLeastOnce;
    /// <summary>Material id of the colour under customisation.</summary>
    public int CustomisedColor;

    private string activeSceneName = "";
    private bool sceneLoaderLock;

    private Action<string> onBeforeSceneLoad = EventHelper.Empty<Action<string>>();
    private Action onSceneLoadComplete = EventHelper.Empty<Action>();
    private Action<string, string> onSceneChanged = EventHelper.Empty<Action<string, string>>();
    private Action welcomeSceneCompleted = EventHelper.Empty<Action>();
    private Action contentLoadingFailed = EventHelper.Empty<Action>();
    private Action<bool> autoResolveToggled = EventHelper.Empty<Action<bool>>();
    private Action hintGranted = EventHelper.Empty<Action>();
    private Action<float> hintProgressChanged = EventHelper.Empty<Action<float>>();
    private Action fillGranted = EventHelper.Empty<Action>();
    private Action fillToolUsed = EventHelper.Empty<Action>();
    private Action<int> colorCustomisationRequested = EventHelper.Empty<Action<int>>();
    private Action<int> colorCustomisationDone = EventHelper.Empty<Action<int>>();
    private Action<int> customColorRemoved = EventHelper.Empty<Action<int>>();
    private Action coloringSceneLeave = EventHelper.Empty<Action>();

    static GameManager()
    {
        EngineLifecycle.RuntimeReset += () => awake = null;
    }

    /// <summary>Name of the active scene as last reported by the engine.</summary>
    public string ActiveSceneName => activeSceneName;

    // ---- events: class-wide subscription, kept on the one manager ----

    /// <summary>A scene is about to load; the payload is its name.</summary>
    public static event Action<string> OnBeforeSceneLoad
    {
        add => Add(static m => ref m.onBeforeSceneLoad, value);
        remove => Remove(static m => ref m.onBeforeSceneLoad, value);
    }

    /// <summary>A scene has loaded and its entry (banner or interstitial) is done.</summary>
    public static event Action SceneLoadComplete
    {
        add => Add(static m => ref m.onSceneLoadComplete, value);
        remove => Remove(static m => ref m.onSceneLoadComplete, value);
    }

    /// <summary>The active scene changed; previous name, new name.</summary>
    public static event Action<string, string> OnSceneChanged
    {
        add => Add(static m => ref m.onSceneChanged, value);
        remove => Remove(static m => ref m.onSceneChanged, value);
    }

    public static event Action WelcomeSceneCompleted
    {
        add => Add(static m => ref m.welcomeSceneCompleted, value);
        remove => Remove(static m => ref m.welcomeSceneCompleted, value);
    }

    public static event Action ContentLoadingFailed
    {
        add => Add(static m => ref m.contentLoadingFailed, value);
        remove => Remove(static m => ref m.contentLoadingFailed, value);
    }

    public static event Action<bool> AutoResolveToggled
    {
        add => Add(static m => ref m.autoResolveToggled, value);
        remove => Remove(static m => ref m.autoResolveToggled, value);
    }

    public static event Action HintGranted
    {
        add => Add(static m => ref m.hintGranted, value);
        remove => Remove(static m => ref m.hintGranted, value);
    }

    public static event Action<float> HintProgressChanged
    {
        add => Add(static m => ref m.hintProgressChanged, value);
        remove => Remove(static m => ref m.hintProgressChanged, value);
    }

    public static event Action FillGranted
    {
        add => Add(static m => ref m.fillGranted, value);
        remove => Remove(static m => ref m.fillGranted, value);
    }

    public static event Action FillToolUsed
    {
        add => Add(static m => ref m.fillToolUsed, value);
        remove => Remove(static m => ref m.fillToolUsed, value);
    }

    public static event Action<int> ColorCustomisationRequested
    {
        add => Add(static m => ref m.colorCustomisationRequested, value);
        remove => Remove(static m => ref m.colorCustomisationRequested, value);
    }

    public static event Action<int> ColorCustomisationDone
    {
        add => Add(static m => ref m.colorCustomisationDone, value);
        remove => Remove(static m => ref m.colorCustomisationDone, value);
    }

    public static event Action<int> CustomColorRemoved
    {
        add => Add(static m => ref m.customColorRemoved, value);
        remove => Remove(static m => ref m.customColorRemoved, value);
    }

    /// <summary>The coloring scene is being left for the menu; the picture saves its state.</summary>
    public static event Action ColoringSceneLeave
    {
        add => Add(static m => ref m.coloringSceneLeave, value);
        remove => Remove(static m => ref m.coloringSceneLeave, value);
    }

    // Handlers are added to the manager, made if need be, and removed only from an awake one, so unsubscribing
    // during teardown creates nothing.
    private delegate ref T HandlerField<T>(GameManager manager) where T : Delegate;

    private static void Add<T>(HandlerField<T> field, T handler) where T : Delegate
    {
        if (Instance is { } m) EventHelper.Subscribe(ref field(m), handler);
    }

    private static void Remove<T>(HandlerField<T> field, T handler) where T : Delegate
    {
        if (awake is { } m) EventHelper.Unsubscribe(ref field(m), handler);
    }

    // ---- scenes ----

    public static string MenuSceneName =>
        ApplicationSettingsProvider.Current.GalleryEnabled ? MENU_SCENE_NAME_GALLERY : MENU_SCENE_NAME_SIMPLE;

    public static string GameSceneName =>
        ApplicationSettingsProvider.ColoringByNumbers ? GAME_SCENE_NAME_NUMBERS : GAME_SCENE_NAME_FREE;

    public static bool IsGameSceneActive => SceneManager.ActiveScene.Name == GameSceneName;

    /// <summary>No switch to the coloring scene is under way; the gallery refuses taps otherwise.</summary>
    public static bool CanSwitchScene => Instance is { } m && !m.sceneLoaderLock;

    /// <summary>The menu shows a banner only when the remote settings allow it; every other scene does.</summary>
    public static bool ActiveSceneSupportsBanner =>
        Instance is not { } m || m.activeSceneName != MenuSceneName || ExternalSettingsProvider.MainMenuBannerEnabled;

    /// <summary>Leaves for the menu, telling the coloring scene first so the picture can save.</summary>
    public static void GoToMenuScene()
    {
        if (IsGameSceneActive) Instance?.coloringSceneLeave();
        SceneManager.LoadScene(MenuSceneName);
    }

    public static void GoToStartScene() => SceneManager.LoadScene(START_SCENE_BUILD_INDEX);

    /// <summary>Starts the switch to the coloring scene; the gallery takes no more taps until the scene changed.</summary>
    public static void GoToGameScene()
    {
        var manager = Instance;
        if (manager is null) return;
        manager.sceneLoaderLock = true;
        BeforeGame();
        StartGameScene(true);
    }

    public static void BeforeGame()
    {
        var manager = Instance;
        if (manager is null) return;
        manager.ColoringSceneWasOpenedAtLeastOnce = true;
        SFXManager.Instance?.OnPressCategoryItem();
        manager.onBeforeSceneLoad(GameSceneName);
    }

    /// <summary>In the background, or (false) replacing the current scene at once, as the restart button does.</summary>
    public static void StartGameScene(bool async)
    {
        if (async) StartGameSceneAsync();
        else SceneManager.LoadScene(GameSceneName);
    }

    public static void StartGameSceneAsync()
    {
        SceneManager.LoadSceneAsync(GameSceneName);
        MusicManager.SoftMute(false);
    }

    /// <summary>Every page of the library opens directly.</summary>
    public static void OnPageSelected(Page? page) => GoToGameScene();

    public static void OnSceneLoadComplete()
    {
        MusicManager.SoftMute(false);
        Instance?.onSceneLoadComplete();
    }

    // ---- raising ----

    public static void OnColorCustomisationRequested(int colorId)
    {
        var manager = Instance;
        if (manager is null) return;
        manager.CustomisedColor = colorId;
        manager.colorCustomisationRequested(colorId);
    }

    public static void OnColorCustomisationDone()
    {
        if (Instance is { } m) m.colorCustomisationDone(m.CustomisedColor);
    }

    public static void OnCustomColorRemoved()
    {
        if (Instance is { } m) m.customColorRemoved(m.CustomisedColor);
    }

    public static void OnWelcomeSceneCompleted() => Instance?.welcomeSceneCompleted();

    public static void OnContentLoadingFailed() => Instance?.contentLoadingFailed();

    public static void OnAutoResolveToggled(bool isOn) => Instance?.autoResolveToggled(isOn);

    public static void OnHintGranted() => Instance?.hintGranted();

    public static void OnHintProgressChanged(float value) => Instance?.hintProgressChanged(value);

    public static void OnFillGranted() => Instance?.fillGranted();

    public static void OnFillToolUsed() => Instance?.fillToolUsed();

    // ---- lifecycle ----

    protected override void Awake()
    {
        awake = this;
        SceneManager.ActiveSceneChanged += OnActiveSceneChanged;
        activeSceneName = SceneManager.ActiveScene.Name;
    }

    protected override void OnDestroy()
    {
        SceneManager.ActiveSceneChanged -= OnActiveSceneChanged;
        if (ReferenceEquals(awake, this)) awake = null;
        base.OnDestroy();
    }

    private void OnActiveSceneChanged(Scene current, Scene next)
    {
        sceneLoaderLock = false;
        string menu = MenuSceneName;
        bool backToMenu = activeSceneName == GameSceneName && next.Name == menu;
        onSceneChanged(activeSceneName, next.Name);
        activeSceneName = next.Name;
        if (backToMenu)
        {
            onBeforeSceneLoad(menu);
            AdsManager.HideBanner();
            MusicManager.SoftMute(true);
            AdsManager.ShowInterstitial(OnSceneLoadComplete);
        }
        else
        {
            AdsManager.ShowBanner();
            onSceneLoadComplete();
        }
    }
}
