using Huebook.Engine.Core;
using Huebook.Engine.Input;
using Huebook.Engine.UI;

namespace Huebook.UI;

/// <summary>
/// The root of the menu scene: covers the menu while a scene loads, leaves the application on the back key
/// (Escape; an open ad or dialog is closed first) and sends the user through the start scene again when the content is due for an update.
/// </summary>
public sealed class MainView : Component
{
    public CanvasGroup? PreloaderCanvasGroup;

    private Action<string>? showPreloader;
    private Action? hidePreloader;
    private bool attached;

    protected override void Awake()
    {
        showPreloader = ShowPreloader;
        hidePreloader = HidePreloader;
        MenuFlow.OnBeforeSceneLoad += showPreloader;
        MenuFlow.SceneLoadComplete += hidePreloader;
        attached = true;
        HidePreloader();
        CheckForNewContent();
    }

    protected override void Update()
    {
        if (!Input.GetKeyDown(KeyCode.Escape)) return;
        if (BackKey.CloseOverlay()) return;
        AppInfo.Quit();
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus) CheckForNewContent();
    }

    protected override void OnDestroy()
    {
        if (!attached || MenuFlow.Destroyed) return;
        MenuFlow.OnBeforeSceneLoad -= showPreloader!;
        MenuFlow.SceneLoadComplete -= hidePreloader!;
        attached = false;
    }

    public void ShowPreloader(string sceneName) => SetCover(true);

    public void HidePreloader() => SetCover(false);

    /// <summary>The cover is up (a scene change is under way).</summary>
    public bool PreloaderShown => PreloaderCanvasGroup is { Alpha: > 0f };

    private void CheckForNewContent()
    {
        if (MenuFlow.ApplicationNeedUpdate) MenuFlow.GoToStartScene();
    }

    private void SetCover(bool shown)
    {
        if (PreloaderCanvasGroup is null || PreloaderCanvasGroup.IsDestroyed) return;
        PreloaderCanvasGroup.Alpha = shown ? 1f : 0f;
        PreloaderCanvasGroup.Interactable = shown;
        PreloaderCanvasGroup.BlocksRaycasts = shown;
    }
}
