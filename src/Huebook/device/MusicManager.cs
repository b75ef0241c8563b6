using Huebook.App;
using Huebook.Engine.Audio;
using Huebook.Engine.Core;

namespace Huebook.Device;

/// <summary>
/// Background music through all scenes: the soundtrack's clips one after the other, switched on and off by the
/// user and faded out softly while an advertisement or a scene change is under way.
/// </summary>
public sealed class MusicManager : AbstractMonoSingleton<MusicManager>
{
    public const string MUSIC_ON_KEY = "musicOn";

    /// <summary>A fade between silence and the full volume takes this many frames.</summary>
    public const int FADE_FRAMES = 30;

    // Class-wide so that scene changes can soften the music before the manager exists.
    private static bool softMuted;
    private static float volumeChangeDirection;

    public float VolumeScale = 0.9f;

    private readonly List<AudioClip> tracks = new();
    private int trackIndex;
    private AudioSource audioSource = null!;
    private float desiredVolume;
    private float volumeTick;

    static MusicManager()
    {
        EngineLifecycle.RuntimeReset += () =>
        {
            softMuted = false;
            volumeChangeDirection = 0f;
        };
    }

    /// <summary>Music is switched on.</summary>
    public bool Playing { get; private set; }

    public bool HasTracks => tracks.Count > 0;

    public IReadOnlyList<AudioClip> Tracks => tracks;

    public AudioSource AudioSource => audioSource;

    public float DesiredVolume => desiredVolume;

    public static bool SoftMuted => softMuted;

    protected override void Awake()
    {
        audioSource = SceneObject.GetComponent<AudioSource>() ?? SceneObject.AddComponent<AudioSource>(s => s.PlayOnAwake = false);
        audioSource.Loop = false;
        audioSource.Volume *= VolumeScale;
        desiredVolume = audioSource.Volume;
        volumeTick = desiredVolume / FADE_FRAMES;
        LoadTracks();
        Playing = Preferences.GetInt(MUSIC_ON_KEY, 1) != 0;
        Toggle(Playing);
    }

    /// <summary>Switches the music on or off and stores the choice.</summary>
    public void Toggle(bool active)
    {
        if (active) UnMute();
        else Mute();
        Preferences.SetInt(MUSIC_ON_KEY, active ? 1 : 0);
        Preferences.Save();
    }

    /// <summary>On again: the paused clip carries on where it stopped.</summary>
    public void UnMute()
    {
        Playing = true;
        audioSource.Enabled = true;
        audioSource.Mute = false;
        audioSource.UnPause();
    }

    public void Mute()
    {
        Playing = false;
        audioSource.Pause();
        audioSource.Mute = true;
        audioSource.Enabled = false;
    }

    /// <summary>Fades the music out (true) or back in (false) over the next frames.</summary>
    public static void SoftMute(bool muted)
    {
        if (muted == softMuted) return;
        softMuted = muted;
        volumeChangeDirection = muted ? -1f : 1f;
    }

    protected override void Update()
    {
        if (volumeChangeDirection != 0f)
        {
            float volume = audioSource.Volume + volumeChangeDirection * volumeTick;
            // Thirty steps of a thirtieth may fall a rounding error short of the bounds.
            float epsilon = volumeTick * 1e-3f;
            if (volume >= desiredVolume - epsilon) volume = desiredVolume;
            else if (volume <= epsilon) volume = 0f;
            audioSource.Volume = volume;
        }
        if (!audioSource.IsPlaying && Playing) PlayNextTrack();
    }

    private void PlayNextTrack()
    {
        if (tracks.Count == 0) return;
        trackIndex = trackIndex + 1 >= tracks.Count ? 0 : trackIndex + 1;
        audioSource.Clip = tracks[trackIndex];
        audioSource.Play();
    }

    private void LoadTracks()
    {
        tracks.Clear();
        foreach (string name in ApplicationSettingsProvider.Soundtrack.Tracks)
        {
            AudioClip? clip = null;
            try
            {
                if (!string.IsNullOrEmpty(name)) clip = AudioClip.FromResource(name);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
            {
                clip = null;
            }
            if (clip is null)
            {
                DebugLog.LogErrorFormat("MusicManager.LoadTracks: Can't load track {0}", name);
                continue;
            }
            tracks.Add(clip);
        }
    }
}
