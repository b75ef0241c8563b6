using Huebook.App;
using Huebook.Device;
using Huebook.Engine;

namespace Huebook.Network;

/// <summary>One download of a texture address and the callers waiting for it.</summary>
public sealed class TextureLoaderTask
{
    private Action<Texture2D> loadComplete = EventHelper.Empty<Action<Texture2D>>();

    public TextureLoaderTask(string url, Action<Texture2D>? callback)
    {
        URL = url;
        if (callback is not null) LoadComplete += callback;
    }

    public string URL { get; }

    public event Action<Texture2D> LoadComplete
    {
        add => EventHelper.Subscribe(ref loadComplete, value);
        remove => EventHelper.Unsubscribe(ref loadComplete, value);
    }

    /// <summary>Calls every waiting callback in the order added; a failing one is logged and the rest still run.</summary>
    public void OnLoadComplete(Texture2D texture)
    {
        foreach (var d in loadComplete.GetInvocationList())
        {
            try
            {
                ((Action<Texture2D>)d)(texture);
            }
            catch (Exception e)
            {
                DebugLog.LogException(e);
            }
        }
    }
}

/// <summary>
/// Loads pictures by address as textures and keeps each in memory under its address until it is unloaded.
/// Callers asking for the same address while it downloads share the one download.
/// </summary>
public sealed class MonoTextureLoader : AbstractMonoSingleton<MonoTextureLoader>
{
    internal static readonly Dictionary<string, Texture2D> loadedTextures = new(StringComparer.Ordinal);
    internal static readonly Dictionary<string, TextureLoaderTask> textureLoadQueue = new(StringComparer.Ordinal);

    static MonoTextureLoader()
    {
        EngineLifecycle.RuntimeReset += () =>
        {
            loadedTextures.Clear();
            textureLoadQueue.Clear();
        };
    }

    /// <summary>Delivers the texture of <paramref name="url"/> to <paramref name="callback"/>: at once when it is
    /// loaded, else when it arrives. <paramref name="cacheFirst"/> reads the web cache before the network.</summary>
    public static void Load(string url, Action<Texture2D> callback, bool cacheFirst)
    {
        using var sample = PerformanceLogger.Instance.Sample("MonoTextureLoader.Load");
        if (loadedTextures.TryGetValue(url, out var loaded) && EngineObject.IsAlive(loaded))
        {
            Deliver(callback, loaded);
            return;
        }
        if (textureLoadQueue.TryGetValue(url, out var waiting))
        {
            if (callback is not null) waiting.LoadComplete += callback;
            return;
        }
        var task = new TextureLoaderTask(url, callback);
        textureLoadQueue[url] = task;
        WebAssetLoader.Request(url, HttpMethod.Get)
            .AssetType(WebAssetContentType.Texture)
            .Caching(cacheFirst ? CachingStrategy.LocalFirst : CachingStrategy.RemoteFirst, URLManager.GetCacheLocationFromUrl)
            .OnTextureReceived(texture =>
            {
                if (loadedTextures.TryGetValue(url, out var existing) && EngineObject.IsAlive(existing) && !ReferenceEquals(existing, texture))
                {
                    // Loaded meanwhile by another way in: keep the one callers may already hold.
                    EngineObject.Destroy(texture);
                    texture = existing;
                }
                loadedTextures[url] = texture;
                task.OnLoadComplete(texture);
            })
            .OnError(www => DebugLog.LogWarning("WWW download error " + www.Error + " @ " + url))
            .OnCompleted(() =>
            {
                if (textureLoadQueue.TryGetValue(url, out var current) && ReferenceEquals(current, task)) textureLoadQueue.Remove(url);
            })
            .Run();
    }

    /// <summary>Removes the texture from memory and destroys it.</summary>
    public static void UnloadTexture(string url)
    {
        if (!loadedTextures.Remove(url, out var texture))
        {
            DebugLog.LogWarning("Cannot unload unknown texture " + url);
            return;
        }
        EngineObject.Destroy(texture);
    }

    public static void UnloadAllTexture()
    {
        foreach (string url in loadedTextures.Keys.ToArray()) UnloadTexture(url);
    }

    private static void Deliver(Action<Texture2D>? callback, Texture2D texture)
    {
        if (callback is null) return;
        try
        {
            callback(texture);
        }
        catch (Exception e)
        {
            DebugLog.LogException(e);
        }
    }
}
