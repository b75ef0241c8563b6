using Huebook.App;
using Huebook.Device;

namespace Huebook.Coloring;

/// <summary>
/// Starts the picture over: every colour cleared, the page back in progress, the scene reloaded. With a
/// <see cref="Confirmation"/> it asks first, since one click would otherwise wipe the picture.
/// </summary>
public class ButtonRestartBehaviour : AbstractButtonBehaviour
{
    public RestartConfirmDialog? Confirmation;

    public override void OnButtonClick()
    {
        SFXManager.Instance?.OnPressCategoryItem();
        if (Confirmation is not null && !Confirmation.IsDestroyed)
        {
            Confirmation.Show();
            return;
        }
        RestartNow();
    }

    public void RestartNow()
    {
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
