namespace Huebook.Engine;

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

/// <summary>A downloaded asset bundle: its archive bytes, verified against the expected checksum,
/// ready to be opened by the bundle loader.</summary>
public sealed class AssetBundleDownload
{
    internal AssetBundleDownload(string url, byte[] bytes, uint version, uint crc, bool fromCache)
    {
        Url = url;
        Bytes = bytes;
        Version = version;
        Crc = crc;
        FromCache = fromCache;
    }

    public string Url { get; }
    public byte[] Bytes { get; }
    public uint Version { get; }

    /// <summary>The checksum that was required (0: none).</summary>
    public uint Crc { get; }

    /// <summary>True when the bytes came from the asset-bundle cache without a transfer.</summary>
    public bool FromCache { get; }

    /// <summary>Opens the bytes as a bundle now; null (and a log line) when they are not one, in which case
    /// the cached copy is dropped so that the next request downloads again.</summary>
    public AssetBundle? Open() => OpenOrForget();

    /// <summary>As <see cref="Open"/>, on a worker; the request completes when the main thread looks.</summary>
    public AssetBundleCreateRequest OpenAsync() => AssetBundleCreateRequest.Start(OpenOrForget);

    private AssetBundle? OpenOrForget()
    {
        var bundle = AssetBundle.LoadFromMemory(Bytes, Url);
        if (bundle is null) AssetBundleCache.Remove(Url, Version);
        return bundle;
    }
}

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
