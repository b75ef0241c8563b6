/*
 * Carries one row per page, which CatalogueListing.FromReport groups by book and builtin flag.
 */
namespace Huebook.Content.Catalogue;

public sealed class CatalogueReport
{
    public List<(string book, string page, bool builtin, int regions, int colors, string release)> Pages = new();
    public List<string> Files = new();
    public List<string> Problems = new();
}
