/*
 * Binds the generic AbstractRepository to Page records and adds no members.
 */
namespace Huebook.Content;

public sealed class PageRepository : AbstractRepository<Page>
{
}
