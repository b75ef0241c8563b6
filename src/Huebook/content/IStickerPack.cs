using Huebook.Coloring;
using Huebook.Engine;

namespace Huebook.Content;

public interface IStickerPack
{
    int ID { get; }
    List<Sticker> Stickers { get; }
}
