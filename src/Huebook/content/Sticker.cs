/*
 * Describes one sticker as an id, a pack number and four resource locations, and loads each
 * resource on request. The loaders hand their location and callback straight to MonoResourceLoader
 * and keep no result here. They resolve bundles as common content whatever the bundle's name,
 * unlike Page, which picks a resolver from it.
 */
using Huebook.Coloring;
using Huebook.Engine.Json;
using Huebook.Engine.Rendering;

namespace Huebook.Content;

/// <summary>A sticker: its mesh, images and selector sprite, all in one bundle.</summary>
public sealed class Sticker : IHaveID<uint>, ISerializationCallbackReceiver
{
    public uint id;
    public int packId;
    public ResourceLocation geometry = new();
    public ResourceLocation mainTexture = new();
    public ResourceLocation previewTexture = new();
    public ResourceLocation sprite = new();

    public Sticker()
    {
    }

    /// <summary>
    /// One bundle name serves all four locations, but each gets its own ResourceLocation object, so
    /// changing one later leaves the others alone.
    /// </summary>
    public Sticker(uint id, int packId, string geometryName, string mainTextureName, string previewTextureName, string spriteName, string bundleName)
    {
        this.id = id;
        this.packId = packId;
        geometry = new ResourceLocation(geometryName, bundleName);
        mainTexture = new ResourceLocation(mainTextureName, bundleName);
        previewTexture = new ResourceLocation(previewTextureName, bundleName);
        sprite = new ResourceLocation(spriteName, bundleName);
    }

    public uint ID => id;

    public int PackID => packId;

    // Stickers are server content only.
    public void LoadStickerAsync(Action<StickerGeometryAsset?> callback) =>
        MonoResourceLoader.LoadAsync(geometry, BundlePathResolver.AsCommonContent, callback);

    public void LoadSpriteAsync(Action<Sprite?> callback) =>
        MonoResourceLoader.LoadAsync(sprite, BundlePathResolver.AsCommonContent, callback);

    public void LoadPreviewTextureAsync(Action<Texture2D?> callback) =>
        MonoResourceLoader.LoadAsync(previewTexture, BundlePathResolver.AsCommonContent, callback);

    public void LoadImageAsync(Action<Texture2D?> callback) =>
        MonoResourceLoader.LoadAsync(mainTexture, BundlePathResolver.AsCommonContent, callback);

    void ISerializationCallbackReceiver.OnBeforeSerialize()
    {
    }

    /// <summary>
    /// A stored null overwrites the field initialisers, so empty locations are put back here; the
    /// loaders pass these fields on without a null check.
    /// </summary>
    void ISerializationCallbackReceiver.OnAfterDeserialize()
    {
        geometry ??= new ResourceLocation();
        mainTexture ??= new ResourceLocation();
        previewTexture ??= new ResourceLocation();
        sprite ??= new ResourceLocation();
    }
}
