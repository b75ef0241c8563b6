/*
 * Checks the gallery menu from the outside: its strip of book tabs, its picture tiles, and what
 * the back key does. The tests put pages and books into the library first, then call LoadMenu,
 * send clicks, wheel turns or keys through the fixture's host and run frames before reading the
 * result. The remembered tab, selected page and scroll position live in GameManager, so a test can
 * leave the menu, load it again and see what was kept. Window size and remembered alias have to be
 * set before LoadMenu, as the tests read what the menu made of them while loading.
 */
using Huebook.App;
using Huebook.Content;
using Huebook.Device;
using Huebook.Engine.Core;
using Huebook.Engine.Input;
using Huebook.Engine.UI;
using Huebook.UI;

namespace Huebook.Tests.UI;

public sealed class GalleryHeaderTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so a case gets its own fixture,
    /// and Dispose ends it even when an assertion fails.
    /// </summary>
    private readonly GalleryFixture fx = new();

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// The books are added out of tab order on purpose: the third argument is the priority, the
    /// rest are page ids. "Featured" has priority 5 and one page, "Zoo" and "Animals" share
    /// priority 0, and "Empty" has the highest priority, 9, but no pages, so priority alone must
    /// not earn it a tab.
    /// </summary>
    private void AddCatalogue()
    {
        fx.AddPages(1, 40);
        fx.AddBook(40, "Zoo", 0, 1, 2, 3);
        fx.AddBook(41, "Animals", 0, 4, 5);
        fx.AddBook(42, "Featured", 5, 6);
        fx.AddBook(43, "Empty", 9);
    }

    private static GalleryHeaderBuilder Header(GridBuilder grid) => grid.HeaderBuilder!;

    /// <summary>
    /// Reads the labels as displayed, in strip order. They are in upper case while the aliases are
    /// not, so tests that need the book itself compare Book.Alias instead.
    /// </summary>
    private static string[] Labels(GridBuilder grid) => Header(grid).GalleryHeaders.Select(h => h.Label!.Value).ToArray();

    [Theory]
    [InlineData("", "All")]
    [InlineData("Zoo", "Zoo")]
    [InlineData("In Progress", "All")] // remembered, but that book has no pages any more
    public void Tabs_are_books_with_pages_by_priority_then_name_my_artworks_last_even_empty_and_the_remembered_one_is_switched_on(string remembered, string expected)
    {
        AddCatalogue();
        GameManager.Instance!.LastUsedBookAlias = remembered;

        var grid = fx.LoadMenu();

        // Featured (5) comes before Animals and Zoo (both 0, so sorted by name). Empty is missing
        // although its priority is 9, while My Artworks stays without any page.
        Assert.Equal(new[] { "ALL", "FEATURED", "ANIMALS", "ZOO", "MY ARTWORKS" }, Labels(grid));
        Assert.Equal(expected, Header(grid).ActiveHeader!.Book!.Alias);
        Assert.Single(Header(grid).GalleryHeaders, h => h.ToggleButton!.IsOn);
        Assert.Equal(expected, grid.ActiveBookAlias);
        Assert.Equal(Library.Books.Get(expected)!.Pages.Count, grid.DisplayedPageItems.Count);
        // The fallback is written back: a remembered "" or "In Progress" has become "All" by now,
        // so the next load does not meet the stale alias again.
        Assert.Equal(expected, GameManager.Instance.LastUsedBookAlias);
    }

    [Theory]
    [InlineData(1920, false)]
    [InlineData(800, true)]
    public void Tabs_wider_than_the_window_get_arrows_and_the_wheel_and_the_arrows_move_the_strip(int width, bool overflows)
    {
        // With All and My Artworks, these fill 1920 px without overflowing it.
        fx.AddPages(1, 13);
        string[] names = ["Animals", "Food", "Mandalas", "Patterns", "Pixel Art", "Seasons", "Flowers", "Vehicles",
            "Birds", "Oceans", "Castles", "Robots", "Gardens"];
        // Book i holds just page i + 1, which is enough to give it a tab; 13 books with All and My
        // Artworks make 15 tabs.
        for (int i = 0; i < names.Length; i++) fx.AddBook(40 + (uint)i, names[i], 0, (uint)i + 1);
        fx.Host.Resize(width, 900);
        var grid = fx.LoadMenu();
        // Overflow depends on measured tab widths, so layout gets a few frames before the arrows
        // are read.
        fx.Host.RunFrames(3);
        var arrows = EngineObject.FindObjectOfType<GalleryTabArrows>()!;
        var strip = arrows.Strip!;

        Assert.Equal(overflows, arrows.Overflows);
        Assert.Equal(overflows, arrows.Right!.SceneObject.ActiveSelf);
        // The rest scrolls the strip, which is possible only when the tabs overflow.
        if (!overflows) return;
        // At position 0 there is nothing further left: the arrow cannot be used until the strip
        // has moved.
        Assert.False(arrows.Left!.IsInteractable());
        Assert.Equal(0f, strip.HorizontalNormalizedPosition, 3);

        fx.Click(arrows.Right);
        fx.Host.RunFrames(2);
        float afterArrow = strip.HorizontalNormalizedPosition;
        Assert.True(afterArrow > 0.05f, $"the strip is at {afterArrow}");
        Assert.True(arrows.Left.IsInteractable());

        // A wheel step of -1 moves the strip towards its end, so the position has to grow. The
        // pointer is put on the strip's centre so that the strip receives the wheel.
        fx.Host.Wheel(-1, GalleryFixture.CentreOf(strip));
        fx.Host.Play();
        // Ends any motion left from the wheel, so that the position read next and the clicks below
        // start from a strip at rest.
        strip.StopMovement();
        Assert.True(strip.HorizontalNormalizedPosition > afterArrow, $"{strip.HorizontalNormalizedPosition} after the wheel, {afterArrow} before");

        // Eight clicks must be enough to reach the end, and any left over must not carry the strip
        // past 1.
        for (int i = 0; i < 8; i++) fx.Click(arrows.Right);
        fx.Host.RunFrames(2);
        Assert.Equal(1f, strip.HorizontalNormalizedPosition, 3);
        Assert.False(arrows.Right.IsInteractable());
        // Every label is whole: no tab is narrower than its text.
        Assert.All(Header(grid).GalleryHeaders, h => Assert.True(((RectTransform)h.Transform).Rect.Width >= h.Label!.PreferredWidth));
    }

    [Fact]
    public void When_in_progress_loses_its_last_picture_the_completed_tab_is_on_and_in_sight()
    {
        fx.AddPages(1, 6);
        string[] names = ["Animals", "Food", "Mandalas", "Patterns", "Pixel Art", "Seasons", "Flowers", "Vehicles"];
        for (int i = 0; i < names.Length; i++) fx.AddBook(40 + (uint)i, names[i], 0, 1);
        // Page 2 is the one completed picture. In Progress is remembered but has no page, and
        // since Completed has one, the menu must fall back to Completed. With no completed picture
        // the fallback is All, as in the first test.
        var page = Library.Pages.Get(2)!;
        page.Completed = true;
        Library.Books.Completed!.AddPage(page);
        GameManager.Instance!.LastUsedBookAlias = Book.SPECIAL_ALIAS_IN_PROGRESS;
        // At 800 px the tabs do not all fit, so the active tab near the end is in sight only if
        // the strip was scrolled to it.
        fx.Host.Resize(800, 900);

        var grid = fx.LoadMenu();
        fx.Host.RunFrames(3);

        var active = Header(grid).ActiveHeader!;
        Assert.Equal(Book.SPECIAL_ALIAS_COMPLETED, active.Book!.Alias);
        Assert.Single(Header(grid).GalleryHeaders, h => h.ToggleButton!.IsOn);
        var strip = RectTransformUtility.WorldRect(EngineObject.FindObjectOfType<GalleryTabArrows>()!.Strip!.Viewport!);
        var tab = RectTransformUtility.WorldRect((RectTransform)active.Transform);
        // Both edges of the tab must lie within the viewport; half a unit is allowed for rounding.
        Assert.True(tab.XMin >= strip.XMin - 0.5f && tab.XMax <= strip.XMax + 0.5f, $"tab {tab} outside the strip {strip}");
    }

    [Fact]
    public void Switching_tabs_shows_the_new_book_from_the_top_and_returning_from_a_picture_restores_the_place()
    {
        AddCatalogue();
        var grid = fx.LoadMenu();
        var scroll = grid.ScrollRectItem!;
        var manager = GameManager.Instance!;

        // Scroll down the "All" tab, then open the picture of a tile in view.
        scroll.VerticalNormalizedPosition = 0.6f;
        fx.Host.RunFrames(3);
        var viewport = RectTransformUtility.WorldRect(scroll.Viewport!);
        // An index above 10 keeps the tile away from the first rows, so a saved index or position
        // left at its start value would show. Its centre must be inside the viewport for the click
        // to land on it.
        var tile = GalleryFixture.PageTiles(grid).First(t => t.SiblingIndex > 10 && viewport.Contains(GalleryFixture.CentreOf(t)));
        fx.Click(tile);
        Assert.Equal((int)tile.ID, manager.SelectedPageId);
        Assert.Equal(tile.SiblingIndex, manager.LastPageItemIndex);
        Assert.Equal(0.6f, manager.LastPagePosition, 2);
        // The scene change runs over several frames, so the menu is loaded again only after the
        // coloring scene has become active.
        fx.RunUntil(() => SceneManager.ActiveScene.Name == GameManager.GAME_SCENE_NAME_NUMBERS, "the coloring scene did not open");

        // Back in the menu: same tab, same place.
        grid = fx.LoadMenu();
        Assert.Equal("All", Header(grid).ActiveHeader!.Book!.Alias);
        Assert.Equal(0.6f, grid.ScrollRectItem!.VerticalNormalizedPosition, 2);

        // Another tab starts at the top and is remembered.
        var zoo = Header(grid).GalleryHeaders.Single(h => h.Book!.Alias == "Zoo");
        fx.Click(zoo);
        fx.Host.RunFrames(5);
        Assert.Equal("Zoo", grid.ActiveBookAlias);
        // The IDs are sorted before comparing, so this checks which tiles are shown and not their
        // order.
        Assert.Equal(new uint[] { 1, 2, 3 }, GalleryFixture.PageTiles(grid).Select(t => t.ID).Order());
        Assert.Equal(0f, grid.Container!.AnchoredPosition.Y, 1); // one row: at the top, nothing to scroll
        Assert.Equal("Zoo", manager.LastUsedBookAlias);
        // Filling the grid for another tab must not add a second scroll listener beside the first.
        Assert.Equal(1, grid.ScrollRectItem.OnValueChanged.ListenerCount);

        // Going back to a tab by hand starts at the top too.
        fx.Click(Header(grid).GalleryHeaders[0]);
        // Position 1 is the top. The 0.6 saved on leaving for the picture must not be applied when
        // a tab is chosen by hand.
        fx.Host.RunFrames(5);
        Assert.Equal(1f, grid.ScrollRectItem.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void A_tap_opens_the_page_once_and_further_taps_wait_for_the_scene_change()
    {
        fx.AddPages(1, 4);
        var grid = fx.LoadMenu();
        var view = EngineObject.FindObjectOfType<MainView>()!;
        var tiles = GalleryFixture.PageTiles(grid).ToList();
        var hover = tiles[1].SceneObject.GetComponent<GalleryTileHover>()!;

        fx.Host.Input.MousePosition = GalleryFixture.CentreOf(tiles[1]);
        // The hover growth is animated, so it gets 15 frames to pass a scale of 1.01.
        fx.Host.RunFrames(15);
        Assert.True(hover.PointerInside);
        Assert.True(tiles[1].Transform.LocalScale.X > 1.01f);

        fx.Host.Tap(GalleryFixture.CentreOf(tiles[1]));
        fx.Host.Play();
        Assert.Equal((int)tiles[1].ID, GameManager.Instance!.SelectedPageId);
        // From the tap until the coloring scene is active, this flag is false, and it is what
        // makes further taps be refused.
        Assert.False(GameManager.CanSwitchScene);
        Assert.True(view.PreloaderShown);
        Assert.Equal(EventReporterEvents.PICTURE_SELECT_EVENT, fx.Reports.Single().message);
        // The event carries the page ID plus one: page 2 is reported as 3.
        Assert.Equal((int)tiles[1].ID + 1, fx.Reports.Single().parameters["parameter"]);

        // Calls the handler directly, so the refusal is tested in the tile itself, whatever the
        // preloader does with pointer input. Selection and report count must stay as they were.
        tiles[0].OnItemClick();
        Assert.Equal((int)tiles[1].ID, GameManager.Instance.SelectedPageId);
        Assert.Single(fx.Reports);
        Assert.True(fx.App.Logged("AbstractUIPageItem.OnItemClick: Rejected due to scene switch in progress"));

        fx.RunUntil(() => SceneManager.ActiveScene.Name == GameManager.GAME_SCENE_NAME_NUMBERS, "the coloring scene did not open");
        Assert.True(GameManager.CanSwitchScene);
    }

    [Fact]
    public void The_back_key_closes_a_full_screen_ad_as_its_close_button_would_and_the_application_stays()
    {
        fx.AddPages(1, 2);
        fx.LoadMenu();
        // Counts the callback handed to the ad screen. Exactly 1 shows that the key closed the ad
        // through the same callback and did not fire it twice.
        int closed = 0;
        var screen = Huebook.Ads.HouseAdScreen.Prepare();
        screen.ShowFullscreen(Resources.LoadBytes("Ads/HouseInterstitial", ".png")!, 0f, () => closed++, null, null);
        Assert.True(screen.FullscreenVisible);

        fx.Host.Key(KeyCode.Escape);
        fx.Host.Play();

        Assert.False(screen.FullscreenVisible);
        Assert.Equal(1, closed);
        Assert.False(AppInfo.IsQuitting);
    }

    [Fact]
    public void The_back_key_closes_the_open_settings_screen_first_and_then_leaves_the_application()
    {
        fx.AddPages(1, 2);
        fx.LoadMenu();
        SettingsScreenController.ActiveController!.Toggle();
        fx.Host.RunFrames(2);
        var settings = SettingsScreenController.ActiveController.SettingsScreen!.SceneObject;
        Assert.True(settings.ActiveInHierarchy);

        // One key press must do one thing: with settings open it closes them and stops there. The
        // second press finds nothing open and quits.
        fx.Host.Key(KeyCode.Escape);
        fx.Host.Play();
        Assert.False(settings.ActiveInHierarchy);
        Assert.False(AppInfo.IsQuitting);

        fx.Host.Key(KeyCode.Escape);
        fx.Host.Play();
        Assert.True(AppInfo.IsQuitting);
    }
}
