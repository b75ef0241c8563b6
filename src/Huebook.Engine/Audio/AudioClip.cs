using System.Runtime.InteropServices;
using Huebook.Engine.Core;
using Raylib_cs;

namespace Huebook.Engine.Audio;

/// <summary>
/// A sound loaded from WAV or Ogg Vorbis data. Loading reads only the headers (channels, rate, length), so it
/// works without an audio device; the sound is decoded when it is first played on a device.
/// </summary>
public sealed class AudioClip : EngineObject
{
    /// <summary>Clips longer than this are streamed while they play instead of being decoded whole.</summary>
    internal const float StreamAboveSeconds = 10f;

    private readonly byte[] data;
    private readonly AudioFileKind kind;
    private unsafe byte* encoded; // unmanaged copy the stream decoders read from while they play
    private int openStreams;
    private Sound sound;
    private bool hasSound;
    private bool reportedPlaybackError;

    private AudioClip(string name, byte[] data, AudioFileInfo info)
    {
        Name = name;
        this.data = data;
        kind = info.Kind;
        Channels = info.Channels;
        Frequency = info.Frequency;
        Samples = info.Frames;
        Length = (float)(info.Frames / (double)info.Frequency);
    }

    /// <summary>Length in seconds.</summary>
    public float Length { get; }

    /// <summary>Sample frames per channel.</summary>
    public long Samples { get; }

    public int Channels { get; }

    /// <summary>Sample rate in Hz.</summary>
    public int Frequency { get; }

    internal bool IsLong => Length > StreamAboveSeconds;

    /// <summary>A clip from the bytes of a WAV or Ogg Vorbis file; null, with a log line, when they are neither.</summary>
    public static AudioClip? FromBytes(byte[] bytes, string name = "")
    {
        name ??= "";
        if (bytes is null)
        {
            Log.Error($"Audio clip \"{name}\" cannot be loaded: no data.");
            return null;
        }
        if (!AudioHeaders.TryRead(bytes, out var info, out string error))
        {
            Log.Error($"Audio clip \"{name}\" cannot be loaded: {error}.");
            return null;
        }
        return new AudioClip(name, bytes, info);
    }

    /// <summary>A clip from a WAV or Ogg Vorbis file, named after the file; null, with a log line, on failure.</summary>
    public static AudioClip? FromFile(string path)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Audio clip \"{path}\" cannot be read: {e.Message}");
            return null;
        }
        return FromBytes(bytes, Path.GetFileNameWithoutExtension(path));
    }

    /// <summary>A built-in clip by resource path without extension (".ogg" or ".wav"); null when absent or unreadable.</summary>
    public static AudioClip? FromResource(string path)
    {
        var bytes = Resources.LoadBytes(path, ".ogg", ".wav");
        return bytes is null ? null : FromBytes(bytes, Path.GetFileName(path));
    }

    private ReadOnlySpan<byte> FileType => kind == AudioFileKind.Wav ? ".wav\0"u8 : ".ogg\0"u8;

    /// <summary>Decodes the whole clip (no device needed) and reports what the decoder found; for checks.</summary>
    internal unsafe bool TryDecode(out long frames, out int frequency, out int channels)
    {
        Wave wave;
        fixed (byte* ft = FileType)
        fixed (byte* d = data)
        {
            wave = Raylib.LoadWaveFromMemory((sbyte*)ft, d, data.Length);
        }
        frames = wave.SampleCount;
        frequency = (int)wave.SampleRate;
        channels = (int)wave.Channels;
        bool ok = Raylib.IsWaveValid(wave);
        Raylib.UnloadWave(wave);
        return ok;
    }

    /// <summary>The whole decoded sound, made on first use; false without a device or when decoding fails.</summary>
    internal unsafe bool TryGetSound(out Sound result)
    {
        result = sound;
        if (hasSound) return true;
        if (!AudioDevice.IsAvailable || destroyed) return false;
        Wave wave;
        fixed (byte* ft = FileType)
        fixed (byte* d = data)
        {
            wave = Raylib.LoadWaveFromMemory((sbyte*)ft, d, data.Length);
        }
        if (!Raylib.IsWaveValid(wave))
        {
            ReportPlaybackError();
            return false;
        }
        sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        if (!Raylib.IsSoundValid(sound))
        {
            ReportPlaybackError();
            return false;
        }
        hasSound = true;
        AudioDevice.Track(this);
        result = sound;
        return true;
    }

    /// <summary>A new stream over the clip (each player needs its own); close it with <see cref="CloseStream"/>.</summary>
    internal unsafe bool TryOpenStream(out Music music)
    {
        music = default;
        if (!AudioDevice.IsAvailable || destroyed) return false;
        if (encoded is null)
        {
            encoded = (byte*)NativeMemory.Alloc((nuint)System.Math.Max(1, data.Length));
            data.AsSpan().CopyTo(new Span<byte>(encoded, data.Length));
            AudioDevice.Track(this);
        }
        fixed (byte* ft = FileType)
        {
            music = Raylib.LoadMusicStreamFromMemory((sbyte*)ft, encoded, data.Length);
        }
        if (!Raylib.IsMusicValid(music))
        {
            ReportPlaybackError();
            return false;
        }
        openStreams++;
        return true;
    }

    internal void CloseStream(Music music)
    {
        Raylib.UnloadMusicStream(music);
        openStreams--;
    }

    private void ReportPlaybackError()
    {
        if (reportedPlaybackError) return;
        reportedPlaybackError = true;
        Log.Error($"Audio clip \"{Name}\" cannot be decoded for playback; it stays silent.");
    }

    /// <summary>Frees the decoded sound and the stream copy (players must have let go first).</summary>
    internal unsafe void ReleaseNative()
    {
        if (hasSound)
        {
            Raylib.UnloadSound(sound);
            hasSound = false;
            sound = default;
        }
        if (encoded is not null && openStreams == 0)
        {
            NativeMemory.Free(encoded);
            encoded = null;
        }
    }

    internal override void DestroyNow()
    {
        if (destroyed) return;
        destroyed = true;
        AudioDevice.ClipDestroyed(this);
        ReleaseNative();
    }
}
