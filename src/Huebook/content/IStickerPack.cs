/*
 * Exposes a pack's id and stickers without setters, though the List itself can be changed.
 */
namespace Huebook.Content;

public interface IStickerPack
{
    int ID { get; }
    List<Sticker> Stickers { get; }
}
