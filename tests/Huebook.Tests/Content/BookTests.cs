/*
 * Checks how books hold their page ids and how repositories look records up. Most tests work on
 * Book and PageRepository objects made on the spot; the one about Book.Pages also fills the shared
 * Library, since a book stores only ids and resolves them there. TestApp is created anew for each
 * test and disposed after it.
 */
using Huebook.Content;

namespace Huebook.Tests.Content;

public sealed class BookTests : IDisposable
{
    private readonly TestApp app = new();

    public void Dispose() => app.Dispose();

    [Fact]
    public void Merging_unites_the_page_lists_in_order_and_keeps_the_stored_book()
    {
        // Ids 4 and 5 are the only ones the stored book lacks, so they are appended in the
        // update's order; alias and priority stay those of the stored book.
        var stored = new Book(1, "A") { pagesIDs = { 1, 2, 3 }, sortPriority = 4 };
        var update = new Book(2, "B") { pagesIDs = { 3, 4, 1, 5 }, sortPriority = 9 };

        var merged = Book.MergeHandler(stored, update);

        Assert.Same(stored, merged);
        Assert.Equal(new uint[] { 1, 2, 3, 4, 5 }, merged.pagesIDs);
        Assert.Equal("A", merged.Alias);
        Assert.Equal(4, merged.SortPriority);
    }

    [Fact]
    public void Adding_a_present_page_or_removing_a_missing_one_changes_nothing()
    {
        var book = new Book(1, "A") { pagesIDs = { 1, 2 } };

        book.AddPage(2);
        book.RemovePage(9);
        // This call does remove something: a fresh Page with id 1 is enough, so the match goes by
        // id, not by instance.
        book.RemovePage(new Page(1, "r", "b", 0));

        Assert.Equal(new uint[] { 2 }, book.pagesIDs);
    }

    [Fact]
    public void Pages_follow_the_page_list_after_a_removal_and_an_addition()
    {
        Library.AddChunkFromJSON("{\"Pages\":[{\"id\":1,\"alias\":\"one\"},{\"id\":2,\"alias\":\"two\"},{\"id\":3,\"alias\":\"three\"}]}");
        var book = new Book(40, "A") { pagesIDs = { 1, 9, 2 } };
        // Reading Pages before the edits matters: a list kept from this first read would show up
        // as stale in the last assertion.
        Assert.Equal(new[] { "one", "two" }, book.Pages.Select(p => p.Alias)); // 9 has no record

        book.RemovePage(1);
        book.RemovePage(9);
        book.AddPage(3);

        Assert.Equal(new[] { "two", "three" }, book.Pages.Select(p => p.Alias));
    }

    [Fact]
    public void Repository_look_ups_keep_the_order_asked_for_and_find_in_ascending_ids()
    {
        var pages = new PageRepository();
        foreach (uint id in new uint[] { 20, 9, 4, 3 }) pages.Add(new Page(id, "same", "b", 0));

        // An unknown id such as 100 is left out of the result and does not raise an error.
        Assert.Equal(new uint[] { 9, 4 }, pages.Get(new uint[] { 9, 4, 100 }).Select(p => p.ID));
        // Page 20 was added first, yet 3 is found, because the search runs by ascending id.
        Assert.Equal(3u, pages.Find(p => p.ID is 20 or 3)!.ID);
        Assert.Equal(new uint[] { 3, 4, 9, 20 }, pages.FindAll(p => p.Alias == "same").Select(p => p.ID));
        Assert.Throws<NotImplementedException>(pages.Refresh);
    }
}
