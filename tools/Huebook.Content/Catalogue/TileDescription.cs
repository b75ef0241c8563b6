namespace Huebook.Content.Catalogue;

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
