namespace Huebook.Content.Catalogue;

/// <summary>A book as it ships: built in or on the server (a server book may add pages to a built-in book of its alias).</summary>
public sealed record ListedBook(string Book, bool Builtin, IReadOnlyList<ListedPicture> Pictures)
{
    public string Where => Builtin ? "built-in" : "server";
}
