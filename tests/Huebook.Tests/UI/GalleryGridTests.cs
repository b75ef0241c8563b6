/*
 * Checks the page grid of the menu through the headless host: tile order, offer placement, tile
 * pooling, preview loading, scrolling and layout after a resize. Tests fill the catalogue with
 * pages and books, set external settings and the offer source where needed, then call LoadMenu,
 * which writes the bundle, loads the scene and returns once the grid is placed. Pages have to be
 * added before that, because the fixture writes its bundle only once. From then on a test drives
 * the grid with UpdatePages, input or RunUntil, and compares the displayed tiles with engine state
 * such as sibling order and loaded bundles. The preview window test uses BuildBareGrid instead, to
 * get a fixed two-column layout without the menu around it.
 */
using System.Numerics;
using Huebook.App;
using Huebook.Content;
using Huebook.Engine.Core;
using Huebook.Engine.UI;
using Huebook.Engine.UI.Layout;
using Huebook.Scenes;
using Huebook.TestSupport;
using Huebook.UI;

namespace Huebook.Tests.UI;

public sealed class GalleryGridTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each one starts with its
    /// own app, library and bundle, and Dispose tears them down afterwards.
    /// </summary>
    private readonly GalleryFixture fx = new();

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// Ids in display order. PageTiles filters by type, so offer tiles drop out and the list can be
    /// shorter than DisplayedPageItems.
    /// </summary>
    private static List<uint> ShownIds(GridBuilder grid) => GalleryFixture.PageTiles(grid).Select(t => t.ID).ToList();

    [Fact]
    public void Pages_show_newest_first_with_equal_dates_in_book_order_and_without_future_pictures()
    {
        fx.AddPage(1, "20240105");
        fx.AddPage(2, "20240103");
        fx.AddPage(3, "20240105");
        // Dated far in the future, so this page must be missing from both lists below although
        // book 40 contains it.
        fx.AddPage(4, "20990101");
        fx.AddPage(5, "20240101");
        // Pages 1 and 3 share a date. The book lists 1 before 3, and that order has to survive the
        // sort by date, which gives 1, 3, 2, 5.
        fx.AddBook(40, "Mixed", 0, 2, 1, 4, 5, 3);

        var grid = fx.LoadMenu();
        Assert.Equal(new uint[] { 1, 3, 2, 5 }, ShownIds(grid)); // "All": ids ascending, then by date

        grid.UpdatePages(Library.Books.Get(40));

        Assert.Equal(new uint[] { 1, 3, 2, 5 }, ShownIds(grid));
        Assert.Equal("Mixed", grid.ActiveBookAlias);
        // Display order, sibling order and the tiles' own indices agree.
        Assert.Equal(Enumerable.Range(0, 4), grid.DisplayedPageItems.Select(t => t.SiblingIndex));
        Assert.Equal(Enumerable.Range(0, 4), grid.DisplayedPageItems.Select(t => t.Transform.GetSiblingIndex()));
    }

    /// <summary>
    /// Expected positions are i + 1 apart, because i page tiles lie between two offers: 2 and 13
    /// for i = 10. They need not begin at s: with s = 8 and i = 5 there is one at 2 as well. In
    /// each row the number of positions is the smaller of the offers available and pages / i in
    /// whole numbers, so 25 / 10 allows two, and 3 / 10 none.
    /// </summary>
    public static TheoryData<int, int, int, int, int[]> CrossPromoCases => new()
    {
        // pages, s, i, offers available, cross-promotion positions
        { 25, 2, 10, 5, [2, 13] },
        { 25, 8, 5, 9, [2, 8, 14, 20, 26] },
        { 25, 2, 10, 1, [2] },
        { 25, 2, 10, 0, [] },
        { 3, 2, 10, 5, [] },
    };

    [Theory]
    [MemberData(nameof(CrossPromoCases))]
    public void Cross_promotion_tiles_sit_at_every_interval_after_the_start_until_offers_or_pages_run_out(int pages, int s, int i, int offers, int[] positions)
    {
        fx.AddPages(1, (uint)pages);
        fx.AddPages(100, 5);
        fx.AddBook(40, "Big", 0, Enumerable.Range(1, pages).Select(n => (uint)n).ToArray());
        fx.AddBook(41, "Small", 0, 100, 101, 102, 103, 104);
        // The settings and the offer source have to be in place before LoadMenu, because the grid
        // is already filled while the menu loads.
        ExternalSettingsProvider.FromJson("{\"cpe\":true,\"gc\":{\"s\":" + s + ",\"i\":" + i + "}}");
        var source = new ListedOffers(offers);
        GridBuilder.CrossPromoSource = source;
        var grid = fx.LoadMenu();

        // A small book first (no room for an offer), so the big one reuses page tiles and adds new offer tiles.
        grid.UpdatePages(Library.Books.Get(41));
        grid.UpdatePages(Library.Books.Get(40));

        var tiles = grid.DisplayedPageItems;
        // Offers are inserted between pages and replace none of them: 25 pages with two offers
        // make 27 tiles.
        Assert.Equal(pages + positions.Length, tiles.Count);
        Assert.Equal(positions, Enumerable.Range(0, tiles.Count).Where(n => tiles[n] is UICrossPromoItem).ToArray());
        Assert.IsType<UIPageItem>(tiles[^1]);
        // What is shown is what the container holds, in the same order.
        var active = Enumerable.Range(0, grid.Container!.ChildCount).Select(n => grid.Container.GetChild(n))
            .Where(t => t.SceneObject.ActiveSelf).ToList();
        // Pooled tiles that are not in use stay in the container as inactive children, so only the
        // active ones are compared.
        Assert.Equal(tiles.Select(t => t.Transform), active);
        Assert.Equal(Enumerable.Range(0, tiles.Count), tiles.Select(t => t.SiblingIndex));
        var promos = tiles.OfType<UICrossPromoItem>().ToList();
        // The numbers in the names must rise from 0 in display order, so offers are taken in
        // sequence with no repeat or gap.
        Assert.Equal(promos.Select((_, n) => "APP " + n), promos.Select(p => p.Name!.Value));
        // The source must have been asked even in the case with three pages, where offers exist
        // but none is shown.
        if (offers > 0) Assert.True(source.RandomRequests > 0 && source.PersistentRequests == 0);
    }

    [Fact]
    public void Persistent_offers_ask_for_the_previous_selection()
    {
        fx.AddPages(1, 12);
        // With cpp set, the selection goes through the persistent request instead of the random
        // one. No gc values are given, so the positions come from the defaults: one offer among 12
        // pages, at index 2.
        ExternalSettingsProvider.FromJson("{\"cpe\":true,\"cpp\":true}");
        var source = new ListedOffers(3);
        GridBuilder.CrossPromoSource = source;

        var grid = fx.LoadMenu();

        Assert.IsType<UICrossPromoItem>(grid.DisplayedPageItems[2]);
        Assert.True(source.PersistentRequests > 0);
        Assert.Equal(0, source.RandomRequests);
        Assert.True(fx.App.Logged("GridBuilder: pages: 12, offers: 1"));
    }

    [Fact]
    public async Task Offer_tiles_load_their_image_over_http_and_open_the_offer_or_its_store_page()
    {
        await using var server = new LoopbackServer();
        var links = fx.CaptureLinks();
        fx.AddPages(1, 60);
        // The second offer far enough down that four columns leave it out of view.
        ExternalSettingsProvider.FromJson("{\"cpe\":true,\"gc\":{\"s\":2,\"i\":30}}");
        var source = new ListedOffers(0);
        source.Offers.Add(new ListedOffers.Offer("Web app", "org.example.web", server.Url("/image/32x16/web.png"), "https://example.org/web"));
        // This offer has no link of its own, so opening it must lead to a store page that carries
        // its id.
        source.Offers.Add(new ListedOffers.Offer("Store app", "org.example.store", server.Url("/image/16x16/store.png")));
        GridBuilder.CrossPromoSource = source;
        var grid = fx.LoadMenu();
        var offers = grid.DisplayedPageItems.OfType<UICrossPromoItem>().ToList();
        // Thirty page tiles separate the offers: 2 + 30 + 1 = 33. With four columns, index 33 is
        // in the ninth row.
        Assert.Equal(new[] { 2, 33 }, offers.Select(o => o.SiblingIndex));

        fx.RunUntil(() => offers[0].OfferCover!.Sprite is not null, "the offer image did not arrive");
        Assert.Equal(32, offers[0].OfferCover!.Sprite!.Texture.Width);
        // The wide image fills the tile's cover: the sprite is its centre, cut to the cover's shape.
        var frame = ((Huebook.Engine.UI.RectTransform)offers[0].OfferCover!.Transform).Rect;
        var shown = offers[0].OfferCover!.Sprite!.Rect;
        Assert.Equal(frame.Width / frame.Height, shown.Width / shown.Height, 0.05);
        Assert.Equal(16f, shown.Height);
        // Twice the left margin plus the width equals the full 32 pixels only if the left and
        // right margins are equal, so this proves the cut is centred.
        Assert.Equal(32f, 2 * shown.X + shown.Width, 1);
        Assert.False(offers[0].NoPictureText!.SceneObject.ActiveSelf);
        Assert.Null(offers[1].OfferCover!.Sprite); // out of view
        Assert.True(offers[1].NoPictureText!.SceneObject.ActiveSelf);

        fx.Click(offers[0]);
        // The second tile is out of view, where a pointer click cannot reach it, so its handler is
        // called directly.
        offers[1].OnImageClicked();

        Assert.Equal("https://example.org/web", links[0]);
        Assert.Contains("org.example.store", links[1]);
        Assert.True(fx.App.Logged("CROSSPROMO: org.example.web: https://example.org/web"));

        string url = offers[0].Offer!.ImagePath;
        grid.UpdatePages(null);
        // No frame runs after the rebuild, so UpdatePages itself has to let go of the image of the
        // old offer tile.
        Assert.DoesNotContain(url, Huebook.Network.MonoTextureLoader.loadedTextures.Keys);
    }

    [Fact]
    public void Rebuilding_reuses_pooled_tiles_and_creates_only_what_a_bigger_book_needs()
    {
        fx.AddPages(1, 10);
        fx.AddBook(40, "Four", 0, 1, 2, 3, 4);
        var grid = fx.LoadMenu();
        var pool = grid.PageItemsPool!;
        var firstObjects = pool.UsedObjects.Select(t => t.SceneObject).ToList();

        grid.UpdatePages(Library.Books.Get(40));
        // Compares the scene objects themselves, in order: the first four tiles are kept, and the
        // other 6 of 10 go back to the pool inactive.
        Assert.Equal(firstObjects.Take(4), pool.UsedObjects.Select(t => t.SceneObject));
        Assert.Equal(6, pool.FreeCount);
        Assert.All(firstObjects.Skip(4), o => Assert.False(o.ActiveSelf));

        grid.UpdatePages(null);
        // Passing null shows all pages again. The free tiles must come back in their former order,
        // and a child count of still 10 shows that no new tile was made.
        Assert.Equal(firstObjects, pool.UsedObjects.Select(t => t.SceneObject));
        Assert.Equal(10, grid.Container!.ChildCount);
    }

    [Fact]
    public void Previews_load_only_near_the_visible_rows_and_are_released_far_away()
    {
        // A full-screen grid on a 1080 x 1920 screen: four rows fit, so a tile in row 10 of 30 counts as visible
        // from position 5/30 to 15/30.
        fx.Host.Resize(1080, 1920);
        // Two columns make 30 rows of these 60 pages, so the tile at index n is in row n / 2 and
        // tile 20 is in row 10.
        fx.AddPages(1, 60);
        var grid = BuildBareGrid();
        fx.RunUntil(() => grid.ScrollRectItem!.OnValueChanged.ListenerCount > 0, "the grid was not placed");

        var tiles = GalleryFixture.PageTiles(grid).ToList();
        Assert.Equal(60, tiles.Count);
        Assert.Equal(4, grid.RowsOnScreen());
        Assert.Equal(5f / 30f, tiles[20].minVisiblePosition, 5);
        Assert.Equal(15f / 30f, tiles[20].maxVisiblePosition, 5);

        // At the top: rows 0..5 (a + 1 rows beyond the four in view) load, nothing else.
        fx.RunUntil(() => tiles.Take(12).All(GalleryFixture.HasPreview), "the top previews did not arrive");
        // The extra frames give an unwanted load further down time to show itself before the next
        // checks.
        fx.Host.RunFrames(5);
        Assert.All(tiles.Take(12), t => Assert.True(t.IsVisible));
        Assert.All(tiles.Skip(12), t => Assert.False(t.IsVisible || t.PreviewRequested || GalleryFixture.HasPreview(t)));
        Assert.All(tiles.Take(12), t => Assert.False(t.LoadingSprite!.ActiveSelf));

        grid.ScrollRectItem!.VerticalNormalizedPosition = 0f; // the bottom
        // At the bottom: rows 25..29.
        fx.RunUntil(() => tiles.Skip(50).All(GalleryFixture.HasPreview), "the bottom previews did not arrive");
        // Row 25 is the first to load at the bottom: its window ends at (25 + 5) / 30 = 1, while
        // that of row 24 ends at 29 / 30. Tiles 0 to 49 are therefore out of range.
        Assert.All(tiles.Take(50), t => Assert.False(t.IsVisible));

        Assert.All(tiles.Take(12), t => Assert.False(t.IsVisible || GalleryFixture.HasPreview(t)));
        Assert.All(tiles.Take(12), t => Assert.True(t.LoadingSprite!.ActiveSelf));
        var held = MonoResourceLoader.loadedBundles[GalleryFixture.BundleUrl].Resources;
        // Five rows of two tiles. The bundle's list of held resources shows that the top previews
        // were really released, not just hidden.
        Assert.Equal(10, held.Count);
        Assert.All(tiles.Take(12), t => Assert.DoesNotContain(t.Page!.PreviewResource!.ResourcePath, held));
        Assert.Equal(0f, GameManager.Instance!.LastPagePosition, 3);
    }

    [Fact]
    public void Leaving_the_menu_releases_every_preview_and_closes_the_bundle()
    {
        fx.AddPages(1, 6);
        var grid = fx.LoadMenu();
        var tiles = GalleryFixture.PageTiles(grid).ToList();
        fx.RunUntil(() => tiles.All(GalleryFixture.HasPreview), "the previews did not arrive");
        // ToList collects the sprites now. A lazy query would read the tiles only after the scene
        // change, when their covers may no longer hold them.
        var sprites = tiles.Select(t => t.PageCover!.Sprite!).ToList();
        Assert.True(MonoResourceLoader.IsBundleLoaded(GalleryFixture.BundleUrl));

        fx.Host.LoadScene(GameManager.GAME_SCENE_NAME_NUMBERS);
        fx.Host.RunFrames(2);

        Assert.False(MonoResourceLoader.IsBundleLoaded(GalleryFixture.BundleUrl));
        Assert.All(sprites, s => Assert.True(s.IsDestroyed));
    }

    [Fact]
    public void A_missing_preview_shows_the_error_state_and_a_later_visit_tries_again()
    {
        fx.AddPage(1);
        // The bundle file exists and holds the preview of page 1, so the failure concerns a single
        // texture and not the whole bundle. The new flag gives the tile the badge whose order is
        // checked below.
        fx.AddPage(2, previewMissing: true).IsNewPicture = true;
        var grid = fx.LoadMenu();
        var broken = GalleryFixture.PageTiles(grid).Single(t => t.ID == 2);

        fx.RunUntil(() => broken.ShowsError, "no error state");
        Assert.False(broken.LoadingSprite!.ActiveSelf);
        // The error lies where the picture would, under the badge made before it.
        Assert.True(broken.NewItemIcon!.Transform.GetSiblingIndex() > broken.ErrorMessageComponents[0].Transform.GetSiblingIndex(), "the error panel covers the NEW badge");
        // A failed request must not stay marked as requested, otherwise the next visit would not
        // try again.
        Assert.False(broken.PreviewRequested);
        Assert.True(fx.App.Logged("AbstractUIPageItem.UpdatePreviewImage: supplied texture is null!"));

        broken.OnVisibilityChanged(false);
        Assert.False(broken.ShowsError || broken.IsVisible);
        broken.OnVisibilityChanged(true);
        // One message from the first visit and one from the second. No frame runs in between, so
        // the second attempt fails inside OnVisibilityChanged itself.
        Assert.Equal(2, fx.App.CountLogged("supplied texture is null"));
        Assert.True(broken.ShowsError);
    }

    [Fact]
    public void A_corrupt_saved_preview_is_logged_and_the_catalogue_preview_shown_instead()
    {
        var page = fx.AddPage(1);
        fx.AddPage(2);
        // The saved files have to exist before the menu loads, since the tile looks for them when
        // it first asks for its preview. The preview file holds plain text, so decoding it fails.
        Directory.CreateDirectory(URLManager.SavedGamesPath);
        File.WriteAllText(Huebook.Coloring.ImageStatePaths.GetSaveGamePath(page), "{}");
        File.WriteAllText(Huebook.Coloring.ImageStatePaths.GetPreviewPath(page), "not a picture");

        var grid = fx.LoadMenu();
        var tiles = GalleryFixture.PageTiles(grid).ToList();

        fx.RunUntil(() => GalleryFixture.HasPreview(tiles.Single(t => t.ID == 2)), "the good preview did not arrive");
        fx.RunUntil(() => GalleryFixture.HasPreview(tiles.Single(t => t.ID == 1)), "the catalogue preview did not replace the damaged one");
        Assert.False(tiles.Single(t => t.ID == 1).ShowsError);
        Assert.True(fx.App.Logged("is not an image"));

        // Out of view, the catalogue texture goes back to its bundle, which closes with its last preview,
        // instead of the tile destroying it as if it were its own.
        var shown = tiles.Single(t => t.ID == 1).PageCover!.Sprite!.Texture;
        // Hiding tile 2 first leaves tile 1 as the last user of the bundle, so its texture must
        // stay alive until the second call closes the bundle.
        tiles.Single(t => t.ID == 2).OnVisibilityChanged(false);
        Assert.True(EngineObject.IsAlive(shown));
        tiles.Single(t => t.ID == 1).OnVisibilityChanged(false);
        Assert.Empty(MonoResourceLoader.loadedBundles);
    }

    [Fact]
    public void The_wheel_and_a_drag_scroll_the_grid_and_the_position_is_remembered()
    {
        fx.AddPages(1, 30);
        var grid = fx.LoadMenu();
        var scroll = grid.ScrollRectItem!;
        var centre = GalleryFixture.CentreOf(scroll);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);

        fx.Host.Wheel(-3, centre);
        fx.Host.Play();
        fx.Host.RunFrames(2);
        float afterWheel = scroll.VerticalNormalizedPosition;
        // The position runs from 1 at the top to 0 at the bottom. Staying clear of both ends
        // leaves the drag below room to move further.
        Assert.InRange(afterWheel, 0.01f, 0.99f);

        fx.Host.Drag(centre, centre + new Vector2(0, 300), 10);
        fx.Host.Play();
        fx.Host.RunFrames(30);
        Assert.True(scroll.VerticalNormalizedPosition < afterWheel - 0.05f);
        Assert.Equal(scroll.VerticalNormalizedPosition, GameManager.Instance!.LastPagePosition, 3);
    }

    // Cards at most 320 units wide with 24 between and around them: as few columns as keep them so.
    [Theory]
    [InlineData(1280, 800, 4)]
    [InlineData(1920, 1080, 6)]
    [InlineData(800, 900, 3)]
    [InlineData(600, 900, 2)]
    public void The_columns_follow_the_windows_width_and_a_resize(int width, int height, int columns)
    {
        fx.AddPages(1, 30);
        var grid = fx.LoadMenu();
        // The resize comes after the grid was placed, so this exercises the new layout of existing
        // tiles and not just the first one.
        fx.Host.Resize(width, height);
        fx.Host.RunFrames(4);

        var layout = grid.Container!.SceneObject.GetComponent<GridLayoutGroup>()!;
        var viewport = grid.ScrollRectItem!.Viewport!.Rect;
        Assert.Equal(width, viewport.Width, 1);
        Assert.Equal(columns, grid.Columns);
        // The width left after one gap more than there are columns, shared equally: (1280 - 24 *
        // 5) / 4 = 290. Three columns would give about 395, above the limit of 320.
        Assert.Equal((width - 24f * (columns + 1)) / columns, layout.CellSize.X, 1);
        Assert.InRange(layout.CellSize.X, 230f, 320f);
        Assert.Equal(layout.CellSize.X + MenuScene.CARD_CAPTION_HEIGHT, layout.CellSize.Y, 1);
        var row = grid.DisplayedPageItems.Take(columns).Select(t => RectTransformUtility.WorldRect((RectTransform)t.Transform)).ToList();
        Assert.All(row, r => Assert.Equal(row[0].YMin, r.YMin, 1));
        Assert.Equal(24f, row[0].XMin, 1);
        Assert.Equal(width - 24f, row[^1].XMax, 1);
        var next = RectTransformUtility.WorldRect((RectTransform)grid.DisplayedPageItems[columns].Transform);
        Assert.Equal(row[0].XMin, next.XMin, 1); // the next tile starts the second row
        Assert.Equal(grid.RowsOnScreen(), (int)MathF.Ceiling(viewport.Height / grid.RowHeight));
        // The visibility windows follow the new rows.
        int a = grid.RowsOnScreen();
        // Division rounded up, so a partly filled last row counts: 30 tiles in 4 columns make 8
        // rows.
        int rows = (30 + columns - 1) / columns;
        // Both 10 / columns are whole-number divisions that give the row of tile 10, for example
        // row 2 with four columns. The window reaches a + 1 rows to either side of it.
        float min = (10 / columns - (a + 1)) / (float)rows, max = (10 / columns + a + 1) / (float)rows;
        // A window that would start before 0 is moved and not cut, so it keeps its length of 2 *
        // (a + 1) / rows.
        if (min < 0f) max -= min;
        Assert.Equal(max, grid.DisplayedPageItems[10].maxVisiblePosition, 4);
    }

    [Fact]
    public void A_wheel_notch_scrolls_a_row_and_page_keys_home_and_end_move_by_a_screen_or_to_an_end()
    {
        fx.AddPages(1, 56);
        var grid = fx.LoadMenu();
        var scroll = grid.ScrollRectItem!;
        var centre = GalleryFixture.CentreOf(scroll);
        var content = grid.Container!;
        // The distance scrolled from the top: 0 at the top and growing downwards, in the same
        // units as RowHeight.
        float Offset() => content.AnchoredPosition.Y;

        fx.Host.Wheel(-1, centre);
        fx.Host.Play();
        // Ends any remaining motion, so that the offset read next is that of the notch alone.
        scroll.StopMovement();
        Assert.Equal(grid.RowHeight, Offset(), 1);

        fx.Host.Key(Engine.Input.KeyCode.End);
        fx.Host.Play();
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 3);
        fx.Host.Key(Engine.Input.KeyCode.Home);
        fx.Host.Play();
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);
        fx.Host.Key(Engine.Input.KeyCode.PageDown);
        fx.Host.Play();
        float view = scroll.Viewport!.Rect.Height;
        // Home has put the offset back to 0, so the offset is the step itself: one view less a
        // quarter of a row, which keeps a strip of the previous screen visible.
        Assert.Equal(view - grid.RowHeight / 4f, Offset(), 1);
        fx.Host.Key(Engine.Input.KeyCode.PageUp);
        fx.Host.Play();
        Assert.Equal(0f, Offset(), 1);
    }

    [Fact]
    public void After_a_resize_the_row_at_the_top_is_still_in_view()
    {
        fx.AddPages(1, 56);
        var grid = fx.LoadMenu();
        fx.Host.Resize(1920, 1080);
        fx.Host.RunFrames(4);
        var scroll = grid.ScrollRectItem!;
        // Each notch moves one row, so four of them bring the fifth row to the top. With six
        // columns its first tile has index 4 * 6 = 24.
        for (int i = 0; i < 4; i++) fx.Host.Wheel(-1, GalleryFixture.CentreOf(scroll));
        fx.Host.Play();
        scroll.StopMovement();
        fx.Host.RunFrames(2);
        var top = grid.DisplayedPageItems[24]; // the first tile of the fifth row of six
        float viewTop = RectTransformUtility.WorldRect(scroll.Viewport!).YMax;
        Assert.InRange(RectTransformUtility.WorldRect((RectTransform)top.Transform).YMax, viewTop - 30f, viewTop);

        fx.Host.Resize(800, 900);
        fx.Host.RunFrames(4);

        // With three columns tile 24 moves from row index 4 to 24 / 3 = 8, so the grid has to
        // adjust its scroll offset to keep that tile in view.
        Assert.Equal(3, grid.Columns);
        // Read again because the window height has changed, and the top of the viewport with it.
        viewTop = RectTransformUtility.WorldRect(scroll.Viewport!).YMax;
        var box = RectTransformUtility.WorldRect((RectTransform)top.Transform);
        Assert.True(box.YMax <= viewTop + 1f && box.YMax > viewTop - grid.RowHeight, $"tile 24 at {box}, view top {viewTop}");
    }

    [Fact]
    public void With_the_gallery_switched_off_the_plain_menu_shows_every_page()
    {
        fx.AddPages(1, 3);
        fx.AddBook(40, "Two", 0, 1, 2);

        var grid = fx.LoadMenu(MenuScene.SIMPLE);

        Assert.Null(grid.HeaderBuilder);
        // Sorted before comparing, so this checks which pages are shown and leaves their order
        // open.
        Assert.Equal(new uint[] { 1, 2, 3 }, ShownIds(grid).Order());
        Assert.Equal("", grid.ActiveBookAlias);
    }

    /// <summary>
    /// Builds a canvas, a scroll view that fills it and a grid of two columns, with no menu scene
    /// around them. The grid is not placed yet on return, so the caller has to run frames until it
    /// is.
    /// </summary>
    private GridBuilder BuildBareGrid()
    {
        var canvas = SceneObject.Create<RectTransform>("Canvas");
        canvas.AddComponent<Canvas>();
        var scrollRect = (RectTransform)SceneObject.Create<RectTransform>("Scroll", canvas.Transform).Transform;
        // Anchors at opposite corners with no size offset make the scroll area follow the size of
        // its parent, here the whole screen.
        scrollRect.AnchorMin = Vector2.Zero;
        scrollRect.AnchorMax = Vector2.One;
        scrollRect.SizeDelta = Vector2.Zero;
        var (scroll, viewport, content) = MenuSceneKit.ScrollView(scrollRect, vertical: true);
        content.SceneObject.AddComponent<GridLayoutGroup>(g =>
        {
            g.Constraint = GridConstraint.FixedColumnCount;
            g.ConstraintCount = 2;
        });
        content.SceneObject.AddComponent<GridAutoScaler>(s =>
        {
            s.RootElement = viewport;
            s.ScaleSpacing = true;
        });
        var template = MenuScene.BuildPageItemTemplate();
        var grid = scrollRect.SceneObject.AddComponent<GridBuilder>(b =>
        {
            b.PageItemTemplate = template;
            b.Container = content;
            b.ScrollRectItem = scroll;
        });
        // LoadMenu is not used here, so the bundle is written by hand, before the first frame can
        // request a preview. Pages must already have been added, as a later write does nothing.
        fx.WriteBundle();
        return grid;
    }
}
