/*
 * Listens for failed content loading from Awake until OnDestroy and creates a popup from the
 * template each time.
 */
using Huebook.Engine.Core;

namespace Huebook.UI;

/// <summary>Shows the no-internet popup whenever content could not be loaded; its button retries through the start scene.</summary>
public sealed class NoInternetPopupController : Component
{
    public SceneObject? NoInternetPopupTemplate;
    public Transform? PopupContainer;

    private NoInternetPopupBehaviour? noInternetPopup;
    private Action? showHandler;

    public NoInternetPopupBehaviour? Popup => noInternetPopup;

    protected override void Awake()
    {
        // Kept in a field so that OnDestroy removes the very delegate that was added here.
        showHandler = Show;
        MenuFlow.ContentLoadingFailed += showHandler;
    }

    protected override void OnDestroy()
    {
        if (showHandler is not null && !MenuFlow.Destroyed) MenuFlow.ContentLoadingFailed -= showHandler;
    }

    public void Show()
    {
        if (NoInternetPopupTemplate is null) return;
        // With no container set, the popup goes under this object's own transform.
        var created = EngineObject.Instantiate(NoInternetPopupTemplate, PopupContainer ?? Transform);
        noInternetPopup = created.GetComponent<NoInternetPopupBehaviour>();
    }
}
