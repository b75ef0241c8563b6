/*
 * A plain serializable record for one sticker, whose strings start empty instead of null.
 */
namespace Huebook.Content.Catalogue;

[Serializable]
public sealed class StickerDescription
{
    public uint id;
    public string name = "";
    public string source = "";
}
