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

    /// <summary>Kept for scenes that want to show it; no operation shows it.</summary>
    public string MessageError = "This picture cannot be opened.";

    public Text? MessageText;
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
    }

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

    /// <summary>The picture could not be loaded: the spinner and message go and the game manager handles the failure.</summary>
    public void ShowErrorMessage()
    {
        if (PreloaderAnimatedSprite is not null && IsAlive(PreloaderAnimatedSprite)) PreloaderAnimatedSprite.SetActive(false);
        if (MessageText is not null) MessageText.Value = "";
        if (Background is not null && IsAlive(Background)) Background.SetActive(false);
        GameManager.OnContentLoadingFailed();
    }
}
