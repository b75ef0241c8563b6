/*
 * Creates the customisation dialog on first demand and reuses it: a request from the game manager
 * runs Open, which instantiates the template if there is no live dialog, activates it and then
 * calls OnPopupOpen. The event sits on GameManager, outside this component, so the subscription
 * made in Start is taken back in OnDestroy.
 */
using Huebook.App;
using Huebook.Device;
using Huebook.Engine.Core;

namespace Huebook.Palette;

/// <summary>Opens the customisation dialog when the game manager is asked to customise a colour.</summary>
public class ColorCustomisationController : Component
{
    public SceneObject? PopupTemplate;
    public Transform? PopupContainer;

    public DialogColorCustomisation? PopupWindow { get; private set; }

    protected override void Start() => GameManager.ColorCustomisationRequested += OnRequested;

    protected override void OnDestroy()
    {
        if (!GameManager.Destroyed) GameManager.ColorCustomisationRequested -= OnRequested;
    }

    /// <summary>
    /// The id is not used: the same dialog opens whichever one is requested.
    /// </summary>
    private void OnRequested(int id) => Open();

    public void Open()
    {
        // A dialog destroyed elsewhere leaves a non-null reference behind, hence the second test.
        if (PopupWindow is null || PopupWindow.IsDestroyed)
        {
            if (PopupTemplate is null)
            {
                DebugLog.LogError("ColorCustomisationController: no dialog template; the colour cannot be customised.");
                return;
            }
            PopupWindow = EngineObject.Instantiate(PopupTemplate, PopupContainer ?? Transform).GetComponent<DialogColorCustomisation>();
            if (PopupWindow is null)
            {
                DebugLog.LogError("ColorCustomisationController: the dialog template has no customisation dialog.");
                return;
            }
        }
        PopupWindow.SceneObject.SetActive(true);
        PopupWindow.OnPopupOpen();
    }
}
