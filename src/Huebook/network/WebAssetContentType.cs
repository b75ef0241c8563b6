/*
 * Selects the engine request and the content event raised on success.
 */
namespace Huebook.Network;

public enum WebAssetContentType
{
    /// <summary>Bytes and text.</summary>
    Default = 0,
    AssetBundle = 1,
    AudioClip = 2,
    Texture = 3,
}
