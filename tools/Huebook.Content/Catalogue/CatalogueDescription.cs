namespace Huebook.Content.Catalogue;

/// <summary>
/// The catalogue as its author describes it (content-src/catalogue.json, read with the app's JSON object
/// serializer): books with their pages, where each page's art comes from and how it is made into a picture,
/// availability dates, covers and sticker packs.
/// </summary>
[Serializable]
public sealed class CatalogueDescription
{
    /// <summary>Address the server folder is hosted at; the content-update index names chunks under it.</summary>
    public string serverUrl = "http://127.0.0.1:8080/";
    /// <summary>Fewest regions a page may have; a picture with fewer is too plain even for the easy book of single drawings.</summary>
    public int minRegions = 10;
    /// <summary>Most palette colours of a collage page that sets no <see cref="PageDescription.maxColors"/>:
    /// several drawings together bring too many paints to pick from otherwise.</summary>
    public int collageColors = 12;
    public List<BookDescription> books = new();
    public List<StickerPackDescription> stickerPacks = new();
    /// <summary>Folder, relative to the catalogue's, of the server's other documents (remote settings,
    /// cross-promotion, legal pages), copied to the same places in the server folder; empty for none.</summary>
    public string serverDocuments = "";
    /// <summary>Gallery tiles rendered from larger images of that folder.</summary>
    public List<TileDescription> tiles = new();
}
