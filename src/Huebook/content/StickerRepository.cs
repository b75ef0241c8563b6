/*
 * Binds the generic AbstractRepository to Sticker records and adds no members.
 */
namespace Huebook.Content;

public sealed class StickerRepository : AbstractRepository<Sticker>
{
}
