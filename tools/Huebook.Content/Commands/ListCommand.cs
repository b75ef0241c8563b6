/*
 * Defines the `list` command and the table and total formatting for listed books. The action has
 * `CatalogueListing.Read` load both folders and collect problems in a list, logs those, then
 * prints what could be read. `WriteTable` is shared with the `build` command, which shows the same
 * table for a fresh report.
 */
using System.CommandLine;
using Huebook.Content.Catalogue;
using Huebook.Engine.Core;
using Spectre.Console;

namespace Huebook.Content.Commands;

/// <summary>Lists the books of a built catalogue, read back from its folders the way the app reads them.</summary>
public static class ListCommand
{
    public static Command Create()
    {
        var builtin = new Option<DirectoryInfo>("--builtin") { Description = "the app's packaged data folder", DefaultValueFactory = _ => new DirectoryInfo("src/Huebook/StreamingAssets") };
        var server = new Option<DirectoryInfo>("--server") { Description = "the server catalogue folder", DefaultValueFactory = _ => new DirectoryInfo("artifacts/server") };
        var pictures = new Option<bool>("--pictures") { Description = "a table of every picture with its regions and colours as well" };
        var cmd = new Command("list", "List the books of the built catalogue, built-in and server: pictures per book and regions per picture.") { builtin, server, pictures };
        cmd.SetAction(result =>
        {
            var problems = new List<string>();
            var books = CatalogueListing.Read(result.GetValue(builtin)!.FullName, result.GetValue(server)!.FullName, problems);
            foreach (var p in problems) Log.Error(p);
            if (result.GetValue(pictures)) WriteTable(books);
            foreach (var line in CatalogueListing.Lines(books)) Console.WriteLine(line);
            Console.WriteLine(Total(books));
            // Problems do not suppress the listing, but any problem, or finding no books, makes
            // the exit code 1.
            return problems.Count == 0 && books.Count > 0 ? 0 : 1;
        });
        return cmd;
    }

    /// <summary>
    /// Writes one row for each picture. Book and page names are escaped because Spectre.Console
    /// reads square brackets in a cell as markup, so a title like "Cats [easy]" would otherwise be
    /// parsed as a style tag. A book without pictures adds no row, though `Total` still counts it.
    /// </summary>
    internal static void WriteTable(IEnumerable<ListedBook> books)
    {
        var table = new Table().AddColumns("book", "page", "where", "regions", "colours", "released");
        foreach (var b in books)
            foreach (var p in b.Pictures)
                table.AddRow(Markup.Escape(b.Book), Markup.Escape(p.Page), b.Where, p.Regions.ToString(), p.Colors.ToString(), p.Release);
        AnsiConsole.Write(table);
    }

    /// <summary>
    /// A book is either built-in or server, so the two parts add up to the whole: one built-in book
    /// of 12 pictures and one server book of 30 give "2 books, 42 pictures (12 built-in, 30
    /// server)".
    /// </summary>
    internal static string Total(IReadOnlyCollection<ListedBook> books) =>
        $"{books.Count} books, {books.Sum(b => b.Pictures.Count)} pictures ({books.Where(b => b.Builtin).Sum(b => b.Pictures.Count)} built-in, {books.Where(b => !b.Builtin).Sum(b => b.Pictures.Count)} server)";
}
