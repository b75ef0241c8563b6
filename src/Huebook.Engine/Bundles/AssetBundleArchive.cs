using System.IO.Compression;
using Huebook.Engine.Core;

namespace Huebook.Engine.Bundles;

/// <summary>
/// The zip archive behind an open bundle: its entries, with names that could leave a folder refused, and
/// reads whose declared size is checked before anything is allocated.
/// </summary>
internal sealed class AssetBundleArchive
{
    /// <summary>Entries larger than this (uncompressed) are refused instead of filling the memory.</summary>
    public const long MaxEntryBytes = 256L * 1024 * 1024;

    // Archive reads may come from workers (asynchronous loads).
    private readonly object gate = new();
    private ZipArchive? zip;
    private Stream? stream;
    private readonly Dictionary<string, ZipArchiveEntry> entries;

    private AssetBundleArchive(ZipArchive zip, Stream stream, Dictionary<string, ZipArchiveEntry> entries)
    {
        this.zip = zip;
        this.stream = stream;
        this.entries = entries;
    }

    /// <summary>
    /// Opens <paramref name="source"/> as a bundle archive and reads its manifest's bytes; null (and a log line)
    /// when it is not one. The source is disposed whenever no archive is returned.
    /// </summary>
    public static AssetBundleArchive? Open(Stream source, string name, out byte[] manifest)
    {
        manifest = [];
        ZipArchive zip;
        try
        {
            zip = new ZipArchive(source, ZipArchiveMode.Read, leaveOpen: false);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or NotSupportedException)
        {
            source.Dispose();
            Log.Error($"AssetBundle \"{AssetBundleNames.ForLog(name)}\": not an asset bundle ({e.Message}).");
            return null;
        }
        try
        {
            var found = new Dictionary<string, ZipArchiveEntry>(StringComparer.Ordinal);
            foreach (var e in zip.Entries)
            {
                string entryName = e.FullName;
                if (entryName.EndsWith('/') && e.Length == 0) continue; // a folder record
                if (!AssetBundleNames.Check(entryName, out string reason))
                {
                    Log.Warning($"AssetBundle \"{AssetBundleNames.ForLog(name)}\": entry \"{AssetBundleNames.ForLog(entryName)}\" refused: {reason}.");
                    continue;
                }
                if (!found.TryAdd(entryName, e))
                    Log.Warning($"AssetBundle \"{AssetBundleNames.ForLog(name)}\": duplicate entry \"{AssetBundleNames.ForLog(entryName)}\" ignored.");
            }
            if (!found.TryGetValue(AssetBundleManifest.FileName, out var manifestEntry))
            {
                Log.Error($"AssetBundle \"{AssetBundleNames.ForLog(name)}\": not an asset bundle (no {AssetBundleManifest.FileName}).");
                zip.Dispose();
                return null;
            }
            byte[]? manifestBytes = ReadEntry(manifestEntry, name, pooled: false, out _);
            if (manifestBytes is null)
            {
                zip.Dispose();
                return null;
            }
            manifest = manifestBytes;
            return new AssetBundleArchive(zip, source, found);
        }
        catch (Exception e) when (e is InvalidDataException or IOException)
        {
            zip.Dispose();
            Log.Error($"AssetBundle \"{AssetBundleNames.ForLog(name)}\": damaged archive ({e.Message}).");
            return null;
        }
    }

    public bool Contains(string entryName) => entries.ContainsKey(entryName);

    public byte[]? Read(string entryName, string assetName, string bundle) => Read(entryName, assetName, bundle, pooled: false, out _);

    // A pooled buffer may be longer than the entry; the entry's bytes are the first `length`, and the caller
    // returns the buffer to the shared pool.
    public byte[]? Read(string entryName, string assetName, string bundle, bool pooled, out int length)
    {
        length = 0;
        lock (gate)
        {
            if (zip is null)
            {
                Log.Warning($"AssetBundle \"{AssetBundleNames.ForLog(bundle)}\": \"{AssetBundleNames.ForLog(assetName)}\" requested after unload.");
                return null;
            }
            if (!entries.TryGetValue(entryName, out var entry)) return null;
            try
            {
                return ReadEntry(entry, bundle, pooled, out length);
            }
            catch (Exception e) when (e is InvalidDataException or IOException)
            {
                Log.Error($"AssetBundle \"{AssetBundleNames.ForLog(bundle)}\": entry \"{AssetBundleNames.ForLog(entryName)}\" is damaged ({e.Message}).");
                return null;
            }
        }
    }

    /// <summary>Closes the archive and its file; later reads log and give null.</summary>
    public void Close()
    {
        lock (gate)
        {
            zip?.Dispose();
            stream?.Dispose();
            zip = null;
            stream = null;
        }
    }

    // The declared size is checked before anything is allocated, and the data must end exactly there.
    private static byte[]? ReadEntry(ZipArchiveEntry entry, string bundle, bool pooled, out int length)
    {
        length = 0;
        long declared = entry.Length;
        if (declared > MaxEntryBytes)
        {
            Log.Error($"AssetBundle \"{AssetBundleNames.ForLog(bundle)}\": entry \"{AssetBundleNames.ForLog(entry.FullName)}\" of {declared} bytes exceeds the limit of {MaxEntryBytes}.");
            return null;
        }
        int size = (int)declared;
        var buffer = pooled ? System.Buffers.ArrayPool<byte>.Shared.Rent(size) : new byte[size];
        try
        {
            using var s = entry.Open();
            try
            {
                s.ReadExactly(buffer, 0, size);
            }
            catch (EndOfStreamException)
            {
                throw new InvalidDataException("the entry is shorter than recorded");
            }
            if (s.ReadByte() != -1) throw new InvalidDataException("the entry is longer than recorded");
        }
        catch when (pooled)
        {
            System.Buffers.ArrayPool<byte>.Shared.Return(buffer);
            throw;
        }
        length = size;
        return buffer;
    }
}
