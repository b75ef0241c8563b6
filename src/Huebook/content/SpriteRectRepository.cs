/*
 * Binds the generic AbstractRepository to SpriteRect records and adds no members.
 */
namespace Huebook.Content;

public sealed class SpriteRectRepository : AbstractRepository<SpriteRect>
{
}
