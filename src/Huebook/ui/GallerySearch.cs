using System.Globalization;
using System.Text;
using Huebook.Content;
using Huebook.Engine.Core;
using Huebook.Engine.Input;
using Huebook.Engine.UI;

namespace Huebook.UI;

/// <summary>
/// The search field of the gallery header. As one types, the grid shows the pictures of every book whose title or
/// book name holds each typed word (case and accents aside), newest first, with a "no pictures match" line when none
/// does; the tabs fade while a search is on. The ✕, Escape or choosing a tab ends the search and the grid shows the
/// tab's book again. Ctrl+F jumps to the field. A search is still there when the gallery comes back from a picture.
/// </summary>
public sealed class GallerySearch : Component
{
    /// <summary>How see-through the tabs are while the grid shows search results.</summary>
    public const float TABS_ALPHA_WHILE_SEARCHING = 0.45f;

    public TextField? Field;
    public Button? ClearButton;
    public GridBuilder? Grid;
    public GalleryHeaderBuilder? Header;
    public CanvasGroup? TabsGroup;
    /// <summary>Says that nothing matches; its object is shown only then.</summary>
    public Text? NoMatches;

    private List<Page> results = new();

    /// <summary>The scene's search, if it has one.</summary>
    public static GallerySearch? Current => FindObjectOfType<GallerySearch>();

    /// <summary>What is searched for (trimmed); empty while the grid shows a book.</summary>
    public string Query { get; private set; } = "";

    public bool IsActive => Query.Length > 0;

    /// <summary>The pictures the search found, in grid order.</summary>
    public IReadOnlyList<Page> Results => results;

    protected override void Awake()
    {
        Field?.OnValueChanged.AddListener(Apply);
        Field?.OnCancel.AddListener(Clear);
        ClearButton?.OnClick.AddListener(Clear);
        ShowChrome();
    }

    protected override void Start()
    {
        // after the grid's own start, which showed the remembered tab
        string remembered = MenuFlow.LastSearch;
        if (remembered.Length == 0 || Field is null) return;
        Field.SetValueWithoutNotify(remembered);
        Query = Field.Value.Trim();
        if (IsActive) ShowResults(toTop: false);
    }

    protected override void OnDestroy()
    {
        Field?.OnValueChanged.RemoveAllListeners();
        Field?.OnCancel.RemoveAllListeners();
        ClearButton?.OnClick.RemoveAllListeners();
    }

    protected override void Update()
    {
        bool ctrl = Input.GetKey(KeyCode.LeftControl) || Input.GetKey(KeyCode.RightControl);
        if (!ctrl || !Input.GetKeyDown(KeyCode.F) || Field is null || AbstractPopupWindow.AnyOpen()) return;
        Field.Focus();
    }

    /// <summary>Searches for <paramref name="text"/>; empty (or blank) ends the search.</summary>
    public void Apply(string text)
    {
        string query = (text ?? "").Trim();
        if (query == Query)
        {
            ShowChrome();
            return;
        }
        Query = query;
        MenuFlow.LastSearch = query;
        if (IsActive) ShowResults();
        else ShowBook();
    }

    /// <summary>Empties the field and shows the tab's book again.</summary>
    public void Clear()
    {
        Field?.SetValueWithoutNotify("");
        Apply("");
    }

    /// <summary>Forgets the search without touching the grid (a tab is about to fill it).</summary>
    public void Dismiss()
    {
        if (!IsActive && Field is { Value.Length: 0 }) return;
        Query = "";
        MenuFlow.LastSearch = "";
        results = new List<Page>();
        Field?.SetValueWithoutNotify("");
        ShowChrome();
    }

    /// <summary>Searches again for the same words (pictures were renamed or removed).</summary>
    public void Refresh()
    {
        if (IsActive) ShowResults();
    }

    private void ShowResults(bool toTop = true)
    {
        if (Grid is null || Grid.IsDestroyed) return;
        var pages = Library.Pages.Items.Where(p => p is not null && !p.IsFuturePicture).OrderByDescending(p => p, Page.AvailabilityComparer);
        results = Match(Query, pages, Library.Books.Items);
        if (toTop) ToTop();
        Grid.ShowPages(results);
        Grid.UpdatePositionDelayed();
        ShowChrome();
    }

    private void ShowBook()
    {
        results = new List<Page>();
        if (Grid is not null && !Grid.IsDestroyed)
        {
            ToTop();
            Grid.UpdatePages(Header?.ActiveHeader?.Book);
            Grid.UpdatePositionDelayed();
        }
        ShowChrome();
    }

    private void ToTop()
    {
        if (Grid?.ScrollRectItem is { } scroll && !scroll.IsDestroyed)
        {
            scroll.OnValueChanged.RemoveAllListeners();
            scroll.StopMovement();
        }
        MenuFlow.LastPagePosition = 1f;
    }

    private void ShowChrome()
    {
        bool typed = Field is { Value.Length: > 0 };
        if (ClearButton is not null && !ClearButton.IsDestroyed && ClearButton.SceneObject.ActiveSelf != (typed || IsActive))
            ClearButton.SceneObject.SetActive(typed || IsActive);
        bool none = IsActive && results.Count == 0;
        if (NoMatches is not null && !NoMatches.IsDestroyed)
        {
            if (none) NoMatches.Value = $"No pictures match \u201c{Query}\u201d";
            if (NoMatches.SceneObject.ActiveSelf != none) NoMatches.SceneObject.SetActive(none);
        }
        if (TabsGroup is not null && !TabsGroup.IsDestroyed) TabsGroup.Alpha = IsActive ? TABS_ALPHA_WHILE_SEARCHING : 1f;
    }

    /// <summary>
    /// The pages, in their order, whose shown title or the name of a book holding them (other than the book of every
    /// picture) contains each word of the query, ignoring case and accents.
    /// </summary>
    public static List<Page> Match(string query, IEnumerable<Page> pages, IEnumerable<Book> books)
    {
        var words = Fold(query).Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        var found = new List<Page>();
        if (words.Length == 0) return found;
        var bookNames = new Dictionary<uint, StringBuilder>();
        foreach (var book in books)
        {
            if (book is null || book.Alias == Book.SPECIAL_ALIAS_ALL) continue;
            string name = Fold(book.Name);
            foreach (uint id in book.pagesIDs)
            {
                if (!bookNames.TryGetValue(id, out var names)) bookNames[id] = names = new StringBuilder();
                names.Append('\n').Append(name);
            }
        }
        foreach (var page in pages)
        {
            if (page is null) continue;
            string text = Fold(UIPageItem.ShownTitle(page)) + (bookNames.TryGetValue(page.ID, out var names) ? names.ToString() : "");
            if (words.All(w => text.Contains(w, StringComparison.Ordinal))) found.Add(page);
        }
        return found;
    }

    // The app runs without culture data (invariant globalization), where Unicode normalisation is not to be had:
    // the Latin letters with accents fold through this table, and combining marks are dropped.
    private static readonly Dictionary<char, string> plain = BuildFolds();

    private static Dictionary<char, string> BuildFolds()
    {
        var folds = new Dictionary<char, string>();
        (string letters, string to)[] groups =
        [
            ("àáâãäåāăą", "a"), ("çćĉċč", "c"), ("ďđð", "d"), ("èéêëēĕėęě", "e"), ("ĝğġģ", "g"), ("ĥħ", "h"),
            ("ìíîïĩīĭįı", "i"), ("ĵ", "j"), ("ķ", "k"), ("ĺļľŀł", "l"), ("ñńņňŉ", "n"), ("òóôõöøōŏő", "o"),
            ("ŕŗř", "r"), ("śŝşšș", "s"), ("ţťŧț", "t"), ("ùúûüũūŭůűų", "u"), ("ŵ", "w"), ("ýÿŷ", "y"), ("źżž", "z"),
            ("æ", "ae"), ("œ", "oe"), ("ß", "ss"), ("þ", "th"),
        ];
        foreach (var (letters, to) in groups)
            foreach (char c in letters) folds[c] = to;
        return folds;
    }

    /// <summary>Lower case without accents: "Église" and "eglise" read the same.</summary>
    public static string Fold(string text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var sb = new StringBuilder(text.Length);
        foreach (char ch in text)
        {
            char c = char.ToLowerInvariant(ch);
            if (plain.TryGetValue(c, out var folded)) sb.Append(folded);
            else if (CharUnicodeInfo.GetUnicodeCategory(c) != UnicodeCategory.NonSpacingMark) sb.Append(c);
        }
        return sb.ToString();
    }
}
