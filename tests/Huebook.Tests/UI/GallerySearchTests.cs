using Huebook.Content;
using Huebook.UI;

namespace Huebook.Tests.UI;

public sealed class GallerySearchTests
{
    private static readonly string[] aliases = ["red-fox", "fox-glove", "église-bleue", "snow-owl", "Rose_Garden", "old-mill"];

    private static (List<Page> pages, List<Book> books) Catalogue()
    {
        var pages = aliases.Select((a, i) => new Page((uint)i + 1, "picture", "bundle", a, (uint)i + 1)).ToList();
        var animals = new Book(40, "Animals");
        foreach (uint id in new uint[] { 1, 4 }) animals.AddPage(id);
        var flowers = new Book(41, "Fleurs d'été");
        foreach (uint id in new uint[] { 2, 5 }) flowers.AddPage(id);
        var all = new Book(Book.DEFAULT_BOOK_ALL_ID, Book.SPECIAL_ALIAS_ALL);
        foreach (var p in pages) all.AddPage(p.ID);
        return (pages, [all, animals, flowers]);
    }

    [Theory]
    [InlineData("fox", "red-fox fox-glove")]
    [InlineData("FOX", "red-fox fox-glove")]
    [InlineData("  Fox  ", "red-fox fox-glove")]
    [InlineData("eglise", "église-bleue")]
    [InlineData("ÉGLISE", "église-bleue")]
    [InlineData("animals", "red-fox snow-owl")]
    [InlineData("ete", "fox-glove Rose_Garden")]
    [InlineData("fox anim", "red-fox")]
    [InlineData("rose garden", "Rose_Garden")]
    [InlineData("all", "")]
    [InlineData("zebra", "")]
    [InlineData("", "")]
    public void A_query_matches_titles_and_book_names_word_by_word_whatever_the_case_and_accents(string query, string expected)
    {
        var (pages, books) = Catalogue();
        var found = GallerySearch.Match(query, pages, books);
        Assert.Equal(expected, string.Join(' ', found.Select(p => p.Alias)));
    }
}
