using Huebook.App;
using Huebook.Device;

namespace Huebook.Coloring;

/// <summary>Starts the picture over: every colour cleared, the page back in progress, the scene reloaded.</summary>
public class ButtonRestartBehaviour : AbstractButtonBehaviour
{
    public override void OnButtonClick()
    {
        SFXManager.Instance?.OnPressCategoryItem();
        var page = SelectedPage.Get();
        if (page is not null && !page.Equals(ImageStateManager.State.ParentPage))
        {
            // Pressed before this picture's progress was opened: the state in memory belongs to another page,
            // and resetting it would wipe that picture instead of this one.
            try
            {
                ImageStateManager.CreateOrLoad(page);
            }
            catch (IOException e)
            {
                DebugLog.LogError($"ButtonRestartBehaviour: {e.Message}; the picture is not restarted.");
                return;
            }
        }
        ImageStateManager.Reset();
        // The replay of a restarted picture begins at the restart.
        if (page is not null) ColoringServices.Recorder?.Clear(page);
        if (page is not null) SelectedPage.SetCompleted(page, false);
        GameManager.StartGameScene(false);
    }
}
