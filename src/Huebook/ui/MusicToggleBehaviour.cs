/*
 * Keeps a toggle and its sprite in step with the music manager in both directions. Awake takes
 * over the current state, OnMusicToggled passes the user's switch on to the manager, and
 * LateUpdate copies back changes made elsewhere.
 */
using Huebook.Device;
using Huebook.Engine.Core;
using Huebook.Engine.Rendering;
using Huebook.Engine.UI;

namespace Huebook.UI;

/// <summary>A toggle button that switches the background music and shows whether it plays.</summary>
public sealed class MusicToggleBehaviour : Component
{
    public Sprite? SpriteMusicOn;
    public Sprite? SpriteMusicOff;

    private Toggle? musicButton;
    private Image? musicButtonSprite;

    public Toggle? MusicButton => musicButton;

    protected override void Awake()
    {
        musicButton = GetComponent<Toggle>();
        musicButtonSprite = GetComponent<Image>();
        bool playing = MusicManager.Instance?.Playing ?? false;
        // Set without notifying, and before the listener is added, so that showing the current
        // state does not itself switch the music.
        musicButton?.SetIsOnWithoutNotify(playing);
        UpdateSprite(playing);
        musicButton?.OnValueChanged.AddListener(OnMusicToggled);
    }

    // The settings screen switches the same music: follow it so both controls always agree.
    protected override void LateUpdate()
    {
        if (musicButton is null || MusicManager.Instance is not { } music) return;
        bool playing = music.Playing;
        // Toggle and sprite are touched only when they disagree with the manager.
        if (musicButton.IsOn == playing) return;
        musicButton.SetIsOnWithoutNotify(playing);
        UpdateSprite(playing);
    }

    private void OnMusicToggled(bool isOn)
    {
        MusicManager.Instance?.Toggle(isOn);
        UpdateSprite(isOn);
    }

    private void UpdateSprite(bool isOn)
    {
        if (musicButtonSprite is not null) musicButtonSprite.Sprite = isOn ? SpriteMusicOn : SpriteMusicOff;
    }
}
