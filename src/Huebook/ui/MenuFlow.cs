using System.Numerics;
using Huebook.App;
using Huebook.Content;

namespace Huebook.UI;

/// <summary>
/// Everything the menu scene asks of the scene flow: the remembered gallery positions and the scene lock of
/// the game manager, its scene switches and events, and the remote cross-promotion settings. Kept in one place
/// so the menu parts read as what they do.
/// </summary>
internal static class MenuFlow
{
    private static GameManager? Manager => GameManager.Instance;

    public static int SelectedPageId
    {
        get => Manager?.SelectedPageId ?? -1;
        set
        {
            if (Manager is { } m) m.SelectedPageId = value;
        }
    }

    public static float LastPagePosition
    {
        get => Manager?.LastPagePosition ?? 1f;
        set
        {
            if (Manager is { } m) m.LastPagePosition = value;
        }
    }

    public static int LastPageItemIndex
    {
        get => Manager?.LastPageItemIndex ?? 0;
        set
        {
            if (Manager is { } m) m.LastPageItemIndex = value;
        }
    }

    public static Vector2 LastHeaderPosition
    {
        get => Manager?.LastHeaderPosition ?? Vector2.Zero;
        set
        {
            if (Manager is { } m) m.LastHeaderPosition = value;
        }
    }

    public static string LastUsedBookAlias
    {
        get => Manager?.LastUsedBookAlias ?? "";
        set
        {
            if (Manager is { } m) m.LastUsedBookAlias = value ?? "";
        }
    }

    /// <summary>The gallery search to show again when the gallery comes back (after a picture); empty for none.</summary>
    public static string LastSearch
    {
        get => Manager?.LastSearch ?? "";
        set
        {
            if (Manager is { } m) m.LastSearch = value ?? "";
        }
    }

    public static bool ColoringSceneWasOpenedAtLeastOnce => Manager?.ColoringSceneWasOpenedAtLeastOnce ?? false;

    /// <summary>No switch to the coloring scene is under way.</summary>
    public static bool CanSwitchScene => GameManager.CanSwitchScene;

    /// <summary>The game manager has been torn down (application exit): listeners need not unsubscribe.</summary>
    public static bool Destroyed => GameManager.Destroyed;

    /// <summary>The last content update is old enough that the start scene should run it again.</summary>
    public static bool ApplicationNeedUpdate => Huebook.App.ApplicationLoader.ApplicationNeedUpdate;

    public static bool CrossPromoPersists => ExternalSettingsProvider.CrossPromoPersists;

    public static (int start, int interval) CrossPromoGridSettings
    {
        get
        {
            var settings = ExternalSettingsProvider.CrossPromoGridSettings;
            return (settings.Start, settings.Interval);
        }
    }

    public static void OnPageSelected(Page? page) => GameManager.OnPageSelected(page);

    public static void GoToGameScene() => GameManager.GoToGameScene();

    public static void GoToStartScene() => GameManager.GoToStartScene();

    public static void OnWelcomeSceneCompleted() => GameManager.OnWelcomeSceneCompleted();

    public static void OnContentLoadingFailed() => GameManager.OnContentLoadingFailed();

    public static event Action WelcomeSceneCompleted
    {
        add => GameManager.WelcomeSceneCompleted += value;
        remove => GameManager.WelcomeSceneCompleted -= value;
    }

    public static event Action ContentLoadingFailed
    {
        add => GameManager.ContentLoadingFailed += value;
        remove => GameManager.ContentLoadingFailed -= value;
    }

    public static event Action<string> OnBeforeSceneLoad
    {
        add => GameManager.OnBeforeSceneLoad += value;
        remove => GameManager.OnBeforeSceneLoad -= value;
    }

    public static event Action SceneLoadComplete
    {
        add => GameManager.SceneLoadComplete += value;
        remove => GameManager.SceneLoadComplete -= value;
    }
}
