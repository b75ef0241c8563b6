/*
 * Covers the life of the content library: loading repository files, merging in the built-in books,
 * adding JSON chunks and saving shelves. A test that needs stored files writes them before it
 * first touches Library, because that is when they are read. Chunks are then merged into what is
 * there, and the outcome is read from the shelves and from the lines TestApp logged. Broken input
 * must leave existing records alone and show up in the log, not as an exception. The round trip
 * uses Restart to make the library read its own files again.
 */
using Huebook.App;
using Huebook.Content;
using Huebook.Engine.Core;

namespace Huebook.Tests.Content;

public sealed class LibraryTests : IDisposable
{
    private readonly TestApp app = new();

    public void Dispose() => app.Dispose();

    /// <summary>
    /// The folder is created first because WriteAllText does not make missing directories.
    /// </summary>
    private static void WriteRepository(string path, string json)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, json);
    }

    /// <summary>
    /// Fields stand in the order in which Save writes them, since one test compares this text with
    /// a saved file character by character. Changing the order or leaving out a field breaks that
    /// test.
    /// </summary>
    private static string PageJson(uint id, string alias, string from = "") =>
        $"{{\"id\":{id},\"futurePicture\":false,\"notificationScheduled\":false,\"completed\":false,"
        + $"\"resource\":{{\"BundleName\":\"b{id}\",\"ResourceName\":\"r{id}\"}},\"textureID\":{id},\"alias\":\"{alias}\",\"from\":\"{from}\"}}";

    private int Warnings(string fragment) => app.Lines.Count(l => l.level == LogLevel.Warning && l.message.Contains(fragment));

    [Fact]
    public void Without_files_the_library_holds_only_the_three_built_in_books()
    {
        var books = Library.Books;

        Assert.Equal(new uint[] { 7, 11, 19 }, books.Items.Select(b => b.ID));
        Assert.Same(Book.DefaultBookAll, books.BookAll);
        Assert.Null(books.MyImages);
        Assert.Equal(0, Library.Pages.Count);
        // The totals count what the files held, before the built-in books were added, hence 0
        // books although the shelf has three.
        Assert.True(app.Logged("Default Library filled: 0 books, 0 pages, 0 textures, 0 sprites"));
        Assert.DoesNotContain(app.Lines, l => l.level >= LogLevel.Warning);
    }

    [Fact]
    public void Stored_books_keep_their_ids_when_the_built_in_books_are_merged()
    {
        WriteRepository(URLManager.LocalBookRepository,
            "{\"values\":[{\"id\":3,\"pagesIDs\":[1,2],\"textureID\":0,\"alias\":\"All\",\"sortPriority\":5}]}");
        WriteRepository(URLManager.LocalPageRepository, "{\"values\":[" + PageJson(1, "one") + "," + PageJson(2, "two") + "]}");

        // The built-in "All" book is matched to the stored one by alias, so id 3 with its pages
        // survives and id 7 never enters the shelf.
        var all = Library.Books.BookAll!;

        Assert.Equal(3u, all.ID);
        Assert.Equal(new uint[] { 1, 2 }, all.pagesIDs);
        Assert.Equal(new[] { "one", "two" }, all.Pages.Select(p => p.Alias));
        Assert.Null(Library.Books.Get(7));
        Assert.True(app.Logged("Default Library filled: 1 books, 2 pages, 0 textures, 0 sprites"));
    }

    /// <summary>
    /// Some rows begin with a complete, valid page. It must not be kept either: a file is taken as
    /// a whole or not at all.
    /// </summary>
    public static TheoryData<string> BrokenFiles => new()
    {
        "{\"values\":[" + PageJson(1, "one"), // truncated
        "{\"values\":{\"id\":1}}", // an object where the list belongs
        "{\"values\":[{\"id\":\"one\"}]}", // a string where a number belongs
        "{\"values\":[{\"id\":-4}]}", // out of the id range
        "{\"values\":[null]}",
        "{\"values\":[" + PageJson(1, "one") + "," + PageJson(1, "again") + "]}", // the same id twice
        "[1,2,3]",
        "",
        "{\"values\":[" + new string('[', 5000) + new string(']', 5000) + "]}", // nested deeper than any document
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_repository_file_leaves_that_repository_empty_with_a_log_line(string text)
    {
        WriteRepository(URLManager.LocalPageRepository, text);
        // A good texture file beside the broken one shows that the failure stays within its own
        // repository.
        WriteRepository(URLManager.LocalTextureRepository, "{\"values\":[{\"id\":4,\"resource\":{\"BundleName\":\"b\",\"ResourceName\":\"t\"}}]}");

        Assert.Equal(0, Library.Pages.Count);
        Assert.Equal(1, Library.Textures.Count);
        Assert.Equal(1, Warnings("PageRepository.FromFile: cannot read"));
    }

    [Fact]
    public void A_huge_repository_file_is_refused_without_reading_it()
    {
        WriteRepository(URLManager.LocalPageRepository, "");
        // SetLength grows the file without writing content, one byte past the limit. The using
        // block closes it before the library tries to open it.
        using (var f = File.OpenWrite(URLManager.LocalPageRepository)) f.SetLength(JSON.MAX_FILE_SIZE + 1);

        Assert.Equal(0, Library.Pages.Count);
        Assert.Equal(1, Warnings("at most"));
    }

    [Fact]
    public void A_failed_read_keeps_what_the_repository_had()
    {
        var repository = new PageRepository();
        string good = Path.Combine(app.DataPath, "good.json");
        string bad = Path.Combine(app.DataPath, "bad.json");
        File.WriteAllText(good, "{\"values\":[" + PageJson(2, "two") + "]}");
        // Page 5 is complete here and only the end of the list is missing, so a reader that added
        // records while parsing would replace or extend page 2.
        File.WriteAllText(bad, "{\"values\":[" + PageJson(5, "five") + ",");

        repository.FromFile(good);
        repository.FromFile(bad, fileRequired: true);
        repository.FromFile(Path.Combine(app.DataPath, "missing.json"));

        Assert.Equal(new uint[] { 2 }, repository.Items.Select(p => p.ID));
        // The three reads together leave a single line at exception level; neither failed one
        // empties the repository.
        Assert.Single(app.Lines, l => l.level == LogLevel.Exception);
    }

    [Fact]
    public void A_chunk_merges_books_by_alias_and_keeps_the_first_record_of_every_other_id()
    {
        WriteRepository(URLManager.LocalBookRepository,
            "{\"values\":[{\"id\":3,\"pagesIDs\":[6,7],\"textureID\":1,\"alias\":\"Animals\",\"sortPriority\":4}]}");
        WriteRepository(URLManager.LocalPageRepository, "{\"values\":[" + PageJson(6, "six") + "]}");
        // Loads the stored files first, so book 3 and page 6 are already in place when the chunk
        // arrives.
        _ = Library.Pages;

        Library.AddChunkFromJSON("{\"Books\":["
            + "{\"id\":40,\"pagesIDs\":[5,6],\"textureID\":9,\"alias\":\"Animals\",\"sortPriority\":99},"
            + "{\"id\":3,\"pagesIDs\":[1],\"alias\":\"Birds\"},"
            + "{\"id\":41,\"pagesIDs\":[8,8,9],\"alias\":\"Ships\"}],"
            + "\"Pages\":[" + PageJson(6, "changed") + "," + PageJson(5, "five") + "," + PageJson(5, "five again") + "],"
            + "\"Textures\":[{\"id\":9,\"resource\":{\"BundleName\":\"b\",\"ResourceName\":\"t\"}}],\"Unknown\":{\"x\":[1]}}");

        // Book 40 shares the alias "Animals" and is merged into book 3: pages 6, 7 plus 5, 6 give
        // 6, 7, 5, while texture, priority and id stay as stored. "Birds" claims id 3 under
        // another alias and is dropped with a warning.
        var animals = Library.Books.Get(3)!;
        Assert.Equal("Animals", animals.Alias);
        Assert.Equal(new uint[] { 6, 7, 5 }, animals.pagesIDs);
        Assert.Equal(1u, animals.textureID);
        Assert.Equal(4, animals.SortPriority);
        Assert.Single(Library.Books.FindAll(Book.CompareByAlias("Animals")));
        Assert.Null(Library.Books.Get("Birds"));
        // The repeated 8 in the chunk's list is reduced to one, so a new book also holds each page
        // once.
        Assert.Equal(new uint[] { 8, 9 }, Library.Books.Get("Ships")!.pagesIDs);
        Assert.Equal("six", Library.Pages.Get(6)!.Alias);
        Assert.Equal("five", Library.Pages.Get(5)!.Alias);
        Assert.Equal(1, Warnings("Huebook.Content.Book with ID 3 already exists!"));
        Assert.Equal(1, Warnings("Huebook.Content.Page with ID 6 already exists!"));
        // This clash lies within the chunk itself: the first page 5 is added and "five again" is
        // turned away.
        Assert.Equal(1, Warnings("Huebook.Content.Page with ID 5 already exists!"));
        // The five books are "Animals", "Ships" and the three built-in ones; the two pages are 6
        // and 5. The key "Unknown" is ignored.
        Assert.True(app.Logged("\t\t\t Library.AddChunk: 5 books, 2 pages, 0 stickers, 1 textures"));
    }

    [Fact]
    public void An_empty_chunk_adds_nothing_and_still_logs_the_totals()
    {
        Library.AddChunkFromJSON("{}");

        Assert.True(app.Logged("\t\t\t Library.AddChunk: 3 books, 0 pages, 0 stickers, 0 textures"));
    }

    /// <summary>
    /// The whole chunk has to parse before anything is added. In the third row the pages are fine,
    /// yet the wrong kind of "Books" after them keeps page 50 out.
    /// </summary>
    public static TheoryData<string> BrokenChunks => new()
    {
        "{\"Pages\":[" + PageJson(50, "fifty"), // truncated
        "{\"Pages\":{\"id\":50}}",
        "{\"Pages\":[" + PageJson(50, "fifty") + "],\"Books\":7}", // a later key of the wrong kind spoils the whole chunk
        "{\"Books\":[{\"id\":1,\"pagesIDs\":[\"a\"],\"alias\":\"X\"}]}",
        "\"text\"",
        "",
        new string('{', 3000),
    };

    [Theory]
    [MemberData(nameof(BrokenChunks))]
    public void A_broken_chunk_is_logged_and_adds_nothing(string text)
    {
        // A good chunk goes first, so the checks can tell "adds nothing" from "loses what was
        // there".
        Library.AddChunkFromJSON("{\"Pages\":[" + PageJson(1, "one") + "]}");

        Library.AddChunkFromJSON(text);

        Assert.Equal(new uint[] { 1 }, Library.Pages.Items.Select(p => p.ID));
        Assert.Equal(3, Library.Books.Count);
        // Chunks report at error level, whereas a broken repository file gives only a warning.
        Assert.Contains(app.Lines, l => l.level == LogLevel.Error && l.message.Contains("ContentLibrary.AddChunkFromJSON"));
    }

    [Fact]
    public void Null_lists_and_records_in_a_chunk_are_passed_over_with_a_warning()
    {
        Library.AddChunkFromJSON("{\"Books\":null,\"Pages\":[null," + PageJson(2, "two") + "],\"Textures\":[null]}");

        Assert.Equal(new uint[] { 2 }, Library.Pages.Items.Select(p => p.ID));
        // One warning is for the null page and one for the null texture. The null "Books" list
        // counts as empty and gives none of these.
        Assert.Equal(2, Warnings("is null and was skipped"));
    }

    [Fact]
    public void A_huge_chunk_is_refused()
    {
        // The padding alone reaches the limit and the rest goes over it. The text is not valid
        // JSON either, so the "at most" message shows that the length was checked first.
        Library.AddChunkFromJSON("{\"Pages\":[]," + new string(' ', ContentLibrary.MAX_CHUNK_LENGTH) + "}");

        Assert.Contains(app.Lines, l => l.level == LogLevel.Error && l.message.Contains("at most"));
    }

    [Fact]
    public void Save_writes_exactly_the_files_of_the_shelf_mask()
    {
        Library.AddChunkFromJSON("{\"Textures\":[{\"id\":2,\"resource\":{\"BundleName\":\"b\",\"ResourceName\":\"t\"}}],"
            + "\"Pages\":[" + PageJson(1, "one") + "]}");

        // The page is in the library but its shelf is not in the mask, so no page file may appear
        // in the folder.
        Library.Save(ContentLibrary.Shelf.Textures | ContentLibrary.Shelf.Books); // 6

        string folder = Path.Combine(app.DataPath, URLManager.COMMON_REPOSITORY_FOLDER);
        // Directory.GetFiles promises no order, so the names are sorted before the comparison.
        Assert.Equal(new[] { "default_book_repository.json", "default_texture_repository.json" },
            Directory.GetFiles(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Equal("{\"values\":[{\"id\":2,\"resource\":{\"BundleName\":\"b\",\"ResourceName\":\"t\"}}]}",
            File.ReadAllText(URLManager.LocalTextureRepository));
        // The built-in priorities lie at the ends of the int range: int.MaxValue - 1 for "All",
        // int.MinValue + 1 for "In Progress" and int.MinValue for "Completed". Writing and reading
        // must keep them exactly.
        Assert.Equal("{\"values\":["
            + "{\"id\":7,\"pagesIDs\":[],\"textureID\":0,\"alias\":\"All\",\"sortPriority\":2147483646},"
            + "{\"id\":11,\"pagesIDs\":[],\"textureID\":0,\"alias\":\"In Progress\",\"sortPriority\":-2147483647},"
            + "{\"id\":19,\"pagesIDs\":[],\"textureID\":0,\"alias\":\"Completed\",\"sortPriority\":-2147483648}]}",
            File.ReadAllText(URLManager.LocalBookRepository));
    }

    [Fact]
    public void Saved_shelves_read_back_in_a_new_run_with_every_stored_field()
    {
        // Page 9 comes before page 4 here, while the saved file lists them by ascending id. The
        // negative pack id checks that the sign survives.
        Library.AddChunkFromJSON("{\"Pages\":[" + PageJson(9, "nine", "20190315") + "," + PageJson(4, "four") + "],"
            + "\"Sprites\":[{\"id\":1,\"textureID\":2,\"xMin\":3,\"yMin\":4,\"width\":5,\"height\":6}],"
            + "\"Stickers\":[{\"id\":8,\"packId\":-2,\"geometry\":{\"BundleName\":\"s\",\"ResourceName\":\"g\"}}]}");
        Library.Pages.Get(9)!.Completed = true;
        Library.Books.BookAll!.AddPage(9);

        Library.Save(ContentLibrary.Shelf.All);
        string pagesText = File.ReadAllText(URLManager.LocalPageRepository);
        // After the restart the shelves must come from disk; without it the checks below could
        // pass on the objects still in memory.
        app.Restart();

        Assert.Equal("{\"values\":[" + PageJson(4, "four") + "," + PageJson(9, "nine", "20190315").Replace("\"completed\":false", "\"completed\":true") + "]}", pagesText);
        Assert.True(Library.Pages.Get(9)!.Completed);
        Assert.Equal(new uint[] { 9 }, Library.Books.BookAll!.pagesIDs);
        Assert.Equal(new Rect(3, 4, 5, 6), Library.Sprites.Get(1)!.Rect);
        Assert.Equal(-2, Library.Stickers.Get(8)!.PackID);
        Assert.Equal("s/g", Library.Stickers.Get(8)!.geometry.ResourcePath);
    }
}
