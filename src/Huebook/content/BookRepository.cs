/*
 * Finds books by alias, scanning the inherited storage anew on every call; null when none matches.
 */
namespace Huebook.Content;

public sealed class BookRepository : AbstractRepository<Book>
{
    /// <summary>The first book (ascending id) of exactly this alias.</summary>
    public Book? Get(string alias) => Find(Book.CompareByAlias(alias));

    public Book? BookAll => Get(Book.SPECIAL_ALIAS_ALL);

    public Book? InProgress => Get(Book.SPECIAL_ALIAS_IN_PROGRESS);

    public Book? Completed => Get(Book.SPECIAL_ALIAS_COMPLETED);

    /// <summary>
    /// Library's constructor merges in the other three books by name, not this one.
    /// </summary>
    public Book? MyImages => Get(Book.SPECIAL_ALIAS_MY_IMAGES);
}
