namespace Huebook.Content.Catalogue;

[Serializable]
public sealed class PageDescription
{
    public uint id;
    public string alias = "";
    /// <summary>Availability date, yyyyMMdd; empty for always.</summary>
    public string from = "";
    /// <summary>
    /// Release day of a server page counted from the build day (0 the build day, -3 three days before, 5 five
    /// days after), so that a freshly built catalogue always has new pictures and pictures still to come;
    /// <see cref="NO_DAY"/> when the page gives <see cref="from"/> or no date.
    /// </summary>
    public int day = NO_DAY;
    public const int NO_DAY = int.MinValue;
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
    /// <summary>Whether the page may keep fewer than nine in ten of its visible shapes as regions of their own.</summary>
    public bool allowMerge;
    /// <summary>Whether dark outlines are regions to colour rather than the picture's line layer.</summary>
    public bool outlinesAsRegions;
}
