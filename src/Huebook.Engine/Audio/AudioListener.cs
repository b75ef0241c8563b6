using Raylib_cs;

namespace Huebook.Engine.Audio;

/// <summary>What the user hears of all sources together.</summary>
public static class AudioListener
{
    private static float volume = 1f;

    /// <summary>Master volume, 0 to 1.</summary>
    public static float Volume
    {
        get => volume;
        set
        {
            volume = float.IsNaN(value) ? 0f : System.Math.Clamp(value, 0f, 1f);
            if (AudioDevice.IsAvailable) Raylib.SetMasterVolume(volume);
        }
    }
}
