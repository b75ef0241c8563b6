/*
 * Connects the settings switches to the music and sound managers and fills the links and texts
 * from the application settings. Awake decides which controls are visible and gives each switch a
 * retriever for its state and a handler for its changes. Start then refreshes the switches, marks
 * them unavailable when no sound device is open, and fills the version and attributions. OnDestroy
 * takes the handlers off again. Scene references may be unset; each is checked before use.
 */
using Huebook.App;
using Huebook.Device;
using Huebook.Engine.Core;
using Huebook.Engine.UI;

namespace Huebook.UI;

/// <summary>
/// The settings screen: music, sound and voice switches, the privacy, terms and social links, the version
/// and the attributions of the built-in art.
/// </summary>
public sealed class SettingsScreenBehaviour : AbstractPopupWindow
{
    public const string ATTRIBUTIONS_ASSET = "Attributions";

    /// <summary>What the sound switches say on a machine where no sound device opened.</summary>
    public const string NO_AUDIO_REASON = "No sound device";

    /// <summary>
    /// Whether a sound device is open; read when the screen starts. Tests of the switches' wiring on a machine
    /// without one say yes here; reset with the runtime.
    /// </summary>
    public static Func<bool> AudioAvailable { get; set; } = DeviceOpen;

    private static bool DeviceOpen() => Huebook.Engine.Audio.AudioDevice.IsAvailable;

    static SettingsScreenBehaviour()
    {
        // A runtime reset puts the real device check back, so that a replacement does not carry
        // over into the next run.
        EngineLifecycle.RuntimeReset += () => AudioAvailable = DeviceOpen;
    }

    public Button? PrivacyPolicyLinkButton;
    public Button? TermsOfUseLinkButton;
    public Button? InstagramLinkButton;
    public Text? InstagramLinkLabel;
    public ToggleWithLabel? MusicToggle;
    public ToggleWithLabel? SoundToggle;
    public ToggleWithLabel? VoiceToggle;
    public Text? VersionLabel;
    public Text? AttributionsText;

    /// <summary>
    /// Read once in Awake; Start and OnDestroy rely on it to leave the voice switch alone when it
    /// was never wired.
    /// </summary>
    private bool voiceEnabled;
    /// <summary>
    /// Held so that OnDestroy can remove the same delegates; one stays null when its switch was not
    /// wired.
    /// </summary>
    private UIEventStateToggled? onMusic, onSound, onVoice;

    protected override void Awake()
    {
        base.Awake();
        var settings = ApplicationSettingsProvider.Current;
        voiceEnabled = settings.VoiceEnabled;

        if (settings.HasInstagram)
        {
            SetActive(InstagramLinkButton, true);
            InstagramLinkButton?.OnClick.AddListener(() => AppInfo.OpenURL(settings.InstagramLink));
            SetActive(InstagramLinkLabel, true);
            if (InstagramLinkLabel is not null) InstagramLinkLabel.Value = settings.InstagramAccountName;
        }
        else
        {
            SetActive(InstagramLinkButton, false);
            SetActive(InstagramLinkLabel, false);
        }

        // The button is shown only when there is a link to open.
        if (string.IsNullOrEmpty(settings.TermsOfUseLink))
        {
            SetActive(TermsOfUseLinkButton, false);
        }
        else
        {
            SetActive(TermsOfUseLinkButton, true);
            TermsOfUseLinkButton?.OnClick.AddListener(() => AppInfo.OpenURL(settings.TermsOfUseLink));
        }
        PrivacyPolicyLinkButton?.OnClick.AddListener(() => AppInfo.OpenURL(settings.PrivacyPolicyLink));

        if (MusicToggle is not null)
        {
            // With no music manager the switch reads as off and switching it does nothing; the
            // sound and voice switches treat a missing SFXManager the same way.
            MusicToggle.StateRetriever = () => MusicManager.Instance?.Playing ?? false;
            onMusic = isOn => MusicManager.Instance?.Toggle(isOn);
            MusicToggle.StateChanged += onMusic;
        }
        if (SoundToggle is not null)
        {
            SoundToggle.StateRetriever = () => SFXManager.Instance?.SFXEnabled ?? false;
            onSound = isOn =>
            {
                var sfx = SFXManager.Instance;
                // Switched first, so that OnPressCategoryItem already runs under the new setting.
                sfx?.ToggleSfx(isOn);
                sfx?.OnPressCategoryItem();
            };
            SoundToggle.StateChanged += onSound;
        }
        if (VoiceToggle is not null)
        {
            if (voiceEnabled)
            {
                VoiceToggle.StateRetriever = () => SFXManager.Instance?.VoiceEnabled ?? false;
                onVoice = isOn =>
                {
                    var sfx = SFXManager.Instance;
                    sfx?.ToggleVoice(isOn);
                    sfx?.OnPressCategoryItem();
                };
                VoiceToggle.StateChanged += onVoice;
            }
            else
            {
                // With voice turned off in the settings the whole switch is hidden and gets
                // neither retriever nor handler.
                VoiceToggle.SceneObject.SetActive(false);
            }
        }
    }

    protected override void Start()
    {
        // Must come after Awake has set the retrievers, as they supply the states to show.
        MusicToggle?.UpdateState();
        SoundToggle?.UpdateState();
        if (voiceEnabled) VoiceToggle?.UpdateState();
        if (!AudioAvailable())
        {
            // Nothing can be heard, so switching would only mislead; the stored choices stay as they are.
            DebugLog.Log("Settings: no sound device; music, sound and voice are shown as unavailable.");
            // Comes after UpdateState, so that the unavailable look is the last one applied.
            MusicToggle?.SetUnavailable(NO_AUDIO_REASON);
            SoundToggle?.SetUnavailable(NO_AUDIO_REASON);
            if (voiceEnabled) VoiceToggle?.SetUnavailable(NO_AUDIO_REASON);
        }
        if (VersionLabel is not null) VersionLabel.Value = ApplicationSettingsProvider.Current.VersionLabel;
        if (AttributionsText is not null)
        {
            string? text = LoadAttributions();
            AttributionsText.Value = text ?? "";
            // A missing, empty or blank text hides the element instead of leaving an empty block:
            // null, for example, gives the value "" and an inactive object.
            SetActive(AttributionsText, !string.IsNullOrWhiteSpace(text));
        }
    }

    protected override void OnDestroy()
    {
        if (MusicToggle is not null && onMusic is not null) MusicToggle.StateChanged -= onMusic;
        if (SoundToggle is not null && onSound is not null) SoundToggle.StateChanged -= onSound;
        if (voiceEnabled && VoiceToggle is not null && onVoice is not null) VoiceToggle.StateChanged -= onVoice;
    }

    /// <summary>The attributions of the built-in art and sounds, or null when the resource is missing.</summary>
    public static string? LoadAttributions()
    {
        // Read, access and argument failures are logged and become null, which Start shows as no
        // attributions; other exceptions pass through to the caller.
        try
        {
            return Resources.LoadText(ATTRIBUTIONS_ASSET)?.Text;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            DebugLog.LogWarning($"SettingsScreenBehaviour: cannot read \"{ATTRIBUTIONS_ASSET}\": {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Accepts unset and destroyed components, so callers need no checks of their own. It compares
    /// the object's own active flag, not that of its parents, and skips the call when nothing would
    /// change.
    /// </summary>
    private static void SetActive(Component? c, bool active)
    {
        if (c is not null && !c.IsDestroyed && c.SceneObject.ActiveSelf != active) c.SceneObject.SetActive(active);
    }
}
