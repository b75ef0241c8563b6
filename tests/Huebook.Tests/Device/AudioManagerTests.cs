/*
 * Checks the music playlist, fading, the music, effect and voice switches, and the audio that
 * ships with the app. Most tests first call UseResources, which writes a private resources folder
 * with generated silent clips and points AppInfo at it, and only then touch MusicManager.Instance
 * or SFXManager.Instance. They then step frames and read the state of the audio sources. The last
 * test skips that step and so examines the built-in resources.
 */
using System.Buffers.Binary;
using Huebook.Device;
using Huebook.Engine.Audio;
using Huebook.Engine.Core;

namespace Huebook.Tests.Device;

public sealed class AudioManagerTests : IDisposable
{
    private readonly TestApp app = new();
    private readonly string resources;

    public AudioManagerTests()
    {
        resources = Path.Combine(app.DataPath, "res");
        Directory.CreateDirectory(Path.Combine(resources, "Clips"));
    }

    public void Dispose() => app.Dispose();

    /// <summary>A silent mono 16-bit WAV file of the given length.</summary>
    private static byte[] Wav(double seconds, int rate = 8000)
    {
        // For 0.1 seconds at 8000 Hz this gives 800 frames, so 1600 data bytes and a file of 1644
        // bytes with its 44-byte header. The samples stay zero, which is silence.
        int frames = (int)(seconds * rate);
        var bytes = new byte[44 + frames * 2];
        "RIFF"u8.CopyTo(bytes);
        // The RIFF size leaves out its own 8-byte header: 1636 for a file of 1644 bytes.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), bytes.Length - 8);
        "WAVEfmt "u8.CopyTo(bytes.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(16), 16);
        // Format 1 is uncompressed PCM; the next field is the channel count.
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(22), 1);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(24), rate);
        // Bytes per second: one channel of two bytes for each frame.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(28), rate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(32), 2);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(34), 16);
        "data"u8.CopyTo(bytes.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(40), frames * 2);
        return bytes;
    }

    /// <summary>Resources with the built-in settings (voice switch as given) and a soundtrack of short clips.</summary>
    private void UseResources(string[] tracks, bool voiceEnabled = true)
    {
        // Has to be read before Configure below redirects ResourcesPath to the test's own folder.
        string settings = File.ReadAllText(Path.Combine(AppInfo.ResourcesPath, "settings.txt"));
        // Matches this exact text, without spaces, so it depends on how the built-in settings are
        // written.
        if (!voiceEnabled) settings = settings.Replace("\"voiceEnabled\":true", "\"voiceEnabled\":false");
        File.WriteAllText(Path.Combine(resources, "settings.txt"), settings);
        // A track with "missing" in its name is listed in the soundtrack but gets no file, which
        // is how a test provokes a load error.
        foreach (string track in tracks.Where(t => !t.Contains("missing")))
            File.WriteAllBytes(Path.Combine(resources, track + ".wav"), Wav(0.1));
        File.WriteAllText(Path.Combine(resources, "soundtrack.json"),
            "{\"tracks\":[" + string.Join(",", tracks.Select(t => "\"" + t + "\"")) + "]}");
        AppInfo.Configure(new AppOptions { DataPath = app.DataPath, ResourcesPath = resources, DevelopmentBuild = true });
    }

    [Fact]
    public void The_playlist_plays_2_3_1_over_and_over_and_skips_a_track_that_is_not_there()
    {
        UseResources(["Clips/t1", "Clips/missing", "Clips/t2", "Clips/t3"]);
        var music = MusicManager.Instance!;
        var played = new List<string>();
        AudioClip? current = null;

        // Notes a track whenever the clip object changes from one frame to the next. The clips
        // last 0.1 seconds, so seven changes, two full rounds and one more, should fit well within
        // the 120 frames.
        for (int frame = 0; frame < 120 && played.Count < 7; frame++)
        {
            app.Host.RunFrame();
            if (!ReferenceEquals(music.AudioSource.Clip, current))
            {
                current = music.AudioSource.Clip;
                played.Add(current!.Name);
            }
        }

        // The missing entry stands between t1 and t2 in the list, yet leaves no gap in the order.
        Assert.Equal(new[] { "t2", "t3", "t1", "t2", "t3", "t1", "t2" }, played);
        // Exactly one error, although the playlist goes round more than twice: the missing track
        // is not tried again on each round.
        Assert.Single(app.Lines, l => l.level == LogLevel.Error && l.message == "MusicManager.LoadTracks: Can't load track Clips/missing");
    }

    [Fact]
    public void Soft_muting_fades_out_in_30_frames_and_back_in_to_the_desired_volume()
    {
        UseResources(["Clips/t1"]);
        var music = MusicManager.Instance!;
        var source = music.AudioSource;
        Assert.Equal(0.9f, music.DesiredVolume, 5);

        MusicManager.SoftMute(true);
        // Stops one frame short of the end, so that the fade is shown to take exactly 30 frames
        // and not fewer.
        app.Host.RunFrames(29);
        Assert.True(source.Volume > 0f);
        app.Host.RunFrame();
        Assert.Equal(0f, source.Volume);
        // Muting what is already muted must not start a new fade from the desired volume, which
        // would be audible within these five frames.
        MusicManager.SoftMute(true);
        app.Host.RunFrames(5);
        Assert.Equal(0f, source.Volume);

        MusicManager.SoftMute(false);
        app.Host.RunFrames(29);
        Assert.True(source.Volume < music.DesiredVolume);
        app.Host.RunFrame();
        Assert.Equal(music.DesiredVolume, source.Volume);
        // Further frames must not carry the volume past its target.
        app.Host.RunFrames(10);
        Assert.Equal(music.DesiredVolume, source.Volume);
    }

    [Fact]
    public void Switching_music_off_pauses_the_clip_and_on_again_resumes_it()
    {
        UseResources(["Clips/t1"]);
        var music = MusicManager.Instance!;
        app.Host.RunFrames(2);
        // Taken just before the pause. If the clip went on playing during the 20 frames below, the
        // time would differ on resuming.
        float position = music.AudioSource.Time;

        music.Toggle(false);
        app.Host.RunFrames(20);
        Assert.False(music.AudioSource.Enabled);
        Assert.True(music.AudioSource.Mute);
        music.Toggle(true);

        Assert.True(music.AudioSource.IsPlaying);
        Assert.Equal(position, music.AudioSource.Time, 3);
    }

    [Fact]
    public void The_switches_start_on_and_are_stored_for_the_next_run()
    {
        UseResources(["Clips/t1"]);
        Assert.True(MusicManager.Instance!.Playing);
        Assert.True(SFXManager.Instance!.SFXEnabled);
        Assert.True(SFXManager.Instance.VoiceEnabled);

        MusicManager.Instance.Toggle(false);
        SFXManager.Instance.ToggleSfx(false);
        SFXManager.Instance.ToggleVoice(false);
        // The instances are fetched afresh after the restart, so the values below can only come
        // from what was stored.
        app.Restart();
        // Repeated after the restart and before a manager is touched, so that the new managers
        // read the test's resources again.
        AppInfo.Configure(new AppOptions { DataPath = app.DataPath, ResourcesPath = resources, DevelopmentBuild = true });

        Assert.False(MusicManager.Instance!.Playing);
        Assert.False(MusicManager.Instance.AudioSource.Enabled);
        Assert.False(SFXManager.Instance!.SFXEnabled);
        Assert.False(SFXManager.Instance.VoiceEnabled);
        // The default of -1 would show through if the key had not been written; 0 is the stored
        // form of off.
        Assert.Equal(0, Preferences.GetInt(MusicManager.MUSIC_ON_KEY, -1));
    }

    [Theory]
    [InlineData(true, null, true)]
    [InlineData(true, 1, true)]
    [InlineData(true, 0, false)]
    [InlineData(false, 1, false)] // the build does not offer the voice
    [InlineData(false, null, false)]
    public void The_voice_follows_the_build_unless_the_user_switched_it_off(bool builtIn, int? stored, bool expected)
    {
        // A null stored value stands for a user who never chose. The result is true only if the
        // build offers the voice and the stored value is not 0.
        UseResources(["Clips/t1"], voiceEnabled: builtIn);
        // Written before SFXManager.Instance is first touched, as a choice from an earlier run
        // would be.
        if (stored is { } value) Preferences.SetInt(SFXManager.VOICE_ON_KEY, value);

        Assert.Equal(expected, SFXManager.Instance!.VoiceEnabled);
    }

    [Fact]
    public void The_voice_says_its_number_whether_or_not_effects_are_on()
    {
        UseResources(["Clips/t1"]);
        var sfx = SFXManager.Instance!;
        var voice = AudioClip.FromBytes(Wav(0.5), "three");
        // Colour numbers start at 1 and the list at 0, so colour 3 uses index 2 and colours 1 and
        // 2 have no clip.
        sfx.SfxContainer = new SFXContainer { ColorSelected = AudioClip.FromBytes(Wav(0.5), "selected"), ColorsList = { null, null, voice } };
        sfx.ToggleSfx(false);

        sfx.SpeakColor(2); // no clip for 2
        Assert.Equal(0, sfx.AudioSource.OneShotCount);
        sfx.SpeakColor(3);
        Assert.Equal(1, sfx.AudioSource.OneShotCount);

        // Lets the half-second clip finish, so that the count is back at zero before the next
        // step.
        app.Host.RunFrames(60);
        sfx.ToggleVoice(false);
        sfx.SpeakColor(3); // falls back to the colour-selected effect, which is off
        sfx.OnAreaColored();
        Assert.Equal(0, sfx.AudioSource.OneShotCount);
        sfx.ToggleSfx(true);
        // The voice is still off, so the one sound counted here is the colour-selected effect.
        sfx.SpeakColor(3);
        Assert.Equal(1, sfx.AudioSource.OneShotCount);
    }

    [Fact]
    public void The_built_in_soundtrack_effects_and_voices_load()
    {
        var container = SFXContainer.LoadBuiltIn();

        Assert.All(new[] { container.ColorSelected, container.PressCategoryItem, container.AreaColored, container.ColorPickerActivated,
            container.OneOfColorsCompleted, container.Congratulations, container.HintAwarded }, clip => Assert.NotNull(clip));
        // The pattern skips null entries and counts clips strictly between 0.2 and 2 seconds;
        // exactly 40 must qualify.
        Assert.Equal(40, container.ColorsList.Count(c => c is { Length: > 0.2f and < 2f }));
        var music = MusicManager.Instance!;
        Assert.Equal(2, music.Tracks.Count);
        Assert.All(music.Tracks, t => Assert.True(t.Length > 20f && t.Channels == 1));
        Assert.DoesNotContain(app.Lines, l => l.level >= LogLevel.Warning);
    }
}
