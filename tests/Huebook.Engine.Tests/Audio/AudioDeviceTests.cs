/*
 * Runs one AudioSource through play, one-shots, pause, looping and clip destruction against the
 * output device, with HeadlessHost frames driving the clock. Without a device the test ends early,
 * after checking that the failed initialisation logged exactly one warning.
 */
using Huebook.Engine.Audio;
using Huebook.Engine.Core;
using Huebook.Engine.Hosts;

namespace Huebook.Engine.Tests.Audio;

/// <summary>The same rules with the real output device when the machine has one (raylib decodes and mixes).</summary>
public sealed class AudioDeviceTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose()
    {
        host.Dispose();
        // The device is static state, so it is closed here to keep later headless tests from
        // finding it open.
        AudioDevice.Close();
    }

    [Fact]
    public void With_a_device_clips_stream_and_one_shots_sound_by_the_same_clock_and_without_one_a_single_line_is_logged()
    {
        using var log = new LogCapture();
        bool available = AudioDevice.TryInitialize();
        Assert.Equal(available, AudioDevice.IsAvailable);
        if (!available)
        {
            Assert.Single(log.Of(LogLevel.Warning));
            return;
        }

        var chime = AudioClip.FromFile(TestWav.AssetPath("chime.ogg"))!;
        var tone = TestWav.Clip(0.5f, rate: 22050);
        var s = new SceneObject("speaker").AddComponent<AudioSource>(a => a.Clip = chime);
        host.RunFrame();
        s.Play();
        s.PlayOneShot(tone);
        s.PlayOneShot(chime, 0.2f);
        host.RunFrames(12);
        s.Pause();
        s.Volume = 0.5f;
        s.UnPause();
        Assert.True(s.IsPlaying);
        Assert.Equal(2, s.OneShotCount);

        // The chime lasts about 0.75 s and the tone 0.5 s, so 120 further frames, 2 s, leave ample
        // room for them to end.
        Assert.True(host.RunUntil(() => !s.IsPlaying && s.OneShotCount == 0, 120));
        s.Loop = true;
        s.Play();
        // Sixty frames are 1 s, longer than the chime, so still playing afterwards means that it
        // looped.
        host.RunFrames(60);
        Assert.True(s.IsPlaying);
        EngineObject.Destroy(chime);
        Assert.False(s.IsPlaying);
        Assert.Null(s.Clip);
        Assert.Empty(log.Of(LogLevel.Error));
    }
}
