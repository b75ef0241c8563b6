using System.Globalization;
using Huebook.App;
using Huebook.Coloring;
using Huebook.Content;
using Huebook.Device;
using Huebook.Engine.Bundles;
using Huebook.Engine.Json;
using Huebook.Pictures.Photo;

namespace Huebook.Artworks;

/// <summary>
/// The user's own pictures, in "MyArtworks" of the data directory: one bundle per artwork (the picture and its
/// preview, like a catalogue page's) and "artworks.json", the list with their names. Every file is written to a
/// temporary file and renamed into place. At start the list becomes pages of the "My Artworks" book, newest first.
/// A page's alias never changes (saved progress is filed under it); a rename changes only the shown name.
/// </summary>
public static class ArtworkStore
{
    public const string FOLDER = "MyArtworks";
    public const string INDEX_FILE = "artworks.json";
    /// <summary>Bundle names of artworks start with this; they resolve to the artworks folder.</summary>
    public const string BUNDLE_MARK = "user.artwork-";
    /// <summary>Artwork page ids count up from here, far above the catalogue's.</summary>
    public const uint FIRST_ID = 0x7000_0000;
    public const string PICTURE_NAME = "picture";
    public const string PREVIEW_NAME = "preview";
    public const int PREVIEW_SIZE = 512;

    // Gallery cards ask for names on every refresh: the list is read again only after a write or in another
    // data folder.
    private static (string path, Dictionary<uint, string> names)? known;

    static ArtworkStore() => Engine.Core.EngineLifecycle.RuntimeReset += () => known = null;

    public static string Folder => URLManager.Local(FOLDER);

    public static string IndexPath => Path.Combine(Folder, INDEX_FILE);

    public static string BundleName(uint id) => BUNDLE_MARK + id.ToString(CultureInfo.InvariantCulture);

    public static string Alias(uint id) => "artwork-" + id.ToString(CultureInfo.InvariantCulture);

    /// <summary>The stored list; empty when there is none, and when it cannot be read (logged).</summary>
    public static ArtworkIndex Read()
    {
        try
        {
            if (!File.Exists(IndexPath)) return new ArtworkIndex();
            var index = JsonObjectSerializer.FromJson<ArtworkIndex>(File.ReadAllText(IndexPath));
            index.artworks ??= new List<Artwork>();
            index.artworks.RemoveAll(a => a is null || a.id < FIRST_ID);
            return index;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonFormatException)
        {
            DebugLog.LogError($"ArtworkStore: \"{IndexPath}\" cannot be read ({e.Message}); no artworks shown");
            return new ArtworkIndex();
        }
    }

    /// <summary>Stores a made picture as a new artwork, first in the list, and adds its page to the library when it is loaded.</summary>
    public static Artwork Add(PhotoPicture picture, string name)
    {
        var asset = PictureAssets.ToNumbered(picture.Model);
        var index = Read();
        uint id = index.artworks.Count == 0 ? FIRST_ID : index.artworks.Max(a => a.id) + 1;
        asset.Name = Alias(id);
        var bundle = new AssetBundleBuilder();
        bundle.AddData(PICTURE_NAME, asset);
        bundle.AddTexture(PREVIEW_NAME, Preview(picture));
        Directory.CreateDirectory(Folder);
        AtomicFile.WriteAllBytes(Path.Combine(Folder, BundleName(id)), bundle.Build());
        var artwork = new Artwork
        {
            id = id,
            name = string.IsNullOrWhiteSpace(name) ? "My artwork" : name.Trim(),
            created = LocalClock.Now.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture),
        };
        index.artworks.Insert(0, artwork);
        Write(index);
        if (Library.IsCreated) Register(Library.Content, artwork, refresh: true);
        return artwork;
    }

    /// <summary>Makes a picture from a photo file and stores it, named after the file; bad photos throw <see cref="InvalidDataException"/> and write nothing.</summary>
    public static Artwork Import(string photoPath, PhotoImportOptions? options = null, IProgress<float>? progress = null, CancellationToken cancel = default)
    {
        var picture = PhotoImporter.ImportFile(photoPath, options, progress, cancel);
        return Add(picture, Path.GetFileNameWithoutExtension(photoPath));
    }

    public static bool Rename(uint id, string name)
    {
        if (string.IsNullOrWhiteSpace(name)) return false;
        var index = Read();
        var artwork = index.artworks.Find(a => a.id == id);
        if (artwork is null) return false;
        artwork.name = name.Trim();
        Write(index);
        return true;
    }

    /// <summary>Removes the artwork, its bundle and its saved progress; its page leaves the library.</summary>
    public static bool Delete(uint id)
    {
        var index = Read();
        if (index.artworks.RemoveAll(a => a.id == id) == 0) return false;
        Write(index);
        var page = Library.IsCreated ? Library.Pages.Get(id) : null;
        if (page is not null)
        {
            foreach (var book in Library.Books.Items) book.RemovePage(page);
            Library.Pages.Storage.Remove(id);
            // A save still being written would bring the files back.
            ImageStatePaths.WaitForPendingSave(page);
            foreach (string file in new[] { ImageStatePaths.GetSaveGamePath(page), ImageStatePaths.GetPreviewPath(page) })
                TryDelete(file);
            ImageStatePaths.UnregisterSaveGame(page);
        }
        TryDelete(Path.Combine(Folder, BundleName(id)));
        return true;
    }

    /// <summary>The name shown for a page of the book, or null when the page is no artwork.</summary>
    public static string? NameOf(Page page) => page.Alias.StartsWith("artwork-", StringComparison.Ordinal)
        ? Names().GetValueOrDefault(page.ID)
        : null;

    private static Dictionary<uint, string> Names() =>
        known is { } k && k.path == IndexPath ? k.names : Remember(Read());

    private static Dictionary<uint, string> Remember(ArtworkIndex index)
    {
        var names = new Dictionary<uint, string>();
        foreach (var a in index.artworks) names.TryAdd(a.id, a.name);
        known = (IndexPath, names);
        return names;
    }

    /// <summary>Adds the "My Artworks" book and a page and preview record per stored artwork; called when the library is built.</summary>
    public static void AddTo(ContentLibrary content)
    {
        // records of artworks a saved repository may hold are stale: the list is what counts
        foreach (var stale in content.Pages.Items.Where(p => p.ID >= FIRST_ID).Select(p => p.ID).ToList()) content.Pages.Storage.Remove(stale);
        foreach (var stale in content.Textures.Items.Where(t => t.ID >= FIRST_ID).Select(t => t.ID).ToList()) content.Textures.Storage.Remove(stale);
        foreach (var b in content.Books.Items) b.pagesIDs.RemoveAll(id => id >= FIRST_ID);
        var artworks = Read().artworks;
        // the library holds the book once there is an artwork; the gallery shows it either way
        if (artworks.Count == 0) return;
        var book = Book.DefaultBookMyArtworks;
        content.Books.Merge(book, Book.CompareByAlias(book.Alias), Book.MergeHandler);
        for (int i = artworks.Count - 1; i >= 0; i--) Register(content, artworks[i], refresh: false);
    }

    // newest first: each page registered goes to the front of the book; `refresh` once the app runs (at start the loader does it for every page)
    private static void Register(ContentLibrary content, Artwork artwork, bool refresh)
    {
        if (!File.Exists(Path.Combine(Folder, BundleName(artwork.id))))
        {
            DebugLog.LogWarning($"ArtworkStore: the bundle of artwork {artwork.id} \"{artwork.name}\" is missing; it is not shown");
            return;
        }
        var page = new Page(artwork.id, PICTURE_NAME, BundleName(artwork.id), Alias(artwork.id), artwork.id)
        {
            from = artwork.created.Length >= 10 ? artwork.created[..10].Replace("-", "", StringComparison.Ordinal) : "",
            // made already: never a picture of days to come, even before the loader works out the dates
            futurePicture = false,
        };
        content.Pages.Add(page);
        content.Textures.Add(new Texture(artwork.id, PREVIEW_NAME, BundleName(artwork.id)));
        if (content.Books.Find(Book.CompareByAlias(Book.SPECIAL_ALIAS_MY_IMAGES)) is null)
            content.Books.Merge(Book.DefaultBookMyArtworks, Book.CompareByAlias(Book.SPECIAL_ALIAS_MY_IMAGES), Book.MergeHandler);
        var book = content.Books.Find(Book.CompareByAlias(Book.SPECIAL_ALIAS_MY_IMAGES))!;
        book.InsertPage(0, artwork.id);
        if (!refresh) return;
        page.UpdatePageStatus();
        content.Books.Find(Book.CompareByAlias(Book.SPECIAL_ALIAS_ALL))?.AddPage(page);
    }

    /// <summary>The gallery card's picture: the outlines on white, as JPEG.</summary>
    public static byte[] Preview(PhotoPicture picture)
    {
        var (rgb, w, h) = MapPreview.Render(picture, PREVIEW_SIZE, coloured: false);
        using var stream = new MemoryStream();
        new StbImageWriteSharp.ImageWriter().WriteJpg(rgb, w, h, StbImageWriteSharp.ColorComponents.RedGreenBlue, stream, 85);
        return stream.ToArray();
    }

    private static void Write(ArtworkIndex index)
    {
        Directory.CreateDirectory(Folder);
        AtomicFile.WriteAllText(IndexPath, JsonObjectSerializer.ToJson(index, true));
        Remember(index);
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DebugLog.LogWarning($"ArtworkStore: \"{path}\" cannot be removed ({e.Message})");
        }
    }
}
