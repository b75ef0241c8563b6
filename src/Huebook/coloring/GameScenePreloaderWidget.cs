using Huebook.App;
using Huebook.Device;
using Huebook.Engine.Core;
using Huebook.Engine.UI;
using Huebook.UI;
using Text = Huebook.Engine.UI.Text;

namespace Huebook.Coloring;

/// <summary>
/// The loading screen of the coloring scene: a message and a spinner over a background until the picture is
/// ready; the objects that make no sense before that stay hidden meanwhile.
/// </summary>
public class GameScenePreloaderWidget : Component
{
    public const string VISIBILITY_CONDITION_KEY = VisibilityConditionManager.PRELOADER;

    public string MessageLoading = "Loading…";

    /// <summary>Shown when a picture of the built-in catalogue cannot be opened.</summary>
    public string MessageError = "This picture cannot be opened.";

    /// <summary>Shown when a picture from the content server cannot be had: most often it was never downloaded
    /// and there is no connection now.</summary>
    public string MessageNoConnection = "No connection: this picture has not been downloaded yet. Connect and press Retry, or go Back.";

    public Text? MessageText;
    /// <summary>Shown with the error: opens the scene again, which tries the download again.</summary>
    public Button? RetryButton;
    public SceneObject? PreloaderAnimatedSprite;
    public SceneObject? Background;
    public List<SceneObject> ShowTheseOnPreloaderHidden = new();

    protected CanvasGroup? mCanvasGroup;

    /// <summary>As last set through <see cref="SetVisibility"/>.</summary>
    public bool IsVisible { get; private set; }

    protected override void Awake()
    {
        mCanvasGroup = GetComponent<CanvasGroup>();
        if (mCanvasGroup is null) DebugLog.LogError($"GameScenePreloaderWidget on \"{Name}\" needs a CanvasGroup on the same object.");
    }

    protected override void Start()
    {
        if (MessageText is not null) MessageText.Value = MessageLoading;
        if (RetryButton is not null && IsAlive(RetryButton))
        {
            RetryButton.SceneObject.SetActive(false);
            RetryButton.OnClick.AddListener(Retry);
        }
    }

    private static void Retry() => SceneManager.LoadScene(SceneManager.ActiveScene.Name);

    public void SetVisibility(bool visible)
    {
        IsVisible = visible;
        if (mCanvasGroup is not null)
        {
            mCanvasGroup.Alpha = visible ? 1f : 0f;
            mCanvasGroup.Interactable = visible;
            mCanvasGroup.BlocksRaycasts = visible;
        }
        if (Background is not null && IsAlive(Background)) Background.SetActive(visible);
        foreach (var o in ShowTheseOnPreloaderHidden)
            if (o is not null && IsAlive(o)) VisibilityConditionManager.UpdateCriteria(o, VISIBILITY_CONDITION_KEY, !visible);
    }

    /// <summary>
    /// The picture could not be loaded: the spinner gives way to a message that says why and a Retry button
    /// (Back stays in the header), instead of a blank scene; the game manager is told of the failure.
    /// </summary>
    public void ShowErrorMessage(bool needsConnection = false)
    {
        if (PreloaderAnimatedSprite is not null && IsAlive(PreloaderAnimatedSprite)) PreloaderAnimatedSprite.SetActive(false);
        if (MessageText is not null) MessageText.Value = needsConnection ? MessageNoConnection : MessageError;
        if (RetryButton is not null && IsAlive(RetryButton)) RetryButton.SceneObject.SetActive(needsConnection);
        GameManager.OnContentLoadingFailed();
    }
}
