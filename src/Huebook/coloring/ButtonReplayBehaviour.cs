using Huebook.Replay;

namespace Huebook.Coloring;

/// <summary>The completion card's Replay: the finished picture colours itself again over the scene.</summary>
public sealed class ButtonReplayBehaviour : AbstractButtonBehaviour
{
    public override void OnButtonClick()
    {
        var picture = AbstractColoringView.Active?.Picture;
        var page = picture?.CurrentPage ?? SelectedPage.Get();
        if (page is null) return;
        ReplayOverlay.Current?.Show(page, picture?.ImageData);
    }
}
