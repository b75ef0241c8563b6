/*
 * Plays one-shot clips from an SFXContainer through a single AudioSource, gated by two switches
 * kept in Preferences. Awake must run before anything plays, because it obtains the source and
 * restores both switches. The On... methods pass their clip to PlaySFX, which checks the effects
 * switch, while SpeakColor checks the voice switch and plays number clips directly. A clip missing
 * from the container leads to silence, not an error.
 */
using Huebook.App;
using Huebook.Engine.Audio;
using Huebook.Engine.Core;

namespace Huebook.Device;

/// <summary>Short sound effects for taps, coloring and completion, and the voice that says colour numbers.</summary>
public sealed class SFXManager : AbstractMonoSingleton<SFXManager>
{
    public const string SFX_ON_KEY = "sfxOn";
    public const string VOICE_ON_KEY = "VoiceOn";

    private AudioSource audioSource = null!;

    public SFXContainer SfxContainer { get; set; } = new();

    public bool SFXEnabled { get; private set; }

    public bool VoiceEnabled { get; private set; }

    public AudioSource AudioSource => audioSource;

    protected override void Awake()
    {
        audioSource = SceneObject.GetComponent<AudioSource>() ?? SceneObject.AddComponent<AudioSource>(s => s.PlayOnAwake = false);
        // With no stored value effects start on; the toggle below then writes the value back, so
        // the key exists after the first start.
        SFXEnabled = Preferences.GetInt(SFX_ON_KEY, 1) != 0;
        ToggleSfx(SFXEnabled);
        // A stored value other than 1 means off. A stored 1 or a missing key leaves the choice to
        // the application settings, and ToggleVoice then stores the outcome.
        VoiceEnabled = Preferences.HasKey(VOICE_ON_KEY) && Preferences.GetInt(VOICE_ON_KEY) != 1
            ? false
            : ApplicationSettingsProvider.Current.VoiceEnabled;
        ToggleVoice(VoiceEnabled);
    }

    public void ToggleSfx(bool active)
    {
        SFXEnabled = active;
        Preferences.SetInt(SFX_ON_KEY, active ? 1 : 0);
        Preferences.Save();
    }

    public void ToggleVoice(bool active)
    {
        VoiceEnabled = active;
        Preferences.SetInt(VOICE_ON_KEY, active ? 1 : 0);
        Preferences.Save();
    }

    /// <summary>Plays the clip once over whatever plays, when effects are on.</summary>
    public void PlaySFX(AudioClip? clip)
    {
        if (clip is null || !SFXEnabled) return;
        audioSource.PlayOneShot(clip);
    }

    public void OnColorSelected() => PlaySFX(SfxContainer?.ColorSelected);

    public void OnPressCategoryItem() => PlaySFX(SfxContainer?.PressCategoryItem);

    public void OnAreaColored() => PlaySFX(SfxContainer?.AreaColored);

    public void OnColorPickerToolActivated() => PlaySFX(SfxContainer?.ColorPickerActivated);

    public void OnOneOfColorsCompleted() => PlaySFX(SfxContainer?.OneOfColorsCompleted);

    public void OnCongratulations() => PlaySFX(SfxContainer?.Congratulations);

    public void OnHintAwarded() => PlaySFX(SfxContainer?.HintAwarded);

    /// <summary>Says colour number <paramref name="id"/> when the voice is on (whether or not effects are);
    /// otherwise plays the colour-selected effect.</summary>
    public void SpeakColor(int id)
    {
        if (!VoiceEnabled)
        {
            // PlaySFX still applies the effects switch here, so with both switches off nothing
            // sounds.
            OnColorSelected();
            return;
        }
        var voices = SfxContainer?.ColorsList;
        // Ids start at 1 and the list at 0: with 40 entries, id 40 plays entry 39, while 0 and 41
        // stay silent.
        if (voices is null || id < 1 || id > voices.Count) return;
        if (voices[id - 1] is { } clip) audioSource.PlayOneShot(clip);
    }
}
