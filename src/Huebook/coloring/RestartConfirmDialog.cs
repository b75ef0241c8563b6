using Huebook.Engine.Core;
using Huebook.Engine.UI;
using Huebook.UI;

namespace Huebook.Coloring;

/// <summary>
/// Asks before a picture is wiped: Restart starts it over, Cancel (its button, the dimmed screen around the card
/// or Escape) leaves it as it is.
/// </summary>
public sealed class RestartConfirmDialog : AbstractPopupWindow
{
    public Button? ConfirmButton;
    public Button? Background;
    public ButtonRestartBehaviour? Restart;

    public bool IsShown => SceneObject.ActiveSelf;

    protected override void Awake()
    {
        base.Awake();
        ConfirmButton?.OnClick.AddListener(Confirm);
        Background?.OnClick.AddListener(OnPopupClosed);
    }

    public void Show()
    {
        SceneObject.SetActive(true);
        OnPopupOpen();
    }

    public override void OnPopupClosed()
    {
        SceneObject.SetActive(false);
        base.OnPopupClosed();
    }

    private void Confirm()
    {
        SceneObject.SetActive(false);
        Restart?.RestartNow();
    }
}
