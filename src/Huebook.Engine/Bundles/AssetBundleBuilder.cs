using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;
using System.Text;
using Huebook.Engine.Core;
using Huebook.Engine.Json;
using Huebook.Engine.Rendering;

namespace Huebook.Engine.Bundles;

/// <summary>
/// Writes asset bundles. The output depends only on what was added: the manifest lists the assets by
/// name, the archive holds the manifest first and then the entries by name, every entry carries the same
/// fixed time and attributes, and the record of the system that wrote the archive is always the same, so
/// building the same content twice, anywhere, gives the same bytes.
/// </summary>
public sealed class AssetBundleBuilder
{
    /// <summary>The time stamp of every entry (the earliest a zip archive can record).</summary>
    public static readonly DateTimeOffset EntryTime = new(1980, 1, 1, 0, 0, 0, TimeSpan.Zero);

    // Regular file, rw-r--r--, as recorded by a Unix archiver.
    private const int EntryAttributes = unchecked((int)(0x81A4u << 16));
    private const byte UnixPlatform = 3;

    private sealed class Item
    {
        public required AssetBundleManifestEntry Entry { get; init; }
    }

    private readonly SortedDictionary<string, Item> items = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (byte[] content, bool compress)> entries = new(StringComparer.Ordinal);

    public int Count => items.Count;

    /// <summary>The names added so far, in the order the manifest will list them.</summary>
    public IReadOnlyCollection<string> AssetNames => items.Keys;

    /// <summary>Adds a data record in the given form (entry "name.bin" or "name.json" unless given).</summary>
    public bool AddData(string name, object record, AssetBundleDataFormat format = AssetBundleDataFormat.Binary, string? entry = null)
    {
        if (record is null)
        {
            Log.Error($"AssetBundleBuilder: data asset \"{AssetBundleNames.ForLog(name)}\" has no record.");
            return false;
        }
        byte[] stored;
        try
        {
            stored = format == AssetBundleDataFormat.Binary ? BinaryRecordSerializer.ToBytes(record) : JsonObjectSerializer.ToJsonUtf8(record);
        }
        catch (Exception e) when (e is ArgumentException or JsonFormatException)
        {
            Log.Error($"AssetBundleBuilder: data asset \"{AssetBundleNames.ForLog(name)}\" cannot be stored: {e.Message}");
            return false;
        }
        bool binary = format == AssetBundleDataFormat.Binary;
        if (!Add(name, AssetBundleAssetKind.Data, entry ?? name + (binary ? ".bin" : ".json"), stored, compress: true, record.GetType().FullName ?? ""))
            return false;
        items[name].Entry.Format = binary ? AssetBundleManifestEntry.BinaryFormatName : AssetBundleManifestEntry.JsonFormatName;
        items[name].Entry.DataFormat = format;
        return true;
    }

    /// <summary>Adds a PNG or JPEG image as a texture (entry "name.png" or "name.jpg" unless given).</summary>
    public bool AddTexture(string name, byte[] image, string? entry = null)
    {
        string? extension = ImageExtension(image);
        if (extension is null)
        {
            Log.Error($"AssetBundleBuilder: texture \"{AssetBundleNames.ForLog(name)}\" is neither PNG nor JPEG.");
            return false;
        }
        // Images are compressed already; storing them keeps reading cheap.
        return Add(name, AssetBundleAssetKind.Texture, entry ?? name + extension, image, compress: false, "");
    }

    /// <summary>Adds a texture's pixels as a PNG.</summary>
    public bool AddTexture(string name, Texture2D texture, string? entry = null)
    {
        if (texture is null)
        {
            Log.Error($"AssetBundleBuilder: texture \"{AssetBundleNames.ForLog(name)}\" is missing.");
            return false;
        }
        return AddTexture(name, texture.EncodeToPNG(), entry);
    }

    /// <summary>Adds a sprite over the image of the texture asset <paramref name="textureName"/> (added before).</summary>
    public bool AddSprite(string name, string textureName, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default)
    {
        if (textureName is null || !items.TryGetValue(textureName, out var texture) || texture.Entry.AssetKind != AssetBundleAssetKind.Texture)
        {
            Log.Error($"AssetBundleBuilder: sprite \"{AssetBundleNames.ForLog(name)}\" refers to no texture \"{AssetBundleNames.ForLog(textureName)}\".");
            return false;
        }
        if (!(rect.Width > 0 && rect.Height > 0))
        {
            Log.Error($"AssetBundleBuilder: sprite \"{AssetBundleNames.ForLog(name)}\" has the empty rectangle {rect}.");
            return false;
        }
        if (!CheckName(name)) return false;
        items.Add(name, new Item
        {
            Entry = new AssetBundleManifestEntry
            {
                Name = name,
                Kind = AssetBundleManifestEntry.KindName(AssetBundleAssetKind.Sprite),
                Entry = texture.Entry.Entry,
                Rect = rect,
                Pivot = pivot,
                PixelsPerUnit = pixelsPerUnit > 0 ? pixelsPerUnit : 100f,
                Border = border,
                AssetKind = AssetBundleAssetKind.Sprite,
            },
        });
        return true;
    }

    /// <summary>Adds UTF-8 text (entry "name.txt" unless given).</summary>
    public bool AddText(string name, string text, string? entry = null) =>
        Add(name, AssetBundleAssetKind.Text, entry ?? name + ".txt", Encoding.UTF8.GetBytes(text ?? ""), compress: true, "");

    /// <summary>The bundle's bytes.</summary>
    public byte[] Build()
    {
        using var memory = new MemoryStream();
        WriteArchive(memory);
        byte[] bytes = memory.ToArray();
        NormaliseWriter(bytes);
        return bytes;
    }

    public void WriteTo(Stream destination)
    {
        ArgumentNullException.ThrowIfNull(destination);
        byte[] bytes = Build();
        destination.Write(bytes);
    }

    /// <summary>Writes the bundle to a file through a temporary file in the same folder; false (logged) on failure.</summary>
    public bool WriteToFile(string path)
    {
        if (string.IsNullOrEmpty(path))
        {
            Log.Error("AssetBundleBuilder: no output path.");
            return false;
        }
        string full = Path.GetFullPath(path);
        string temp = full + "." + Guid.NewGuid().ToString("N") + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllBytes(temp, Build());
            File.Move(temp, full, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"AssetBundleBuilder: cannot write \"{AssetBundleNames.ForLog(path)}\": {e.Message}");
            try
            {
                File.Delete(temp);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
            }
            return false;
        }
    }

    /// <summary>Writes the bundle as <paramref name="bundleName"/> (a relative name, '/' between folders)
    /// under <paramref name="folder"/>. Names that could leave the folder are refused.</summary>
    public bool WriteToFolder(string folder, string bundleName)
    {
        if (!AssetBundleNames.Check(bundleName, out string reason))
        {
            Log.Error($"AssetBundleBuilder: bundle name \"{AssetBundleNames.ForLog(bundleName)}\" refused: {reason}.");
            return false;
        }
        return WriteToFile(Path.Combine(folder, bundleName.Replace('/', Path.DirectorySeparatorChar)));
    }

    // ---- internals ----

    private bool Add(string name, AssetBundleAssetKind kind, string entry, byte[] content, bool compress, string type)
    {
        if (!CheckName(name)) return false;
        if (!AssetBundleNames.Check(entry, out string reason))
        {
            Log.Error($"AssetBundleBuilder: asset \"{AssetBundleNames.ForLog(name)}\" refused: entry \"{AssetBundleNames.ForLog(entry)}\": {reason}.");
            return false;
        }
        if (entry == AssetBundleManifest.FileName || entries.ContainsKey(entry))
        {
            Log.Error($"AssetBundleBuilder: asset \"{AssetBundleNames.ForLog(name)}\" refused: the entry \"{AssetBundleNames.ForLog(entry)}\" is taken.");
            return false;
        }
        entries.Add(entry, (content, compress));
        items.Add(name, new Item
        {
            Entry = new AssetBundleManifestEntry
            {
                Name = name,
                Kind = AssetBundleManifestEntry.KindName(kind),
                Entry = entry,
                Type = type,
                AssetKind = kind,
            },
        });
        return true;
    }

    private bool CheckName(string name)
    {
        if (string.IsNullOrEmpty(name) || name.Any(char.IsControl))
        {
            Log.Error($"AssetBundleBuilder: the asset name \"{AssetBundleNames.ForLog(name)}\" is empty or holds control characters.");
            return false;
        }
        if (items.ContainsKey(name))
        {
            Log.Error($"AssetBundleBuilder: an asset named \"{AssetBundleNames.ForLog(name)}\" was added already.");
            return false;
        }
        return true;
    }

    private void WriteArchive(Stream output)
    {
        var manifest = new AssetBundleManifest();
        foreach (var item in items.Values) manifest.Assets.Add(item.Entry);
        using var zip = new ZipArchive(output, ZipArchiveMode.Create, leaveOpen: true);
        WriteEntry(zip, AssetBundleManifest.FileName, JsonObjectSerializer.ToJsonUtf8(manifest, prettyPrint: true), compress: true);
        foreach (var (entry, (content, compress)) in entries.OrderBy(e => e.Key, StringComparer.Ordinal))
            WriteEntry(zip, entry, content, compress);
    }

    private static void WriteEntry(ZipArchive zip, string name, byte[] content, bool compress)
    {
        var entry = zip.CreateEntry(name, compress ? CompressionLevel.Optimal : CompressionLevel.NoCompression);
        entry.LastWriteTime = EntryTime;
        entry.ExternalAttributes = EntryAttributes;
        using var s = entry.Open();
        s.Write(content);
    }

    // The archive records which system wrote each entry; one fixed value keeps bundles identical across systems.
    private static void NormaliseWriter(byte[] zip)
    {
        const int endRecordSize = 22;
        for (int end = zip.Length - endRecordSize; end >= 0 && end >= zip.Length - endRecordSize - 0xFFFF; end--)
        {
            if (BinaryPrimitives.ReadUInt32LittleEndian(zip.AsSpan(end)) != 0x06054b50) continue;
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(zip.AsSpan(end + 12));
            uint start = BinaryPrimitives.ReadUInt32LittleEndian(zip.AsSpan(end + 16));
            if (start == uint.MaxValue || size == uint.MaxValue || start + (long)size > end) return; // large archives: left as written
            long p = start;
            while (p + 46 <= start + (long)size && BinaryPrimitives.ReadUInt32LittleEndian(zip.AsSpan((int)p)) == 0x02014b50)
            {
                zip[p + 5] = UnixPlatform;
                int n = BinaryPrimitives.ReadUInt16LittleEndian(zip.AsSpan((int)p + 28));
                int m = BinaryPrimitives.ReadUInt16LittleEndian(zip.AsSpan((int)p + 30));
                int k = BinaryPrimitives.ReadUInt16LittleEndian(zip.AsSpan((int)p + 32));
                p += 46 + n + m + k;
            }
            return;
        }
    }

    private static string? ImageExtension(byte[]? image)
    {
        if (image is null) return null;
        ReadOnlySpan<byte> s = image;
        if (s.StartsWith(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A })) return ".png";
        if (s.StartsWith(new byte[] { 0xFF, 0xD8, 0xFF })) return ".jpg";
        return null;
    }
}
