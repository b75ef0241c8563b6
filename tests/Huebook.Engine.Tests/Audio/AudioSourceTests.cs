/*
 * Checks the playback rules of AudioSource by stepping a HeadlessHost frame by frame and comparing
 * positions and durations with the virtual clock. Source creates a fresh scene object for each
 * speaker, and SecondsUntil measures how long a state lasts. Timed tests run one frame before
 * playing, since the first frame of a host adds no time and would shift the counts. The clips are
 * silent WAVs of 1 s and 0.25 s, so expected times can be worked out from frame counts.
 */
using Huebook.Engine.Audio;
using Huebook.Engine.Core;
using Huebook.Engine.Hosts;

namespace Huebook.Engine.Tests.Audio;

/// <summary>Playback state on the headless host: no device, a virtual clock of 1/60 s per frame.</summary>
public sealed class AudioSourceTests : IDisposable
{
    private const float Step = 1f / 60f;
    private readonly HeadlessHost host = new();
    private readonly AudioClip second = TestWav.Clip(1f, name: "second");
    private readonly AudioClip blip = TestWav.Clip(0.25f, name: "blip");

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The callback sets the clip and PlayOnAwake during AddComponent, before the component wakes;
    /// set afterwards, PlayOnAwake would come too late to start the clip.
    /// </summary>
    private AudioSource Source(AudioClip? clip = null, bool playOnAwake = false) =>
        new SceneObject("speaker").AddComponent<AudioSource>(s =>
        {
            s.Clip = clip ?? second;
            s.PlayOnAwake = playOnAwake;
        });

    /// <summary>Engine seconds until the condition holds (the first frame of a host adds no time).</summary>
    private float SecondsUntil(Func<bool> condition, int maxFrames = 1000)
    {
        float start = GameTime.UnscaledTime;
        // RunUntil gives up after maxFrames, so a state that never arrives fails here with a
        // message instead of hanging the run.
        Assert.True(host.RunUntil(condition, maxFrames), "condition never held");
        return GameTime.UnscaledTime - start;
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(2f, 0.5f)]
    [InlineData(0.5f, 2f)]
    public void A_clip_plays_for_its_length_divided_by_the_pitch(float pitch, float seconds)
    {
        host.RunFrame();
        var s = Source();
        s.Pitch = pitch;

        s.Play();
        Assert.True(s.IsPlaying);
        host.RunFrames(15);
        // Position advances by pitch: 15 frames are 0.25 s of engine time, which is 0.5 s into the
        // clip at pitch 2 and 0.125 s at pitch 0.5.
        Assert.Equal(15 * Step * pitch, s.Time, 3);

        float elapsed = 15 * Step + SecondsUntil(() => !s.IsPlaying);
        // The end is only seen on a frame boundary, so it may come up to one step late; the half
        // step below absorbs float rounding.
        Assert.InRange(elapsed, seconds - Step / 2, seconds + Step);
        Assert.Equal(0f, s.Time);
    }

    [Fact]
    public void A_looped_clip_keeps_playing_and_wraps_its_position_and_ends_its_pass_once_looping_is_turned_off()
    {
        host.RunFrame();
        var s = Source();
        s.Loop = true;
        s.Play();

        host.RunFrames(150); // 2.5 s
        Assert.True(s.IsPlaying);
        // 2.5 s into a looped 1 s clip is two full passes plus 0.5 s.
        Assert.Equal(0.5f, s.Time, 3);

        s.Loop = false;
        float rest = SecondsUntil(() => !s.IsPlaying);
        // Turning looping off does not cut the sound: the current pass runs its remaining 0.5 s.
        Assert.InRange(rest, 0.5f - Step / 2, 0.5f + Step);
    }

    [Fact]
    public void Pause_holds_the_position_through_disable_and_enable_and_resume_carries_on_from_it()
    {
        host.RunFrame();
        var s = Source();
        s.Play();
        host.RunFrames(24); // 0.4 s

        s.Pause();
        s.Mute = true;
        s.Enabled = false;
        // Two seconds is far more than the 0.6 s left in the clip, so a position that crept on
        // while paused or disabled would show.
        host.RunFrames(120);
        s.Enabled = true;
        s.Mute = false;

        Assert.True(s.IsPaused);
        Assert.False(s.IsPlaying);
        Assert.Equal(0.4f, s.Time, 3);
        s.UnPause();
        Assert.True(s.IsPlaying);
        float rest = SecondsUntil(() => !s.IsPlaying);
        Assert.InRange(rest, 0.6f - Step / 2, 0.6f + Step);
    }

    [Fact]
    public void Stop_and_disabling_end_playback_and_resume_does_not_revive_a_stopped_clip()
    {
        host.RunFrame();
        var s = Source();
        s.Play();
        host.RunFrames(10);

        s.Stop();
        Assert.False(s.IsPlaying);
        Assert.Equal(0f, s.Time);
        // UnPause only resumes a paused source. After Stop there is nothing to resume, unlike the
        // pause case, where the position is kept.
        s.UnPause();
        Assert.False(s.IsPlaying);

        s.Play();
        // Deactivating the whole scene object has to end playback just as Stop does, and
        // activating it again must not restart the clip.
        s.SceneObject.SetActive(false);
        s.SceneObject.SetActive(true);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Volume_and_mute_are_kept_and_clamped_and_a_muted_clip_still_runs_its_course()
    {
        host.RunFrame();
        var s = Source();
        s.Volume = 0.3f;
        s.Mute = true;
        Assert.Equal((0.3f, true), (s.Volume, s.Mute));
        // Volume is held to 0 through 1 and the upper limit of Pitch is 3. Out-of-range values are
        // clamped, not rejected.
        s.Volume = 1.5f;
        Assert.Equal(1f, s.Volume);
        s.Volume = -2f;
        Assert.Equal(0f, s.Volume);
        s.Pitch = 100f;
        Assert.Equal(3f, s.Pitch);
        s.Pitch = 1f;

        s.Play();
        host.RunFrames(30);
        Assert.True(s.IsPlaying);
        // Half of the 60-frame clip has played, so about 30 frames remain. The limit of 40 fails
        // the test if mute or zero volume slowed the clock.
        SecondsUntil(() => !s.IsPlaying, maxFrames: 40);
        Assert.Equal((0f, true), (s.Volume, s.Mute));
    }

    [Fact]
    public void One_shots_sound_over_the_clip_for_their_own_length_and_stop_cuts_them()
    {
        host.RunFrame();
        var s = Source();
        s.Play();
        s.PlayOneShot(blip, 0.5f);
        host.RunFrames(6);
        s.PlayOneShot(blip);
        // A null clip adds no one-shot, which is why the count below is 2 and not 3.
        s.PlayOneShot(null);
        Assert.Equal(2, s.OneShotCount);

        // After 18 frames in all the first blip, 15 frames long, is over, while the second has had
        // only 12. Six more frames bring the second to 18 and end it too.
        host.RunFrames(12); // the first ends at 0.25 s
        Assert.Equal(1, s.OneShotCount);
        host.RunFrames(6);
        Assert.Equal(0, s.OneShotCount);
        Assert.True(s.IsPlaying);
        // One-shots leave the main clip's position alone: 24 frames give 0.4 s.
        Assert.Equal(24 * Step, s.Time, 3);

        s.PlayOneShot(blip);
        s.Stop();
        Assert.Equal(0, s.OneShotCount);
    }

    [Fact]
    public void Play_on_awake_starts_the_clip_once_and_a_disabled_source_refuses_to_play_with_a_warning()
    {
        var auto = Source(playOnAwake: true);
        var manual = Source();
        // No frame has run yet, so play on awake takes effect within AddComponent.
        Assert.True(auto.IsPlaying);
        Assert.False(manual.IsPlaying);

        auto.Stop();
        // Enabling again is not waking again, so PlayOnAwake does not start the clip a second
        // time.
        auto.Enabled = false;
        auto.Enabled = true;
        Assert.False(auto.IsPlaying);

        using var log = new LogCapture();
        manual.Enabled = false;
        manual.Play();
        manual.PlayOneShot(blip);
        Assert.False(manual.IsPlaying);
        Assert.Equal(0, manual.OneShotCount);
        // One warning comes from Play and one from PlayOneShot, each refused because the source is
        // disabled.
        Assert.Equal(2, log.Of(LogLevel.Warning).Count);
    }

    [Fact]
    public void Changing_or_destroying_the_clip_stops_it()
    {
        host.RunFrame();
        var s = Source();
        s.Play();
        s.Clip = blip;
        Assert.False(s.IsPlaying);

        s.Play();
        s.PlayOneShot(blip);
        EngineObject.Destroy(blip);
        Assert.False(s.IsPlaying);
        Assert.Equal(0, s.OneShotCount);
        // The source's clip has been destroyed, so Play must leave it stopped.
        s.Play();
        Assert.False(s.IsPlaying);
    }
}
