/*
 * Adds the texture callback to a request. RaiseSuccessEvents calls RaiseTexture for texture
 * requests, after the success and bytes events.
 */
using Huebook.Engine.Core;
using Huebook.Engine.Rendering;
using Huebook.Engine.Web;

namespace Huebook.Network;

public sealed partial class WebAssetRequest
{
    private Action<Texture2D> actionOnTextureReceived = EventHelper.Empty<Action<Texture2D>>();

    public event Action<Texture2D> ActionOnTextureReceived
    {
        add => EventHelper.Subscribe(ref actionOnTextureReceived, value);
        remove => EventHelper.Unsubscribe(ref actionOnTextureReceived, value);
    }

    public WebAssetRequest OnTextureReceived(Action<Texture2D> action)
    {
        ActionOnTextureReceived += action;
        return this;
    }

    private void RaiseTexture(WebRequest www)
    {
        // Without a texture no callback runs, yet completion still follows, which is how
        // MonoTextureLoader notices a missing picture.
        if (www.Texture is { } texture) Raise(actionOnTextureReceived, texture);
    }
}
