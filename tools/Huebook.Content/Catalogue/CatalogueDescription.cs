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
    /// <summary>Fewest regions a page may have; a picture with fewer is too plain for the catalogue.</summary>
    public int minRegions = 50;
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

[Serializable]
public sealed class TileDescription
{
    /// <summary>Image inside the server documents folder.</summary>
    public string source = "";
    /// <summary>Where the tile goes, relative to the server folder.</summary>
    public string target = "";
    /// <summary>Pixels on a side; the whole source is averaged down into it, its edges continued around it.</summary>
    public int size = 256;
}

[Serializable]
public sealed class BookDescription
{
    public uint id;
    public string alias = "";
    public int sortPriority;
    /// <summary>Ships with the app (repository files, "content." bundle) or comes from the server (a library chunk).
    /// A server book with the alias of a built-in book adds its pages to that book.</summary>
    public bool builtin;
    /// <summary>Alias of the page whose finished picture is the cover; the first page when empty.</summary>
    public string cover = "";
    public List<PageDescription> pages = new();
}

[Serializable]
public sealed class PageDescription
{
    public uint id;
    public string alias = "";
    /// <summary>Availability date, yyyyMMdd; empty for always.</summary>
    public string from = "";
    /// <summary>"svg", "pixel", "generate" or "collage".</summary>
    public string importer = "svg";
    /// <summary>svg and pixel: the source file, relative to the catalogue's folder. A pixel page may name an
    /// SVG, drawn at <see cref="pixels"/> pixels on a side first.</summary>
    public string source = "";
    public int pixels = 24;
    /// <summary>collage: drawings placed in a grid over a generated background.</summary>
    public List<string> sources = new();
    public int columns = 2;
    /// <summary>generate, and the background of a collage: the generator and its settings.</summary>
    public string kind = "";
    public int seed = 1;
    public int count = 8;
    public int symmetry = 8;
    public int colors = 6;
    /// <summary>Smallest region, as a fraction of the picture's size squared; 0 keeps the default.</summary>
    public double minArea;
    /// <summary>Most palette colours of an svg, generate or collage page; nearer colours beyond it share a number. 0: the catalogue's default
    /// for collages, no limit for the other importers.</summary>
    public int maxColors;
}

[Serializable]
public sealed class StickerPackDescription
{
    public int packId;
    public List<StickerDescription> stickers = new();
}

[Serializable]
public sealed class StickerDescription
{
    public uint id;
    public string name = "";
    public string source = "";
}
