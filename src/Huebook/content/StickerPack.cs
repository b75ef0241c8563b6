namespace Huebook.Content;

/// <summary>The stickers grouped by pack; built at run time, never stored.</summary>
public sealed class StickerPack : IStickerPack
{
    public StickerPack(int id)
    {
        ID = id;
    }

    public int ID { get; }

    public List<Sticker> Stickers { get; } = new();
}
