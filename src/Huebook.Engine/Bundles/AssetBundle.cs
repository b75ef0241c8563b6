using System.Collections.Concurrent;
using System.IO.Compression;
using System.Text;
using Huebook.Engine.Core;
using Huebook.Engine.Json;
using Huebook.Engine.Rendering;
using StbImageSharp;

namespace Huebook.Engine.Bundles;

/// <summary>
/// An open asset bundle: a zip archive whose manifest (<see cref="AssetBundleManifest.FileName"/>) names
/// each asset with its kind and archive entry. Assets are read on request and kept, so loading one twice
/// gives the same object; <see cref="Unload"/> closes the archive and, when asked, destroys what was loaded.
/// Entries whose names could leave a folder are refused when the bundle is opened.
/// </summary>
public sealed class AssetBundle : EngineObject
{
    /// <summary>Entries larger than this (uncompressed) are refused instead of filling the memory.</summary>
    public const long MaxEntryBytes = 256L * 1024 * 1024;

    /// <summary>Images wider or taller than this are refused before their pixels are allocated.</summary>
    public const int MaxTextureSide = 16384;

    private static readonly object openGate = new();
    private static readonly List<AssetBundle> open = new();
    private static readonly ConcurrentDictionary<string, Type?> typesByName = new(StringComparer.Ordinal);

    // Archive reads may come from workers (asynchronous loads); the loaded objects are kept under their own lock.
    private readonly object archiveGate = new();
    private readonly object cacheGate = new();
    private ZipArchive? archive;
    private Stream? stream;
    private readonly Dictionary<string, ZipArchiveEntry> entries;
    private readonly List<AssetBundleManifestEntry> assets;
    private readonly Dictionary<string, AssetBundleManifestEntry> byName;
    private readonly Dictionary<string, Texture2D> textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Sprite> sprites = new(StringComparer.Ordinal);
    private readonly Dictionary<(string name, Type type), object> records = new();
    private volatile bool unloaded;

    static AssetBundle()
    {
        // A new run closes what the last one left open (file handles above all).
        EngineLifecycle.RuntimeReset += () =>
        {
            AssetBundle[] left;
            lock (openGate) left = open.ToArray();
            foreach (var b in left) b.Unload(false);
        };
    }

    private AssetBundle(string name, ZipArchive archive, Stream stream, Dictionary<string, ZipArchiveEntry> entries,
        List<AssetBundleManifestEntry> assets)
    {
        Name = name;
        this.archive = archive;
        this.stream = stream;
        this.entries = entries;
        this.assets = assets;
        byName = new Dictionary<string, AssetBundleManifestEntry>(StringComparer.Ordinal);
        foreach (var a in assets) byName[a.Name] = a;
    }

    /// <summary>True once <see cref="Unload"/> has closed the bundle.</summary>
    public bool IsUnloaded => unloaded;

    /// <summary>Bundles opened and not yet unloaded.</summary>
    public static IReadOnlyList<AssetBundle> GetAllLoadedAssetBundles()
    {
        lock (openGate) return open.ToArray();
    }

    // ---- opening ----

    /// <summary>Opens the bundle file at <paramref name="path"/>; null (and a log line) when it cannot be opened.
    /// The file stays open until the bundle is unloaded.</summary>
    public static AssetBundle? LoadFromFile(string path)
    {
        if (string.IsNullOrEmpty(path))
        {
            Log.Error("AssetBundle.LoadFromFile: no path given.");
            return null;
        }
        FileStream file;
        try
        {
            file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete, 64 * 1024);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"AssetBundle.LoadFromFile: cannot open \"{AssetBundleNames.ForLog(path)}\": {e.Message}");
            return null;
        }
        return Open(file, Path.GetFileName(path));
    }

    /// <summary>Opens a bundle held in memory (the array is kept, not copied); null (and a log line) when it is not a bundle.</summary>
    public static AssetBundle? LoadFromMemory(byte[] bytes, string? name = null)
    {
        if (bytes is null || bytes.Length == 0)
        {
            Log.Error($"AssetBundle.LoadFromMemory: no data for bundle \"{AssetBundleNames.ForLog(name)}\".");
            return null;
        }
        return Open(new MemoryStream(bytes, writable: false), name ?? "memory");
    }

    /// <summary>Opens the file on a worker; the request completes when the main thread looks.</summary>
    public static AssetBundleCreateRequest LoadFromFileAsync(string path) => AssetBundleCreateRequest.Start(() => LoadFromFile(path));

    /// <summary>Opens the bytes on a worker; the request completes when the main thread looks.</summary>
    public static AssetBundleCreateRequest LoadFromMemoryAsync(byte[] bytes, string? name = null) =>
        AssetBundleCreateRequest.Start(() => LoadFromMemory(bytes, name));

    private static AssetBundle? Open(Stream source, string name)
    {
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
            byte[]? manifestBytes = ReadEntry(manifestEntry, name);
            if (manifestBytes is null)
            {
                zip.Dispose();
                return null;
            }
            AssetBundleManifest manifest;
            try
            {
                manifest = JsonObjectSerializer.FromJson<AssetBundleManifest>(manifestBytes);
            }
            catch (JsonFormatException e)
            {
                Log.Error($"AssetBundle \"{AssetBundleNames.ForLog(name)}\": unreadable manifest: {e.Message}");
                zip.Dispose();
                return null;
            }
            var assets = CheckManifest(manifest, found, name);
            var bundle = new AssetBundle(name, zip, source, found, assets);
            lock (openGate) open.Add(bundle);
            return bundle;
        }
        catch (Exception e) when (e is InvalidDataException or IOException)
        {
            zip.Dispose();
            Log.Error($"AssetBundle \"{AssetBundleNames.ForLog(name)}\": damaged archive ({e.Message}).");
            return null;
        }
    }

    private static List<AssetBundleManifestEntry> CheckManifest(AssetBundleManifest manifest, Dictionary<string, ZipArchiveEntry> found, string bundle)
    {
        var result = new List<AssetBundleManifestEntry>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        string b = AssetBundleNames.ForLog(bundle);
        foreach (var a in manifest.Assets ?? [])
        {
            if (a is null) continue;
            a.Name ??= "";
            a.Entry ??= "";
            a.Type ??= "";
            string n = AssetBundleNames.ForLog(a.Name);
            if (a.Name.Length == 0)
            {
                Log.Warning($"AssetBundle \"{b}\": an asset without a name is ignored.");
                continue;
            }
            if (!names.Add(a.Name))
            {
                Log.Warning($"AssetBundle \"{b}\": duplicate asset \"{n}\" ignored.");
                continue;
            }
            if (!AssetBundleManifestEntry.TryParseKind(a.Kind, out var kind))
            {
                Log.Warning($"AssetBundle \"{b}\": asset \"{n}\" has the unknown kind \"{AssetBundleNames.ForLog(a.Kind)}\"; ignored.");
                continue;
            }
            if (!AssetBundleNames.Check(a.Entry, out string reason))
            {
                Log.Warning($"AssetBundle \"{b}\": asset \"{n}\" refused: entry \"{AssetBundleNames.ForLog(a.Entry)}\": {reason}.");
                continue;
            }
            if (!found.ContainsKey(a.Entry))
            {
                Log.Warning($"AssetBundle \"{b}\": asset \"{n}\" ignored: the archive has no entry \"{AssetBundleNames.ForLog(a.Entry)}\".");
                continue;
            }
            if (kind == AssetBundleAssetKind.Sprite && !(a.Rect.Width > 0 && a.Rect.Height > 0))
            {
                Log.Warning($"AssetBundle \"{b}\": sprite \"{n}\" ignored: its rectangle {a.Rect} is empty.");
                continue;
            }
            if (kind == AssetBundleAssetKind.Data)
            {
                switch (a.Format ?? "")
                {
                    case "":
                    case AssetBundleManifestEntry.JsonFormatName:
                        a.DataFormat = AssetBundleDataFormat.Json;
                        break;
                    case AssetBundleManifestEntry.BinaryFormatName:
                        a.DataFormat = AssetBundleDataFormat.Binary;
                        break;
                    default:
                        Log.Warning($"AssetBundle \"{b}\": data asset \"{n}\" has the unknown format \"{AssetBundleNames.ForLog(a.Format)}\"; ignored.");
                        continue;
                }
            }
            a.AssetKind = kind;
            result.Add(a);
        }
        return result;
    }

    // ---- what the bundle holds ----

    /// <summary>The names of all assets, in manifest order.</summary>
    public string[] GetAllAssetNames()
    {
        var names = new string[assets.Count];
        for (int i = 0; i < names.Length; i++) names[i] = assets[i].Name;
        return names;
    }

    public bool Contains(string name) => name is not null && byName.ContainsKey(name);

    /// <summary>The kind of the named asset, or null when the bundle has none of that name.</summary>
    public AssetBundleAssetKind? GetAssetKind(string name) => name is not null && byName.TryGetValue(name, out var a) ? a.AssetKind : null;

    // ---- loading ----

    /// <summary>
    /// The named asset as <typeparamref name="T"/>, or null when the bundle has no such asset or it cannot be
    /// made into a <typeparamref name="T"/> (logged). Textures give <see cref="Texture2D"/>, sprites
    /// <see cref="Sprite"/>, text <see cref="TextAsset"/> or string; data assets are read from their JSON into
    /// <typeparamref name="T"/>, or into the stored record type when that is a <typeparamref name="T"/>.
    /// Every kind also gives its raw entry as byte[] or <see cref="TextAsset"/>.
    /// </summary>
    public T? LoadAsset<T>(string name) where T : class => LoadAsset(name, typeof(T)) as T;

    public object? LoadAsset(string name, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!TryFind(name, out var a)) return null;
        if (!Compatible(a, type, warn: true)) return null;
        return Finish(a, type, Prepare(a, type));
    }

    /// <summary>Every asset that can be had as <typeparamref name="T"/>, in manifest order. Data assets are
    /// included when their stored record type is a <typeparamref name="T"/>.</summary>
    public T[] LoadAllAssets<T>() where T : class
    {
        var result = new List<T>();
        if (unloaded)
        {
            Log.Warning($"AssetBundle \"{AssetBundleNames.ForLog(Name)}\": LoadAllAssets after unload.");
            return [];
        }
        foreach (var a in assets)
        {
            if (!Compatible(a, typeof(T), warn: false)) continue;
            if (a.AssetKind == AssetBundleAssetKind.Data && !IsRawType(typeof(T)) && typeof(T) != typeof(object))
            {
                var stored = FindType(a.Type);
                if (stored is null || !typeof(T).IsAssignableFrom(stored)) continue;
            }
            if (Finish(a, typeof(T), Prepare(a, typeof(T))) is T asset) result.Add(asset);
        }
        return result.ToArray();
    }

    /// <summary>Loads the named asset with its reading and decoding on a worker; the request completes
    /// (and the asset is registered with the bundle) when the main thread looks.</summary>
    public AssetBundleRequest LoadAssetAsync<T>(string name) where T : class => LoadAssetAsync(name, typeof(T));

    public AssetBundleRequest LoadAssetAsync(string name, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!TryFind(name, out var a) || !Compatible(a, type, warn: true)) return AssetBundleRequest.Completed(null);
        return AssetBundleRequest.Start(() => Prepare(a, type), prepared => Finish(a, type, prepared));
    }

    /// <summary>The raw bytes of the named asset's entry, or null.</summary>
    public byte[]? LoadAssetBytes(string name) => LoadAsset<byte[]>(name);

    /// <summary>The named asset's entry as UTF-8 text (byte order mark dropped), or null.</summary>
    public string? LoadAssetText(string name) => LoadAsset<string>(name);

    /// <summary>
    /// Closes the bundle. With <paramref name="unloadAllLoadedObjects"/> every texture, sprite and data asset
    /// loaded from it is destroyed as well; without, they stay valid and become their holders' own.
    /// </summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (unloaded) return;
        unloaded = true;
        lock (archiveGate)
        {
            archive?.Dispose();
            stream?.Dispose();
            archive = null;
            stream = null;
        }
        lock (openGate) open.Remove(this);
        List<EngineObject> owned;
        lock (cacheGate)
        {
            owned = [.. sprites.Values, .. textures.Values, .. records.Values.OfType<EngineObject>()];
            sprites.Clear();
            textures.Clear();
            records.Clear();
        }
        if (unloadAllLoadedObjects)
        {
            foreach (var o in owned) Destroy(o);
        }
    }

    /// <summary>True when the texture or sprite named <paramref name="name"/> is decoded and kept, so a load returns at once.</summary>
    public bool IsAssetLoaded(string name)
    {
        if (unloaded || name is null || !byName.TryGetValue(name, out var a)) return false;
        lock (cacheGate)
        {
            return a.AssetKind switch
            {
                AssetBundleAssetKind.Texture => textures.ContainsKey(a.Entry),
                AssetBundleAssetKind.Sprite => sprites.ContainsKey(a.Name),
                _ => false,
            };
        }
    }

    /// <summary>
    /// Destroys the texture or sprite loaded under <paramref name="name"/> and forgets it, while the bundle
    /// stays open; the next load decodes it again. A texture that a sprite still loaded from this bundle
    /// draws on is kept; a sprite takes its texture along only when no texture asset of the bundle names that
    /// image (that one is released by its own name). Returns true when something was released.
    /// </summary>
    public bool UnloadAsset(string name)
    {
        if (unloaded || name is null || !byName.TryGetValue(name, out var a)) return false;
        if (a.AssetKind is not (AssetBundleAssetKind.Texture or AssetBundleAssetKind.Sprite)) return false;
        var released = new List<EngineObject>(2);
        lock (cacheGate)
        {
            if (a.AssetKind == AssetBundleAssetKind.Sprite && sprites.Remove(a.Name, out var sprite)) released.Add(sprite);
            bool drawnOn = false;
            foreach (var s in sprites.Values)
            {
                if (byName.TryGetValue(s.Name, out var other) && other.Entry == a.Entry)
                {
                    drawnOn = true;
                    break;
                }
            }
            bool namedTexture = a.AssetKind == AssetBundleAssetKind.Sprite && assets.Any(x => x.AssetKind == AssetBundleAssetKind.Texture && x.Entry == a.Entry);
            if (!drawnOn && !namedTexture && textures.Remove(a.Entry, out var texture)) released.Add(texture);
        }
        foreach (var o in released) Destroy(o);
        return released.Count > 0;
    }

    internal override void DestroyNow()
    {
        Unload(false);
        destroyed = true;
    }

    // ---- internals ----

    private bool TryFind(string name, out AssetBundleManifestEntry asset)
    {
        asset = null!;
        if (unloaded)
        {
            Log.Warning($"AssetBundle \"{AssetBundleNames.ForLog(Name)}\": \"{AssetBundleNames.ForLog(name)}\" requested after unload.");
            return false;
        }
        return name is not null && byName.TryGetValue(name, out asset!);
    }

    private static bool IsRawType(Type type) => type == typeof(byte[]) || type == typeof(TextAsset) || type == typeof(string);

    private bool Compatible(AssetBundleManifestEntry a, Type type, bool warn)
    {
        bool ok = type == typeof(byte[]) || type == typeof(TextAsset) || type == typeof(object) || a.AssetKind switch
        {
            AssetBundleAssetKind.Texture => type.IsAssignableFrom(typeof(Texture2D)),
            AssetBundleAssetKind.Sprite => type.IsAssignableFrom(typeof(Sprite)),
            AssetBundleAssetKind.Text => type == typeof(string),
            AssetBundleAssetKind.Data => type == typeof(string) || DataTypeFor(a, type) is not null,
            _ => false,
        };
        if (!ok && warn)
            Log.Warning($"AssetBundle \"{AssetBundleNames.ForLog(Name)}\": asset \"{AssetBundleNames.ForLog(a.Name)}\" ({AssetBundleManifestEntry.KindName(a.AssetKind)}) cannot be loaded as {type.Name}.");
        return ok;
    }

    // The type a data asset is read into: the stored record type when it is a `requested`; `requested` itself
    // when the stored type is unknown here; none when the stored type is known and is something else.
    private static Type? DataTypeFor(AssetBundleManifestEntry a, Type requested)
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

    private static Type? FindType(string? fullName)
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

    /// <summary>What a load produces before it is registered: read and decoded, possibly on a worker.</summary>
    internal readonly struct Prepared
    {
        public Prepared(object? value, bool failed)
        {
            Value = value;
            Failed = failed;
        }

        public object? Value { get; }
        public bool Failed { get; }
    }

    private static readonly Prepared failure = new(null, true);

    // Reads and decodes; safe on a worker. Registration with the bundle happens in Finish.
    internal Prepared Prepare(AssetBundleManifestEntry a, Type type)
    {
        if (type == typeof(byte[]) || type == typeof(TextAsset) || type == typeof(string)
            || (type == typeof(object) && a.AssetKind is AssetBundleAssetKind.Data or AssetBundleAssetKind.Text))
        {
            byte[]? raw = Read(a.Entry, a.Name);
            if (raw is null) return failure;
            if (type == typeof(byte[])) return new Prepared(raw, false);
            if (a.AssetKind == AssetBundleAssetKind.Data && a.DataFormat == AssetBundleDataFormat.Binary)
            {
                // Binary records are read as text in their JSON form.
                raw = BinaryAsJson(a, raw);
                if (raw is null) return failure;
            }
            if (type == typeof(string)) return new Prepared(Utf8(raw), false);
            return new Prepared(new TextAsset(a.Name, raw), false);
        }
        switch (a.AssetKind)
        {
            case AssetBundleAssetKind.Texture:
            case AssetBundleAssetKind.Sprite:
                lock (cacheGate)
                {
                    if (textures.ContainsKey(a.Entry)) return new Prepared(null, false);
                    if (a.AssetKind == AssetBundleAssetKind.Sprite && sprites.ContainsKey(a.Name)) return new Prepared(null, false);
                }
                // Encoded images pass through a pooled buffer: a preview is often just above the size that puts a
                // fresh array on the large-object heap, and a scrolling gallery reads hundreds of them.
                byte[]? image = Read(a.Entry, a.Name, pooled: true, out int imageLength);
                if (image is null) return failure;
                try
                {
                    var texture = Decode(image, imageLength, a.AssetKind == AssetBundleAssetKind.Texture ? a.Name : Path.GetFileNameWithoutExtension(a.Entry), a);
                    return texture is null ? failure : new Prepared(texture, false);
                }
                finally
                {
                    System.Buffers.ArrayPool<byte>.Shared.Return(image);
                }
            case AssetBundleAssetKind.Data:
                var target = DataTypeFor(a, type);
                if (target is null) return failure;
                lock (cacheGate)
                {
                    if (records.ContainsKey((a.Name, target))) return new Prepared(null, false);
                }
                byte[]? stored = Read(a.Entry, a.Name);
                if (stored is null) return failure;
                try
                {
                    return new Prepared(a.DataFormat == AssetBundleDataFormat.Binary
                        ? BinaryRecordSerializer.FromBytes(stored, target)
                        : JsonObjectSerializer.FromJson(stored, target), false);
                }
                catch (Exception e) when (e is JsonFormatException or InvalidDataException)
                {
                    Log.Error($"AssetBundle \"{AssetBundleNames.ForLog(Name)}\": asset \"{AssetBundleNames.ForLog(a.Name)}\" is not a readable {target.Name}: {e.Message}");
                    return failure;
                }
                catch (ArgumentException e)
                {
                    Log.Error($"AssetBundle \"{AssetBundleNames.ForLog(Name)}\": asset \"{AssetBundleNames.ForLog(a.Name)}\" cannot be read as {target.Name}: {e.Message}");
                    return failure;
                }
            default:
                return failure;
        }
    }

    // Registers a prepared asset with the bundle (main thread); a copy loaded meanwhile wins and the new one is dropped.
    internal object? Finish(AssetBundleManifestEntry a, Type type, Prepared prepared)
    {
        if (prepared.Failed) return null;
        if (IsRawType(type) || (type == typeof(object) && a.AssetKind is AssetBundleAssetKind.Data or AssetBundleAssetKind.Text)) return prepared.Value;
        if (unloaded)
        {
            if (prepared.Value is EngineObject stray) DestroyImmediate(stray);
            return null;
        }
        switch (a.AssetKind)
        {
            case AssetBundleAssetKind.Texture:
                return KeepTexture(a.Entry, prepared.Value as Texture2D);
            case AssetBundleAssetKind.Sprite:
                Sprite? sprite;
                lock (cacheGate) sprites.TryGetValue(a.Name, out sprite);
                if (sprite is not null)
                {
                    // A texture decoded meanwhile is kept for the entry (or dropped if one is kept already).
                    if (prepared.Value is Texture2D extra) KeepTexture(a.Entry, extra);
                    return sprite;
                }
                var texture = KeepTexture(a.Entry, prepared.Value as Texture2D);
                if (texture is null) return null;
                sprite = Sprite.Create(texture, a.Rect, a.Pivot, a.PixelsPerUnit, a.Border);
                if (sprite is null) return null;
                sprite.Name = a.Name;
                lock (cacheGate) sprites[a.Name] = sprite;
                return sprite;
            case AssetBundleAssetKind.Data:
                var target = DataTypeFor(a, type);
                if (target is null) return null;
                var key = (a.Name, target);
                lock (cacheGate)
                {
                    if (records.TryGetValue(key, out var kept))
                    {
                        if (prepared.Value is EngineObject dropped && !ReferenceEquals(dropped, kept)) DestroyImmediate(dropped);
                        return kept;
                    }
                }
                if (prepared.Value is null) return null;
                if (prepared.Value is EngineObject named) named.Name = a.Name;
                if (prepared.Value is DataAsset data)
                {
                    try
                    {
                        data.OnEnable();
                    }
                    catch (Exception e)
                    {
                        Log.Exception(e);
                    }
                }
                lock (cacheGate) records[key] = prepared.Value;
                return prepared.Value;
            default:
                return null;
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

    private Texture2D? KeepTexture(string entry, Texture2D? decoded)
    {
        lock (cacheGate)
        {
            if (textures.TryGetValue(entry, out var kept))
            {
                if (decoded is not null && !ReferenceEquals(decoded, kept)) DestroyImmediate(decoded);
                return kept;
            }
            if (decoded is null) return null;
            textures[entry] = decoded;
            return decoded;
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
            DestroyImmediate(texture);
            return null;
        }
        return texture;
    }

    private byte[]? Read(string entryName, string assetName) => Read(entryName, assetName, pooled: false, out _);

    // A pooled buffer may be longer than the entry; the entry's bytes are the first `length`, and the caller
    // returns the buffer to the shared pool.
    private byte[]? Read(string entryName, string assetName, bool pooled, out int length)
    {
        length = 0;
        lock (archiveGate)
        {
            if (archive is null)
            {
                Log.Warning($"AssetBundle \"{AssetBundleNames.ForLog(Name)}\": \"{AssetBundleNames.ForLog(assetName)}\" requested after unload.");
                return null;
            }
            if (!entries.TryGetValue(entryName, out var entry)) return null;
            try
            {
                return ReadEntry(entry, Name, pooled, out length);
            }
            catch (Exception e) when (e is InvalidDataException or IOException)
            {
                Log.Error($"AssetBundle \"{AssetBundleNames.ForLog(Name)}\": entry \"{AssetBundleNames.ForLog(entryName)}\" is damaged ({e.Message}).");
                return null;
            }
        }
    }

    // The declared size is checked before anything is allocated, and the data must end exactly there.
    private static byte[]? ReadEntry(ZipArchiveEntry entry, string bundle) => ReadEntry(entry, bundle, pooled: false, out _);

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

    private static string Utf8(byte[] bytes)
    {
        ReadOnlySpan<byte> span = bytes;
        if (span.StartsWith("\uFEFF"u8)) span = span[3..];
        return Encoding.UTF8.GetString(span);
    }

    public override string ToString() => $"{Name} (AssetBundle, {assets.Count} assets)";
}
