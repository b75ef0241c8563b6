/*
 * Picks the welcome text and wires the buttons once, in Awake, from the application settings.
 * Without a terms link the text names only the privacy policy and the terms button is hidden.
 * Accepting only raises TermsAccepted; WelcomeDialogController answers it with Hide, which records
 * the acceptance.
 */
using Huebook.App;
using Huebook.Engine.Core;
using Huebook.Engine.UI;

namespace Huebook.UI;

/// <summary>The welcome dialog itself: the text, the two links and the accept button.</summary>
public sealed class WelcomeDialogBehaviour : Component
{
    public const string TEXT_PRIVACY_ONLY = "To continue coloring please accept our Privacy Policy";
    public const string TEXT_PRIVACY_AND_TERMS = "To continue coloring please accept our Privacy Policy and Terms of Use";

    public Text? WelcomeDialogText;
    public Button? PrivacyPolicyLink;
    public Button? TermsOfUseLink;
    public Button? AcceptButton;

    /// <summary>
    /// Starts from the empty handler, so the accept button can invoke it without a null check.
    /// </summary>
    private UIEventGeneric termsAccepted = EventHelper.Empty<UIEventGeneric>();

    public event UIEventGeneric TermsAccepted
    {
        add => EventHelper.Subscribe(ref termsAccepted, value);
        remove => EventHelper.Unsubscribe(ref termsAccepted, value);
    }

    protected override void Awake()
    {
        var settings = ApplicationSettingsProvider.Current;
        PrivacyPolicyLink?.OnClick.AddListener(() => AppInfo.OpenURL(settings.PrivacyPolicyLink));
        if (string.IsNullOrEmpty(settings.TermsOfUseLink))
        {
            if (WelcomeDialogText is not null) WelcomeDialogText.Value = TEXT_PRIVACY_ONLY;
            if (TermsOfUseLink is not null) TermsOfUseLink.SceneObject.SetActive(false);
        }
        else
        {
            if (WelcomeDialogText is not null) WelcomeDialogText.Value = TEXT_PRIVACY_AND_TERMS;
            TermsOfUseLink?.OnClick.AddListener(() => AppInfo.OpenURL(settings.TermsOfUseLink));
        }
        // The lambda reads the field at the click, so handlers subscribed after Awake run too.
        AcceptButton?.OnClick.AddListener(() => termsAccepted());
    }
}
