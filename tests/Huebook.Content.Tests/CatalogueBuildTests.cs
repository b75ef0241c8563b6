/*
 * Builds a small catalogue of SVG, pixel, generated and collage pages into a temporary folder and
 * reads the result back with the app's own readers. The constructor writes the sources and
 * catalogue.json anew for each test, because xUnit makes one instance per test. Build fails on any
 * reported problem, so tests that expect problems or need a fixed day use CatalogueBuilder
 * directly. WithProjectDocuments adds the repository's own server documents to the small
 * catalogue. Some readers fill static state such as ApplicationLoader.Updates, so these tests rely
 * on the assembly running its tests one at a time.
 */
using System.Text;
using Huebook.Ads;
using Huebook.App;
using Huebook.Coloring;
using Huebook.Content.Catalogue;
using Huebook.Engine.Bundles;
using Huebook.Engine.Core;
using Huebook.Engine.Hosts;
using Huebook.Engine.Rendering;
using Huebook.Pictures;

using Huebook.TestSupport;

namespace Huebook.Content.Tests;

public sealed class CatalogueBuildTests : IDisposable
{
    private readonly TempDirectory temp = new("huebook-catalogue-");

    private string root => temp.Path;

    public CatalogueBuildTests()
    {
        Directory.CreateDirectory(Path.Combine(root, "src", "art"));
        // 64 dots on a background: enough regions for a page
        var dots = new StringBuilder();
        // i % 8 gives the column and i / 8 the row, 12 units apart starting at 6, so dot 9 is
        // centred on (18, 18). With radius 4 a gap of 4 stays between neighbours, which keeps the
        // dots separate regions.
        for (int i = 0; i < 64; i++) dots.Append($"""<circle cx="{6 + i % 8 * 12}" cy="{6 + i / 8 * 12}" r="4" fill="{(i % 3 == 0 ? "#e63946" : "#457b9d")}"/>""");
        File.WriteAllText(Path.Combine(root, "src", "art", "dots.svg"), SvgImportTests.Svg("""<rect width="100" height="100" fill="#f1faee"/>""" + dots));
        // Under the even-odd rule the inner square is a hole: the shape covers 10 to 90 except 30
        // to 70.
        File.WriteAllText(Path.Combine(root, "src", "art", "ring.svg"), SvgImportTests.Svg("""<path fill="#ffb703" fill-rule="evenodd" d="M10 10 H90 V90 H10 Z M30 30 V70 H70 V30 Z"/>"""));
        var rgba = new byte[10 * 10 * 4];
        // Red follows i % 2 and blue i % 5, so the pattern repeats every row of ten and forms
        // vertical stripes in ten colours. Pixel 13, for example, has red 20 and blue 150.
        for (int i = 0; i < 100; i++)
        {
            rgba[i * 4] = (byte)(i % 2 == 0 ? 200 : 20);
            rgba[i * 4 + 2] = (byte)(i % 5 * 50);
            rgba[i * 4 + 3] = 255;
        }
        File.WriteAllBytes(Path.Combine(root, "src", "art", "tile.png"), PixelImportTests.Png(10, 10, rgba));
        // Shapes is listed twice under id 301: once built in, and once as a server book that adds
        // page 4 to it. The tests compare the server address as text and read the files from the
        // output folder, so nothing has to listen there.
        File.WriteAllText(Path.Combine(root, "src", "catalogue.json"), """
            {
              "serverUrl": "http://127.0.0.1:9/",
              "minRegions": 10,
              "collageColors": 4,
              "books": [
                { "id": 301, "alias": "Shapes", "sortPriority": 5, "builtin": true, "cover": "shapes-hex", "pages": [
                  { "id": 1, "alias": "shapes-dots", "importer": "svg", "source": "art/dots.svg" },
                  { "id": 2, "alias": "shapes-tile", "importer": "pixel", "source": "art/tile.png" },
                  { "id": 3, "alias": "shapes-hex", "importer": "generate", "kind": "hexagons", "count": 6, "seed": 4 } ] },
                { "id": 301, "alias": "Shapes", "builtin": false, "pages": [
                  { "id": 4, "alias": "shapes-later", "from": "20991231", "importer": "generate", "kind": "mandala", "count": 6, "seed": 2 } ] },
                { "id": 302, "alias": "Extra", "sortPriority": 9, "builtin": false, "pages": [
                  { "id": 5, "alias": "extra-collage", "from": "20200101", "importer": "collage", "sources": ["art/ring.svg", "art/dots.svg"], "columns": 2, "kind": "squares", "count": 3 } ] }
              ],
              "stickerPacks": [ { "packId": 7, "stickers": [ { "id": 70, "name": "ring", "source": "art/ring.svg" } ] } ]
            }
            """);
    }

    public void Dispose() => temp.Dispose();

    /// <summary>
    /// Each name gets an output folder of its own, so one test can build twice and compare. A
    /// problem fails the test with all messages in its text, so callers can take the report to be
    /// free of problems.
    /// </summary>
    private CatalogueReport Build(string name, CatalogueDescription? description = null)
    {
        string src = Path.Combine(root, "src");
        var builder = new CatalogueBuilder(description ?? CatalogueBuilder.Read(Path.Combine(src, "catalogue.json")), src);
        var report = builder.Build(Path.Combine(root, name, "builtin"), Path.Combine(root, name, "server"));
        Assert.True(report.Problems.Count == 0, string.Join("\n", report.Problems));
        return report;
    }

    /// <summary>
    /// Keys are relative to the folder, so builds in different folders can be matched name by name.
    /// </summary>
    private static Dictionary<string, byte[]> Files(string folder) =>
        Directory.GetFiles(folder, "*", SearchOption.AllDirectories).ToDictionary(f => Path.GetRelativePath(folder, f), File.ReadAllBytes);

    [Fact]
    public void The_catalogue_builds_the_same_bytes_twice_and_the_apps_readers_take_all_of_it()
    {
        Build("one");
        Build("two");
        var one = Files(Path.Combine(root, "one"));
        var two = Files(Path.Combine(root, "two"));
        // Comparing the names first shows that neither build has an extra file and that two[name]
        // below finds its entry.
        Assert.Equal(one.Keys.Order(), two.Keys.Order());
        foreach (var (name, bytes) in one) Assert.True(bytes.AsSpan().SequenceEqual(two[name]), name);

        string builtin = Path.Combine(root, "one", "builtin"), server = Path.Combine(root, "one", "server");
        var library = new ContentLibrary();
        // The built-in repositories are loaded and counted before the server chunks, which extend
        // the same library further down. At this point only pages 1 to 3 may be there; 4 and 5
        // come from the server.
        library.Pages.FromFile(Path.Combine(builtin, "Repositories", "default_page_repository.json"), true);
        library.Books.FromFile(Path.Combine(builtin, "Repositories", "default_book_repository.json"), true);
        library.Textures.FromFile(Path.Combine(builtin, "Repositories", "default_texture_repository.json"), true);
        Assert.Equal(3, library.Pages.Count);
        Assert.Equal([1u, 2u, 3u], library.Books.Get("Shapes")!.pagesIDs);

        // read the way the app reads it at start-up
        ApplicationLoader.OnContentUpdateIndexLoaded(File.ReadAllText(Path.Combine(server, "content_update.json")));
        var index = ApplicationLoader.Updates;
        Assert.Equal("http://127.0.0.1:9/content", index.ServerContentUrl);
        // The server books' chunks come first, in catalogue order and named by their lower-case
        // alias; the sticker pack's chunk follows, named by its packId.
        Assert.Equal(["http://127.0.0.1:9/chunks/shapes.json", "http://127.0.0.1:9/chunks/extra.json", "http://127.0.0.1:9/chunks/stickers-7.json"], index.ContentUpdates);
        // The path of an address mirrors the server folder: /chunks/extra.json is
        // chunks/extra.json below it. The leading slash has to go, since Path.Combine would take
        // the path as rooted and drop the server folder.
        foreach (var address in index.ContentUpdates)
            library.AddChunkFromJSON(File.ReadAllText(Path.Combine(server, new Uri(address).AbsolutePath.TrimStart('/'))));
        // the server book of the same alias extends the built-in one; the new book brings its cover
        Assert.Equal([1u, 2u, 3u, 4u], library.Books.Get("Shapes")!.pagesIDs);
        var extra = library.Books.Get("Extra")!;
        Assert.Equal(CatalogueBuilder.COVER_TEXTURE_BASE + 302, extra.textureID);
        Assert.Equal("covers/extra", library.Textures.Get(extra.textureID)!.resource.BundleName);
        var later = library.Pages.Get(4)!;
        Assert.Equal(("pictures/shapes-later", "20991231"), (later.resource.BundleName, later.from));
        // server previews carry their date where the app reads it from a bundle name
        string previewBundle = library.Textures.Get(later.textureID)!.resource.BundleName;
        // The eight date characters are cut out at a fixed index, so changing the length of what
        // stands before them in the bundle name would break this reading.
        Assert.Equal("20991231", previewBundle.Substring(Page.BUNDLE_DATE_INDEX, 8));
        Assert.Single(library.Stickers.Storage.Values);

        using var host = new HeadlessHost();
        var shapes = AssetBundle.LoadFromFile(Path.Combine(builtin, "Bundles", "content.shapes"))!;
        var dots = shapes.LoadAsset<ImageAssetWithNumbers>("shapes-dots")!;
        Assert.Empty(PictureChecks.Check(dots.ToSheet()));
        // The 64 dots and the background around them, which is one connected region.
        Assert.Equal(65, dots.Regions.Count);
        // 10 by 10 pixels give one region each, although pixels above one another share a colour.
        Assert.Equal(100, shapes.LoadAsset<PixelImageAsset>("shapes-tile")!.Regions.Count);
        var preview = shapes.LoadAsset<Texture2D>("shapes-dots.preview")!;
        Assert.Equal((512, 512), (preview.Width, preview.Height));
        Assert.NotNull(shapes.LoadAsset<Texture2D>("cover"));

        // a collage joins colours toward the catalogue's number only while they are close: these are all far
        // apart, so it keeps more than 4, and none of those left are close
        var collage = AssetBundle.LoadFromFile(Path.Combine(server, "content", "pictures", "extra-collage"))!.LoadAsset<ImageAssetWithNumbers>("extra-collage")!;
        // The first palette entry is skipped, so colours[i] is palette entry i + 1, the number the
        // failure message gives.
        var colours = collage.Palette.PaletteMaterials.Skip(1).Select(m => m.Color32Value).ToList();
        Assert.True(colours.Count > 4, $"{colours.Count} colours");
        // j starts after i, so each pair is compared once and no colour with itself. A CIEDE2000
        // difference below 10 counts as close.
        for (int i = 0; i < colours.Count; i++)
            for (int j = i + 1; j < colours.Count; j++) Assert.True(ColorDifference.Ciede2000(colours[i], colours[j]) >= 10, $"colours {i + 1} and {j + 1} are close");
        Assert.Empty(PictureChecks.Check(collage.ToSheet()));

        // The sticker is stored as two assets named after it, its geometry and its sprite, and
        // both must load from the pack's bundle.
        var stickers = AssetBundle.LoadFromFile(Path.Combine(server, "content", "stickers", "pack-7"))!;
        Assert.NotEmpty(stickers.LoadAsset<StickerGeometryAsset>("ring.geometry")!.Geometry.Triangles);
        Assert.NotNull(stickers.LoadAsset<Sprite>("ring.sprite"));
    }

    /// <summary>
    /// The same listing is obtained in two ways, from the written files and from the report in
    /// memory, and the two must agree.
    /// </summary>
    [Fact]
    public void The_listing_reads_back_what_the_build_reports_and_names_a_missing_picture()
    {
        var report = Build("one");
        string builtin = Path.Combine(root, "one", "builtin"), server = Path.Combine(root, "one", "server");
        var problems = new List<string>();

        var books = CatalogueListing.Read(builtin, server, problems);

        Assert.Empty(problems);
        var expected = CatalogueListing.FromReport(report);
        // This also compares the number of books, which the loop below would not notice if the
        // listing came back short.
        Assert.Equal(expected.Select(b => (b.Book, b.Builtin)), books.Select(b => (b.Book, b.Builtin)));
        for (int i = 0; i < books.Count; i++) Assert.Equal(expected[i].Pictures, books[i].Pictures);
        // 65 and 100 follow from the drawn sources. The counts of the generated pages are taken
        // from the report, so the test does not fix what the generators make. Take(2) leaves out
        // the line for Extra.
        Assert.Equal(["Shapes (built-in): 3 pictures, regions 65 100 " + expected[0].Pictures[2].Regions, "Shapes (server): 1 pictures, regions " + expected[1].Pictures[0].Regions + ", released 20991231"],
            CatalogueListing.Lines(books).Take(2));

        // The chunk still lists the page, so only its picture is missing. The problems list was
        // empty until now, so afterwards it holds just what the second reading adds.
        File.Delete(Path.Combine(server, "content", "pictures", "extra-collage"));
        CatalogueListing.Read(builtin, server, problems);
        Assert.Equal(["book Extra: page extra-collage has no picture at pictures/extra-collage/extra-collage"], problems);
    }

    [Fact]
    public void Server_pages_are_released_on_days_counted_from_the_build_day_and_listed_with_them()
    {
        string src = Path.Combine(root, "src");
        var description = CatalogueBuilder.Read(Path.Combine(src, "catalogue.json"));
        var later = description.books[1].pages[0];
        // The date has to be cleared before a day is set, because validation refuses a page that
        // gives both.
        later.from = "";
        later.day = 3;
        var collage = description.books[2].pages[0];
        collage.from = "";
        collage.day = -2;
        // A fixed build day makes the dates repeatable. February 2027 has 28 days, so the 27th
        // plus 3 days is 2 March, and minus 2 days is 25 February.
        var builder = new CatalogueBuilder(description, src) { Today = new DateTime(2027, 2, 27) };
        var report = builder.Build(Path.Combine(root, "out", "builtin"), Path.Combine(root, "out", "server"));
        Assert.True(report.Problems.Count == 0, string.Join("\n", report.Problems));

        var problems = new List<string>();
        // ToDictionary throws on a repeated key, so this also fails if a page is listed twice.
        var listed = CatalogueListing.Read(Path.Combine(root, "out", "builtin"), Path.Combine(root, "out", "server"), problems).SelectMany(b => b.Pictures).ToDictionary(p => p.Page);
        Assert.Empty(problems);
        // across the end of February; built-in pages carry no date
        Assert.Equal(("20270302", "20270225", ""), (listed["shapes-later"].Release, listed["extra-collage"].Release, listed["shapes-dots"].Release));
        // The date must also reach the text lines made from the report. Single fails unless
        // exactly one line starts with Extra.
        Assert.Contains("released 20270225", CatalogueListing.Lines(CatalogueListing.FromReport(report)).Single(l => l.StartsWith("Extra", StringComparison.Ordinal)));
    }

    [Fact]
    public void Release_days_on_built_in_pages_or_beside_a_date_are_refused()
    {
        string src = Path.Combine(root, "src");
        var description = CatalogueBuilder.Read(Path.Combine(src, "catalogue.json"));
        description.books[0].pages[0].day = 1;
        // This page still has its date 20991231 from the catalogue, so adding a day makes the
        // clash.
        description.books[1].pages[0].day = 2;
        // Problems are sorted, so the order in which Validate finds them does not matter; the
        // expected messages must be written in sorted order too.
        Assert.Equal(["book Shapes: a built-in page gives a release day", "page shapes-later: gives both a date and a day"],
            new CatalogueBuilder(description, src).Validate().Order());
    }

    [Fact]
    public void Descriptions_with_clashes_or_sources_outside_their_folder_are_refused()
    {
        string src = Path.Combine(root, "src");
        var description = CatalogueBuilder.Read(Path.Combine(src, "catalogue.json"));
        // Id 1 belongs to shapes-dots in another book: page ids must be unique across the whole
        // catalogue, not just within a book.
        description.books[2].pages[0].id = 1;
        description.books[0].pages[1].from = "2020-01-01";
        Assert.Equal(["page extra-collage: id 1 is missing or taken", "page shapes-tile: date \"2020-01-01\" is not yyyyMMdd"],
            new CatalogueBuilder(description, src).Validate().Order());

        // Two ways out of the source folder are tried: steps upward, and a rooted path, which
        // Path.Combine would take in place of the folder.
        Assert.Throws<InvalidDataException>(() => PageBuilder.SourcePath(src, "../outside.svg"));
        Assert.Throws<InvalidDataException>(() => PageBuilder.SourcePath(src, "/etc/passwd"));
    }

    /// <summary>
    /// Walks up from the test's output folder to the first directory that holds both the named
    /// folder and Huebook.sln. Asking for the solution file as well keeps a folder of the same name
    /// further down from being taken. It throws once the root has been passed.
    /// </summary>
    private static string RepositoryFolder(string name)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (Directory.Exists(Path.Combine(dir.FullName, name)) && File.Exists(Path.Combine(dir.FullName, "Huebook.sln"))) return Path.Combine(dir.FullName, name);
        throw new DirectoryNotFoundException(name);
    }

    /// <summary>The fixture catalogue with the project's own server documents and tiles.</summary>
    private CatalogueDescription WithProjectDocuments()
    {
        string contentSrc = RepositoryFolder("content-src");
        var project = CatalogueBuilder.Read(Path.Combine(contentSrc, "catalogue.json"));
        // The same relative path is used on both sides, so the project's serverDocuments value can
        // be put into the fixture's description unchanged.
        string from = Path.Combine(contentSrc, project.serverDocuments), to = Path.Combine(root, "src", project.serverDocuments);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, file));
            // File.Copy does not create folders, so each target folder is made first. It also
            // throws when the target exists, so this method can run only once per test.
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        var description = CatalogueBuilder.Read(Path.Combine(root, "src", "catalogue.json"));
        description.serverDocuments = project.serverDocuments;
        description.tiles = project.tiles;
        return description;
    }

    [Fact]
    public void The_server_documents_are_addressed_at_the_server_and_read_by_the_apps_readers()
    {
        var description = WithProjectDocuments();
        // Both builds share one description object, so a build that changed it in a way that
        // matters would show as a difference in the second output.
        Build("one", description);
        Build("two", description);
        string server = Path.Combine(root, "one", "server");
        foreach (var (name, bytes) in Files(server))
            Assert.True(bytes.AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(root, "two", "server", name))), name);
        string Text(string path) => File.ReadAllText(Path.Combine(server, path));

        using var host = new HeadlessHost();
        ExternalSettingsProvider.FromJson(Text("settings/external_settings.json"));
        var settings = ExternalSettingsProvider.Settings!;
        // These values and those below come from the project's own documents in content-src, so a
        // change there needs the same change here.
        Assert.True(settings is { ae: true, dve: true, fav: true, ze: true, zae: true, mmbe: true, cpe: true, cpp: true, cpfe: true });
        Assert.True(settings.mediation!.Available);
        Assert.Equal(2f, settings.mediation.NoAdsInterval);
        Assert.Equal([AdPlacement.Interstitial, AdPlacement.Rewarded], settings.mediation.Placements!.Keys.Order());
        Assert.True(settings.gc!.IsValid);

        // every image the offers and creatives name is a PNG of the server folder, at its base address
        void Image(string address, int width, int height)
        {
            // The base address is checked first because AbsolutePath drops the host: an address on
            // another server with the same path would otherwise pass.
            Assert.StartsWith("http://127.0.0.1:9/crosspromo/images/", address);
            // The starting size does not matter; LoadImage gives the texture the size of the PNG,
            // which is compared last.
            var texture = new Texture2D(1, 1);
            Assert.True(texture.LoadImage(File.ReadAllBytes(Path.Combine(server, new Uri(address).AbsolutePath.TrimStart('/')))), address);
            Assert.Equal((width, height), (texture.Width, texture.Height));
        }

        // LoadConfig fills the static Offers, so it has to run before they are read.
        CrossPromoManager.LoadConfig(Text("crosspromo/offers.json"));
        var offers = CrossPromoManager.Offers!;
        Assert.Equal(["Huebook Pixels", "Huebook Mandalas"], offers.Select(o => o.Name));
        Assert.All(offers, o => Assert.True(o.W > 0 && o.PackageName.Length > 0));
        foreach (var o in offers) Image(o.ImagePath, 300, 300);

        CrossPromoCreativeManager.LoadConfig(Text("crosspromo/creatives.json"));
        var creatives = CrossPromoCreativeManager.Config!.creatives;
        Assert.Equal(["app.huebook.mandalas", "app.huebook.pixels"], creatives.Select(c => c.packageName));
        Assert.All(creatives, c => Assert.True(c.enabled && c.weight > 0));
        foreach (var c in creatives) Image(c.creativeUrl, 960, 600);
        // The first creative must also have a local copy among the app's resources, apart from the
        // image in the server folder.
        Assert.NotNull(Resources.LoadBytes(creatives[0].localCreativeUrl, [".png"]));

        foreach (var page in new[] { "legal/privacy.html", "legal/terms.html" })
        {
            // Finding the address is not enough, as a page with several placeholders could have
            // kept one; the next check rules that out.
            Assert.Contains("http://127.0.0.1:9/", Text(page));
            Assert.DoesNotContain(ServerDocuments.SERVER_PLACEHOLDER, Text(page));
        }
    }

    /// <summary>
    /// Five faults go into one description, and a single build must report all of them instead of
    /// stopping at the first.
    /// </summary>
    [Fact]
    public void Server_documents_naming_missing_files_or_places_outside_the_server_folder_are_refused()
    {
        var description = WithProjectDocuments();
        string documents = Path.Combine(root, "src", description.serverDocuments);
        File.Delete(Path.Combine(documents, "legal", "terms.html"));
        File.Delete(Path.Combine(documents, "crosspromo", "images", "pixels_fullscreen.png"));
        // The tile at index 1 makes pixels_tile.png. With it gone, offers.json names an image that
        // nothing produces. This depends on the order of the tiles in the project's catalogue.
        description.tiles.RemoveAt(1);
        description.tiles.Add(new TileDescription { source = "crosspromo/images/mandalas_fullscreen.png", target = "../outside.png", size = 8 });
        File.WriteAllText(Path.Combine(documents, "settings", "broken.json"), "{ \"ae\": ");

        var report = new CatalogueBuilder(description, Path.Combine(root, "src")).Build(Path.Combine(root, "out", "builtin"), Path.Combine(root, "out", "server"));
        var problems = string.Join("\n", report.Problems);
        // Each message is looked for in the joined text, so further problems that follow from
        // these faults do not fail the test.
        Assert.Contains("tile ../outside.png: target \"../outside.png\" is not a path inside the server folder", problems);
        Assert.Contains("server documents: legal/terms.html is missing", problems);
        Assert.Contains("crosspromo/creatives.json: http://127.0.0.1:9/crosspromo/images/pixels_fullscreen.png names no file of the server folder", problems);
        Assert.Contains("crosspromo/offers.json: http://127.0.0.1:9/crosspromo/images/pixels_tile.png names no file of the server folder", problems);
        Assert.Contains("settings/broken.json: not a JSON document", problems);
        // nothing is written from a faulty description
        Assert.False(Directory.Exists(Path.Combine(root, "out")));
    }
}
