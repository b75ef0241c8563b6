using Huebook.Engine.Bundles;

namespace Huebook.Engine.Web;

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
