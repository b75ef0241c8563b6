namespace Huebook.Content;

/// <summary>One content update document: records to add to the library.</summary>
public sealed class LibraryChunk
{
    public List<Book> Books = new();
    public List<Page> Pages = new();
    public List<SpriteRect> Sprites = new();
    public List<Sticker> Stickers = new();
    public List<Texture> Textures = new();
}
