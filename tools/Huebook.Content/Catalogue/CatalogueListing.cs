using Huebook.App;
using Huebook.Coloring;
using Huebook.Engine.Bundles;
using Huebook.Engine.Json;

namespace Huebook.Content.Catalogue;

/// <summary>
/// The books of a built catalogue with their pictures' region counts, read back from the built folders
/// through the app's own readers (repositories, the content-update index, library chunks, bundles), so the
/// figures are those of what ships, not of what the builder meant to write.
/// </summary>
public static class CatalogueListing
{
    /// <summary>The books of a build report, in the description's order.</summary>
    public static List<ListedBook> FromReport(CatalogueReport report) =>
        report.Pages
            .GroupBy(p => (p.book, p.builtin))
            .Select(g => new ListedBook(g.Key.book, g.Key.builtin, g.Select(p => new ListedPicture(p.page, p.regions, p.colors, p.release)).ToList()))
            .ToList();

    /// <summary>
    /// Built-in books from the repository files and bundles of <paramref name="builtinFolder"/>, then server
    /// books from the index, chunks and picture bundles of <paramref name="serverFolder"/> (skipped when it has
    /// no index). Whatever cannot be read is a line of <paramref name="problems"/>.
    /// </summary>
    public static List<ListedBook> Read(string builtinFolder, string serverFolder, List<string> problems)
    {
        var books = new List<ListedBook>();
        var bundles = new Dictionary<string, AssetBundle?>(StringComparer.Ordinal);
        try
        {
            var builtin = new ContentLibrary();
            string repositories = Path.Combine(builtinFolder, CatalogueBuilder.REPOSITORY_FOLDER);
            builtin.Pages.FromFile(Path.Combine(repositories, "default_page_repository.json"), true);
            builtin.Books.FromFile(Path.Combine(repositories, "default_book_repository.json"), true);
            if (builtin.Books.Count == 0) problems.Add($"{repositories}: no built-in books");
            foreach (var book in builtin.Books.Items)
                books.Add(Listed(book, builtin.Pages, true, Path.Combine(builtinFolder, CatalogueBuilder.BUNDLE_FOLDER), bundles, problems));

            string indexPath = Path.Combine(serverFolder, CatalogueBuilder.INDEX_FILE);
            if (!File.Exists(indexPath)) return books;
            ApplicationContentUpdates? index;
            try
            {
                index = JsonObjectSerializer.FromJson<ApplicationContentUpdates>(File.ReadAllText(indexPath));
            }
            catch (JsonFormatException e)
            {
                problems.Add($"{indexPath}: {e.Message}");
                return books;
            }
            if (index is null || !index.ServerContentUrl.EndsWith(CatalogueBuilder.CONTENT_FOLDER, StringComparison.Ordinal))
            {
                problems.Add($"{indexPath}: no address of common content ending in \"{CatalogueBuilder.CONTENT_FOLDER}\"");
                return books;
            }
            // chunks and common content lie side by side under the server's base address
            string serverUrl = index.ServerContentUrl[..^CatalogueBuilder.CONTENT_FOLDER.Length];
            foreach (var address in index.ContentUpdates)
            {
                if (!address.StartsWith(serverUrl, StringComparison.Ordinal))
                {
                    problems.Add($"{indexPath}: chunk {address} is not under {serverUrl}");
                    continue;
                }
                string chunkPath = Path.Combine(serverFolder, Uri.UnescapeDataString(address[serverUrl.Length..]).Replace('/', Path.DirectorySeparatorChar));
                LibraryChunk? chunk;
                try
                {
                    chunk = JsonObjectSerializer.FromJson<LibraryChunk>(File.ReadAllText(chunkPath));
                }
                catch (Exception e) when (e is IOException or JsonFormatException or UnauthorizedAccessException)
                {
                    problems.Add($"{address}: {e.Message}");
                    continue;
                }
                if (chunk is null) continue;
                var pages = new PageRepository();
                foreach (var p in chunk.Pages) pages.Add(p);
                foreach (var book in chunk.Books)
                    books.Add(Listed(book, pages, false, Path.Combine(serverFolder, CatalogueBuilder.CONTENT_FOLDER), bundles, problems));
            }
            return books;
        }
        finally
        {
            foreach (var b in bundles.Values) b?.Unload(true);
        }
    }

    private static ListedBook Listed(Book book, PageRepository pages, bool builtin, string bundleFolder, Dictionary<string, AssetBundle?> bundles, List<string> problems)
    {
        var pictures = new List<ListedPicture>();
        foreach (uint id in book.pagesIDs)
        {
            var page = pages.Get(id);
            if (page == null)
            {
                // a server book extending a built-in one names the built-in pages too
                if (builtin) problems.Add($"book {book.Alias}: page {id} is in no repository");
                continue;
            }
            string bundleName = page.resource.BundleName;
            if (!bundles.TryGetValue(bundleName, out var bundle))
            {
                string path = Path.Combine(bundleFolder, bundleName.Replace('/', Path.DirectorySeparatorChar));
                bundles[bundleName] = bundle = File.Exists(path) ? AssetBundle.LoadFromFile(path) : null;
            }
            var asset = bundle?.LoadAsset<DataAsset>(page.resource.ResourceName);
            var (regions, colors) = asset switch
            {
                ImageAssetWithNumbers n => (n.Regions.Count, n.Palette.PaletteMaterials.Count - 1),
                PixelImageAsset px => (px.Regions.Count, px.Palette.PaletteMaterials.Count - 1),
                _ => (-1, -1),
            };
            if (regions < 0) problems.Add($"book {book.Alias}: page {page.Alias} has no picture at {page.resource.ResourcePath}");
            else pictures.Add(new ListedPicture(page.Alias, regions, colors, page.from ?? ""));
        }
        return new ListedBook(book.Alias, builtin, pictures);
    }

    /// <summary>One line per book: where it ships, its picture count and the regions of each picture.</summary>
    public static IEnumerable<string> Lines(IEnumerable<ListedBook> books) =>
        books.Select(b => $"{b.Book} ({b.Where}): {b.Pictures.Count} pictures, regions {string.Join(" ", b.Pictures.Select(p => p.Regions))}"
            + (b.Pictures.Any(p => p.Release.Length > 0) ? $", released {string.Join(" ", b.Pictures.Select(p => p.Release.Length > 0 ? p.Release : "-"))}" : ""));
}
