using Huebook.Device;
using Huebook.Engine.Core;
using Huebook.Engine.Json;
using Huebook.Engine.Rendering;
using Huebook.Geometry;

namespace Huebook.Content;

/// <summary>A rectangle of a content texture used as a sprite, in texture pixels.</summary>
public sealed class SpriteRect : IHaveID<uint>, ISerializationCallbackReceiver
{
    public uint id;
    public uint textureID;
    public uint xMin;
    public uint yMin;
    public uint width;
    public uint height;

    // The working form; the four integers above are only its stored copy.
    private Rect rect;
    private Sprite? cachedSprite;

    public SpriteRect()
    {
    }

    public SpriteRect(uint id, uint textureID, uint xMin, uint yMin, uint width, uint height)
    {
        this.id = id;
        this.textureID = textureID;
        this.xMin = xMin;
        this.yMin = yMin;
        this.width = width;
        this.height = height;
        rect = new Rect(xMin, yMin, width, height);
    }

    public uint ID => id;

    public uint TextureID => textureID;

    public Rect Rect
    {
        get => rect;
        set => rect = value;
    }

    /// <summary>The sprite of this rectangle, made from its texture on the first request and kept.</summary>
    public void LoadSpriteAsync(Action<Sprite?> callback)
    {
        using var sample = PerformanceLogger.Instance.Sample("SerializableSprite.LoadSpriteAsync");
        if (cachedSprite is { IsDestroyed: false })
        {
            callback?.Invoke(cachedSprite);
            return;
        }
        var texture = Library.Textures.Get(textureID);
        if (texture is null)
        {
            DebugLog.LogWarning($"SpriteRect.LoadSpriteAsync: sprite {id} refers to the missing texture {textureID}.");
            callback?.Invoke(null);
            return;
        }
        MonoResourceLoader.LoadAsync<Texture2D>(texture.Location, BundlePathResolver.AsCommonContent, loaded =>
        {
            if (loaded is not null && cachedSprite is not { IsDestroyed: false }) cachedSprite = loaded.CreateSprite(rect);
            callback?.Invoke(loaded is null ? null : cachedSprite);
        });
    }

    public void OnBeforeSerialize()
    {
        xMin = Truncate(rect.X);
        yMin = Truncate(rect.Y);
        width = Truncate(rect.Width);
        height = Truncate(rect.Height);
    }

    public void OnAfterDeserialize() => rect = new Rect(xMin, yMin, width, height);

    // Negative or non-numeric sizes have no unsigned form; they are stored as 0.
    private static uint Truncate(float value) =>
        float.IsNaN(value) || value <= 0f ? 0u : value >= uint.MaxValue ? uint.MaxValue : (uint)value;
}
