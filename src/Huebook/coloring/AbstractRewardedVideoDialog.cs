using System.Collections;
using Huebook.Ads;
using Huebook.Device;
using Huebook.Engine.Core;
using Huebook.Engine.UI;
using Huebook.UI;

namespace Huebook.Coloring;

/// <summary>
/// A popup that offers something for watching a rewarded video. The reward is granted on a frame after the
/// video reports completion; a cancelled video grants nothing and leaves the dialog open.
/// </summary>
public abstract class AbstractRewardedVideoDialog : AbstractPopupWindow
{
    /// <summary>Says what one video gives.</summary>
    public Text? WatchVideoDescription;

    public Button? ButtonWatchVideo;

    /// <summary>Covers the screen behind the dialog; a tap on it closes the dialog.</summary>
    public Button? Background;

    protected bool videoRequested;
    protected bool videoDisplayed;

    public bool VideoRequested => videoRequested;

    public bool VideoDisplayed => videoDisplayed;

    /// <summary>The localised text of <see cref="WatchVideoDescription"/>.</summary>
    public abstract string Description { get; }

    protected override void Awake()
    {
        // The base wires the close button.
        base.Awake();
        ButtonWatchVideo?.OnClick.AddListener(ButtonWatchVideoClicked);
        Background?.OnClick.AddListener(OnPopupClosed);
    }

    protected override void Start()
    {
        if (WatchVideoDescription is not null) WatchVideoDescription.Value = Description;
    }

    protected override void OnDestroy() => StopAllRoutines();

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
