using Huebook.Engine.Core;
using Raylib_cs;

namespace Huebook.Engine.Audio;

/// <summary>
/// Plays a clip (play, pause, resume, stop, loop) and one-shot sounds over it. Its state runs on the engine
/// clock (unscaled), with or without an audio device: a clip that is not looped stops being played once its
/// length, divided by the pitch, has passed; a paused clip keeps its position. With a device the clip is heard
/// through a stream and short one-shots through decoded sounds.
/// Pause and resume act on the clip, not on one-shots; disabling the source stops what plays but keeps a
/// paused clip paused, so pause, disable, enable, resume carries on where it was. Play on awake starts the clip
/// when the source is first enabled.
/// </summary>
public sealed class AudioSource : Component
{
    private const float MinPitch = 0.1f;
    private const float MaxPitch = 3f;

    private AudioClip? clip;
    private float volume = 1f;
    private float pitch = 1f;
    private bool mute;
    private bool loop;
    private bool playOnAwake = true;
    private bool awakeDone;

    private bool playing; // started and neither stopped nor finished; may be paused
    private bool paused;
    private double startedAt;
    private double startPosition;

    private Music stream;
    private bool hasStream;
    private AudioClip? streamClip;
    private readonly List<OneShot> oneShots = new();

    private struct OneShot
    {
        public AudioClip Clip;
        public double EndsAt;
        public float Scale;
        public Sound Alias;
        public bool HasAlias;
        public Music Stream;
        public bool HasStream;
    }

    private static double Now => GameTime.UnscaledTimeAsDouble;

    /// <summary>The clip <see cref="Play"/> plays. Changing it stops the current one.</summary>
    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value)) return;
            if (playing) StopClip();
            CloseStream();
            clip = value;
        }
    }

    /// <summary>Volume, 0 to 1. Kept without a device.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            volume = float.IsNaN(value) ? 0f : System.Math.Clamp(value, 0f, 1f);
            ApplyVolume();
        }
    }

    /// <summary>A muted source keeps playing (its clock runs) but is not heard.</summary>
    public bool Mute
    {
        get => mute;
        set
        {
            mute = value;
            ApplyVolume();
        }
    }

    /// <summary>Playback speed factor, 0.1 to 3; it also shortens or lengthens the time a clip takes.</summary>
    public float Pitch
    {
        get => pitch;
        set
        {
            float p = float.IsNaN(value) ? 1f : System.Math.Clamp(value, MinPitch, MaxPitch);
            if (p == pitch) return;
            double now = Now;
            if (playing && !paused)
            {
                startPosition = RawPosition();
                startedAt = now;
            }
            for (int i = 0; i < oneShots.Count; i++)
            {
                var s = oneShots[i];
                s.EndsAt = now + System.Math.Max(0, s.EndsAt - now) * pitch / p;
                oneShots[i] = s;
            }
            pitch = p;
            if (hasStream) Raylib.SetMusicPitch(stream, pitch);
            foreach (var s in oneShots)
            {
                if (s.HasAlias) Raylib.SetSoundPitch(s.Alias, pitch);
                if (s.HasStream) Raylib.SetMusicPitch(s.Stream, pitch);
            }
        }
    }

    /// <summary>Start again from the beginning when the end is reached.</summary>
    public bool Loop
    {
        get => loop;
        set
        {
            if (loop == value) return;
            Refresh();
            // Count the position from the current pass so turning looping off ends this pass, not an earlier one.
            if (playing && !paused)
            {
                startPosition = Position();
                startedAt = Now;
            }
            else if (paused)
            {
                startPosition = Position();
            }
            loop = value;
            if (hasStream) stream.Looping = loop;
        }
    }

    public bool PlayOnAwake
    {
        get => playOnAwake;
        set => playOnAwake = value;
    }

    /// <summary>The clip is playing (not paused, not stopped, not finished).</summary>
    public bool IsPlaying
    {
        get
        {
            Refresh();
            return playing && !paused;
        }
    }

    public bool IsPaused
    {
        get
        {
            Refresh();
            return playing && paused;
        }
    }

    /// <summary>Position in the clip in seconds (0 when stopped). Setting it while playing or paused jumps there.</summary>
    public float Time
    {
        get
        {
            Refresh();
            return playing ? (float)Position() : 0f;
        }
        set
        {
            Refresh();
            if (!playing || clip is null || float.IsNaN(value)) return;
            double p = System.Math.Clamp(value, 0.0, clip.Length);
            startPosition = p;
            startedAt = Now;
            if (hasStream) Raylib.SeekMusicStream(stream, (float)p);
            Refresh();
        }
    }

    /// <summary>One-shots still sounding.</summary>
    public int OneShotCount
    {
        get
        {
            PruneOneShots();
            return oneShots.Count;
        }
    }

    /// <summary>Plays the clip from its beginning (restarting it when it already plays).</summary>
    public void Play()
    {
        if (clip is null || clip.IsDestroyed) return;
        if (!CanPlay(nameof(Play))) return;
        playing = true;
        paused = false;
        startPosition = 0;
        startedAt = Now;
        StartStream();
        Refresh();
    }

    public void Pause()
    {
        Refresh();
        if (!playing || paused) return;
        startPosition = Position();
        paused = true;
        if (hasStream) Raylib.PauseMusicStream(stream);
    }

    /// <summary>Carries on from where <see cref="Pause"/> stopped; does nothing unless paused.</summary>
    public void UnPause()
    {
        if (!playing || !paused) return;
        if (!CanPlay(nameof(UnPause))) return;
        paused = false;
        startedAt = Now;
        if (hasStream) Raylib.ResumeMusicStream(stream);
        else StartStream();
    }

    /// <summary>Stops the clip (back to its beginning) and every one-shot.</summary>
    public void Stop()
    {
        StopClip();
        StopOneShots();
    }

    /// <summary>Plays a clip once over whatever plays, at the source's volume times <paramref name="volumeScale"/> (0 to 1).</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot is null || oneShot.IsDestroyed) return;
        if (!CanPlay(nameof(PlayOneShot))) return;
        PruneOneShots();
        var shot = new OneShot
        {
            Clip = oneShot,
            EndsAt = Now + oneShot.Length / pitch,
            Scale = float.IsNaN(volumeScale) ? 0f : System.Math.Clamp(volumeScale, 0f, 1f),
        };
        if (AudioDevice.IsAvailable)
        {
            float v = EffectiveVolume * shot.Scale;
            if (!oneShot.IsLong && oneShot.TryGetSound(out var sound))
            {
                // An alias shares the decoded samples, so the same clip can sound several times at once.
                shot.Alias = Raylib.LoadSoundAlias(sound);
                shot.HasAlias = true;
                Raylib.SetSoundVolume(shot.Alias, v);
                Raylib.SetSoundPitch(shot.Alias, pitch);
                Raylib.PlaySound(shot.Alias);
            }
            else if (oneShot.TryOpenStream(out var music))
            {
                music.Looping = false;
                shot.Stream = music;
                shot.HasStream = true;
                Raylib.SetMusicVolume(music, v);
                Raylib.SetMusicPitch(music, pitch);
                Raylib.PlayMusicStream(music);
            }
            if (shot.HasAlias || shot.HasStream) AudioDevice.Track(this);
        }
        oneShots.Add(shot);
    }

    private bool CanPlay(string what)
    {
        if (IsActiveAndEnabled) return true;
        Log.Warning($"AudioSource on \"{Name}\" is disabled or inactive; {what} ignored.");
        return false;
    }

    private float EffectiveVolume => mute ? 0f : volume;

    private double RawPosition() => !playing ? 0 : paused ? startPosition : startPosition + (Now - startedAt) * pitch;

    private double Position()
    {
        double p = RawPosition();
        if (clip is null) return 0;
        double length = clip.Length;
        if (loop) return length > 0 ? p % length : 0;
        return System.Math.Min(p, length);
    }

    /// <summary>Ends the clip once its time is up, or when it was destroyed.</summary>
    private void Refresh()
    {
        if (!playing) return;
        if (clip is null || clip.IsDestroyed)
        {
            StopClip();
            return;
        }
        if (!paused && !loop && RawPosition() >= clip.Length) StopClip();
    }

    private void StopClip()
    {
        playing = false;
        paused = false;
        startPosition = 0;
        if (hasStream) Raylib.StopMusicStream(stream);
    }

    private void StartStream()
    {
        if (!AudioDevice.IsAvailable || clip is null || !playing) return;
        if (!hasStream || !ReferenceEquals(streamClip, clip))
        {
            CloseStream();
            if (!clip.TryOpenStream(out stream)) return;
            hasStream = true;
            streamClip = clip;
            AudioDevice.Track(this);
        }
        stream.Looping = loop;
        Raylib.SetMusicVolume(stream, EffectiveVolume);
        Raylib.SetMusicPitch(stream, pitch);
        Raylib.StopMusicStream(stream);
        Raylib.PlayMusicStream(stream);
        double p = Position();
        if (p > 0) Raylib.SeekMusicStream(stream, (float)p);
        if (paused) Raylib.PauseMusicStream(stream);
    }

    private void CloseStream()
    {
        if (!hasStream) return;
        Raylib.StopMusicStream(stream);
        streamClip!.CloseStream(stream);
        hasStream = false;
        streamClip = null;
        stream = default;
    }

    private void ApplyVolume()
    {
        float v = EffectiveVolume;
        if (hasStream) Raylib.SetMusicVolume(stream, v);
        foreach (var s in oneShots)
        {
            if (s.HasAlias) Raylib.SetSoundVolume(s.Alias, v * s.Scale);
            if (s.HasStream) Raylib.SetMusicVolume(s.Stream, v * s.Scale);
        }
    }

    private void PruneOneShots()
    {
        double now = Now;
        for (int i = oneShots.Count - 1; i >= 0; i--)
        {
            var s = oneShots[i];
            if (s.EndsAt > now && !s.Clip.IsDestroyed) continue;
            ReleaseOneShot(s);
            oneShots.RemoveAt(i);
        }
    }

    private void StopOneShots()
    {
        foreach (var s in oneShots) ReleaseOneShot(s);
        oneShots.Clear();
    }

    private static void ReleaseOneShot(in OneShot s)
    {
        if (s.HasAlias)
        {
            Raylib.StopSound(s.Alias);
            Raylib.UnloadSoundAlias(s.Alias);
        }
        if (s.HasStream)
        {
            Raylib.StopMusicStream(s.Stream);
            s.Clip.CloseStream(s.Stream);
        }
    }

    /// <summary>Lets go of all device playback (the device is closing); the state carries on silently.</summary>
    internal void ReleaseNative()
    {
        CloseStream();
        for (int i = 0; i < oneShots.Count; i++)
        {
            var s = oneShots[i];
            ReleaseOneShot(s);
            s.HasAlias = false;
            s.HasStream = false;
            oneShots[i] = s;
        }
    }

    internal void ClipDestroyed(AudioClip destroyedClip)
    {
        if (ReferenceEquals(clip, destroyedClip))
        {
            StopClip();
            CloseStream();
            clip = null;
        }
        for (int i = oneShots.Count - 1; i >= 0; i--)
        {
            if (!ReferenceEquals(oneShots[i].Clip, destroyedClip)) continue;
            ReleaseOneShot(oneShots[i]);
            oneShots.RemoveAt(i);
        }
    }

    protected internal override void OnEnable()
    {
        if (awakeDone) return;
        awakeDone = true;
        if (playOnAwake && clip is not null) Play();
    }

    protected internal override void Update()
    {
        Refresh();
        if (hasStream && playing && !paused) Raylib.UpdateMusicStream(stream);
        foreach (var s in oneShots)
        {
            if (s.HasStream) Raylib.UpdateMusicStream(s.Stream);
        }
        PruneOneShots();
    }

    protected internal override void OnDisable()
    {
        if (playing && !paused) StopClip();
        StopOneShots();
    }

    protected internal override void OnDestroy()
    {
        StopClip();
        StopOneShots();
        CloseStream();
        AudioDevice.Untrack(this);
    }

    protected internal override void OnCloned(Component original)
    {
        // A copy shares the settings and clip, not the playback.
        playing = false;
        paused = false;
        awakeDone = false;
        hasStream = false;
        stream = default;
        streamClip = null;
        oneShots.Clear();
    }
}
