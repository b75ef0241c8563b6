using Huebook.App;
using Huebook.Engine.Core;
using Huebook.Engine.UI;

namespace Huebook.UI;

/// <summary>
/// Asks the user once to accept the privacy policy (and the terms of use, when there are any). Every menu
/// start ends in <see cref="Hide"/>, which tells the gallery it may check its grid.
/// </summary>
public sealed class WelcomeDialogController : Component
{
    public SceneObject? WelcomeDialogPrefeb;

    private CanvasGroup? self;
    private SceneObject? welcomeDialogObject;
    private UIEventGeneric? hideHandler;

    public SceneObject? WelcomeDialogObject => welcomeDialogObject;

    public bool Shown => self is { Alpha: > 0f };

    protected override void Awake()
    {
        self = GetComponent<CanvasGroup>();
        hideHandler = Hide;
    }

    protected override void Start()
    {
        if (GameFeature.UserProperties.TermsOfUseAccepted) Hide();
        else Show();
    }

    public void Show()
    {
        PopupCanvasGroups.SetShown(self, true);
        if (WelcomeDialogPrefeb is null) return;
        welcomeDialogObject = EngineObject.Instantiate(WelcomeDialogPrefeb, Transform);
        var dialog = welcomeDialogObject.GetComponent<WelcomeDialogBehaviour>();
        if (dialog is not null) dialog.TermsAccepted += hideHandler!;
    }

    public void Hide()
    {
        GameFeature.UserProperties.TermsOfUseAccepted = true;
        PopupCanvasGroups.SetShown(self, false);
        MenuFlow.OnWelcomeSceneCompleted();
        if (welcomeDialogObject is not null && !welcomeDialogObject.IsDestroyed) welcomeDialogObject.SetActive(false);
    }
}
