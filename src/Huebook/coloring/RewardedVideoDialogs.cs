using System.Collections;
using System.Globalization;
using Huebook.Ads;
using Huebook.App;
using Huebook.Device;
using Huebook.Engine;
using Huebook.Engine.UI;

namespace Huebook.Coloring;

/// <summary>
/// A dialog that offers something for watching a rewarded video. The reward is granted on a frame after the
/// video reports completion; a cancelled video grants nothing and leaves the dialog open.
/// </summary>
public abstract class AbstractRewardedVideoDialog : Component
{
    /// <summary>Closes the dialog (set in the scene; optional).</summary>
    public Button? CloseButton;

    /// <summary>Says what one video gives.</summary>
    public Text? WatchVideoDescription;

    public Button? ButtonWatchVideo;

    /// <summary>Covers the screen behind the dialog; a tap on it closes the dialog.</summary>
    public Button? Background;

    protected bool videoRequested;
    protected bool videoDisplayed;

    private Action popupClosed = EventHelper.Empty<Action>();
    private Action? close;
    private Action? watch;

    public bool VideoRequested => videoRequested;

    public bool VideoDisplayed => videoDisplayed;

    public event Action PopupClosed
    {
        add => EventHelper.Subscribe(ref popupClosed, value);
        remove => EventHelper.Unsubscribe(ref popupClosed, value);
    }

    /// <summary>The localised text of <see cref="WatchVideoDescription"/>.</summary>
    public abstract string Description { get; }

    protected override void Awake()
    {
        close ??= OnPopupClosed;
        watch ??= ButtonWatchVideoClicked;
        CloseButton?.OnClick.AddListener(close);
        ButtonWatchVideo?.OnClick.AddListener(watch);
        Background?.OnClick.AddListener(close);
    }

    protected override void Start()
    {
        if (WatchVideoDescription is not null) WatchVideoDescription.Value = Description;
    }

    protected override void OnDestroy() => StopAllRoutines();

    public virtual void OnPopupOpen()
    {
    }

    public virtual void OnPopupClosed() => popupClosed();

    public void ButtonWatchVideoClicked()
    {
        videoRequested = true;
        videoDisplayed = false;
        StopAllRoutines();
        StartRoutine(WaitForVideo());
        MusicManager.SoftMute(true);
        AdsManager.ShowRewardedVideo(OnRewardedVideoDisplayed, OnRewardedVideoCancelled);
    }

    public void OnRewardedVideoDisplayed()
    {
        DebugLog.Log(GetType().Name + ": Rewarded Video Displayed");
        videoRequested = false;
        videoDisplayed = true;
    }

    public void OnRewardedVideoCancelled()
    {
        videoRequested = false;
        videoDisplayed = false;
        DebugLog.Log(GetType().Name + ": Rewarded Video Cancelled");
    }

    /// <summary>Gives the reward of one video and closes the dialog.</summary>
    protected abstract void GrantReward();

    private IEnumerator WaitForVideo()
    {
        while (videoRequested && !videoDisplayed) yield return WaitForEndOfFrame.Instance;
        if (!videoDisplayed)
        {
            // No reward, but the music faded out for the video comes back.
            MusicManager.SoftMute(false);
            yield break;
        }
        videoDisplayed = false;
        GrantReward();
    }
}

/// <summary>Two more hints for the open picture per video.</summary>
public sealed class DialogGetMoreHints : AbstractRewardedVideoDialog
{
    public const int HintsPerVideo = 2;

    // Replaced, not formatted: a stray brace in a translation must not break the dialog.
    public override string Description => LocalizationHelper.GetHintDescriptionVideo().Replace("{0}", HintsPerVideo.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);

    protected override void GrantReward()
    {
        MusicManager.SoftMute(false);
        ImageStateManager.State.HintsAvailable += HintsPerVideo;
        GameManager.OnHintGranted();
        OnPopupClosed();
    }
}

/// <summary>One more fill for the open picture per video.</summary>
public sealed class DialogGetMoreFills : AbstractRewardedVideoDialog
{
    public const int FillsPerVideo = 1;

    public override string Description => LocalizationHelper.GetFillDescriptionVideo();

    protected override void GrantReward()
    {
        ImageStateManager.State.FillsAvailable += FillsPerVideo;
        GameManager.OnFillGranted();
        OnPopupClosed();
        MusicManager.SoftMute(false);
    }
}

/// <summary>
/// Opens and closes one dialog of the coloring scene: the first toggle creates it from its template under the
/// container, later ones show or hide it; closing the dialog toggles it away. The controller woken last is the
/// class-wide one.
/// </summary>
public abstract class RewardedVideoDialogController<T> : Component where T : RewardedVideoDialogController<T>
{
    private static T? activeController;

    /// <summary>The dialog's template (set in the scene).</summary>
    public SceneObject? PopupTemplate;

    /// <summary>Where the dialog is created (set in the scene).</summary>
    public Transform? PopupContainer;

    private Action? toggle;

    static RewardedVideoDialogController()
    {
        EngineLifecycle.RuntimeReset += () => activeController = null;
    }

    public static T? ActiveController => activeController is not null && IsAlive(activeController) ? activeController : null;

    public AbstractRewardedVideoDialog? PopupWindow { get; private set; }

    protected override void Awake() => activeController = (T)this;

    public virtual void Toggle()
    {
        if (PopupWindow is not null && IsAlive(PopupWindow))
        {
            var window = PopupWindow.SceneObject;
            window.SetActive(!window.ActiveSelf);
            if (!window.ActiveSelf) return;
        }
        else
        {
            if (PopupTemplate is null)
            {
                DebugLog.LogError($"{GetType().Name}: no dialog template is set.");
                return;
            }
            var created = Instantiate(PopupTemplate, PopupContainer);
            created.SetActive(true);
            PopupWindow = created.GetComponent<AbstractRewardedVideoDialog>() ?? created.GetComponentInChildren<AbstractRewardedVideoDialog>();
            if (PopupWindow is null)
            {
                DebugLog.LogError($"{GetType().Name}: the template \"{PopupTemplate.Name}\" holds no dialog.");
                Destroy(created);
                return;
            }
            toggle ??= Toggle;
            PopupWindow.PopupClosed += toggle;
        }
        PopupWindow.OnPopupOpen();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(activeController, this)) activeController = null;
    }
}

public sealed class MoreHintsController : RewardedVideoDialogController<MoreHintsController>
{
}

public sealed class MoreFillsController : RewardedVideoDialogController<MoreFillsController>
{
}
