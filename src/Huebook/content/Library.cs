using Huebook.App;
using Huebook.Coloring;
using Huebook.Device;

namespace Huebook.Content;

/// <summary>The catalogue of the process: read from the repository files at first use, grown by chunks,
/// written back shelf by shelf.</summary>
public sealed class Library : AbstractSingleton<Library>
{
    internal readonly ContentLibrary content;

    public Library()
    {
        content = new ContentLibrary();
        content.Pages.FromFile(URLManager.LocalPageRepository);
        content.Books.FromFile(URLManager.LocalBookRepository);
        content.Sprites.FromFile(URLManager.LocalSpriteRepository);
        content.Stickers.FromFile(URLManager.LocalStickerRepository);
        content.Textures.FromFile(URLManager.LocalTextureRepository);
        DebugLog.LogFormat("Default Library filled: {0} books, {1} pages, {2} textures, {3} sprites",
            content.Books.Count, content.Pages.Count, content.Textures.Count, content.Sprites.Count);
        foreach (var book in new[] { Book.DefaultBookAll, Book.DefaultBookInProgress, Book.DefaultBookCompleted })
            content.Books.Merge(book, Book.CompareByAlias(book.Alias), Book.MergeHandler);
        Artworks.ArtworkStore.AddTo(content);
    }

    public static ContentLibrary Content => Instance.content;

    public static PageRepository Pages => Instance.content.Pages;

    public static BookRepository Books => Instance.content.Books;

    public static TextureRepository Textures => Instance.content.Textures;

    public static StickerRepository Stickers => Instance.content.Stickers;

    public static SpriteRectRepository Sprites => Instance.content.Sprites;

    public static void AddChunkFromJSON(string text) => Instance.content.AddChunkFromJSON(text);

    /// <summary>Writes the repositories of the shelf mask, compact, each file replaced whole.
    /// File system errors reach the caller.</summary>
    public static void Save(ContentLibrary.Shelf shelf)
    {
        var c = Instance.content;
        // Each flag is tested on its own: Pages | Books (1 + 4 = 5) writes two files, and None
        // writes nothing. The files are written one after another, so an exception leaves the
        // earlier ones replaced and the later ones untouched.
        if (shelf.HasFlag(ContentLibrary.Shelf.Pages)) Write(URLManager.LocalPageRepository, c.Pages.ToJSON(false));
        if (shelf.HasFlag(ContentLibrary.Shelf.Books)) Write(URLManager.LocalBookRepository, c.Books.ToJSON(false));
        if (shelf.HasFlag(ContentLibrary.Shelf.Sprites)) Write(URLManager.LocalSpriteRepository, c.Sprites.ToJSON(false));
        if (shelf.HasFlag(ContentLibrary.Shelf.Stickers)) Write(URLManager.LocalStickerRepository, c.Stickers.ToJSON(false));
        if (shelf.HasFlag(ContentLibrary.Shelf.Textures)) Write(URLManager.LocalTextureRepository, c.Textures.ToJSON(false));
    }

    /// <summary>Like <see cref="Save"/>, but the shelves are written on the save writer's worker (the text is taken now).</summary>
    public static void SaveInBackground(ContentLibrary.Shelf shelf)
    {
        var c = Instance.content;
        if (shelf.HasFlag(ContentLibrary.Shelf.Pages)) PictureSaveWriter.QueueText(URLManager.LocalPageRepository, c.Pages.ToJSON(false));
        if (shelf.HasFlag(ContentLibrary.Shelf.Books)) PictureSaveWriter.QueueText(URLManager.LocalBookRepository, c.Books.ToJSON(false));
        if (shelf.HasFlag(ContentLibrary.Shelf.Sprites)) PictureSaveWriter.QueueText(URLManager.LocalSpriteRepository, c.Sprites.ToJSON(false));
        if (shelf.HasFlag(ContentLibrary.Shelf.Stickers)) PictureSaveWriter.QueueText(URLManager.LocalStickerRepository, c.Stickers.ToJSON(false));
        if (shelf.HasFlag(ContentLibrary.Shelf.Textures)) PictureSaveWriter.QueueText(URLManager.LocalTextureRepository, c.Textures.ToJSON(false));
    }

    private static void Write(string path, string json)
    {
        // A background write of the shelf must not land after this newer one.
        PictureSaveWriter.Wait(path);
        AtomicFile.WriteAllText(path, json);
    }
}
