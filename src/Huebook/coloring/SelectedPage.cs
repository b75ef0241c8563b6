using Huebook.App;
using Huebook.Content;
using Huebook.Device;

namespace Huebook.Coloring;

/// <summary>The page the coloring scene opened, and the bookkeeping of its "In Progress" and "Completed" books.</summary>
public static class SelectedPage
{
    /// <summary>The page of <see cref="GameManager.SelectedPageId"/>, or null.</summary>
    public static Page? Get()
    {
        int id = GameManager.Instance?.SelectedPageId ?? -1;
        return id < 0 ? null : Library.Pages.Get((uint)id);
    }

    /// <summary>Marks the page completed or not, moves it between the two books and writes pages and books.</summary>
    public static void SetCompleted(Page page, bool completed)
    {
        page.Completed = completed;
        var books = Library.Books;
        if (completed)
        {
            books.Completed?.AddPage(page);
            books.InProgress?.RemovePage(page);
        }
        else
        {
            books.InProgress?.AddPage(page);
            books.Completed?.RemovePage(page);
        }
        try
        {
            // The books change with the flag; writing only the pages would leave them behind after a crash.
            Library.Save(ContentLibrary.Shelf.Pages | ContentLibrary.Shelf.Books);
        }
        catch (Exception e)
        {
            DebugLog.LogException(e);
        }
    }
}
