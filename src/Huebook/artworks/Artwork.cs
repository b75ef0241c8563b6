namespace Huebook.Artworks;

/// <summary>One picture the user made from a photo: its page id, the name shown on its card, when it was made.</summary>
public sealed class Artwork
{
    public uint id;
    public string name = "";
    /// <summary>Local date and time it was made, "yyyy-MM-dd HH:mm".</summary>
    public string created = "";
}
