/*
 * Runs the gallery over a library of twelve generated pictures and searches it with simulated keys
 * and clicks, at three window sizes. AddLibrary writes the preview bundle and registers pages,
 * textures and books in the static Library, which has to happen before the gallery scene loads.
 * The test then waits, after each input, until the IDs shown in the grid equal those that Ids
 * derives from the expected aliases. The queries build on one another, so a step relies on the
 * text and focus the previous one left.
 */
using Huebook.App;
using Huebook.Content;
using Huebook.Engine.Bundles;
using Huebook.Engine.Core;
using Huebook.Engine.Hosts;
using Huebook.Engine.Input;
using Huebook.Engine.Rendering;
using Huebook.Engine.UI;
using Huebook.Scenes;
using Huebook.TestSupport;
using Huebook.UI;

namespace Huebook.UiTests;

/// <summary>Typing in the gallery's search field, in the window, through the keyboard's path.</summary>
public sealed class GallerySearchWindowTests
{
    private const string BUNDLE = "content.search";

    // alias, book: titles come from the aliases ("red-fox" shows "Red fox")
    private static readonly (string alias, string book)[] pictures =
    [
        ("red-fox", "Animals"), ("blue-whale", "Oceans"), ("snow-owl", "Animals"), ("fox-glove", "Flowers"),
        ("rose-garden", "Flowers"), ("église-bleue", "Buildings"), ("old-mill", "Buildings"), ("sea-turtle", "Oceans"),
        ("tulip-field", "Seasons"), ("autumn-oak", "Seasons"), ("lotus", "Mandalas"), ("star-wheel", "Mandalas"),
    ];

    private static Texture2D Solid(int i)
    {
        var t = new Texture2D(8, 8);
        // An 8 by 8 texture needs exactly 64 pixels. The factors keep all twelve colours distinct
        // and within a byte: i = 11 gives (227, 57, 211). From i = 13 red would reach 261 and wrap
        // to 5.
        t.SetPixels32(Enumerable.Repeat(new Color32((byte)(40 + i * 17), (byte)(200 - i * 13), (byte)(90 + i * 11), 255), 64).ToArray());
        t.Apply();
        return t;
    }

    private static void AddLibrary(string streaming)
    {
        var bundle = new AssetBundleBuilder();
        // Preview names count from 1 to match the page IDs, so pictures[0] is preview_1; the
        // Texture entries below look them up by the same name.
        for (int i = 0; i < pictures.Length; i++) bundle.AddTexture("preview_" + (i + 1), Solid(i));
        Directory.CreateDirectory(Path.Combine(streaming, "Bundles"));
        File.WriteAllBytes(Path.Combine(streaming, "Bundles", BUNDLE), bundle.Build());
        var books = new Dictionary<string, Book>();
        for (int i = 0; i < pictures.Length; i++)
        {
            uint id = (uint)i + 1;
            // The ID doubles as the day of the month, two digits wide, so page 12 is dated
            // 20240112; the last argument is the ID of the preview texture.
            var page = new Page(id, "picture_" + id, BUNDLE, pictures[i].alias, id) { from = $"202401{id:00}" };
            page.UpdateAvailability();
            Library.Textures.Add(new Huebook.Content.Texture(id, "preview_" + id, BUNDLE));
            Library.Pages.Add(page);
            Library.Books.BookAll!.AddPage(id);
            string name = pictures[i].book;
            // Books are created when their name first turns up, numbered by how many exist
            // already: Animals gets 40, Oceans 41, Flowers 42.
            if (!books.TryGetValue(name, out var book)) books[name] = book = new Book(40 + (uint)books.Count, name);
            book.AddPage(id);
        }
        foreach (var book in books.Values) Library.Books.Add(book);
    }

    /// <summary>
    /// Page IDs are index + 1, so "red-fox" gives 1 and "fox-glove" 4. Aliases must be passed in
    /// the order of the pictures array, because Shown sorts its IDs before the comparison. An
    /// unknown alias yields -1 + 1 = 0, an ID no page has, so the comparison fails.
    /// </summary>
    private static uint[] Ids(params string[] aliases) => aliases.Select(a => (uint)Array.FindIndex(pictures, p => p.alias == a) + 1).ToArray();

    [Theory]
    [InlineData(1280, 800)]
    [InlineData(800, 900)]
    [InlineData(1920, 1080)]
    public void Typing_filters_the_grid_across_books_and_Escape_brings_the_tab_back(int width, int height)
    {
        var data = new TempDirectory("huebook-search-");
        string streaming = Path.Combine(data.Path, "streaming");
        try
        {
            AppInfo.Configure(new AppOptions { DataPath = data.Path, StreamingAssetsPath = streaming, DevelopmentBuild = true });
            Preferences.Reset();
            // Declared inside the try, so the window is closed before the finally block deletes
            // the data directory.
            using var host = new WindowHost(new HostOptions { Width = width, Height = height, Audio = false });
            var steps = new HostSteps(host, maxFrames: 600);
            AddLibrary(streaming);
            GameFeature.UserProperties.TermsOfUseAccepted = true;
            SceneRegistry.RegisterAll();
            host.LoadScene(MenuScene.GALLERY);
            host.RunFrames(2);
            var grid = EngineObject.FindObjectOfType<GridBuilder>()!;
            var search = EngineObject.FindObjectOfType<GallerySearch>()!;
            // Sorting makes the checks independent of the order in which the grid lays out its
            // cards.
            uint[] Shown() => grid.DisplayedPageItems.OfType<UIPageItem>().Select(t => t.ID).OrderBy(id => id).ToArray();
            steps.Until(() => Shown().Length == pictures.Length, "the first tab did not fill the grid");
            // Kept to prove after Escape that the very same tab is active again.
            var tab = grid.HeaderBuilder!.ActiveHeader!;

            // where it sits: inside the title row, clear of the title, the round buttons, the tabs and their arrows
            var box = RectTransformUtility.WorldRect(search.Field!.RectTransform!);
            var header = RectTransformUtility.WorldRect((RectTransform)steps.Find("MenuCanvas/Column/Header").Transform);
            var tabs = RectTransformUtility.WorldRect((RectTransform)steps.Find("MenuCanvas/Column/Header/Tabs").Transform);
            var title = steps.Find<Text>("MenuCanvas/Column/Header/Title");
            var music = RectTransformUtility.WorldRect((RectTransform)steps.Find("MenuCanvas/Column/Header/MusicBack").Transform);
            // World units per unit of the requested window width, taken from the header that spans
            // the window. A header 2560 wide in a 1280 window gives 2, and the limits below scale
            // with it.
            float k = header.Width / width;
            // Measures to the end of the title's text rather than its rectangle, which may be
            // wider than the words.
            Assert.True(box.XMin >= RectTransformUtility.WorldRect(title.RectTransform!).XMin + title.PreferredWidth * k, $"the search box {box} covers the title");
            Assert.True(box.XMax <= music.XMin && box.YMin >= tabs.YMax && box.YMax <= header.YMax, $"the search box {box} leaves its row");
            Assert.InRange(box.Width / k, 240f, MenuScene.SEARCH_WIDTH);
            var hint = search.Field.Placeholder!;
            Assert.True(hint.PreferredWidth <= hint.RectTransform!.Rect.Width, "the placeholder is cut");

            steps.Chord(KeyCode.LeftControl, KeyCode.F);
            Assert.True(search.Field.IsFocused);
            steps.Type("fox");
            steps.Until(() => Shown().SequenceEqual(Ids("red-fox", "fox-glove")), "typing 'fox' did not leave the two foxes");
            Assert.True(search.TabsGroup!.Alpha < 1f);
            host.RunFrames(30);
            host.CaptureNextFrame(Artifacts.PathOf($"gallery-search-{width}x{height}.png"));
            host.RunFrame();

            // book names match as well as titles, and neither case nor accents count
            steps.Chord(KeyCode.LeftControl, KeyCode.A);
            // Ctrl+A has selected the old query, so typing replaces it. No title contains this
            // word; the two matches come from their book alone.
            steps.Type("ANIMALS");
            steps.Until(() => Shown().SequenceEqual(Ids("red-fox", "snow-owl")), "the book name did not match");
            steps.Chord(KeyCode.LeftControl, KeyCode.A);
            steps.Type("eglise");
            steps.Until(() => Shown().SequenceEqual(Ids("église-bleue")), "the accent-free spelling did not match");
            // Typed without Ctrl+A, this extends the query to "eglise red". Each word matches some
            // picture, but no picture matches both, so the grid empties.
            steps.Type(" red");
            steps.Until(() => Shown().Length == 0, "a word no picture has still matched");
            var none = steps.Find<Text>("MenuCanvas/Column/Grid/NoMatches");
            Assert.Equal("No pictures match \u201ceglise red\u201d", none.Value);
            host.RunFrames(10);
            host.CaptureNextFrame(Artifacts.PathOf($"gallery-search-none-{width}x{height}.png"));
            host.RunFrame();

            steps.Key(KeyCode.Escape);
            steps.Until(() => Shown().Length == pictures.Length, "Escape did not bring the tab's pictures back");
            Assert.False(search.IsActive);
            Assert.Equal("", search.Field.Value);
            Assert.False(none.SceneObject.ActiveInHierarchy);
            Assert.Same(tab, grid.HeaderBuilder.ActiveHeader);
            Assert.False(host.QuitRequested);

            // the ✕ clears as well; a shortcut key typed into the field was only text
            steps.Click(search.Field);
            steps.Type("owl");
            steps.Until(() => Shown().SequenceEqual(Ids("snow-owl")), "typing 'owl' did not find the owl");
            steps.Click(search.ClearButton!);
            steps.Until(() => Shown().Length == pictures.Length, "the clear button did not bring the pictures back");
            Assert.False(search.ClearButton!.SceneObject.ActiveSelf);

            // with the field let go, Escape still ends the search first, and does not leave the app
            steps.Click(search.Field);
            steps.Type("whale");
            steps.Until(() => Shown().SequenceEqual(Ids("blue-whale")), "typing 'whale' did not find the whale");
            // World coordinates run upwards, so the click below lands 20 units inside the grid's
            // lower left corner, outside the field, and takes the focus from it.
            var gridBox = RectTransformUtility.WorldRect((RectTransform)steps.Find("MenuCanvas/Column/Grid").Transform);
            steps.Click(new System.Numerics.Vector2(gridBox.XMin + 20, gridBox.YMin + 20));
            Assert.False(search.Field.IsFocused);
            steps.Key(KeyCode.Escape);
            steps.Until(() => Shown().Length == pictures.Length, "Escape did not end the search");
            Assert.False(host.QuitRequested);
        }
        finally
        {
            Preferences.Reset();
            try
            {
                // A directory that cannot be deleted must not fail the test, nor replace the
                // exception of a failed assertion, as a throw from a finally block would.
                data.Dispose();
            }
            catch (IOException)
            {
            }
        }
    }
}
