/*
 * Runs the start scene from loading to the menu against a local test server and checks what
 * reaches the library, the disk and the log. The constructor writes a packaged folder with three
 * pages and points the settings at the server; a test then puts its documents and files in place,
 * calls Launch and asserts once the menu has been built. RestartProcess between two launches gives
 * a new process over the same data folder, while GameManager.GoToStartScene loads the scene again
 * within one process. The stub menu scene records its builds in menuBuilds and menuBuiltAt, and
 * the waits go by those fields.
 */
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Huebook.Ads;
using Huebook.App;
using Huebook.Coloring;
using Huebook.Content;
using Huebook.Device;
using Huebook.Engine.Core;
using Huebook.Engine.Json;
using Huebook.Scenes;
using Huebook.Tests.Network;
using Huebook.TestSupport;

namespace Huebook.Tests.App;

public sealed class StartupTests : IDisposable
{
    private const string Index = "/content_update.json";
    private const string RemoteSettings = "/settings/external.json";
    private const string Menu = GameManager.MENU_SCENE_NAME_GALLERY;
    /// <summary>
    /// Holds each chunk request open for a while, so that requests of one batch overlap and
    /// MaxInFlight can show the batch size.
    /// </summary>
    private const int ChunkDelayMs = 40;

    private readonly NetworkTestApp net = new();
    private readonly string builtIn;
    /// <summary>
    /// Game time in seconds of the latest menu build, or -1 when none has happened since the test
    /// began or the process was restarted.
    /// </summary>
    private double menuBuiltAt = -1;
    /// <summary>
    /// Counts over the whole test and is not reset by RestartProcess, so a wait has to compare it
    /// with the count before the load.
    /// </summary>
    private int menuBuilds;

    public StartupTests()
    {
        // Has to be set before UseSettings, which passes it on as the streaming assets path.
        builtIn = Path.Combine(net.DataPath, "packaged");
        UseSettings(("crossPromoURL", ""), ("crossPromoCreativeConfigUrl", ""));
        WriteBuiltInRepositories();
        net.Server.Documents[RemoteSettings] = "{\"ae\":false}";
    }

    public void Dispose() => net.Dispose();

    // ---- fixture ----

    // Built-in settings with the server's addresses (and the changes), and the packaged folder of this test.
    private void UseSettings(params (string key, JsonNode? value)[] changes)
    {
        net.App.UseSettings(
        [
            ("contentUpdateURL", net.Server.Url("/doc" + Index)),
            ("externalSettingsURL", net.Server.Url("/doc" + RemoteSettings)),
            .. changes,
        ]);
        // ResourcesPath is read from the current configuration while the new options are being
        // built, so it carries over; the packaged folder is replaced by the one of this test.
        AppInfo.Configure(new AppOptions
        {
            DataPath = net.DataPath,
            ResourcesPath = AppInfo.ResourcesPath,
            StreamingAssetsPath = builtIn,
            DevelopmentBuild = true,
        });
    }

    // Pages 1 to 3 in the book "Animals"; page 3 is marked completed.
    private void WriteBuiltInRepositories()
    {
        var content = new ContentLibrary();
        for (uint id = 1; id <= 3; id++) content.Pages.Add(new Page(id, "picture" + id, "content.pictures", 1) { Completed = id == 3 });
        content.Books.Add(new Book(100, "Animals") { pagesIDs = { 1, 2, 3 } });
        content.Textures.Add(new Huebook.Content.Texture(1, "cover", "content.covers"));
        // The folder and file names come from URLManager, so the start-up finds these files where
        // it looks for packaged repositories. A test can write them again later to play a newer
        // version of the app.
        string folder = Path.Combine(builtIn, URLManager.COMMON_REPOSITORY_FOLDER);
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, URLManager.DEFAULT_PAGE_REPOSITORY_FILENAME), content.Pages.ToJSON(false));
        File.WriteAllText(Path.Combine(folder, URLManager.DEFAULT_BOOK_REPOSITORY_FILENAME), content.Books.ToJSON(false));
        File.WriteAllText(Path.Combine(folder, URLManager.DEFAULT_TEXTURE_REPOSITORY_FILENAME), content.Textures.ToJSON(false));
    }

    // The index names the chunk addresses; chunk i adds page 1000 + i to "Animals".
    private List<string> ServeChunks(int count)
    {
        var addresses = new List<string>();
        for (int i = 0; i < count; i++)
        {
            // The document is stored under its plain path, but the address puts the delay in
            // front: chunk 0 is requested as /delay/40/chunks/c0.json. Request counts therefore go
            // by the path of the full address.
            net.Server.Documents[$"/chunks/c{i}.json"] = Chunk(1000 + (uint)i);
            addresses.Add(net.Server.Url($"/delay/{ChunkDelayMs}/chunks/c{i}.json"));
        }
        ServeIndex(addresses);
        return addresses;
    }

    /// <summary>
    /// Replaces the whole index document, so a test can lengthen its list of addresses and call
    /// this again before the next load.
    /// </summary>
    private void ServeIndex(IEnumerable<string> addresses)
    {
        var index = new JsonObject
        {
            ["ServerContentUrl"] = net.Server.Url("/content"),
            ["ContentUpdates"] = new JsonArray(addresses.Select(a => (JsonNode?)a).ToArray()),
        };
        net.Server.Documents[Index] = index.ToJsonString();
    }

    private static string Chunk(uint pageId)
    {
        var chunk = new LibraryChunk();
        chunk.Pages.Add(new Page(pageId, "picture" + pageId, "content.pictures", 1));
        // The book id differs from chunk to chunk, 1100 for page 1000, but the alias is the same
        // as that of the built-in book. The tests expect all these pages in the one "Animals", so
        // the merge must match books by alias and not by id.
        chunk.Books.Add(new Book(100 + pageId, "Animals") { pagesIDs = { pageId } });
        return JsonObjectSerializer.ToJson(chunk, false);
    }

    /// <summary>
    /// Has to run before the start scene is loaded, since that scene goes on to the menu. The menu
    /// here is a stub that notes when it was built and holds a single object.
    /// </summary>
    private void RegisterScenes()
    {
        SceneManager.Register(SceneRegistry.START, 0, StartScene.Build);
        SceneManager.Register(Menu, 1, scene =>
        {
            menuBuilds++;
            menuBuiltAt = GameTime.TimeAsDouble;
            _ = new SceneObject("menu content");
        });
    }

    // Loads the start scene (first start of a process unless given) and runs until the menu has been built.
    private double Launch()
    {
        RegisterScenes();
        return LoadStartSceneAndWait(() => net.App.Host.LoadScene(0));
    }

    private double LoadStartSceneAndWait(Action load)
    {
        // Taken before the load, so that a menu built by an earlier launch cannot end the wait at
        // once.
        int builds = menuBuilds;
        double from = GameTime.TimeAsDouble;
        load();
        Assert.True(net.RunUntil(() => menuBuilds > builds, 5_000), "the menu was never requested");
        // Game time, not wall time: a load begun at 10.0 with the menu built at 16.1 gives 6.1.
        return menuBuiltAt - from;
    }

    /// <summary>
    /// Leaves menuBuilds as it is, so after one launch and a restart the next menu brings the count
    /// to 2. The scenes have to be registered again, which Launch does.
    /// </summary>
    private void RestartProcess()
    {
        net.App.Restart();
        menuBuiltAt = -1;
    }

    /// <summary>
    /// Reads the file into a fresh repository, so the result shows what was saved and not what
    /// Library holds in memory.
    /// </summary>
    private static PageRepository PagesOnDisk()
    {
        var pages = new PageRepository();
        pages.FromFile(URLManager.LocalPageRepository, true);
        return pages;
    }

    /// <summary>
    /// Takes 6.0 from "6.0 s to Startup". A line of another form leaves the group empty, and the
    /// parse then throws and fails the test.
    /// </summary>
    private static double StartupSeconds(string line) =>
        double.Parse(Regex.Match(line, @"^(\d+\.\d) s to Startup$").Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Evaluated anew at each enumeration, so it includes lines logged since the last look.
    /// </summary>
    private IEnumerable<string> StartupLines() => net.App.Lines.Select(l => l.message).Where(m => m.EndsWith(" s to Startup", StringComparison.Ordinal));

    // ---- tests ----

    [Fact]
    public void A_first_start_online_merges_the_chunks_in_batches_of_nine_and_saves_the_library()
    {
        // These twelve and the chunk added below make thirteen, which takes two batches, one of
        // nine and one of four.
        var chunks = ServeChunks(12);
        // One more chunk with a picture released in the future: announced, and the mark is saved.
        var future = new LibraryChunk();
        // The digits in the bundle name give the day on which the notification is expected further
        // down. Page 2000 refers to this texture by its id, 9.
        future.Textures.Add(new Huebook.Content.Texture(9, "preview", "content.previews_x20300315_a"));
        // No book in this chunk lists the page, so it should turn up in the book of all pages but
        // not in "Animals".
        future.Pages.Add(new Page(2000, "future", "content.pictures", 9));
        // Sticker 7 belongs to pack 3, which is where the last assertion looks for it.
        future.Stickers.Add(new Sticker(7, 3, "star", "star_main", "star_preview", "star_sprite", "stickers.pack3"));
        net.Server.Documents["/chunks/future.json"] = JsonObjectSerializer.ToJson(future, false);
        chunks.Add(net.Server.Url("/doc/chunks/future.json"));
        ServeIndex(chunks);
        // A page in progress and a completed one, by their save and preview files.
        var inProgressPage = new Page(2, "picture2", "content.pictures", 1);
        var completedPage = new Page(3, "picture3", "content.pictures", 1);
        foreach (var page in new[] { inProgressPage, completedPage })
        {
            Directory.CreateDirectory(URLManager.SavedGamesPath);
            // The contents are mere fillers: having the files is enough for page 2 to count as in
            // progress. Page 3 has the same files but is marked completed in the packaged
            // repository, so it belongs in the other book.
            File.WriteAllText(ImageStatePaths.GetSaveGamePath(page), "{}");
            File.WriteAllBytes(ImageStatePaths.GetPreviewPath(page), [1]);
        }

        double took = Launch();

        // Even with a quick server the start screen stays for its minimum of six seconds.
        Assert.True(took > 6.0, $"menu after {took} s");
        Assert.True(ApplicationLoader.Initialized);
        Assert.Equal(1, net.Server.Count("GET", "/doc" + RemoteSettings));
        Assert.Equal(1, net.Server.Count("GET", "/doc" + Index));
        foreach (string chunk in chunks) Assert.Equal(1, net.Server.Count("GET", new Uri(chunk).AbsolutePath));
        // Exactly nine shows both that a batch is requested in parallel and that the second one
        // waits for the first.
        Assert.Equal(9, net.Server.MaxInFlight);
        Assert.Equal(chunks, ApplicationLoader.Updates.ContentUpdates);
        // The ServerContentUrl of the index becomes the front part of bundle addresses.
        Assert.Equal(net.Server.Url("/content") + "/b", BundlePathResolver.AsCommonContent("b"));

        // Pages 1 to 3 and 1000 to 1011, fifteen in all; page 2000 is added to the second list
        // only.
        uint[] animals = [1, 2, 3, .. Enumerable.Range(1000, 12).Select(i => (uint)i)];
        uint[] all = [.. animals, 2000];
        // The order counts here: chunks are downloaded in parallel but have to be merged in the
        // order of the index. The book lists below are sorted before they are compared, so for
        // them only the members matter.
        Assert.Equal(all, Library.Pages.Items.Select(p => p.ID));
        Assert.Equal(animals.Order(), Library.Books.Get("Animals")!.pagesIDs.Order());
        Assert.Equal(all.Order(), Library.Books.BookAll!.pagesIDs.Order());
        Assert.Equal([2u], Library.Books.InProgress!.pagesIDs);
        Assert.Equal([3u], Library.Books.Completed!.pagesIDs);

        // What was merged is on disk for the next process.
        Assert.Equal(all, PagesOnDisk().Items.Select(p => p.ID));
        var booksOnDisk = new BookRepository();
        booksOnDisk.FromFile(URLManager.LocalBookRepository, true);
        Assert.Equal([2u], booksOnDisk.InProgress!.pagesIDs);
        Assert.Equal([new DateTime(2030, 3, 15, 9, 0, 0)], LocalNotificationService.Scheduled.Select(n => n.FireTime));
        // Pages with a save count as announced too.
        Assert.Equal([2u, 3u, 2000u], PagesOnDisk().Items.Where(p => p.IsNotificationScheduled).Select(p => p.ID));
        Assert.True(ExternalSettingsProvider.Ready);
        Assert.False(ExternalSettingsProvider.AdmobEnabled);
        Assert.NotNull(SFXManager.Instance!.SfxContainer.AreaColored);
        Assert.Equal([7u], StickerWizard.Instance.StickerPacks[3].Stickers.Select(st => st.ID));
    }

    [Fact]
    public void A_first_start_offline_keeps_the_screen_moving_and_goes_on_with_the_built_in_library()
    {
        // The user's own book repository is never replaced by the built-in one.
        var mine = new BookRepository();
        mine.Add(new Book(500, "Mine") { pagesIDs = { 2 } });
        Directory.CreateDirectory(Path.GetDirectoryName(URLManager.LocalBookRepository)!);
        File.WriteAllText(URLManager.LocalBookRepository, mine.ToJSON(false));
        net.StopServer();
        RegisterScenes();

        net.App.Host.LoadScene(0);
        // 180 frames at 60 a second are 3 s, half of the six-second wait, so the bar should stand
        // near 0.5.
        net.RunFrames(180);
        var screen = EngineObject.FindObjectOfType<StartScreen>()!;
        Assert.InRange(screen.ProgressFill!.FillAmount, 0.45f, 0.55f);
        // Two of the 180 frames may pass before the animation runs; a larger gap would mean that
        // the failing requests held up the screen.
        Assert.True(screen.FramesAnimated >= 178);
        Assert.True(net.RunUntil(() => menuBuilds == 1, 1_000));

        // The menu may come up to three frames after the six seconds, since loading a scene takes
        // frames of its own.
        Assert.InRange(menuBuiltAt, 6.0, 6.0 + 3.0 / 60);
        Assert.Equal(["6.0 s to Startup"], StartupLines());
        Assert.Equal(1, net.CountLogged("Update loader error: \""));
        // The book file was there before the start, so its copy is skipped, while the missing page
        // file is copied from the package, as the next line checks.
        Assert.Equal(1, net.CountLogged("Copied file exists: \"" + URLManager.LocalBookRepository + "\""));
        Assert.Equal(1, net.CountLogged("bytes from \"" + URLManager.StreamingPageRepository + "\" to \"" + URLManager.LocalPageRepository + "\""));
        Assert.Empty(ApplicationLoader.Updates.ContentUpdates);
        Assert.False(ExternalSettingsProvider.Ready);
        Assert.Equal([1u, 2u, 3u], Library.Pages.Items.Select(p => p.ID));
        // The user's books stay; the built-in ones it lacks are added to it.
        Assert.Equal([1u, 2u, 3u], Library.Books.Get("Animals")!.pagesIDs);
        Assert.Equal([2u], Library.Books.Get("Mine")!.pagesIDs);
    }

    [Fact]
    public void A_later_start_offline_reads_the_settings_the_index_and_the_chunks_from_their_cache_files()
    {
        // The first launch leaves the settings, the index and the four chunks in cache files,
        // which are all that the second launch can read with the server stopped.
        ServeChunks(4);
        Launch();
        RestartProcess();
        net.StopServer();
        // Without the saved repositories only the cached chunks can bring the pages back.
        Directory.Delete(Path.Combine(net.DataPath, URLManager.COMMON_REPOSITORY_FOLDER), recursive: true);

        Launch();

        // The server is down, yet no loader error is logged, because the cached index answers in
        // its place.
        Assert.Equal(0, net.CountLogged("Update loader error"));
        Assert.True(ExternalSettingsProvider.Ready);
        Assert.False(ExternalSettingsProvider.AdmobEnabled);
        Assert.Equal(4, ApplicationLoader.Updates.ContentUpdates.Count);
        // Pages 1 to 3 come from the package again and 1000 to 1003 from the cached chunks; the
        // next line checks that the rebuilt library was also saved.
        Assert.Equal([1u, 2u, 3u, 1000u, 1001u, 1002u, 1003u], Library.Pages.Items.Select(p => p.ID));
        Assert.Equal([1u, 2u, 3u, 1000u, 1001u, 1002u, 1003u], PagesOnDisk().Items.Select(p => p.ID));
    }

    [Fact]
    public void A_later_load_of_the_start_scene_repeats_only_the_content_update_the_ads_and_the_wait()
    {
        var chunks = ServeChunks(3);
        Launch();
        var sfx = SFXManager.Instance;
        var music = MusicManager.Instance;
        // Counts before the second load. The lines "Copied" and "Cache size: " belong to the work
        // done once per process, so the numbers must be the same afterwards.
        int copies = net.CountLogged("Copied");
        int caches = net.CountLogged("Cache size: ");
        Assert.Equal(1, caches);
        net.Server.Documents[$"/chunks/c3.json"] = Chunk(1003);
        chunks.Add(net.Server.Url("/doc/chunks/c3.json"));
        ServeIndex(chunks);

        // Goes through the game's own way back to the start scene, without RestartProcess, so
        // statics and singletons stay alive.
        double took = LoadStartSceneAndWait(GameManager.GoToStartScene);

        Assert.True(took > 6.0, $"menu after {took} s");
        Assert.Equal(2, StartupLines().Count());
        Assert.All(StartupLines(), line => Assert.True(StartupSeconds(line) >= 6.0, line));
        Assert.Equal(2, net.CountLogged("ApplicationLoader.UpdateContent"));
        Assert.Equal(2, net.CountLogged("AdsController.Init"));
        // The index is fetched on each load of the start scene, even though a cached copy exists;
        // the settings are fetched once per process.
        Assert.Equal(2, net.Server.Count("GET", "/doc" + Index));
        Assert.Equal(1, net.Server.Count("GET", "/doc" + RemoteSettings));
        // Chunks read once come from their cache files; only the new address is fetched.
        foreach (string chunk in chunks) Assert.Equal(1, net.Server.Count("GET", new Uri(chunk).AbsolutePath));
        Assert.Equal(copies, net.CountLogged("Copied"));
        Assert.Equal(caches, net.CountLogged("Cache size: "));
        Assert.Same(sfx, SFXManager.Instance);
        Assert.Same(music, MusicManager.Instance);
        Assert.Contains(1003u, Library.Pages.Items.Select(p => p.ID));
        Assert.Contains(1003u, PagesOnDisk().Items.Select(p => p.ID));
    }

    /// <summary>
    /// The three answers fail in different ways: one is not JSON, one is JSON with a number where
    /// the list belongs, and one is a valid JSON null that parses to no object at all.
    /// </summary>
    [Theory]
    [InlineData("<html>Service unavailable</html>")]
    [InlineData("{\"ContentUpdates\": 5}")]
    [InlineData("null")]
    public void An_index_that_is_not_an_index_is_logged_and_the_previous_one_stays(string broken)
    {
        var chunks = ServeChunks(2);
        Launch();
        net.Server.Documents[Index] = broken;

        LoadStartSceneAndWait(GameManager.GoToStartScene);

        Assert.True(net.Logged("the answer is not usable"));
        // The first launch left an index of two chunks, and the broken answer must not empty or
        // replace it.
        Assert.Equal(chunks, ApplicationLoader.Updates.ContentUpdates);
        Assert.Equal(2, StartupLines().Count());
        // Three built-in pages and one from each of the two chunks.
        Assert.Equal(5, Library.Pages.Count);
    }

    /// <summary>
    /// Takes the cases from the enum itself, so a fault added to ServerFault is tested without a
    /// change here.
    /// </summary>
    public static TheoryData<ServerFault> Faults => new(Enum.GetValues<ServerFault>());

    // Whatever the server does, the start-up reaches the menu within ten seconds and the good copies of the
    // last start are still what the app reads.
    [Theory]
    [MemberData(nameof(Faults))]
    public void A_misbehaving_server_costs_neither_the_menu_nor_the_cached_copies(ServerFault fault)
    {
        var chunks = ServeChunks(3);
        // The index names this chunk but the server has no document for it, so the first launch
        // caches nothing for it. The second launch must then ask the faulty server, and the last
        // assertion shows that no bad answer was stored as a cache file.
        chunks.Add(net.Server.Url("/doc/chunks/new.json"));
        ServeIndex(chunks);
        Launch();
        string settingsCache = URLManager.GetCacheLocationFromUrl(net.Server.Url("/doc" + RemoteSettings))!;
        string indexCache = URLManager.GetCacheLocationFromUrl(net.Server.Url("/doc" + Index))!;
        // Compared byte for byte after the faulty launch, so even a rewrite that still parses
        // would be noticed.
        byte[] settingsBefore = File.ReadAllBytes(settingsCache), indexBefore = File.ReadAllBytes(indexCache);
        RestartProcess();
        net.Server.Fault = fault;

        // Wall time, because a server that stalls costs real seconds, which game time does not
        // show.
        var wall = System.Diagnostics.Stopwatch.StartNew();
        RegisterScenes();
        net.App.Host.LoadScene(0);
        // The first launch built the menu once, so the second build makes the count 2. The
        // condition also becomes true when the ten seconds are over, which is why the assertion
        // checks the count again.
        bool reached = net.RunUntil(() => menuBuilds > 1 || wall.Elapsed > TimeSpan.FromSeconds(10), 1_000_000);

        Assert.True(reached && menuBuilds > 1, $"no menu within 10 s of launch against {fault}");
        Assert.Equal(settingsBefore, File.ReadAllBytes(settingsCache));
        Assert.Equal(indexBefore, File.ReadAllBytes(indexCache));
        Assert.True(ExternalSettingsProvider.Ready);
        Assert.False(ExternalSettingsProvider.AdmobEnabled);
        Assert.Equal(chunks, ApplicationLoader.Updates.ContentUpdates);
        Assert.False(File.Exists(URLManager.GetCacheLocationFromUrl(chunks[^1])));
    }

    /// <summary>
    /// A file address, a bare path, another scheme on the server's own host, and http on a
    /// different host: each must be refused.
    /// </summary>
    [Theory]
    [InlineData("file:///etc")]
    [InlineData("/etc")]
    [InlineData("ftp://127.0.0.1/content")]
    [InlineData("http://elsewhere.invalid/content")]
    public void A_content_server_address_off_the_content_host_is_refused_and_no_bundle_resolves(string serverContentUrl)
    {
        net.Server.Documents[Index] = new JsonObject { ["ServerContentUrl"] = serverContentUrl, ["ContentUpdates"] = new JsonArray() }.ToJsonString();

        Launch();

        Assert.True(net.Logged("the content server address"));
        // A refused address is left empty rather than kept, and without it a bundle name resolves
        // to null instead of a path made from the refused value.
        Assert.Equal("", ApplicationLoader.Updates.ServerContentUrl);
        Assert.Null(BundlePathResolver.AsCommonContent("passwd"));
    }

    /// <summary>
    /// The cases are JSON cut off in the middle, an empty file, an escaped half of a surrogate
    /// pair, a number in place of the list, and two pages with the same id. The last one is
    /// well-formed JSON, so parsing alone would not find it.
    /// </summary>
    [Theory]
    [InlineData("{\"values\":[{\"id\":1,")]
    [InlineData("")]
    [InlineData("{\"values\":[{\"id\":1,\"alias\":\"\\ud800\"}]}")]
    [InlineData("{\"values\":7}")]
    [InlineData("{\"values\":[{\"id\":1},{\"id\":1}]}")]
    public void A_damaged_local_page_repository_is_set_aside_and_the_built_in_catalogue_comes_back(string damaged)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(URLManager.LocalPageRepository)!);
        File.WriteAllText(URLManager.LocalPageRepository, damaged);

        Launch();

        Assert.Equal([1u, 2u, 3u], Library.Pages.Items.Select(p => p.ID));
        Assert.Equal([1u, 2u, 3u], PagesOnDisk().Items.Select(p => p.ID));
        // The damaged text is kept unchanged next to the repository under its own suffix, while a
        // readable file takes the old place.
        Assert.Equal(damaged, File.ReadAllText(URLManager.LocalPageRepository + BuiltinRepositoryMerge.DAMAGED_SUFFIX));
        Assert.True(net.Logged("cannot be read"));
    }

    [Fact]
    public void Built_in_pages_of_a_new_version_reach_an_existing_install_and_the_user_state_stays()
    {
        // This launch creates the local repository that an existing install would have.
        Launch();
        var mine = PagesOnDisk();
        // The state is written straight to the file, as if an earlier process had saved it, so
        // that the next launch has to read it from there.
        mine.Get(1)!.Completed = true;
        mine.Get(2)!.notificationScheduled = true;
        File.WriteAllText(URLManager.LocalPageRepository, mine.ToJSON(false));
        RestartProcess();
        // The new version ships page 4 in "Animals" and a new book.
        var content = new ContentLibrary();
        // None of the new packaged pages is marked completed, so a completed page 1 after the
        // launch can only come from the user's file.
        for (uint id = 1; id <= 4; id++) content.Pages.Add(new Page(id, "picture" + id, "content.pictures", 1));
        content.Books.Add(new Book(100, "Animals") { pagesIDs = { 1, 2, 3, 4 } });
        content.Books.Add(new Book(101, "Plants") { pagesIDs = { 4 } });
        string folder = Path.Combine(builtIn, URLManager.COMMON_REPOSITORY_FOLDER);
        File.WriteAllText(Path.Combine(folder, URLManager.DEFAULT_PAGE_REPOSITORY_FILENAME), content.Pages.ToJSON(false));
        File.WriteAllText(Path.Combine(folder, URLManager.DEFAULT_BOOK_REPOSITORY_FILENAME), content.Books.ToJSON(false));

        Launch();

        Assert.Equal([1u, 2u, 3u, 4u], Library.Pages.Items.Select(p => p.ID));
        Assert.Equal([1u, 2u, 3u, 4u], Library.Books.Get("Animals")!.pagesIDs);
        Assert.Equal([4u], Library.Books.Get("Plants")!.pagesIDs);
        Assert.True(Library.Pages.Get(1)!.Completed);
        Assert.True(Library.Pages.Get(2)!.IsNotificationScheduled);
        Assert.True(PagesOnDisk().Get(1)!.Completed);
    }

    [Fact]
    public void Temporary_files_of_interrupted_writes_are_removed_at_start_and_nothing_else()
    {
        string saves = Path.Combine(net.DataPath, "Saves"), repositories = Path.Combine(net.DataPath, "Repositories");
        Directory.CreateDirectory(saves);
        Directory.CreateDirectory(repositories);
        // A temporary file is named with a dot, the target's file name, 32 lower-case hex digits
        // and .tmp; the "N" format of a Guid gives just such digits.
        string[] stale =
        [
            Path.Combine(saves, ".7.cbsave." + Guid.NewGuid().ToString("N") + ".tmp"),
            Path.Combine(saves, ".7.jpg." + Guid.NewGuid().ToString("N") + ".tmp"),
            Path.Combine(repositories, ".default_page_repository.json." + Guid.NewGuid().ToString("N") + ".tmp"),
        ];
        // Near misses that must survive: a .tmp file without the dot and the digits, a real save,
        // and a name of the right shape whose hex digits are in upper case.
        string[] kept = [Path.Combine(saves, "notes.tmp"), Path.Combine(saves, "7.cbsave"), Path.Combine(saves, ".x.ABCDEF0123456789ABCDEF0123456789.tmp")];
        foreach (string f in stale.Concat(kept)) File.WriteAllText(f, "{}");

        Launch();

        Assert.All(stale, f => Assert.False(File.Exists(f), f));
        Assert.All(kept, f => Assert.True(File.Exists(f), f));
    }

    /// <summary>
    /// A sign-in page saved in place of the chunk, an empty file, and JSON that was cut off.
    /// </summary>
    [Theory]
    [InlineData("<!DOCTYPE html><html><body>Sign in</body></html>")]
    [InlineData("")]
    [InlineData("{\"Pages\":[{\"id\":")]
    public void A_cached_chunk_that_no_longer_reads_is_removed_and_fetched_again(string cached)
    {
        var chunks = ServeChunks(1);
        // The cache path is derived from the address, so the bad copy lies where the loader looks
        // before it downloads.
        string cachePath = URLManager.GetCacheLocationFromUrl(chunks[0])!;
        Directory.CreateDirectory(Path.GetDirectoryName(cachePath)!);
        File.WriteAllText(cachePath, cached);

        Launch();

        Assert.Contains(1000u, Library.Pages.Items.Select(p => p.ID));
        // A usable cached copy would have meant no request at all; one request shows that the copy
        // was rejected and the chunk fetched a single time.
        Assert.Equal(1, net.Server.Count("GET", new Uri(chunks[0]).AbsolutePath));
        Assert.Equal(Chunk(1000), File.ReadAllText(cachePath));
        Assert.True(net.Logged("removed the unusable cached copy"));
    }

    [Fact]
    public void Chunks_that_fail_or_do_not_parse_are_skipped_and_the_others_are_added()
    {
        net.Server.Documents["/chunks/good0.json"] = Chunk(1000);
        net.Server.Documents["/chunks/good1.json"] = Chunk(1001);
        net.Server.Documents["/chunks/broken.json"] = "{\"Pages\": [";
        // Of the eleven entries two are good, three fail while being fetched or parsed, and six
        // are not accepted as addresses. The good ones stand first and last, so the bad ones
        // between them must not end the update.
        ServeIndex(
        [
            net.Server.Url("/doc/chunks/good0.json"),
            net.Server.Url("/status/500/chunks/x.json"),
            net.Server.Url("/reset/chunks/y.json"),
            net.Server.Url("/doc/chunks/broken.json"),
            "chunks/relative.json",
            "",
            "file:///etc/passwd",
            "/etc/passwd",
            "ftp://127.0.0.1/chunks/z.json",
            net.Server.Url("/doc/chunks/good1.json").Replace("127.0.0.1", "localhost", StringComparison.Ordinal),
            net.Server.Url("/doc/chunks/good1.json"),
        ]);

        Launch();

        Assert.Equal([1u, 2u, 3u, 1000u, 1001u], Library.Pages.Items.Select(p => p.ID));
        Assert.True(net.Logged($"({net.Server.Url("/doc/chunks/broken.json")}) error: \"the answer is not usable"));
        // An answer that does not parse must not stay in the cache, or later starts would read it
        // again.
        Assert.False(File.Exists(URLManager.GetCacheLocationFromUrl(net.Server.Url("/doc/chunks/broken.json"))));
        Assert.True(net.Logged($"({net.Server.Url("/status/500/chunks/x.json")}) error: "));
        Assert.True(net.Logged($"({net.Server.Url("/reset/chunks/y.json")}) error: "));
        Assert.Equal(6, net.CountLogged("ApplicationLoader.UpdateLibrary: entry"));
        Assert.Empty(Directory.EnumerateFiles(net.DataPath, "passwd", SearchOption.AllDirectories));
        Assert.Single(StartupLines());
    }

    [Fact]
    public void Cross_promotion_documents_are_read_and_a_failed_one_logs_its_line()
    {
        // Replaces the empty addresses from the constructor before the launch: the offers can be
        // read, while the creatives get status 500, so each document must succeed or fail on its
        // own.
        UseSettings(
            ("crossPromoURL", net.Server.Url("/doc/crosspromo/offers.json")),
            ("crossPromoCreativeConfigUrl", net.Server.Url("/status/500/crosspromo/creatives.json")));
        net.Server.Documents[RemoteSettings] = "{\"cpe\":true,\"cpfe\":true}";
        net.Server.Documents["/crosspromo/offers.json"] =
            "{\"ItemsList\":[{\"Name\":\"A\",\"PackageName\":\"org.a\",\"W\":1},{\"Name\":\"B\",\"PackageName\":\"org.b\",\"W\":3}]}";
        ServeChunks(1);

        Launch();

        // Sorted before the comparison, so the test does not depend on the order in which the
        // offers are kept.
        Assert.Equal(["A", "B"], CrossPromoManager.Offers!.Select(o => o.Name).Order());
        Assert.Equal(1, net.Server.Count("GET", "/status/500/crosspromo/creatives.json"));
        Assert.Equal(1, net.CountLogged("CrossPromoCreativesConfig loader error: "));
        Assert.Equal(0, net.CountLogged("CrossPromo loader error: "));
        Assert.False(CrossPromoCreativeManager.HasCreatives);
        Assert.Single(StartupLines());
    }

    /// <summary>
    /// A clock that moves only when a test sets Now. Its local zone is UTC, so local times in the
    /// test are the same on every machine.
    /// </summary>
    private sealed class ManualTimeProvider(DateTimeOffset now) : TimeProvider
    {
        public DateTimeOffset Now = now;
        public override DateTimeOffset GetUtcNow() => Now;
        public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
    }

    /// <summary>
    /// The limit itself does not count: exactly 24 hours gives false, and a single tick more gives
    /// true.
    /// </summary>
    [Theory]
    [InlineData(0L, false)]
    [InlineData(TimeSpan.TicksPerHour * 24, false)]
    [InlineData(TimeSpan.TicksPerHour * 24 + 1, true)]
    public void An_update_is_needed_only_more_than_24_hours_after_the_last_one(long ticksLater, bool expected)
    {
        var t0 = new DateTimeOffset(2030, 3, 15, 10, 0, 0, TimeSpan.Zero);
        var clock = new ManualTimeProvider(t0);
        // Set before the launch, so that the start records t0 as the time of the last update.
        LocalClock.Provider = clock;
        net.StopServer();
        Launch();
        // The server is stopped, so this also shows that an update without a network still sets
        // the time.
        Assert.Equal(t0.DateTime, ApplicationLoader.LastUpdateTime);

        clock.Now = t0.AddTicks(ticksLater);

        Assert.Equal(expected, ApplicationLoader.ApplicationNeedUpdate);
    }

    [Fact]
    public void Without_a_menu_scene_the_start_screen_stays_and_says_why()
    {
        // Registers the start scene alone; Launch would add the menu as well.
        SceneManager.Register(SceneRegistry.START, 0, StartScene.Build);
        net.StopServer();
        net.App.Host.LoadScene(0);

        Assert.True(net.RunUntil(() => net.Logged("is not registered; staying on the start screen"), 1_000));
        // Some frames more show that the screen stays after the message and does not leave a
        // little later.
        net.RunFrames(5);

        Assert.Equal(SceneRegistry.START, SceneManager.ActiveScene.Name);
        Assert.NotNull(EngineObject.FindObjectOfType<StartScreen>());
    }
}
