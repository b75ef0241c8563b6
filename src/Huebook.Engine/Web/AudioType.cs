namespace Huebook.Engine.Web;

/// <summary>Audio file formats a clip download can be decoded from.</summary>
public enum AudioType
{
    Unknown = 0,
    Wav = 1,
    OggVorbis = 2,
    Mpeg = 3,
    Flac = 4,
    Qoa = 5,
    Xm = 6,
    Mod = 7,
}
