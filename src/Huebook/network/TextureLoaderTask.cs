using Huebook.Device;
using Huebook.Engine.Core;
using Huebook.Engine.Rendering;

namespace Huebook.Network;

/// <summary>One download of a texture address and the callers waiting for it.</summary>
public sealed class TextureLoaderTask
{
    private Action<Texture2D> loadComplete = EventHelper.Empty<Action<Texture2D>>();
    private Action<string> loadFailed = EventHelper.Empty<Action<string>>();

    public TextureLoaderTask(string url, Action<Texture2D>? callback, Action<string>? failed = null)
    {
        URL = url;
        if (callback is not null) LoadComplete += callback;
        if (failed is not null) LoadFailed += failed;
    }

    public string URL { get; }

    public event Action<Texture2D> LoadComplete
    {
        add => EventHelper.Subscribe(ref loadComplete, value);
        remove => EventHelper.Unsubscribe(ref loadComplete, value);
    }

    /// <summary>Called with the error text when neither the cache nor the server gave a picture.</summary>
    public event Action<string> LoadFailed
    {
        add => EventHelper.Subscribe(ref loadFailed, value);
        remove => EventHelper.Unsubscribe(ref loadFailed, value);
    }

    /// <summary>Calls every waiting callback in the order added; a failing one is logged and the rest still run.</summary>
    public void OnLoadComplete(Texture2D texture) => CallAll(loadComplete, texture);

    /// <summary>Tells every caller that asked for a failure notice, in the order added.</summary>
    public void OnLoadFailed(string error) => CallAll(loadFailed, error);

    private static void CallAll<T>(Action<T> handlers, T value)
    {
        foreach (var d in handlers.GetInvocationList())
        {
            try
            {
                ((Action<T>)d)(value);
            }
            catch (Exception e)
            {
                DebugLog.LogException(e);
            }
        }
    }
}
