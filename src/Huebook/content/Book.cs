using Huebook.Device;
using Huebook.Engine.Core;
using Huebook.Engine.Json;
using Huebook.Engine.Rendering;

namespace Huebook.Content;

/// <summary>A named group of pages, shown as a tab of the gallery.</summary>
public sealed class Book : IHaveID<uint>, ISerializationCallbackReceiver
{
    public const string SPECIAL_ALIAS_ALL = "All";
    public const string SPECIAL_ALIAS_NEW = "New";
    public const string SPECIAL_ALIAS_COMPLETED = "Completed";
    public const string SPECIAL_ALIAS_IN_PROGRESS = "In Progress";
    public const string SPECIAL_ALIAS_MY_IMAGES = "My Artworks";

    public const uint DEFAULT_BOOK_ALL_ID = 7;
    public const uint DEFAULT_BOOK_IN_PROGRESS_ID = 11;
    public const uint DEFAULT_BOOK_MY_ARTWORKS_ID = 13;
    public const uint DEFAULT_BOOK_COMPLETED_ID = 19;

    public uint id;
    public List<uint> pagesIDs = new();
    public uint textureID;
    public string alias = "";
    public int sortPriority;

    private List<Page>? pages = new();

    static Book()
    {
        CreateDefaultBooks();
        // The built-in books are stored in the library as they are; a new run starts them empty again.
        EngineLifecycle.RuntimeReset += CreateDefaultBooks;
    }

    public Book()
    {
    }

    public Book(uint id, string alias)
    {
        this.id = id;
        this.alias = alias ?? "";
    }

    /// <summary>"All" is the first tab.</summary>
    public static Book DefaultBookAll { get; private set; } = null!;

    public static Book DefaultBookInProgress { get; private set; } = null!;

    public static Book DefaultBookMyArtworks { get; private set; } = null!;

    public static Book DefaultBookCompleted { get; private set; } = null!;

    /// <summary>The merge used when a chunk brings a book whose alias is known: the page lists are united.</summary>
    public static RepositoryItemMergeDelegate<Book> MergeHandler { get; } = Merge;

    public uint ID => id;

    public string Name => alias;

    public string Alias => alias;

    public int SortPriority => sortPriority;

    /// <summary>The page records of <see cref="pagesIDs"/>, in the book's order; ids without a record are left out.</summary>
    public List<Page> Pages
    {
        get
        {
            if (pages is { Count: > 0 } cached && cached.Count == pagesIDs.Count) return cached;
            pages = Library.Pages.Get(pagesIDs);
            return pages;
        }
    }

    public void AddPage(Page page)
    {
        ArgumentNullException.ThrowIfNull(page);
        AddPage(page.ID);
    }

    public void AddPage(uint pageId)
    {
        if (pagesIDs.Contains(pageId)) return;
        pagesIDs.Add(pageId);
        pages = null; // a removal and an addition keep the count: the cached list must not survive either
    }

    /// <summary>Puts the page at that position of the book (moving it there when it is in the book already).</summary>
    public void InsertPage(int index, uint pageId)
    {
        pagesIDs.Remove(pageId);
        pagesIDs.Insert(Math.Clamp(index, 0, pagesIDs.Count), pageId);
        pages = null;
    }

    public void RemovePage(Page page)
    {
        ArgumentNullException.ThrowIfNull(page);
        RemovePage(page.ID);
    }

    public void RemovePage(uint pageId)
    {
        if (pagesIDs.Remove(pageId)) pages = null;
    }

    /// <summary>Loads the cover texture from its bundle; the callback receives null when it cannot be had.</summary>
    public void LoadPreviewAsync(Action<Texture2D?> callback)
    {
        var cover = Library.Textures.Get(textureID);
        if (cover is null)
        {
            DebugLog.LogWarning($"Book.LoadPreviewAsync: book {id} \"{alias}\" has no cover texture {textureID}.");
            callback?.Invoke(null);
            return;
        }
        BundlePathResolverMethod resolver = cover.Location.IsBuiltinContent ? BundlePathResolver.AsBuiltinContent : BundlePathResolver.AsCommonContent;
        MonoResourceLoader.LoadAsync(cover.Location, resolver, callback!);
    }

    public static Predicate<Book> CompareByAlias(string alias) =>
        book => book is not null && string.Equals(book.alias, alias, StringComparison.Ordinal);

    private static Book Merge(Book stored, Book update)
    {
        if (update?.pagesIDs is null) return stored;
        var present = new HashSet<uint>(stored.pagesIDs);
        foreach (uint pageId in update.pagesIDs)
        {
            if (present.Add(pageId)) stored.pagesIDs.Add(pageId);
        }
        stored.pages = null;
        return stored;
    }

    private static void CreateDefaultBooks()
    {
        DefaultBookAll = new Book(DEFAULT_BOOK_ALL_ID, SPECIAL_ALIAS_ALL) { sortPriority = int.MaxValue - 1 };
        DefaultBookInProgress = new Book(DEFAULT_BOOK_IN_PROGRESS_ID, SPECIAL_ALIAS_IN_PROGRESS) { sortPriority = int.MinValue + 1 };
        DefaultBookMyArtworks = new Book(DEFAULT_BOOK_MY_ARTWORKS_ID, SPECIAL_ALIAS_MY_IMAGES) { sortPriority = int.MinValue };
        DefaultBookCompleted = new Book(DEFAULT_BOOK_COMPLETED_ID, SPECIAL_ALIAS_COMPLETED) { sortPriority = int.MinValue };
    }

    void ISerializationCallbackReceiver.OnBeforeSerialize()
    {
    }

    // A book's page list holds no id twice; documents that break that (or hold null) are read in that form.
    void ISerializationCallbackReceiver.OnAfterDeserialize()
    {
        alias ??= "";
        if (pagesIDs is null)
        {
            pagesIDs = new List<uint>();
        }
        else if (pagesIDs.Count > 1)
        {
            var seen = new HashSet<uint>(pagesIDs.Count);
            pagesIDs.RemoveAll(pageId => !seen.Add(pageId));
        }
        pages = null;
    }
}
