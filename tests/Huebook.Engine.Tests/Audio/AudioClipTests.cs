/*
 * Checks that AudioClip reads channel count, sample rate and length from WAV and Ogg Vorbis bytes,
 * and that input it cannot use yields null plus a logged error. The good WAV cases come from
 * TestWav.Build, and the Ogg cases from the chime.ogg asset, whole or damaged. Header figures are
 * compared with a TryDecode run, so the two ways of counting frames have to agree. The failure
 * tests open a LogCapture before loading, because they count the lines written during the load.
 */
using System.Text;
using Huebook.Engine.Audio;
using Huebook.Engine.Core;

using Huebook.TestSupport;

namespace Huebook.Engine.Tests.Audio;

public sealed class AudioClipTests
{
    [Theory]
    [InlineData(1, 8000, 16, 4000, 1, false, 0.5f)]
    [InlineData(2, 44100, 24, 44100, 1, true, 1f)]
    [InlineData(1, 48000, 32, 12000, 3, false, 0.25f)]
    [InlineData(2, 22050, 8, 2205, 1, true, 0.1f)]
    [InlineData(1, 16000, 16, 8000, 0xFFFE, false, 0.5f)]
    public void WAV_headers_give_channels_rate_and_length(int channels, int rate, int bits, int frames, int format, bool leadingChunk, float seconds)
    {
        var bytes = TestWav.Build(channels, rate, bits, frames, format, leadingChunk);

        // Length is frames over rate, so 12000 frames at 48000 Hz give 0.25 s whatever the sample
        // width or channel count.
        var clip = AudioClip.FromBytes(bytes, "w")!;

        Assert.Equal((channels, rate, (long)frames), (clip.Channels, clip.Frequency, clip.Samples));
        Assert.Equal(seconds, clip.Length, 5);
        // The decoder that plays the clip agrees.
        Assert.True(clip.TryDecode(out long decoded, out int decodedRate, out int decodedChannels));
        Assert.Equal(((long)frames, rate, channels), (decoded, decodedRate, decodedChannels));
    }

    [Fact]
    public void A_WAV_cut_short_counts_the_frames_it_holds()
    {
        // The data chunk claims 16000 bytes, or 8000 mono 16-bit frames, but only 1600 bytes
        // follow. The clip must report the 800 frames present, not the claim.
        var bytes = TestWav.Build(1, 8000, 16, 800, declaredDataBytes: 16000);

        Assert.Equal(800, AudioClip.FromBytes(bytes)!.Samples);
    }

    [Fact]
    public void Ogg_Vorbis_length_comes_from_the_last_page_and_matches_a_full_decode()
    {
        var path = TestWav.AssetPath("chime.ogg");

        var clip = AudioClip.FromFile(path)!;

        Assert.Equal("chime", clip.Name);
        Assert.Equal((1, 22050, 16538L), (clip.Channels, clip.Frequency, clip.Samples));
        Assert.Equal(16538f / 22050f, clip.Length, 5);
        Assert.True(clip.TryDecode(out long decoded, out int decodedRate, out int decodedChannels));
        Assert.Equal((clip.Samples, clip.Frequency, clip.Channels), (decoded, decodedRate, decodedChannels));
    }

    public static TheoryData<string, byte[]> BadData()
    {
        var wav = TestWav.Build(1, 8000, 16, 100);
        var adpcm = TestWav.Build(1, 8000, 16, 100, format: 2);
        var ogg = File.ReadAllBytes(TestWav.AssetPath("chime.ogg"));
        // Cloned because the two truncated cases below still need the untouched Vorbis bytes.
        var opus = (byte[])ogg.Clone();
        // Offset 28 is where the first packet starts in an Ogg page with a one-entry segment table
        // (27 header bytes plus 1), so this replaces the start of the Vorbis identification
        // packet.
        Encoding.ASCII.GetBytes("OpusHead").CopyTo(opus, 28);
        var noData = wav.AsSpan(0, 36).ToArray(); // header and format only
        return new TheoryData<string, byte[]>
        {
            { "empty", Array.Empty<byte>() },
            { "text", Encoding.ASCII.GetBytes("definitely not a sound file") },
            { "no data chunk", noData },
            { "compressed WAV", adpcm },
            { "truncated Ogg page", ogg.AsSpan(0, 40).ToArray() },
            { "Ogg Opus", opus },
            { "Ogg without its last pages", ogg.AsSpan(0, 60).ToArray() },
        };
    }

    [Theory]
    [MemberData(nameof(BadData))]
    public void Data_that_is_not_a_usable_sound_gives_no_clip_and_one_log_line(string name, byte[] bytes)
    {
        using var log = new LogCapture();

        Assert.Null(AudioClip.FromBytes(bytes, name));

        // Single covers all levels, so an extra warning or information line would fail the test
        // too.
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains($"\"{name}\"", line.Text);
    }

    [Fact]
    public void A_missing_file_gives_no_clip_and_a_log_line()
    {
        using var dir = new TempDirectory();
        using var log = new LogCapture();

        Assert.Null(AudioClip.FromFile(dir.File("nothing.ogg")));
        Assert.Single(log.Of(LogLevel.Error));
    }
}
