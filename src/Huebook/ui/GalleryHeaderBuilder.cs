using System.Collections;
using System.Numerics;
using Huebook.Content;
using Huebook.Engine.Core;
using Huebook.Engine.UI;

namespace Huebook.UI;

/// <summary>
/// The strip of book tabs above the gallery grid: one toggle per book with pages, exactly one on, which
/// decides the book the grid shows. The chosen book and the strip's scroll position are remembered across
/// scene changes.
/// </summary>
public sealed class GalleryHeaderBuilder : Component
{
    public SceneObject? HeaderItemTemplate;
    public RectTransform? Container;
    public ScrollRect? ScrollRectItem;
    public GalleryTabArrows? Arrows;
    /// <summary>The gallery's search: choosing a tab ends a search.</summary>
    public GallerySearch? Search;

    private ToggleGroup? headersGroup;
    private GridBuilder? gridBuilder;
    private bool firstRun = true;
    private bool filling;
    private readonly List<GalleryHeaderBehaviour> galleryHeaders = new();
    private Action<Vector2>? saveLastPosition;

    /// <summary>The tabs, in display order.</summary>
    public IReadOnlyList<GalleryHeaderBehaviour> GalleryHeaders => galleryHeaders;

    public ToggleGroup? HeadersGroup => headersGroup;

    public GridBuilder? Grid => gridBuilder;

    /// <summary>The tab that is on, if any.</summary>
    public GalleryHeaderBehaviour? ActiveHeader => galleryHeaders.FirstOrDefault(h => h.ToggleButton is { IsOn: true });

    protected override void Awake()
    {
        headersGroup = GetComponent<ToggleGroup>() ?? SceneObject.AddComponent<ToggleGroup>();
        saveLastPosition = SaveLastPosition;
        ScrollRectItem?.OnValueChanged.AddListener(saveLastPosition);
    }

    protected override void OnDestroy()
    {
        ScrollRectItem?.OnValueChanged.RemoveAllListeners();
    }

    public void Init(GridBuilder builder)
    {
        gridBuilder = builder;
        Fill();
        firstRun = false;
    }

    /// <summary>Makes the tabs again (books came or went) and switches on the remembered one; a search goes on.</summary>
    public void Fill()
    {
        filling = true;
        try
        {
            FillTabs();
        }
        finally
        {
            filling = false;
        }
    }

    private void FillTabs()
    {
        foreach (var old in galleryHeaders)
        {
            if (EngineObject.IsAlive(old)) EngineObject.Destroy(old.SceneObject);
        }
        galleryHeaders.Clear();
        if (HeaderItemTemplate is null || Container is null) return;

        // Ascending ids first, then a stable sort by priority (higher first) and name.
        // My Artworks is always there, empty or not
        var books = Library.Books.Items.Concat(Library.Books.MyImages is null ? [Book.DefaultBookMyArtworks] : [])
            .Where(b => b is not null && (b.Pages.Count > 0 || b.Alias == Book.SPECIAL_ALIAS_MY_IMAGES))
            .OrderByDescending(b => b.SortPriority)
            .ThenBy(b => b.Name, StringComparer.CurrentCulture)
            .ToList();

        foreach (var book in books)
        {
            var tab = EngineObject.Instantiate(HeaderItemTemplate, Container);
            var header = tab.GetComponent<GalleryHeaderBehaviour>();
            if (header is null)
            {
                Huebook.Device.DebugLog.LogError($"GalleryHeaderBuilder: the tab template {HeaderItemTemplate.Name} has no GalleryHeaderBehaviour.");
                EngineObject.Destroy(tab);
                continue;
            }
            header.Init(book, headersGroup!);
            var b = book;
            header.ToggleButton?.OnValueChanged.AddListener(isOn =>
            {
                if (isOn) OnHeaderSwitchedOn(b);
            });
            galleryHeaders.Add(header);
        }

        if (galleryHeaders.Count > 0)
        {
            string alias = MenuFlow.LastUsedBookAlias;
            // A remembered book that lost its tab falls back to where its pages went: "In Progress" emptied by
            // finishing its last picture goes on to "Completed"; any other to the first tab.
            var chosen = string.IsNullOrEmpty(alias) ? null : galleryHeaders.FirstOrDefault(h => h.Book?.Alias == alias);
            if (chosen is null && alias == Book.SPECIAL_ALIAS_IN_PROGRESS)
            {
                chosen = galleryHeaders.FirstOrDefault(h => h.Book?.Alias == Book.SPECIAL_ALIAS_COMPLETED);
            }
            chosen ??= galleryHeaders[0];
            if (chosen.ToggleButton is { } toggle)
            {
                if (toggle.IsOn) OnHeaderSwitchedOn(chosen.Book!);
                else toggle.IsOn = true;
            }
        }
        StartRoutine(RestorePosition());
    }

    private IEnumerator RestorePosition()
    {
        yield return new WaitForSeconds(0.01f);
        var position = MenuFlow.LastHeaderPosition;
        if (position.LengthSquared() > 0.01f && ScrollRectItem is not null && !ScrollRectItem.IsDestroyed) ScrollRectItem.NormalizedPosition = position;
        RevealActive();
    }

    // The tab that is on is always in sight, whatever the strip's remembered position.
    private void RevealActive()
    {
        if (Arrows is null || Arrows.IsDestroyed || ActiveHeader?.Transform is not RectTransform tab) return;
        Canvas.ForceUpdateCanvases();
        Arrows.Reveal(tab);
    }

    private void OnHeaderSwitchedOn(Book book)
    {
        var grid = gridBuilder;
        if (grid is null || grid.IsDestroyed) return;
        if (!filling && Search is not null && !Search.IsDestroyed) Search.Dismiss();
        if (!firstRun && grid.ScrollRectItem is { } scroll)
        {
            scroll.OnValueChanged.RemoveAllListeners();
            scroll.StopMovement();
            MenuFlow.LastPagePosition = 1f;
        }
        grid.UpdatePages(book);
        if (!firstRun) grid.UpdatePositionDelayed();
        MenuFlow.LastUsedBookAlias = book.Alias;
        if (!firstRun) RevealActive();
    }

    private void SaveLastPosition(Vector2 position) => MenuFlow.LastHeaderPosition = position;
}
