namespace Huebook.Engine.Web;

/// <summary>A downloaded audio file and the format it was asked for.</summary>
public sealed class AudioClipDownload
{
    internal AudioClipDownload(string url, byte[] bytes, AudioType type)
    {
        Url = url;
        Bytes = bytes;
        Type = type;
    }

    public string Url { get; }
    public byte[] Bytes { get; }
    public AudioType Type { get; }

    /// <summary>The format named by the request, or guessed from the address's extension when unspecified.</summary>
    public AudioType EffectiveType => Type != AudioType.Unknown ? Type : GuessType(Url);

    public static AudioType GuessType(string url)
    {
        string path = Uri.TryCreate(url, UriKind.Absolute, out var u) ? u.AbsolutePath : url;
        return System.IO.Path.GetExtension(path).ToLowerInvariant() switch
        {
            ".wav" => AudioType.Wav,
            ".ogg" => AudioType.OggVorbis,
            ".mp3" => AudioType.Mpeg,
            ".flac" => AudioType.Flac,
            ".qoa" => AudioType.Qoa,
            ".xm" => AudioType.Xm,
            ".mod" => AudioType.Mod,
            _ => AudioType.Unknown,
        };
    }
}
