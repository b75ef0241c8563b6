namespace Huebook.Content.Catalogue;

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
