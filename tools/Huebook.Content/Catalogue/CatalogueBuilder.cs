/*
 * Turns a catalogue description into the files the app ships with and the files its server offers.
 * Build is the way in: it validates the description, builds every page into a table keyed by
 * alias, prepares the server documents, and only then writes. Any problem up to that point ends
 * the run with a report and leaves both output folders untouched. The two writers read their pages
 * from the table, so they cannot run before it is filled. Both pass every file through Write,
 * which skips unchanged ones, and afterwards delete what earlier builds left behind.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Clipper2Lib;
using Huebook.App;
using Huebook.Coloring;
using Huebook.Engine.Bundles;
using Huebook.Engine.Core;
using Huebook.Engine.Json;
using Huebook.Geometry;
using Huebook.Pictures;
using Huebook.Pictures.Geometry;

namespace Huebook.Content.Catalogue;

/// <summary>
/// Builds the whole catalogue from its description: the built-in part (three repository files and one
/// "content."-named bundle per built-in book) and the server part (the content-update index, one library
/// chunk per server book and sticker pack, picture, preview, cover and sticker bundles). The same
/// description and sources give the same bytes.
/// </summary>
public sealed class CatalogueBuilder
{
    public const string INDEX_FILE = "content_update.json";
    /// <summary>
    /// The index gives the app this folder as its content address, and the server's bundle names
    /// are relative to it.
    /// </summary>
    public const string CONTENT_FOLDER = "content";
    public const string CHUNK_FOLDER = "chunks";
    public const string REPOSITORY_FOLDER = "Repositories";
    public const string BUNDLE_FOLDER = "Bundles";
    /// <summary>Cover textures are numbered apart from the page previews, which share their page's id.</summary>
    public const uint COVER_TEXTURE_BASE = 100000;

    private readonly CatalogueDescription description;
    private readonly string sourceRoot;
    /// <summary>
    /// Filled by Build and read by both writers and CoverPage. The key is the page alias alone,
    /// without its book, which is why Validate demands aliases that are unique over all books.
    /// </summary>
    private readonly Dictionary<string, BuiltPage> built = new(StringComparer.Ordinal);

    public CatalogueBuilder(CatalogueDescription description, string sourceRoot)
    {
        this.description = description;
        this.sourceRoot = sourceRoot;
    }

    /// <summary>
    /// A malformed file is reported as InvalidDataException with the file's name in front of the
    /// parser's message. A missing or unreadable file throws its own exception unchanged.
    /// </summary>
    public static CatalogueDescription Read(string path)
    {
        try
        {
            return JsonObjectSerializer.FromJson<CatalogueDescription>(File.ReadAllText(path));
        }
        catch (JsonFormatException e)
        {
            throw new InvalidDataException($"{Path.GetFileName(path)}: {e.Message}", e);
        }
    }

    /// <summary>
    /// Walks the pages in book order, built-in and server books alike.
    /// </summary>
    public IEnumerable<PageDescription> AllPages => description.books.SelectMany(b => b.pages);

    /// <summary>Problems that make the description unusable: repeated ids or aliases, bad dates, server books that extend nothing.</summary>
    public List<string> Validate()
    {
        var problems = new List<string>();
        var bookIds = new HashSet<uint>();
        var builtinAliases = new HashSet<string>(description.books.Where(b => b.builtin).Select(b => b.alias), StringComparer.Ordinal);
        foreach (var b in description.books)
        {
            if (b.alias.Length == 0) problems.Add($"book {b.id}: no alias");
            // the built-in catalogue is committed: it must not change with the day it is built
            if (b.builtin && b.pages.Any(p => p.day != PageDescription.NO_DAY)) problems.Add($"book {b.alias}: a built-in page gives a release day");
            // A taken id is accepted only for a server book that has the alias of a built-in one.
            // If built-in "Animals" has id 5, a server "Animals" may use 5 as well, while a server
            // "Birds" may not. The built-in book has to come first in the description, as the
            // second one to claim the id is the one judged here.
            if (!bookIds.Add(b.id) && !(!b.builtin && builtinAliases.Contains(b.alias)))
                problems.Add($"book {b.id} ({b.alias}): the id is taken");
            // The count is made for each book, so a pair of equal aliases is reported twice.
            if (b.builtin && description.books.Count(o => o.builtin && o.alias == b.alias) > 1) problems.Add($"book {b.alias}: two built-in books of that alias");
            if (b.id is Book.DEFAULT_BOOK_ALL_ID or Book.DEFAULT_BOOK_COMPLETED_ID or Book.DEFAULT_BOOK_IN_PROGRESS_ID or Book.DEFAULT_BOOK_MY_ARTWORKS_ID)
                problems.Add($"book {b.alias}: id {b.id} belongs to a built-in special book");
            if (b.pages.Count == 0) problems.Add($"book {b.alias}: no pages");
        }
        // Page ids and aliases must be unique across the catalogue and not just within a book: ids
        // also number the preview textures, and aliases name the server's picture bundles.
        var pageIds = new HashSet<uint>();
        var aliases = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in AllPages)
        {
            // Id 0 is what a page has when the description gives none, so it counts as missing.
            if (p.id == 0 || !pageIds.Add(p.id)) problems.Add($"page {p.alias}: id {p.id} is missing or taken");
            if (p.alias.Length == 0 || !aliases.Add(p.alias)) problems.Add($"page {p.id}: alias \"{p.alias}\" is missing or taken");
            // An empty date is allowed and means that the page has none. The exact parse also
            // rejects eight digits that are no real day, such as the 30th of February.
            if (p.from.Length > 0 && !DateTime.TryParseExact(p.from, Page.DATE_FORMAT, Page.Culture, DateTimeStyles.None, out _))
                problems.Add($"page {p.alias}: date \"{p.from}\" is not yyyyMMdd");
            if (p.day != PageDescription.NO_DAY && p.from.Length > 0) problems.Add($"page {p.alias}: gives both a date and a day");
            // Widened to long first, because Math.Abs throws for the smallest int. Exactly 3650
            // days is still accepted, before or after today.
            if (p.day != PageDescription.NO_DAY && Math.Abs((long)p.day) > 3650) problems.Add($"page {p.alias}: day {p.day} is more than ten years away");
        }
        // The name is the prefix of the sticker's four assets in its pack's bundle, so it cannot
        // be empty.
        foreach (var pack in description.stickerPacks)
            foreach (var s in pack.stickers)
                if (s.name.Length == 0) problems.Add($"sticker {s.id}: no name");
        return problems;
    }

    /// <summary>Builds every page (calling <paramref name="progress"/> after each) and writes both outputs.</summary>
    public CatalogueReport Build(string builtinFolder, string serverFolder, Action<string>? progress = null)
    {
        // The report is returned in every case. A caller tells success by its empty problem list,
        // not by an exception.
        var report = new CatalogueReport();
        report.Problems.AddRange(Validate());
        if (report.Problems.Count > 0) return report;

        foreach (var book in description.books)
            foreach (var page in book.pages)
            {
                var result = PageBuilder.Build(page, sourceRoot, description.collageColors);
                // Stored even when the checks below find problems. The loop carries on, so one run
                // reports the problems of all pages, and the return after it keeps bad pages from
                // being written.
                built[page.alias] = result;
                report.Pages.Add((book.alias, page.alias, book.builtin, result.Regions, result.Colors, ReleaseDate(page)));
                // Both picture kinds are checked in their sheet form; any other kind of asset gets
                // no picture checks.
                var problems = result.Picture switch
                {
                    ImageAssetWithNumbers n => PictureChecks.Check(n.ToSheet()),
                    PixelImageAsset px => PictureChecks.Check(px.ToSheet()),
                    _ => [],
                };
                foreach (var p in problems) report.Problems.Add($"{page.alias}: {p}");
                if (result.Regions < description.minRegions) report.Problems.Add($"{page.alias}: {result.Regions} regions; a page needs at least {description.minRegions}");
                progress?.Invoke(page.alias);
            }
        if (report.Problems.Count > 0) return report;

        // Prepared in memory before the first write, so a problem with a document still stops the
        // build while both folders are as they were.
        var documents = ServerDocuments.Prepare(description, sourceRoot, ServerUrl, report.Problems);
        if (report.Problems.Count > 0) return report;

        WriteBuiltin(builtinFolder, report);
        WriteServer(serverFolder, documents, report);
        return report;
    }

    /// <summary>
    /// Makes a name fit for files and addresses. Each character other than an ASCII letter or digit
    /// becomes its own dash, and dashes at the ends are cut: "Kids' Zoo 2" gives "kids--zoo-2".
    /// </summary>
    public static string Slug(string text)
    {
        var sb = new StringBuilder();
        foreach (char c in text.ToLowerInvariant())
            sb.Append(char.IsAsciiLetterOrDigit(c) ? c : '-');
        return sb.ToString().Trim('-');
    }

    /// <summary>
    /// The "content." prefix is also what the clean-up in WriteBuiltin knows old bundles by, so the
    /// two have to change together.
    /// </summary>
    public static string BuiltinBundle(BookDescription book) => "content." + Slug(book.alias);

    /// <summary>
    /// Used both for the asset in the bundle and for the texture record that points to it, so the
    /// two names always agree.
    /// </summary>
    private static string PreviewName(PageDescription page) => page.alias + ".preview";

    /// <summary>
    /// The cover alias counts only if it is one of this book's own pages; otherwise the first page
    /// is used. Taking the first page relies on Validate having refused books without pages, and
    /// the lookup relies on Build having filled the table.
    /// </summary>
    private BuiltPage CoverPage(BookDescription book) =>
        built[book.cover.Length > 0 && book.pages.Any(p => p.alias == book.cover) ? book.cover : book.pages[0].alias];

    /// <summary>The day relative release days count from; the build's calendar day unless the caller fixes it.</summary>
    public DateTime Today { get; set; } = DateTime.Today;

    /// <summary>A page's release date as the app reads it: its own date, or its day counted from <see cref="Today"/>.</summary>
    public string ReleaseDate(PageDescription p) =>
        p.day == PageDescription.NO_DAY ? p.from : Today.Date.AddDays(p.day).ToString(Page.DATE_FORMAT, Page.Culture);

    /// <summary>
    /// The alias is passed a second time as the name of the picture asset in the bundle, and the id
    /// a second time for the preview texture, which is numbered like its page. A page with a
    /// relative day gets another date on another day, unless the caller fixes Today.
    /// </summary>
    private Page PageRecord(PageDescription p, string bundle)
    {
        var page = new Page(p.id, p.alias, bundle, p.alias, p.id)
        {
            from = ReleaseDate(p),
            // worked out from the date when the app starts; stored as not yet known
            futurePicture = false,
        };
        return page;
    }

    private void WriteBuiltin(string folder, CatalogueReport report)
    {
        // Three repositories are filled side by side and refer to each other by id: books list
        // page ids, and pages and books name texture ids.
        var pages = new PageRepository();
        var books = new BookRepository();
        var textures = new TextureRepository();
        var bundles = new List<string>();
        foreach (var book in description.books.Where(b => b.builtin))
        {
            string bundleName = BuiltinBundle(book);
            var bundle = new AssetBundleBuilder();
            // Book 7 gets cover texture 100007, which matches the texture record added after its
            // pages.
            var record = new Book(book.id, book.alias) { sortPriority = book.sortPriority, textureID = COVER_TEXTURE_BASE + book.id };
            foreach (var p in book.pages)
            {
                var b = built[p.alias];
                bundle.AddData(p.alias, b.Picture);
                bundle.AddTexture(PreviewName(p), b.Preview);
                pages.Add(PageRecord(p, bundleName));
                textures.Add(new Texture(p.id, PreviewName(p), bundleName));
                record.AddPage(p.id);
            }
            bundle.AddTexture("cover", CoverPage(book).Finished);
            textures.Add(new Texture(record.textureID, "cover", bundleName));
            books.Add(record);
            Write(Path.Combine(folder, BUNDLE_FOLDER, bundleName), bundle.Build(), report);
            // Remembered for the clean-up at the end, which keeps only the bundles named here.
            bundles.Add(bundleName);
        }
        Write(Path.Combine(folder, REPOSITORY_FOLDER, "default_page_repository.json"), Encoding.UTF8.GetBytes(pages.ToJSON(false)), report);
        Write(Path.Combine(folder, REPOSITORY_FOLDER, "default_book_repository.json"), Encoding.UTF8.GetBytes(books.ToJSON(false)), report);
        Write(Path.Combine(folder, REPOSITORY_FOLDER, "default_texture_repository.json"), Encoding.UTF8.GetBytes(textures.ToJSON(false)), report);
        // bundles of books that are gone would otherwise ship on
        string bundleFolder = Path.Combine(folder, BUNDLE_FOLDER);
        if (!Directory.Exists(bundleFolder)) return;
        // Deletes files whose name contains "content." and is not exactly a bundle of this build.
        // That also catches companions with a longer name, such as "content.animals.manifest".
        // Files without that text in their name stay.
        foreach (var file in Directory.GetFiles(bundleFolder))
        {
            string name = Path.GetFileName(file);
            if (name.Contains("content.", StringComparison.Ordinal) && !bundles.Contains(name)) File.Delete(file);
        }
    }

    /// <summary>The server's base address, ending in '/'.</summary>
    public string ServerUrl => description.serverUrl.TrimEnd('/') + "/";

    /// <summary>
    /// Writes bundles and chunks first, then the documents, and the index after them, so the index
    /// on disk is replaced only once the chunks it lists are there. Stale files go last, when
    /// nothing in the new index refers to them.
    /// </summary>
    private void WriteServer(string folder, IReadOnlyDictionary<string, byte[]> documents, CatalogueReport report)
    {
        string serverUrl = ServerUrl;
        // the app's own index type, so the two cannot drift apart
        var index = new ApplicationContentUpdates { ServerContentUrl = serverUrl + CONTENT_FOLDER };
        // Full paths of the bundles, chunks and documents of this build, including those Write
        // left unchanged. Whatever is missing from this set is deleted at the end, so a new kind
        // of output in these folders has to be added here.
        var written = new HashSet<string>(StringComparer.Ordinal);
        var builtinAliases = description.books.Where(b => b.builtin).Select(b => b.alias).ToHashSet(StringComparer.Ordinal);

        // Bundle names use '/' in the records on every platform; only the path on disk takes the
        // system's separator.
        void Bundle(string name, AssetBundleBuilder bundle)
        {
            string path = Path.Combine(folder, CONTENT_FOLDER, name.Replace('/', Path.DirectorySeparatorChar));
            Write(path, bundle.Build(), report);
            written.Add(Path.GetFullPath(path));
        }

        // Writing a chunk also lists its address in the index, in the order of the calls: server
        // books first, then sticker packs.
        void Chunk(string name, LibraryChunk chunk)
        {
            string path = Path.Combine(folder, CHUNK_FOLDER, name + ".json");
            Write(path, JsonObjectSerializer.ToJsonUtf8(chunk), report);
            written.Add(Path.GetFullPath(path));
            index.ContentUpdates.Add(serverUrl + CHUNK_FOLDER + "/" + name + ".json");
        }

        foreach (var book in description.books.Where(b => !b.builtin))
        {
            string slug = Slug(book.alias);
            var chunk = new LibraryChunk();
            var record = new Book(book.id, book.alias) { sortPriority = book.sortPriority };
            foreach (var p in book.pages)
            {
                // one bundle per picture: opening a page downloads only its own picture
                var picture = new AssetBundleBuilder();
                // The asset is named by the alias, as PageRecord states it, and the record below
                // must give the same bundle name as the call to Bundle.
                picture.AddData(p.alias, built[p.alias].Picture);
                Bundle("pictures/" + p.alias, picture);
                chunk.Pages.Add(PageRecord(p, "pictures/" + p.alias));
                record.AddPage(p.id);
            }
            // previews of one date share a bundle whose name carries the date at the place the app reads it
            foreach (var group in book.pages.GroupBy(p => ReleaseDate(p) is { Length: 8 } date ? date : "00000000").OrderBy(g => g.Key, StringComparer.Ordinal))
            {
                // Pages without an eight-character date share the group "00000000", so undated
                // pages of "Animals" go to "previews/previews-00000000-animals". The groups are
                // sorted by date, which keeps the order of the texture records steady.
                string name = $"previews/previews-{group.Key}-{slug}";
                var previews = new AssetBundleBuilder();
                foreach (var p in group)
                {
                    previews.AddTexture(PreviewName(p), built[p.alias].Preview);
                    chunk.Textures.Add(new Texture(p.id, PreviewName(p), name));
                }
                Bundle(name, previews);
            }
            if (!builtinAliases.Contains(book.alias))
            {
                // a new book brings its cover; a book that extends a built-in one keeps that one's
                var cover = new AssetBundleBuilder();
                cover.AddTexture("cover", CoverPage(book).Finished);
                Bundle("covers/" + slug, cover);
                record.textureID = COVER_TEXTURE_BASE + book.id;
                chunk.Textures.Add(new Texture(record.textureID, "cover", "covers/" + slug));
            }
            // Added last, once the record has all its page ids and, for a new book, its cover.
            chunk.Books.Add(record);
            Chunk(slug, chunk);
        }

        foreach (var pack in description.stickerPacks)
        {
            string name = $"stickers/pack-{pack.packId}";
            var bundle = new AssetBundleBuilder();
            var chunk = new LibraryChunk();
            foreach (var s in pack.stickers)
            {
                // Each sticker is imported once, and its shape, large image and small preview all
                // come from that model, so they fit each other.
                var model = SvgImporter.ImportFile(PageBuilder.SourcePath(sourceRoot, s.source), new SvgImportOptions { Size = PageBuilder.PICTURE_SIZE });
                var numbered = PictureAssets.ToNumbered(model);
                bundle.AddData(s.name + ".geometry", new StickerGeometryAsset { Name = "", Geometry = Silhouette(model) });
                bundle.AddTexture(s.name + ".image", PreviewRenderer.Render(numbered.ToSheet(), PreviewStyle.Coloured, 256, png: true, outline: false, transparent: true));
                bundle.AddTexture(s.name + ".preview", PreviewRenderer.Render(numbered.ToSheet(), PreviewStyle.Coloured, 96, png: true, outline: false, transparent: true));
                // The sprite covers the whole preview, so its rectangle must match the 96 pixels
                // rendered above.
                bundle.AddSprite(s.name + ".sprite", s.name + ".preview", new Rect(0, 0, 96, 96), new Vector2(0.5f, 0.5f));
                // The record repeats the four asset names and the bundle name; the app finds the
                // assets by these strings alone.
                chunk.Stickers.Add(new Sticker(s.id, pack.packId, s.name + ".geometry", s.name + ".image", s.name + ".preview", s.name + ".sprite", name));
            }
            Bundle(name, bundle);
            Chunk($"stickers-{pack.packId}", chunk);
        }

        // The keys are paths relative to the server folder, written with '/'.
        foreach (var (name, bytes) in documents)
        {
            string path = Path.Combine(folder, name.Replace('/', Path.DirectorySeparatorChar));
            Write(path, bytes, report);
            written.Add(Path.GetFullPath(path));
        }

        string indexPath = Path.Combine(folder, INDEX_FILE);
        Write(indexPath, JsonObjectSerializer.ToJsonUtf8(index, prettyPrint: true), report);
        // files of an earlier build that this one no longer makes
        var documentFolders = documents.Keys.Where(k => k.Contains('/')).Select(k => k[..k.IndexOf('/')]);
        // Cleans only these subfolders. Files directly in the server folder, the index among them,
        // are left alone. A document "help/a.html" brings "help" into the clean-up, while a
        // document without a folder adds nothing.
        foreach (var sub in new[] { CONTENT_FOLDER, CHUNK_FOLDER }.Concat(documentFolders).Distinct(StringComparer.Ordinal))
        {
            string dir = Path.Combine(folder, sub);
            if (!Directory.Exists(dir)) continue;
            foreach (var file in Directory.GetFiles(dir, "*", SearchOption.AllDirectories))
                if (!written.Contains(Path.GetFullPath(file))) File.Delete(file);
        }
    }

    /// <summary>The sticker's shape: every region joined, texture coordinates spanning its bounds.</summary>
    private static MeshData Silhouette(PictureModel model)
    {
        // Clipper works on integers, so the outlines are moved to the picture grid first. The
        // union then melts neighbouring and overlapping regions into one shape without inner
        // borders.
        var all = new Paths64();
        foreach (var r in model.Regions)
            foreach (var o in r.Outlines)
            {
                var path = new Path64(o.Length);
                foreach (var v in o) path.Add(PictureGrid.ToGrid(v.X, v.Y));
                all.Add(path);
            }
        var mesh = ContourBuilder.Triangulate(Clipper.Union(all, FillRule.NonZero));
        var bounds = MeshUtils.GetUVScale(mesh);
        // Min throws on an empty sequence, so a mesh without vertices takes 0 as its corner and
        // ends up with no texture coordinates.
        float minX = mesh.Vertices.Length > 0 ? mesh.Vertices.Min(v => v.X) : 0, minY = mesh.Vertices.Length > 0 ? mesh.Vertices.Min(v => v.Y) : 0;
        // Maps the mesh's extent to 0 to 1. If x runs from 2 to 6, a vertex at 3 gets (3 - 2) / 4
        // = 0.25. The small lower limit avoids dividing by zero when the shape has no width or
        // height.
        mesh.Uv = mesh.Vertices.Select(v => new Vector2((v.X - minX) / MathF.Max(bounds.X, 1e-6f), (v.Y - minY) / MathF.Max(bounds.Y, 1e-6f))).ToArray();
        return mesh;
    }

    /// <summary>
    /// The lengths are compared first, so a file is read only when its size already matches. The
    /// path is reported either way, so the report lists every file of the build and not just the
    /// changed ones.
    /// </summary>
    private static void Write(string path, byte[] bytes, CatalogueReport report)
    {
        // unchanged files keep their time stamps, so a server's Last-Modified only moves when content does
        if (File.Exists(path) && new FileInfo(path).Length == bytes.Length && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes))
        {
            report.Files.Add(path);
            return;
        }
        // Creates missing folders and renames a finished temporary file into place, so a failed
        // write leaves the old file as it was.
        AtomicFile.Write(path, bytes);
        report.Files.Add(path);
    }
}
