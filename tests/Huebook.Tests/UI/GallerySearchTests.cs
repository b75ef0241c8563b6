/*
 * Checks picture search twice: the matching rule on its own, and the search box in the running
 * menu. The first test calls GallerySearch.Match on pages and books built by Catalogue, with no
 * menu loaded. The second types a query with key strokes, opens a picture, returns and ends the
 * search with Escape, finding the grid and search box again after LoadMenu.
 */
using Huebook.Content;
using Huebook.Engine.Core;
using Huebook.Engine.Input;
using Huebook.TestSupport;
using Huebook.UI;

namespace Huebook.Tests.UI;

public sealed class GallerySearchTests
{
    /// <summary>
    /// A page's ID is its index here plus one, so Catalogue's book with pages 1 and 4 holds red-fox
    /// and snow-owl.
    /// </summary>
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

    /// <summary>
    /// Every word of a query must match, in the title or in a book name: "fox anim" finds red-fox
    /// by its title and by Animals, but not fox-glove, which is in the other book. "ete" reaches
    /// two pages through the accented book name alone. "all" finds nothing although the All book
    /// holds every page, so that book's name does not count.
    /// </summary>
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

    [Fact]
    public void A_search_is_still_there_when_the_gallery_comes_back_from_a_picture_and_Escape_then_ends_it()
    {
        using var fx = new GalleryFixture();
        fx.AddPages(1, 12);
        fx.AddBook(40, "Zoo", 1, 1, 2, 3);
        var grid = fx.LoadMenu();
        var steps = new HostSteps(fx.Host);
        var search = EngineObject.FindObjectOfType<GallerySearch>()!;
        steps.Chord(KeyCode.LeftControl, KeyCode.F);
        steps.Type("page1");
        fx.Host.RunFrames(3);
        // "page1" and "page10" to "page12", all of one day: in the library's order
        Assert.Equal(new uint[] { 1, 10, 11, 12 }, GalleryFixture.PageTiles(grid).Select(t => t.ID));

        fx.Click(GalleryFixture.PageTiles(grid).First().Button!);
        fx.RunUntil(() => SceneObject.Find(GalleryFixture.COLORING_CONTENT) is not null, "the picture did not open");
        grid = fx.LoadMenu();
        fx.Host.RunFrames(3);
        // Looks the search box up again, because the text has to be restored in the newly loaded
        // menu.
        search = EngineObject.FindObjectOfType<GallerySearch>()!;
        Assert.Equal("page1", search.Field!.Value);
        Assert.Equal(new uint[] { 1, 10, 11, 12 }, GalleryFixture.PageTiles(grid).Select(t => t.ID));

        steps.Key(KeyCode.Escape);
        fx.Host.RunFrames(3);
        Assert.False(search.IsActive);
        Assert.Equal(12, GalleryFixture.PageTiles(grid).Count());
        // Loading once more shows that Escape also cleared the remembered query, not just the
        // visible one.
        grid = fx.LoadMenu();
        Assert.Equal("", EngineObject.FindObjectOfType<GallerySearch>()!.Field!.Value);
    }
}
