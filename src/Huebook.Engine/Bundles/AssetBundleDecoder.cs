using System.Collections.Concurrent;
using System.Text;
using Huebook.Engine.Core;
using Huebook.Engine.Json;
using Huebook.Engine.Rendering;
using StbImageSharp;

namespace Huebook.Engine.Bundles;

/// <summary>
/// Turns a bundle's entries into assets: images into textures, records into their types, anything into its
/// raw bytes or text. Which types an asset can be had as, and the record types a manifest names, are found here.
/// Safe on a worker: it registers nothing.
/// </summary>
internal sealed class AssetBundleDecoder
{
    /// <summary>Images wider or taller than this are refused before their pixels are allocated.</summary>
    public const int MaxTextureSide = 16384;

    private static readonly ConcurrentDictionary<string, Type?> typesByName = new(StringComparer.Ordinal);

    private readonly AssetBundle owner;
    private readonly AssetBundleArchive archive;
    private readonly AssetBundleCache cache;

    public AssetBundleDecoder(AssetBundle owner, AssetBundleArchive archive, AssetBundleCache cache)
    {
        this.owner = owner;
        this.archive = archive;
        this.cache = cache;
    }

    // The bundle's current name, for log lines.
    private string Name => owner.Name;

    public static bool IsRawType(Type type) => type == typeof(byte[]) || type == typeof(TextAsset) || type == typeof(string);

    /// <summary>True when the asset <paramref name="a"/> can be had as <paramref name="type"/>.</summary>
    public static bool Accepts(AssetBundleManifestEntry a, Type type) =>
        type == typeof(byte[]) || type == typeof(TextAsset) || type == typeof(object) || a.AssetKind switch
        {
            AssetBundleAssetKind.Texture => type.IsAssignableFrom(typeof(Texture2D)),
            AssetBundleAssetKind.Sprite => type.IsAssignableFrom(typeof(Sprite)),
            AssetBundleAssetKind.Text => type == typeof(string),
            AssetBundleAssetKind.Data => type == typeof(string) || DataTypeFor(a, type) is not null,
            _ => false,
        };

    // The type a data asset is read into: the stored record type when it is a `requested`; `requested` itself
    // when the stored type is unknown here; none when the stored type is known and is something else.
    public static Type? DataTypeFor(AssetBundleManifestEntry a, Type requested)
    {
        if (requested == typeof(object)) return null;
        var stored = FindType(a.Type);
        if (stored is not null)
            return requested.IsAssignableFrom(stored) && !stored.IsAbstract && !stored.IsInterface ? stored : null;
        if (requested.IsAbstract || requested.IsInterface) return null;
        // Engine assets other than data records are never read from JSON.
        if (typeof(EngineObject).IsAssignableFrom(requested) && !typeof(DataAsset).IsAssignableFrom(requested)) return null;
        return requested;
    }

    public static Type? FindType(string? fullName)
    {
        if (string.IsNullOrEmpty(fullName)) return null;
        return typesByName.GetOrAdd(fullName, static n =>
        {
            foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
            {
                if (assembly.IsDynamic) continue;
                Type? t;
                try
                {
                    t = assembly.GetType(n, throwOnError: false);
                }
                catch (Exception e) when (e is ArgumentException or FileLoadException or BadImageFormatException)
                {
                    continue;
                }
                if (t is not null) return t;
            }
            return null;
        });
    }

    /// <summary>Reads and decodes <paramref name="a"/> for a load as <paramref name="type"/>; an empty result when it is kept already.</summary>
    public PreparedAsset Prepare(AssetBundleManifestEntry a, Type type)
    {
        if (IsRawType(type)
            || (type == typeof(object) && a.AssetKind is AssetBundleAssetKind.Data or AssetBundleAssetKind.Text))
        {
            byte[]? raw = archive.Read(a.Entry, a.Name, Name);
            if (raw is null) return PreparedAsset.Failure;
            if (type == typeof(byte[])) return new PreparedAsset(raw, false);
            if (a.AssetKind == AssetBundleAssetKind.Data && a.DataFormat == AssetBundleDataFormat.Binary)
            {
                // Binary records are read as text in their JSON form.
                raw = BinaryAsJson(a, raw);
                if (raw is null) return PreparedAsset.Failure;
            }
            if (type == typeof(string)) return new PreparedAsset(Utf8(raw), false);
            return new PreparedAsset(new TextAsset(a.Name, raw), false);
        }
        switch (a.AssetKind)
        {
            case AssetBundleAssetKind.Texture:
            case AssetBundleAssetKind.Sprite:
                if (cache.HoldsImage(a)) return new PreparedAsset(null, false);
                // Encoded images pass through a pooled buffer: a preview is often just above the size that puts a
                // fresh array on the large-object heap, and a scrolling gallery reads hundreds of them.
                byte[]? image = archive.Read(a.Entry, a.Name, Name, pooled: true, out int imageLength);
                if (image is null) return PreparedAsset.Failure;
                try
                {
                    var texture = Decode(image, imageLength, a.AssetKind == AssetBundleAssetKind.Texture ? a.Name : Path.GetFileNameWithoutExtension(a.Entry), a);
                    return texture is null ? PreparedAsset.Failure : new PreparedAsset(texture, false);
                }
                finally
                {
                    System.Buffers.ArrayPool<byte>.Shared.Return(image);
                }
            case AssetBundleAssetKind.Data:
                var target = DataTypeFor(a, type);
                if (target is null) return PreparedAsset.Failure;
                if (cache.HoldsRecord(a.Name, target)) return new PreparedAsset(null, false);
                byte[]? stored = archive.Read(a.Entry, a.Name, Name);
                if (stored is null) return PreparedAsset.Failure;
                try
                {
                    return new PreparedAsset(a.DataFormat == AssetBundleDataFormat.Binary
                        ? BinaryRecordSerializer.FromBytes(stored, target)
                        : JsonObjectSerializer.FromJson(stored, target), false);
                }
                catch (Exception e) when (e is JsonFormatException or InvalidDataException)
                {
                    Log.Error($"AssetBundle \"{AssetBundleNames.ForLog(Name)}\": asset \"{AssetBundleNames.ForLog(a.Name)}\" is not a readable {target.Name}: {e.Message}");
                    return PreparedAsset.Failure;
                }
                catch (ArgumentException e)
                {
                    Log.Error($"AssetBundle \"{AssetBundleNames.ForLog(Name)}\": asset \"{AssetBundleNames.ForLog(a.Name)}\" cannot be read as {target.Name}: {e.Message}");
                    return PreparedAsset.Failure;
                }
            default:
                return PreparedAsset.Failure;
        }
    }

    private byte[]? BinaryAsJson(AssetBundleManifestEntry a, byte[] stored)
    {
        // Only data assets are ever made from a name found in a downloaded manifest.
        var type = FindType(a.Type);
        if (type is null || !typeof(DataAsset).IsAssignableFrom(type) || type.IsAbstract)
        {
            Log.Warning($"AssetBundle \"{AssetBundleNames.ForLog(Name)}\": asset \"{AssetBundleNames.ForLog(a.Name)}\" is binary data of the unknown type \"{AssetBundleNames.ForLog(a.Type)}\"; no text form.");
            return null;
        }
        try
        {
            return JsonObjectSerializer.ToJsonUtf8(BinaryRecordSerializer.FromBytes(stored, type));
        }
        catch (Exception e) when (e is JsonFormatException or InvalidDataException)
        {
            Log.Error($"AssetBundle \"{AssetBundleNames.ForLog(Name)}\": asset \"{AssetBundleNames.ForLog(a.Name)}\" is not a readable {type.Name}: {e.Message}");
            return null;
        }
    }

    private Texture2D? Decode(byte[] bytes, int length, string textureName, AssetBundleManifestEntry a)
    {
        string where = $"AssetBundle \"{AssetBundleNames.ForLog(Name)}\": asset \"{AssetBundleNames.ForLog(a.Name)}\"";
        ImageInfo? info;
        try
        {
            using var probe = new MemoryStream(bytes, 0, length, writable: false);
            info = ImageInfo.FromStream(probe);
        }
        catch (Exception e)
        {
            Log.Error($"{where} is not a readable image: {e.Message}");
            return null;
        }
        if (info is not { } size || size.Width <= 0 || size.Height <= 0 || size.Width > MaxTextureSide || size.Height > MaxTextureSide)
        {
            Log.Error($"{where} is not an image of a usable size.");
            return null;
        }
        var texture = new Texture2D(1, 1) { Name = textureName };
        if (!texture.LoadImage(new ReadOnlySpan<byte>(bytes, 0, length)))
        {
            EngineObject.DestroyImmediate(texture);
            return null;
        }
        return texture;
    }

    private static string Utf8(byte[] bytes)
    {
        ReadOnlySpan<byte> span = bytes;
        if (span.StartsWith("\uFEFF"u8)) span = span[3..];
        return Encoding.UTF8.GetString(span);
    }
}
