using BenchmarkDotNet.Attributes;
using Huebook.Content;
using Huebook.UI;

namespace Huebook.Benchmarks;

/// <summary>
/// What one keystroke in the gallery's search costs over a library of 1,000 pages in five books: matching the
/// words against every title and book name, and that plus rebuilding the grid from its pooled tiles.
/// </summary>
[MemoryDiagnoser]
public class GallerySearchBenchmarks
{
    private GalleryGridRig rig = null!;
    private GridBuilder grid = null!;
    private List<Page> pages = null!;
    private List<Book> books = null!;

    [Params("page1", "thousand page 99")]
    public string Query = "";

    [GlobalSetup]
    public void Setup()
    {
        rig = new GalleryGridRig();
        for (uint b = 0; b < 4; b++)
        {
            var book = new Book(50 + b, "Shelf " + b);
            for (uint id = 1 + b; id <= GalleryGridRig.PAGES; id += 4) book.AddPage(id);
            Library.Books.Add(book);
        }
        pages = Library.Pages.Items.ToList();
        books = Library.Books.Items.ToList();
        grid = GalleryGridRig.NewGrid();
        grid.UpdatePages(rig.Book);
        rig.Host.RunFrames(5);
    }

    [GlobalCleanup]
    public void Cleanup() => rig.Dispose();

    [Benchmark]
    public int Match() => GallerySearch.Match(Query, pages, books).Count;

    [Benchmark]
    public int MatchAndShow()
    {
        grid.ShowPages(GallerySearch.Match(Query, pages, books));
        return grid.DisplayedPageItems.Count;
    }
}
