using System.Collections;
using System.Numerics;
using Huebook.App;
using Huebook.Content;
using Huebook.Device;
using Huebook.Engine.Core;
using Huebook.Engine.Input;
using Huebook.Engine.UI;

namespace Huebook.UI;

/// <summary>
/// The gallery grid of the menu scene: one tile per available page of the chosen book, newest first, as many
/// per row as the grid's layout holds, with cross-promotion tiles mixed in at regular positions when there are
/// offers. Tiles come from pools; only tiles near the visible part of the scroll view hold their previews. The
/// wheel scrolls about a row a notch; Page Up, Page Down, Home and End move by a screen or to an end.
/// </summary>
public sealed class GridBuilder : Component
{
    public SceneObject? PageItemTemplate;
    public SceneObject? CrossPromoItemTemplate;
    public RectTransform? Container;
    public ScrollRect? ScrollRectItem;
    public GalleryHeaderBuilder? HeaderBuilder;

    private static ICrossPromoOfferSource? crossPromoSource;

    private GridAutoScaler? gridScaler;
    private List<Page> selectedPages = new();
    private string activeBookAlias = "";
    private SimpleObjectPool<UIPageItem>? gridItemsPool;
    private SimpleObjectPool<UICrossPromoItem>? crossPromoPool;
    private readonly List<AbstractUIGridItem> displayedPageItems = new();
    private Action<Vector2>? scrollListener;
    private bool checkGridAttached;
    // The first tile of the top visible row: what a resize keeps in view.
    private int topTileIndex;

    static GridBuilder()
    {
        EngineLifecycle.RuntimeReset += () => crossPromoSource = null;
    }

    /// <summary>The cross-promotion offers mixed into the grid; none until the cross-promotion part sets it.</summary>
    public static ICrossPromoOfferSource? CrossPromoSource
    {
        get => crossPromoSource;
        set => crossPromoSource = value;
    }

    public GridAutoScaler? GridScaler => gridScaler;

    /// <summary>The pages shown, in display order.</summary>
    public IReadOnlyList<Page> SelectedPages => selectedPages;

    /// <summary>Alias of the book shown; empty when all pages are shown.</summary>
    public string ActiveBookAlias => activeBookAlias;

    /// <summary>The tiles shown, in display order.</summary>
    public IReadOnlyList<AbstractUIGridItem> DisplayedPageItems => displayedPageItems;

    public SimpleObjectPool<UIPageItem>? PageItemsPool => gridItemsPool;

    public SimpleObjectPool<UICrossPromoItem>? CrossPromoPool => crossPromoPool;

    protected override void Awake()
    {
        gridScaler = Container?.SceneObject.GetComponent<GridAutoScaler>();
        if (gridScaler is not null)
        {
            gridScaler.GridUpdated += UpdatePositionDelayed;
            gridScaler.GridResized += OnGridResized;
        }
        if (PageItemTemplate is not null) gridItemsPool = new SimpleObjectPool<UIPageItem>(PageItemTemplate, SimpleObjectPool<UIPageItem>.InstantiateUnder);
        if (CrossPromoItemTemplate is not null) crossPromoPool = new SimpleObjectPool<UICrossPromoItem>(CrossPromoItemTemplate, SimpleObjectPool<UICrossPromoItem>.InstantiateUnder);
        scrollListener = UpdateScrollRectPosition;
    }

    protected override void Start()
    {
        if (ApplicationSettingsProvider.Current.GalleryEnabled && HeaderBuilder is not null) HeaderBuilder.Init(this);
        else UpdatePages(null);
        MenuFlow.WelcomeSceneCompleted += CheckGrid;
        checkGridAttached = true;
    }

    protected override void OnDestroy()
    {
        ScrollRectItem?.OnValueChanged.RemoveAllListeners();
        ClearContainer();
        if (gridScaler is not null)
        {
            gridScaler.GridUpdated -= UpdatePositionDelayed;
            gridScaler.GridResized -= OnGridResized;
        }
        if (checkGridAttached && !MenuFlow.Destroyed) MenuFlow.WelcomeSceneCompleted -= CheckGrid;
        checkGridAttached = false;
    }

    /// <summary>The grid was rebuilt for a book (null: every page); cards of a book's own hook in here.</summary>
    public event Action<Book?>? PagesUpdated;

    /// <summary>Rebuilds the grid from scratch for <paramref name="book"/>, or for every page of the library.</summary>
    public void UpdatePages(Book? book)
    {
        var performance = PerformanceLogger.Instance;
        performance.ResetAll();
        using (performance.Sample("GridBuilder.UpdatePages"))
        {
            ClearContainer();
            IEnumerable<Page> source;
            int pageCount;
            IComparer<Page> comparer = Page.AvailabilityComparer;
            if (book is not null)
            {
                var pages = book.Pages;
                source = pages;
                pageCount = pages.Count;
                activeBookAlias = book.Alias;
                if (SortsBySaveDate(book)) comparer = Page.SaveGameDateComparer;
            }
            else
            {
                source = Library.Pages.Items;
                pageCount = Library.Pages.Count;
                activeBookAlias = "";
            }
            // Stable: pages with equal dates keep the book's order.
            selectedPages = source.Where(p => p is not null && !p.IsFuturePicture).OrderByDescending(p => p, comparer).ToList();
            var offers = crossPromoSource;
            GridBuilderStrategy strategy = offers is not null && SafeHasOffers(offers) ? BuildWithCrossPromo : Build;
            strategy(selectedPages, pageCount);
        }
        PagesUpdated?.Invoke(book);
        performance.Report();
    }

    /// <summary>Rebuilds the grid with just these pages, in their order (the results of a search); no book is active.</summary>
    public void ShowPages(IReadOnlyList<Page> pages)
    {
        ClearContainer();
        activeBookAlias = "";
        selectedPages = pages.Where(p => p is not null && !p.IsFuturePicture).ToList();
        Build(selectedPages, selectedPages.Count);
        PagesUpdated?.Invoke(null);
    }

    /// <summary>Lays out the grid again with the scroll view at the top and tells the tiles what they see.</summary>
    public void UpdatePositionDelayed() => StartRoutine(UpdatePosition(0.01f));

    public void CheckGrid()
    {
        MenuFlow.WelcomeSceneCompleted -= CheckGrid;
        checkGridAttached = false;
        if (selectedPages.Count > 0) return;
        DebugLog.LogError("GridBuilder: failed - no pages to build");
        MenuFlow.OnContentLoadingFailed();
    }

    /// <summary>The scroll view moved: remember where, and let each tile load or release its image.</summary>
    public void UpdateScrollRectPosition(Vector2 position)
    {
        MenuFlow.LastPagePosition = position.Y;
        topTileIndex = TopRow() * Columns;
        ApplyVisibility(1f - position.Y);
    }

    /// <summary>Tiles per row, as the grid lays them out.</summary>
    public int Columns => gridScaler?.Grid is { ConstraintCount: > 0 } g ? g.ConstraintCount : 2;

    /// <summary>Height of one row of tiles with the gap under it, in content units.</summary>
    public float RowHeight => gridScaler?.Grid is { } g ? g.CellSize.Y + g.Spacing.Y : 0f;

    protected override void Update()
    {
        if (ScrollRectItem is null || ScrollRectItem.IsDestroyed || Container is null || !ScrollRectItem.IsActiveAndEnabled) return;
        if (RowHeight > 0f && ScrollRectItem.ScrollSensitivity != RowHeight) ScrollRectItem.ScrollSensitivity = RowHeight;
        int key = Input.GetKeyDown(KeyCode.PageDown) ? 1 : Input.GetKeyDown(KeyCode.PageUp) ? -1
            : Input.GetKeyDown(KeyCode.End) ? 2 : Input.GetKeyDown(KeyCode.Home) ? -2 : 0;
        // Keys only while no dialog covers the gallery.
        if (key == 0 || AbstractPopupWindow.AnyOpen()) return;
        // A screen less a quarter row, so the row at the edge stays in sight.
        float page = ViewHeight() - RowHeight * 0.25f;
        if (key is 1 or -1) ScrollBy(key * page);
        else ScrollBy(key * float.MaxValue / 4f);
    }

    /// <summary>Scrolls down by <paramref name="units"/> of content (up when negative), within the grid.</summary>
    public void ScrollBy(float units)
    {
        if (ScrollRectItem is null || Container is null) return;
        float range = Container.Rect.Height - ViewHeight();
        if (!(range > 0f)) return;
        float offset = (1f - ScrollRectItem.VerticalNormalizedPosition) * range + units;
        ScrollRectItem.StopMovement();
        ScrollRectItem.VerticalNormalizedPosition = 1f - Math.Clamp(offset, 0f, range) / range;
    }

    private float ViewHeight()
    {
        var view = ScrollRectItem?.Viewport ?? ScrollRectItem?.RectTransform;
        return view is not null && !view.IsDestroyed ? view.Rect.Height : Screen.Height;
    }

    private int TopRow()
    {
        if (ScrollRectItem is null || Container is null || !(RowHeight > 0f)) return 0;
        float range = MathF.Max(0f, Container.Rect.Height - ViewHeight());
        float offset = (1f - ScrollRectItem.VerticalNormalizedPosition) * range;
        float top = gridScaler?.Grid?.Padding.Top ?? 0;
        return Math.Max(0, (int)MathF.Round((offset - top) / RowHeight));
    }

    // The columns changed with the window: the row that held the top tile comes back to the top.
    private void OnGridResized()
    {
        if (ScrollRectItem is null || ScrollRectItem.IsDestroyed || Container is null) return;
        int keep = topTileIndex;
        Canvas.ForceUpdateCanvases();
        float range = Container.Rect.Height - ViewHeight();
        if (range > 0f && RowHeight > 0f)
        {
            float top = gridScaler?.Grid?.Padding.Top ?? 0;
            float offset = keep / Columns * RowHeight + (keep > 0 ? top : 0f);
            ScrollRectItem.StopMovement();
            ScrollRectItem.VerticalNormalizedPosition = 1f - Math.Clamp(offset, 0f, range) / range;
        }
        topTileIndex = keep;
        UpdateVisibilityRanges();
    }

    public void Build(IReadOnlyList<Page> pages, int pageCount)
    {
        for (int i = 0; i < pages.Count; i++) AddItem(pages[i]);
    }

    public void BuildWithCrossPromo(IReadOnlyList<Page> pages, int pageCount)
    {
        using var sample = PerformanceLogger.Instance.Sample("GridBuilder.BuildWithCrossPromo.Cycle");
        var (s, i) = MenuFlow.CrossPromoGridSettings;
        var source = crossPromoSource;
        if (source is null || s < 0 || i <= 0)
        {
            Build(pages, pageCount);
            return;
        }
        int k = (pageCount + s) / i;
        DebugLog.Log("GridBuilder: pages: " + pageCount + ", offers: " + k);
        IReadOnlyList<ICrossPromoTileOffer>? offers = null;
        try
        {
            offers = MenuFlow.CrossPromoPersists ? source.GetOffers(k) : source.GetRandomOffers(k);
        }
        catch (Exception e)
        {
            DebugLog.LogException(e);
        }
        k = Math.Min(k, offers?.Count ?? 0);
        int n = 0, j = 0;
        for (int p = 0; p < pages.Count; p++)
        {
            if (j < k && (n - s) % (i + 1) == 0)
            {
                AddCrossPromoItem(offers![j]);
                n++;
                j++;
            }
            AddItem(pages[p]);
            n++;
        }
    }

    public void AddItem(Page? page)
    {
        using var sample = PerformanceLogger.Instance.Sample("GridBuilder.AddItem");
        if (page is null || page.IsFuturePicture || gridItemsPool is null || Container is null) return;
        var tile = gridItemsPool.CreateItem(Container);
        PlaceNext(tile);
        tile.Init(page);
        tile.BeforePageClick += () =>
        {
            MenuFlow.LastPagePosition = ScrollRectItem is not null ? ScrollRectItem.VerticalNormalizedPosition : 1f;
            MenuFlow.LastPageItemIndex = tile.SiblingIndex;
        };
        displayedPageItems.Add(tile);
    }

    public void AddCrossPromoItem(ICrossPromoTileOffer offer)
    {
        using var sample = PerformanceLogger.Instance.Sample("GridBuilder.AddCrossPromoItem");
        if (offer is null || crossPromoPool is null || Container is null) return;
        var tile = crossPromoPool.CreateItem(Container);
        PlaceNext(tile);
        tile.Init(offer);
        displayedPageItems.Add(tile);
    }

    /// <summary>
    /// Waits <paramref name="delay"/> seconds, gives every tile its visibility range, then scrolls to the top,
    /// or back to where the user left the grid when the same picture tile of the same book is found again.
    /// </summary>
    public IEnumerator UpdatePosition(float delay)
    {
        if (delay > 0f) yield return new WaitForSeconds(delay);
        if (ScrollRectItem is null || ScrollRectItem.IsDestroyed || Container is null) yield break;
        Canvas.ForceUpdateCanvases();
        int found = SetVisibilityRanges(1f - ScrollRectItem.VerticalNormalizedPosition);
        float target = 1f;
        if (found >= 0 && found == MenuFlow.LastPageItemIndex && MenuFlow.LastUsedBookAlias == activeBookAlias) target = MenuFlow.LastPagePosition;
        ScrollRectItem.VerticalNormalizedPosition = target;
        ApplyVisibility(1f - ScrollRectItem.VerticalNormalizedPosition);
        ScrollRectItem.OnValueChanged.RemoveListener(scrollListener!);
        ScrollRectItem.OnValueChanged.AddListener(scrollListener!);
    }

    /// <summary>The window changed size: new ranges for the new rows, the scroll position kept.</summary>
    public void UpdateVisibilityRanges()
    {
        if (ScrollRectItem is null || ScrollRectItem.IsDestroyed || Container is null) return;
        Canvas.ForceUpdateCanvases();
        SetVisibilityRanges(1f - ScrollRectItem.VerticalNormalizedPosition);
    }

    /// <summary>Rows that fit in the visible area.</summary>
    internal int RowsOnScreen()
    {
        float w = Screen.Width, h = Screen.Height;
        var view = ScrollRectItem?.Viewport ?? ScrollRectItem?.RectTransform;
        if (view is not null && !view.IsDestroyed && view.Rect.Width > 0f && view.Rect.Height > 0f)
        {
            w = view.Rect.Width;
            h = view.Rect.Height;
        }
        if (RowHeight > 0f) return Math.Max(1, (int)MathF.Ceiling(h / RowHeight));
        return w > 0f ? (int)MathF.Ceiling(Columns * h / w) : 1;
    }

    // Returns the sibling index of the first page tile of the selected page, or -1.
    private int SetVisibilityRanges(float position)
    {
        int a = RowsOnScreen();
        int activeChildren = 0;
        var container = Container!;
        for (int c = 0; c < container.ChildCount; c++)
        {
            if (container.GetChild(c).SceneObject.ActiveSelf) activeChildren++;
        }
        int columns = Columns;
        int r = (int)MathF.Ceiling(activeChildren / (float)columns);
        int found = -1;
        int selected = MenuFlow.SelectedPageId;
        for (int t = 0; t < displayedPageItems.Count; t++)
        {
            var tile = displayedPageItems[t];
            if (r > 0)
            {
                int row = tile.SiblingIndex / columns;
                float min = (row - (a + 1)) / (float)r;
                float max = (row + a + 1) / (float)r;
                if (min < 0f) max -= min;
                if (max > 1f) min -= max - 1f;
                tile.SetVisibilityRange(min, max);
                tile.UpdateVisibility(position);
            }
            if (found < 0 && selected >= 0 && tile is AbstractUIPageItem p && p.Page is not null && p.ID == (uint)selected) found = tile.SiblingIndex;
        }
        return found;
    }

    private void ApplyVisibility(float position)
    {
        for (int t = 0; t < displayedPageItems.Count; t++) displayedPageItems[t].UpdateVisibility(position);
    }

    private void ClearContainer()
    {
        using var sample = PerformanceLogger.Instance.Sample("GridBuilder.ClearContainer");
        gridItemsPool?.ReleaseAll();
        crossPromoPool?.ReleaseAll();
        displayedPageItems.Clear();
    }

    // Tiles of both pools share the container: each new tile goes right after the ones already shown, so the
    // display order is the build order whichever pool the object came from.
    private void PlaceNext(Component tile)
    {
        int index = displayedPageItems.Count;
        if (tile.Transform.GetSiblingIndex() != index) tile.Transform.SetSiblingIndex(index);
    }

    private static bool SortsBySaveDate(Book book) =>
        book.ID is Book.DEFAULT_BOOK_IN_PROGRESS_ID or Book.DEFAULT_BOOK_COMPLETED_ID or Book.DEFAULT_BOOK_MY_ARTWORKS_ID;

    private static bool SafeHasOffers(ICrossPromoOfferSource source)
    {
        try
        {
            return source.HasOffers;
        }
        catch (Exception e)
        {
            DebugLog.LogException(e);
            return false;
        }
    }
}
