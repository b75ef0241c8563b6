using Huebook.Engine.Core;
using Raylib_cs;

namespace Huebook.Engine.Audio;

/// <summary>
/// The sound output. The window host opens it; the headless host never does. Without it every source keeps
/// its state on the engine clock and nothing is heard.
/// </summary>
public static class AudioDevice
{
    // Everything holding device memory, so closing the device can free it first.
    private static readonly HashSet<AudioSource> sources = new();
    private static readonly HashSet<AudioClip> clips = new();

    public static bool IsAvailable { get; private set; }

    // A machine without sound does not gain one while we run; trying again only repeats the sound system's
    // failure path, which is not safe to walk many times in one process.
    private static bool failed;

    /// <summary>Opens the default output; on failure logs one line and leaves <see cref="IsAvailable"/> false.</summary>
    public static bool TryInitialize()
    {
        if (IsAvailable) return true;
        if (failed) return false;
        PinSoundLibraries();
        try
        {
            Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady())
            {
                failed = true;
                Log.Warning("No audio device could be opened; sound is off.");
                return false;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            failed = true;
            Log.Warning($"No audio device could be opened ({e.Message}); sound is off.");
            return false;
        }
        IsAvailable = true;
        Raylib.SetMasterVolume(AudioListener.Volume);
        return true;
    }

    private static bool pinned;

    // The sound system loads the desktop's sound libraries itself and unloads them again when no device opens.
    // Such a library can leave per-thread clean-up behind that later runs in unmapped code and takes the
    // process down, so each one found is loaded once here and kept for the life of the process.
    private static void PinSoundLibraries()
    {
        if (pinned || !OperatingSystem.IsLinux()) return;
        pinned = true;
        foreach (string name in new[] { "libasound.so.2", "libpulse.so.0", "libjack.so.0" })
        {
            System.Runtime.InteropServices.NativeLibrary.TryLoad(name, out _);
        }
    }

    /// <summary>Stops all playback on the device and closes it; sources carry on silently.</summary>
    public static void Close()
    {
        if (!IsAvailable) return;
        foreach (var s in sources.ToArray()) s.ReleaseNative();
        foreach (var c in clips.ToArray()) c.ReleaseNative();
        sources.Clear();
        clips.Clear();
        Raylib.CloseAudioDevice();
        IsAvailable = false;
    }

    internal static void Track(AudioSource source) => sources.Add(source);

    internal static void Untrack(AudioSource source) => sources.Remove(source);

    internal static void Track(AudioClip clip) => clips.Add(clip);

    internal static void ClipDestroyed(AudioClip clip)
    {
        foreach (var s in sources.ToArray()) s.ClipDestroyed(clip);
        clips.Remove(clip);
    }
}
