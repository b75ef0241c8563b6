namespace Huebook.Artworks;

/// <summary>The stored list of the user's artworks, newest first.</summary>
public sealed class ArtworkIndex
{
    public List<Artwork> artworks = new();
}
