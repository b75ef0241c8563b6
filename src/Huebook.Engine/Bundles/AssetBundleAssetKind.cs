namespace Huebook.Engine.Bundles;

/// <summary>What an asset of a bundle is made into when it is loaded.</summary>
public enum AssetBundleAssetKind
{
    /// <summary>A data record stored as JSON text; read into the type the caller asks for.</summary>
    Data,
    /// <summary>A PNG or JPEG image, decoded into a <see cref="Texture2D"/>.</summary>
    Texture,
    /// <summary>A rectangle of an image entry with a pivot and a scale, made into a <see cref="Sprite"/>.</summary>
    Sprite,
    /// <summary>Plain text.</summary>
    Text,
}
