/*
 * Binds the generic AbstractRepository to Texture records and adds no members.
 */
namespace Huebook.Content;

public sealed class TextureRepository : AbstractRepository<Texture>
{
}
