using Huebook.App;
using Huebook.Device;
using Huebook.Engine.Core;
using Huebook.Engine.Rendering;

namespace Huebook.Network;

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
    public static void Load(string url, Action<Texture2D> callback, bool cacheFirst) => Load(url, callback, cacheFirst, null);

    /// <summary>
    /// As <see cref="Load(string, Action{Texture2D}, bool)"/>; when neither the cache nor the server gives a
    /// picture (no answer, an error status, or bytes that are no image), <paramref name="failed"/> is called
    /// with the error text instead, so a caller waiting for the image can give up on it. A later load tries again.
    /// </summary>
    public static void Load(string url, Action<Texture2D> callback, bool cacheFirst, Action<string>? failed)
    {
        using var sample = PerformanceLogger.Instance.Sample("MonoTextureLoader.Load");
        if (string.IsNullOrEmpty(url))
        {
            DebugLog.LogWarning("MonoTextureLoader.Load: no address");
            Fail(failed, "no address");
            return;
        }
        // Image addresses come from downloaded offers and creatives: nothing but a web address is fetched,
        // and one that is not usable is reported before anything is queued under it.
        if (!RemoteAddress.IsWeb(url, out string unusable))
        {
            DebugLog.LogWarning($"MonoTextureLoader.Load: \"{Engine.Bundles.AssetBundleNames.ForLog(url)}\" is refused: {unusable}.");
            Fail(failed, unusable);
            return;
        }
        if (loadedTextures.TryGetValue(url, out var loaded) && EngineObject.IsAlive(loaded))
        {
            Deliver(callback, loaded);
            return;
        }
        if (textureLoadQueue.TryGetValue(url, out var waiting))
        {
            if (callback is not null) waiting.LoadComplete += callback;
            if (failed is not null) waiting.LoadFailed += failed;
            return;
        }
        WebAssetRequest request;
        try
        {
            request = WebAssetLoader.Request(url, HttpMethod.Get);
        }
        catch (Exception e) when (e is ArgumentException or UriFormatException)
        {
            DebugLog.LogWarning($"MonoTextureLoader.Load: \"{Engine.Bundles.AssetBundleNames.ForLog(url)}\" is not an address: {e.Message}");
            Fail(failed, e.Message);
            return;
        }
        var task = new TextureLoaderTask(url, callback, failed);
        textureLoadQueue[url] = task;
        bool delivered = false;
        string? error = null;
        request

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
                delivered = true;
                task.OnLoadComplete(texture);
            })
            .OnError(www =>
            {
                error = www.Error ?? "unknown error";
                DebugLog.LogWarning("WWW download error " + www.Error + " @ " + url);
            })
            .OnCompleted(() =>
            {
                if (textureLoadQueue.TryGetValue(url, out var current) && ReferenceEquals(current, task)) textureLoadQueue.Remove(url);
                // Out of the queue first, so a caller that asks again from its failure handler starts a new download.
                if (!delivered) task.OnLoadFailed(error ?? "no picture received");
            });
        if (request.Run() is null)
        {
            textureLoadQueue.Remove(url);
            task.OnLoadFailed("the web loader is gone");
        }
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

    private static void Fail(Action<string>? failed, string error)
    {
        if (failed is null) return;
        try
        {
            failed(error);
        }
        catch (Exception e)
        {
            DebugLog.LogException(e);
        }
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
