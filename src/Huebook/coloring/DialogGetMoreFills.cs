/*
 * Rewards a video by adding one fill to the saved picture state, then closes the popup and lifts
 * the music's soft mute.
 */
using Huebook.App;
using Huebook.Device;

namespace Huebook.Coloring;

/// <summary>One more fill for the open picture per video.</summary>
public sealed class DialogGetMoreFills : AbstractRewardedVideoDialog
{
    public const int FillsPerVideo = 1;

    public override string Description => LocalizationHelper.GetFillDescriptionVideo();

    protected override void GrantReward()
    {
        // Raised before the notification, so whatever reacts to it reads the new count.
        ImageStateManager.State.FillsAvailable += FillsPerVideo;
        GameManager.OnFillGranted();
        OnPopupClosed();
        MusicManager.SoftMute(false);
    }
}
