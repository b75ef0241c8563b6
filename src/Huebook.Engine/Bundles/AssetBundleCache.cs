using Huebook.Engine.Core;
using Huebook.Engine.Rendering;

namespace Huebook.Engine.Bundles;

/// <summary>
/// The objects loaded from one bundle, so loading an asset twice gives the same object: textures by entry,
/// sprites by name, data records by name and type. Reads may run on workers, so every access takes the lock.
/// </summary>
internal sealed class AssetBundleCache
{
    private readonly IReadOnlyList<AssetBundleManifestEntry> assets;
    private readonly IReadOnlyDictionary<string, AssetBundleManifestEntry> byName;
    private readonly Dictionary<string, Texture2D> textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Sprite> sprites = new(StringComparer.Ordinal);
    private readonly Dictionary<(string name, Type type), object> records = new();
    private readonly object gate = new();

    public AssetBundleCache(IReadOnlyList<AssetBundleManifestEntry> assets, IReadOnlyDictionary<string, AssetBundleManifestEntry> byName)
    {
        this.assets = assets;
        this.byName = byName;
    }

    /// <summary>True when the texture or sprite asset <paramref name="a"/> needs no decoding.</summary>
    public bool HoldsImage(AssetBundleManifestEntry a)
    {
        lock (gate)
        {
            return textures.ContainsKey(a.Entry) || (a.AssetKind == AssetBundleAssetKind.Sprite && sprites.ContainsKey(a.Name));
        }
    }

    public bool HoldsRecord(string name, Type type)
    {
        lock (gate) return records.ContainsKey((name, type));
    }

    // Registers a prepared asset (main thread); a copy loaded meanwhile wins and the new one is dropped.
    public object? Register(AssetBundleManifestEntry a, Type type, PreparedAsset prepared)
    {
        switch (a.AssetKind)
        {
            case AssetBundleAssetKind.Texture:
                return KeepTexture(a.Entry, prepared.Value as Texture2D);
            case AssetBundleAssetKind.Sprite:
                Sprite? sprite;
                lock (gate) sprites.TryGetValue(a.Name, out sprite);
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
                lock (gate) sprites[a.Name] = sprite;
                return sprite;
            case AssetBundleAssetKind.Data:
                var target = AssetBundleDecoder.DataTypeFor(a, type);
                if (target is null) return null;
                var key = (a.Name, target);
                lock (gate)
                {
                    if (records.TryGetValue(key, out var kept))
                    {
                        if (prepared.Value is EngineObject dropped && !ReferenceEquals(dropped, kept)) EngineObject.DestroyImmediate(dropped);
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
                lock (gate) records[key] = prepared.Value;
                return prepared.Value;
            default:
                return null;
        }
    }

    /// <summary>True when the texture or sprite asset <paramref name="a"/> is decoded and kept.</summary>
    public bool IsLoaded(AssetBundleManifestEntry a)
    {
        lock (gate)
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
    /// Forgets the texture or sprite asset <paramref name="a"/> and gives back what the caller must destroy:
    /// a texture that a kept sprite draws on stays, and a sprite's texture stays when a texture asset names it.
    /// </summary>
    public List<EngineObject> Release(AssetBundleManifestEntry a)
    {
        var released = new List<EngineObject>(2);
        lock (gate)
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
        return released;
    }

    /// <summary>Empties the cache and gives back every engine object it held.</summary>
    public List<EngineObject> TakeAll()
    {
        lock (gate)
        {
            List<EngineObject> owned = [.. sprites.Values, .. textures.Values, .. records.Values.OfType<EngineObject>()];
            sprites.Clear();
            textures.Clear();
            records.Clear();
            return owned;
        }
    }

    private Texture2D? KeepTexture(string entry, Texture2D? decoded)
    {
        lock (gate)
        {
            if (textures.TryGetValue(entry, out var kept))
            {
                if (decoded is not null && !ReferenceEquals(decoded, kept)) EngineObject.DestroyImmediate(decoded);
                return kept;
            }
            if (decoded is null) return null;
            textures[entry] = decoded;
            return decoded;
        }
    }
}
