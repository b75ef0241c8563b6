namespace Huebook.Content;

/// <summary>The sticker catalogue as the coloring tools see it.</summary>
public interface IStickerCollection
{
    List<Sticker> Stickers { get; }
    Sticker? GetSticker(int id);
    Dictionary<int, IStickerPack> StickerPacks { get; }
    IStickerPack? GetStickerPack(int id);
}
