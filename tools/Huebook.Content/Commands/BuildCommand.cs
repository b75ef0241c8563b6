/*
 * Defines the `build` command, which turns a catalogue description into the built-in data folder
 * and the server folder, then prints the resulting books. Its action runs in stages, and a failure
 * in one ends the command with exit code 1 before the next begins: read the description, parse the
 * optional day, build under a progress bar, inspect the report. The build runs inside
 * `ImportCommands.Run`, so its report reaches the later stages through a captured variable.
 */
using System.CommandLine;
using Huebook.Content.Catalogue;
using Huebook.Engine.Core;
using Spectre.Console;

namespace Huebook.Content.Commands;

public static class BuildCommand
{
    public static Command Create()
    {
        var catalogue = new Option<FileInfo>("--catalogue") { Description = "catalogue description", DefaultValueFactory = _ => new FileInfo("content-src/catalogue.json") };
        var builtin = new Option<DirectoryInfo>("--builtin") { Description = "the app's packaged data folder to write", DefaultValueFactory = _ => new DirectoryInfo("src/Huebook/StreamingAssets") };
        var today = new Option<string>("--today") { Description = "the day server pages' release days count from (yyyy-MM-dd); today when not given, fix it for a reproducible build" };
        var server = new Option<DirectoryInfo>("--server") { Description = "folder to write the server catalogue into", DefaultValueFactory = _ => new DirectoryInfo("artifacts/server") };
        var cmd = new Command("build", "Build the catalogue: built-in repositories and bundles, and the server catalogue (index, chunks, bundles, covers, remote settings, cross-promotion, legal pages).")
        {
            catalogue, builtin, server, today,
        };
        cmd.SetAction(result =>
        {
            var file = result.GetValue(catalogue)!;
            var builtinDir = result.GetValue(builtin)!;
            var serverDir = result.GetValue(server)!;
            CatalogueDescription description;
            try
            {
                description = CatalogueBuilder.Read(file.FullName);
            }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                Log.Error(e.Message);
                return 1;
            }
            var builder = new CatalogueBuilder(description, file.DirectoryName!);
            // Without the option `builder.Today` is left alone and keeps the builder's own value.
            if (result.GetValue(today) is { } day)
            {
                // The day is accepted with or without dashes, and the invariant culture keeps the
                // machine's regional calendar from changing how it is read.
                if (!DateTime.TryParseExact(day, ["yyyy-MM-dd", "yyyyMMdd"], System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.None, out var date))
                {
                    Log.Error($"--today \"{day}\" is not a date (yyyy-MM-dd)");
                    return 1;
                }
                builder.Today = date;
            }
            CatalogueReport? report = null;
            int code = ImportCommands.Run(() =>
            {
                int total = builder.AllPages.Count();
                AnsiConsole.Progress()
                    .Columns(new TaskDescriptionColumn(), new ProgressBarColumn(), new PercentageColumn(), new RemainingTimeColumn())
                    .Start(ctx =>
                    {
                        // A catalogue with no pages gives a total of 0; the maximum is held at 1
                        // so the percentage has something to divide by.
                        var task = ctx.AddTask("pictures", maxValue: Math.Max(1, total));
                        report = builder.Build(builtinDir.FullName, serverDir.FullName, alias =>
                        {
                            // The builder calls back with a picture's alias; each call relabels
                            // the bar and moves it one step towards the page total.
                            task.Description = alias;
                            task.Increment(1);
                        });
                        task.Description = "pictures";
                    });
            });
            // When the build throws, `Run` has already logged the message and `report` is still
            // null.
            if (code != 0 || report == null) return 1;
            // Every problem is logged before giving up, so an author can correct them all in one
            // pass.
            foreach (var p in report.Problems) Log.Error(p);
            if (report.Problems.Count > 0) return 1;
            var books = CatalogueListing.FromReport(report);
            ListCommand.WriteTable(books);
            foreach (var line in CatalogueListing.Lines(books)) Console.WriteLine(line);
            AnsiConsole.MarkupLineInterpolated($"{report.Pages.Count} pictures, {report.Files.Count} files written");
            return 0;
        });
        return cmd;
    }
}
