using System.Globalization;
using Huebook.App;
using Huebook.Device;

namespace Huebook.Coloring;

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
