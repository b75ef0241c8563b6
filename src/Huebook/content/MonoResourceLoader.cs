using System.Collections;
using Huebook.App;
using Huebook.Device;
using Huebook.Engine.Bundles;
using Huebook.Engine.Core;
using Huebook.Engine.Rendering;
using Huebook.Engine.Web;
using Huebook.Network;

namespace Huebook.Content;

/// <summary>
/// Loads resources out of asset bundles. A bundle is opened once per address: built-in bundles straight
/// from their file, server bundles through the web asset loader; requests for a bundle that is still on
/// its way wait for that one download. A bundle stays open while any resource taken from it is in use and
/// is closed when the last one is released. Everything runs on the main thread.
/// </summary>
public sealed class MonoResourceLoader : AbstractMonoSingleton<MonoResourceLoader>
{
    /// <summary>Bundles that are open, by address.</summary>
    internal static readonly Dictionary<string, AssetBundleReference> loadedBundles = new(StringComparer.Ordinal);

    /// <summary>Bundles being downloaded or opened, by address.</summary>
    internal static readonly Dictionary<string, AssetBundleLoaderTask> bundleLoadQueue = new(StringComparer.Ordinal);

    static MonoResourceLoader()
    {
        // The engine closes every bundle of the last run; forget them here too.
        EngineLifecycle.RuntimeReset += () =>
        {
            loadedBundles.Clear();
            bundleLoadQueue.Clear();
        };
    }

    /// <summary>True when the bundle at the address is open.</summary>
    public static bool IsBundleLoaded(string url) => url is not null && loadedBundles.ContainsKey(url);

    /// <summary>True while the bundle at the address is being downloaded or opened.</summary>
    public static bool IsBundleLoading(string url) => url is not null && bundleLoadQueue.ContainsKey(url);

    /// <summary>Loads <paramref name="resource"/> from the bundle at the address <paramref name="resolver"/> gives for its bundle name.</summary>
    public static void LoadAsync<T>(ResourceLocation resource, BundlePathResolverMethod resolver, Action<T?> callback) where T : class
    {
        using var sample = PerformanceLogger.Instance.Sample(string.Format("MonoResourceLoader.LoadAsync<{0}>", typeof(T).Name));
        string? url = null;
        if (resource is not null && resolver is not null)
        {
            try
            {
                url = resolver(resource.BundleName ?? "");
            }
            catch (Exception e)
            {
                DebugLog.LogException(e);
            }
        }
        LoadAsync(url, resource!, callback);
    }

    /// <summary>
    /// Loads <paramref name="resource"/> from the bundle at <paramref name="url"/>. The callback receives the
    /// asset, or null when the bundle could not be loaded or does not hold the resource.
    /// </summary>
    public static void LoadAsync<T>(string? url, ResourceLocation resource, Action<T?> callback) where T : class
    {
        callback ??= static _ => { };
        if (resource is null || string.IsNullOrEmpty(url))
        {
            DebugLog.LogError($"MonoResourceLoader.LoadAsync<{typeof(T).Name}>: no bundle address for \"{resource?.ResourcePath}\".");
            Call(callback, null);
            return;
        }
        if (loadedBundles.ContainsKey(url))
        {
            Deliver(url, resource, callback);
            return;
        }
        Action handler = () => Deliver(url, resource, callback);
        if (bundleLoadQueue.TryGetValue(url, out var running))
        {
            running.OnLoadComplete.Add(handler);
            return;
        }
        var loader = Instance;
        if (loader is null)
        {
            DebugLog.LogError($"MonoResourceLoader.LoadAsync<{typeof(T).Name}>: the loader is gone; \"{resource.ResourcePath}\" not loaded.");
            Call(callback, null);
            return;
        }
        var task = new AssetBundleLoaderTask(url);
        task.OnLoadComplete.Add(handler);
        bundleLoadQueue[url] = task;
        loader.StartRoutine(LoadBundle(task));
    }

    /// <summary>Releases one resource; its bundle is closed when nothing else taken from it is in use.</summary>
    public static void UnloadResource(ResourceLocation resource)
    {
        if (resource is null) return;
        string path = resource.ResourcePath;
        foreach (var (url, reference) in loadedBundles)
        {
            if (!reference.Resources.Contains(path)) continue;
            reference.Resources.Remove(path);
            if (reference.Resources.Count == 0 && !bundleLoadQueue.ContainsKey(url))
            {
                UnloadBundle(url, true);
            }
            else
            {
                // A bundle of many previews stays open while any of them is shown: the released image goes
                // now, or scrolling a long book would keep every preview it passed in memory.
                try
                {
                    reference.Bundle?.UnloadAsset(resource.ResourceName);
                }
                catch (Exception e)
                {
                    DebugLog.LogException(e);
                }
            }
            return;
        }
    }

    /// <summary>Closes the bundle at the address if it is open; with <paramref name="unloadBundleAssets"/> its assets are destroyed too.</summary>
    public static void UnloadBundle(string url, bool unloadBundleAssets)
    {
        if (url is null || !loadedBundles.Remove(url, out var reference)) return;
        try
        {
            reference.Bundle?.Unload(unloadBundleAssets);
        }
        catch (Exception e)
        {
            DebugLog.LogException(e);
        }
        DebugLog.LogFormat("UNLOADED BUNDLE: {0}", url);
    }

    public static void UnloadAllBundles(bool unloadBundleAssets)
    {
        DebugLog.Log("UNLOAD BUNDLES");
        foreach (string url in loadedBundles.Keys.ToArray()) UnloadBundle(url, unloadBundleAssets);
    }

    /// <summary>
    /// Closes, with their assets, the bundles no resource was taken from since the active scene was built: what the
    /// scenes before it left open. Bundles the scene already uses (the sticker panel's icons, say) stay, so their
    /// assets are not destroyed under the objects showing them.
    /// </summary>
    public static void UnloadBundlesLeftBehind()
    {
        var scene = SceneManager.ActiveScene;
        var stale = loadedBundles.Where(kv => !ReferenceEquals(kv.Value.LastUsedIn, scene)).Select(kv => kv.Key).ToArray();
        DebugLog.LogFormat("UNLOAD BUNDLES left behind: {0} of {1}", stale.Length, loadedBundles.Count);
        foreach (string url in stale) UnloadBundle(url, true);
    }

    // Opens a built-in bundle from its file, or downloads a server bundle and opens it; both off the main thread.
    private static IEnumerator LoadBundle(AssetBundleLoaderTask task)
    {
        string url = task.URL;
        AssetBundle? bundle = null;
        string? error = null;
        if (BundlePathResolver.IsWebAddress(url))
        {
            AssetBundleDownload? download = null;
            var request = WebAssetLoader.Get(url)
                .AssetType(WebAssetContentType.AssetBundle)
                .OnAssetBundleReceived(d => download = d)
                .OnError(www => error = www.Error ?? "unknown error");
            yield return request.Start();
            if (download is not null)
            {
                var opening = download.OpenAsync();
                yield return opening;
                bundle = opening.AssetBundle;
                if (bundle is null) error = "not an asset bundle";
            }
            else
            {
                error ??= "no bundle received";
            }
        }
        else
        {
            string path = Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.IsFile ? uri.LocalPath : url;
            var opening = AssetBundle.LoadFromFileAsync(path);
            yield return opening;
            bundle = opening.AssetBundle;
            if (bundle is null) error = File.Exists(path) ? "not an asset bundle" : "no such file";
        }
        Complete(task, bundle, error);
    }

    private static void Complete(AssetBundleLoaderTask task, AssetBundle? bundle, string? error)
    {
        string url = task.URL;
        try
        {
            if (bundle is not null)
            {
                if (loadedBundles.ContainsKey(url)) bundle.Unload(true); // opened meanwhile by other means: keep that one
                else loadedBundles[url] = new AssetBundleReference(bundle, url);
            }
            else
            {
                DebugLog.LogErrorFormat("\t\t\t Skip (error while loading: {1}) bundle: {0}", url, error);
            }
            // Handlers added while these run (a callback asking again) are served by this same pass.
            for (int i = 0; i < task.OnLoadComplete.Count; i++)
            {
                try
                {
                    task.OnLoadComplete[i]();
                }
                catch (Exception e)
                {
                    DebugLog.LogException(e);
                }
            }
        }
        finally
        {
            if (bundleLoadQueue.TryGetValue(url, out var queued) && ReferenceEquals(queued, task)) bundleLoadQueue.Remove(url);
        }
    }

    private static void Deliver<T>(string url, ResourceLocation resource, Action<T?> callback) where T : class
    {
        T? asset = null;
        if (loadedBundles.TryGetValue(url, out var reference) && reference.Bundle is { IsUnloaded: false } bundle)
        {
            reference.LastUsedIn = SceneManager.ActiveScene;
            try
            {
                if (typeof(T) == typeof(Sprite))
                {
                    foreach (var sprite in bundle.LoadAllAssets<Sprite>())
                    {
                        if (sprite.Name != resource.ResourceName) continue;
                        asset = sprite as T;
                        break;
                    }
                }
                else if (typeof(T) == typeof(Texture2D) && bundle.Contains(resource.ResourceName) && !bundle.IsAssetLoaded(resource.ResourceName) && Instance is { } loader)
                {
                    // Decoding an image takes milliseconds: it is done on a worker so that a scrolling
                    // gallery keeps its frame rate, and handed over on a later frame.
                    reference.Resources.Add(resource.ResourcePath);
                    loader.StartRoutine(DeliverDecoded(reference, bundle.LoadAssetAsync<T>(resource.ResourceName), resource, callback));
                    return;
                }
                else
                {
                    asset = bundle.LoadAsset<T>(resource.ResourceName);
                }
            }
            catch (Exception e)
            {
                DebugLog.LogException(e);
            }
            reference.Resources.Add(resource.ResourcePath);
        }
        Call(callback, asset);
    }

    private static IEnumerator DeliverDecoded<T>(AssetBundleReference reference, AssetBundleRequest request, ResourceLocation resource, Action<T?> callback) where T : class
    {
        yield return request;
        var asset = request.Asset as T;
        bool open = loadedBundles.TryGetValue(reference.URL, out var current) && ReferenceEquals(current, reference);
        if (!open || !reference.Resources.Contains(resource.ResourcePath))
        {
            // Released while it was decoded (the tile scrolled away or was reused): nobody will release it
            // again, so it goes at once instead of being handed over.
            if (open) reference.Bundle?.UnloadAsset(resource.ResourceName);
            yield break;
        }
        Call(callback, asset);
    }

    private static void Call<T>(Action<T?> callback, T? asset) where T : class
    {
        try
        {
            callback(asset);
        }
        catch (Exception e)
        {
            DebugLog.LogException(e);
        }
    }
}
