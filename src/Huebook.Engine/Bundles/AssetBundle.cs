using Huebook.Engine.Core;
using Huebook.Engine.Rendering;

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
    public const long MaxEntryBytes = AssetBundleArchive.MaxEntryBytes;

    /// <summary>Images wider or taller than this are refused before their pixels are allocated.</summary>
    public const int MaxTextureSide = AssetBundleDecoder.MaxTextureSide;

    private static readonly object openGate = new();
    private static readonly List<AssetBundle> open = new();

    private readonly AssetBundleArchive archive;
    private readonly AssetBundleCache cache;
    private readonly AssetBundleDecoder decoder;
    private readonly List<AssetBundleManifestEntry> assets;
    private readonly Dictionary<string, AssetBundleManifestEntry> byName;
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

    private AssetBundle(string name, AssetBundleArchive archive, List<AssetBundleManifestEntry> assets)
    {
        Name = name;
        this.archive = archive;
        this.assets = assets;
        byName = new Dictionary<string, AssetBundleManifestEntry>(StringComparer.Ordinal);
        foreach (var a in assets) byName[a.Name] = a;
        cache = new AssetBundleCache(assets, byName);
        decoder = new AssetBundleDecoder(this, archive, cache);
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
        var archive = AssetBundleArchive.Open(source, name, out byte[] manifest);
        if (archive is null) return null;
        var assets = AssetBundleManifestReader.Read(manifest, archive, name);
        if (assets is null)
        {
            archive.Close();
            return null;
        }
        var bundle = new AssetBundle(name, archive, assets);
        lock (openGate) open.Add(bundle);
        return bundle;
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
        return Finish(a, type, decoder.Prepare(a, type));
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
            if (a.AssetKind == AssetBundleAssetKind.Data && !AssetBundleDecoder.IsRawType(typeof(T)) && typeof(T) != typeof(object))
            {
                var stored = AssetBundleDecoder.FindType(a.Type);
                if (stored is null || !typeof(T).IsAssignableFrom(stored)) continue;
            }
            if (Finish(a, typeof(T), decoder.Prepare(a, typeof(T))) is T asset) result.Add(asset);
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
        return AssetBundleRequest.Start(() => decoder.Prepare(a, type), prepared => Finish(a, type, prepared));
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
        archive.Close();
        lock (openGate) open.Remove(this);
        var owned = cache.TakeAll();
        if (unloadAllLoadedObjects)
        {
            foreach (var o in owned) Destroy(o);
        }
    }

    /// <summary>True when the texture or sprite named <paramref name="name"/> is decoded and kept, so a load returns at once.</summary>
    public bool IsAssetLoaded(string name)
    {
        if (unloaded || name is null || !byName.TryGetValue(name, out var a)) return false;
        return cache.IsLoaded(a);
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
        var released = cache.Release(a);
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

    private bool Compatible(AssetBundleManifestEntry a, Type type, bool warn)
    {
        bool ok = AssetBundleDecoder.Accepts(a, type);
        if (!ok && warn)
            Log.Warning($"AssetBundle \"{AssetBundleNames.ForLog(Name)}\": asset \"{AssetBundleNames.ForLog(a.Name)}\" ({AssetBundleManifestEntry.KindName(a.AssetKind)}) cannot be loaded as {type.Name}.");
        return ok;
    }

    // The main thread's half of a load: raw forms are handed back as they are, the rest is kept in the cache.
    private object? Finish(AssetBundleManifestEntry a, Type type, PreparedAsset prepared)
    {
        if (prepared.Failed) return null;
        if (AssetBundleDecoder.IsRawType(type) || (type == typeof(object) && a.AssetKind is AssetBundleAssetKind.Data or AssetBundleAssetKind.Text)) return prepared.Value;
        if (unloaded)
        {
            if (prepared.Value is EngineObject stray) DestroyImmediate(stray);
            return null;
        }
        return cache.Register(a, type, prepared);
    }

    public override string ToString() => $"{Name} (AssetBundle, {assets.Count} assets)";
}
