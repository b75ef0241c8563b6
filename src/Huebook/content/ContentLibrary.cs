using Huebook.Device;
using Huebook.Engine.Json;
using Huebook.Network;

namespace Huebook.Content;

/// <summary>The five repositories of the catalogue and how library chunks are merged into them.</summary>
public sealed class ContentLibrary
{
    /// <summary>Chunk texts longer than this (in characters) are refused.</summary>
    public const int MAX_CHUNK_LENGTH = 64 * 1024 * 1024;

    [Flags]
    public enum Shelf
    {
        None = 0,
        Pages = 1,
        Textures = 2,
        Books = 4,
        Stickers = 8,
        Sprites = 16,
        All = Pages | Textures | Books | Stickers | Sprites,
    }

    public PageRepository Pages { get; } = new();
    public BookRepository Books { get; } = new();
    public TextureRepository Textures { get; } = new();
    public StickerRepository Stickers { get; } = new();
    public SpriteRectRepository Sprites { get; } = new();

    /// <summary>Null when the bytes are a chunk <see cref="AddChunkFromJSON"/> would read; the reason otherwise.</summary>
    public static string? ChunkProblem(byte[] utf8) =>
        utf8.Length > MAX_CHUNK_LENGTH * 4L
            ? $"the chunk holds {utf8.Length:#,0} bytes; at most {MAX_CHUNK_LENGTH:#,0} characters are read"
            : DocumentCheck.JsonProblem<LibraryChunk>(utf8);

    /// <summary>Reads a chunk and adds it; nothing of an unreadable chunk is added, and no error leaves here.</summary>
    public void AddChunkFromJSON(string text)
    {
        try
        {
            if (text is null) throw new ArgumentNullException(nameof(text));
            if (text.Length > MAX_CHUNK_LENGTH)
                throw new InvalidDataException($"the chunk holds {text.Length:#,0} characters; at most {MAX_CHUNK_LENGTH:#,0} are read");
            AddChunk(JsonObjectSerializer.FromJson<LibraryChunk>(text));
        }
        catch (Exception e) when (e is JsonFormatException or InvalidDataException or ArgumentNullException)
        {
            DebugLog.LogError("ContentLibrary.AddChunkFromJSON: the chunk is skipped: " + e.Message);
        }
        catch (Exception e)
        {
            DebugLog.LogException(e);
        }
    }

    /// <summary>
    /// Books merge by alias (their page lists are united); every other record is added unless its id is
    /// taken, in which case the record read first wins and a warning is logged.
    /// </summary>
    public void AddChunk(LibraryChunk chunk)
    {
        ArgumentNullException.ThrowIfNull(chunk);
        foreach (var book in Records(chunk.Books, "book"))
            Books.Merge(book, Book.CompareByAlias(book.Alias), Book.MergeHandler);
        foreach (var page in Records(chunk.Pages, "page")) Pages.Add(page);
        foreach (var sprite in Records(chunk.Sprites, "sprite")) Sprites.Add(sprite);
        foreach (var sticker in Records(chunk.Stickers, "sticker")) Stickers.Add(sticker);
        foreach (var texture in Records(chunk.Textures, "texture")) Textures.Add(texture);
        DebugLog.LogFormat("\t\t\t Library.AddChunk: {0} books, {1} pages, {2} stickers, {3} textures",
            Books.Count, Pages.Count, Stickers.Count, Textures.Count);
    }

    // A chunk may hold null where a list or a record belongs; those are passed over.
    private static IEnumerable<T> Records<T>(List<T>? list, string kind) where T : class
    {
        if (list is null) yield break;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is { } item) yield return item;
            else DebugLog.LogWarning($"ContentLibrary.AddChunk: the {kind} at position {i} is null and was skipped.");
        }
    }
}
