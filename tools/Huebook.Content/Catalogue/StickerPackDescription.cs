/*
 * A serializable group of stickers under one pack id, whose list starts empty instead of null.
 */
namespace Huebook.Content.Catalogue;

[Serializable]
public sealed class StickerPackDescription
{
    public int packId;
    public List<StickerDescription> stickers = new();
}
