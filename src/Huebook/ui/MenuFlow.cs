using System.Numerics;
using Huebook.Content;
using Huebook.Engine;

namespace Huebook.UI;

/// <summary>
/// Everything the menu scene asks of the scene flow: the remembered gallery positions, the scene lock, the
/// scene switches and the application-wide events. Kept in one place so the menu parts do not care where
/// that state lives.
/// </summary>
internal static class MenuFlow
{
    public const string GAME_SCENE_NAME_NUMBERS = "color_by_numbers";

    private static FlowState state = new();

    static MenuFlow()
    {
        EngineLifecycle.RuntimeReset += () =>
        {
            SceneManager.ActiveSceneChanged -= state.OnActiveSceneChanged;
            state = new FlowState();
        };
    }

    private static FlowState State
    {
        get
        {
            state.EnsureSubscribed();
            return state;
        }
    }

    public static int SelectedPageId
    {
        get => State.SelectedPageId;
        set => State.SelectedPageId = value;
    }

    public static float LastPagePosition
    {
        get => State.LastPagePosition;
        set => State.LastPagePosition = value;
    }

    public static int LastPageItemIndex
    {
        get => State.LastPageItemIndex;
        set => State.LastPageItemIndex = value;
    }

    public static Vector2 LastHeaderPosition
    {
        get => State.LastHeaderPosition;
        set => State.LastHeaderPosition = value;
    }

    public static string LastUsedBookAlias
    {
        get => State.LastUsedBookAlias;
        set => State.LastUsedBookAlias = value ?? "";
    }

    public static bool ColoringSceneWasOpenedAtLeastOnce => State.ColoringSceneWasOpenedAtLeastOnce;

    /// <summary>No switch to the coloring scene is under way.</summary>
    public static bool CanSwitchScene => !State.SceneLoaderLock;

    /// <summary>The scene flow has been torn down (application exit): listeners need not unsubscribe.</summary>
    public static bool Destroyed => false;

    /// <summary>The last content update is old enough that the start scene should run it again.</summary>
    public static bool ApplicationNeedUpdate => false;

    public static bool CrossPromoPersists => false;

    public static (int start, int interval) CrossPromoGridSettings => (2, 10);

    public static void OnPageSelected(Page? page) => GoToGameScene();

    public static void GoToGameScene()
    {
        var s = State;
        s.SceneLoaderLock = true;
        s.ColoringSceneWasOpenedAtLeastOnce = true;
        s.BeforeSceneLoad(GAME_SCENE_NAME_NUMBERS);
        SceneManager.LoadSceneAsync(GAME_SCENE_NAME_NUMBERS);
    }

    public static void GoToStartScene() => SceneManager.LoadScene(0);

    public static void OnWelcomeSceneCompleted() => State.WelcomeSceneCompleted();

    public static void OnContentLoadingFailed() => State.ContentLoadingFailed();

    public static event Action WelcomeSceneCompleted
    {
        add => EventHelper.Subscribe(ref State.WelcomeSceneCompleted, value);
        remove => EventHelper.Unsubscribe(ref State.WelcomeSceneCompleted, value);
    }

    public static event Action ContentLoadingFailed
    {
        add => EventHelper.Subscribe(ref State.ContentLoadingFailed, value);
        remove => EventHelper.Unsubscribe(ref State.ContentLoadingFailed, value);
    }

    public static event Action<string> OnBeforeSceneLoad
    {
        add => EventHelper.Subscribe(ref State.BeforeSceneLoad, value);
        remove => EventHelper.Unsubscribe(ref State.BeforeSceneLoad, value);
    }

    public static event Action SceneLoadComplete
    {
        add => EventHelper.Subscribe(ref State.SceneLoadComplete, value);
        remove => EventHelper.Unsubscribe(ref State.SceneLoadComplete, value);
    }

    private sealed class FlowState
    {
        public int SelectedPageId = -1;
        public float LastPagePosition = 1f;
        public int LastPageItemIndex;
        public Vector2 LastHeaderPosition;
        public string LastUsedBookAlias = "";
        public bool ColoringSceneWasOpenedAtLeastOnce;
        public bool SceneLoaderLock;
        public Action WelcomeSceneCompleted = EventHelper.Empty<Action>();
        public Action ContentLoadingFailed = EventHelper.Empty<Action>();
        public Action<string> BeforeSceneLoad = EventHelper.Empty<Action<string>>();
        public Action SceneLoadComplete = EventHelper.Empty<Action>();
        private bool subscribed;

        public void EnsureSubscribed()
        {
            if (subscribed) return;
            subscribed = true;
            SceneManager.ActiveSceneChanged += OnActiveSceneChanged;
        }

        public void OnActiveSceneChanged(Scene current, Scene next)
        {
            SceneLoaderLock = false;
            SceneLoadComplete();
        }
    }
}
