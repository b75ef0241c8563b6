/*
 * Defines the `generate` command, which makes a numbered picture from a kind, a seed and a few
 * sizes instead of a source file. The action gathers the options, lets `Generators.Build` make the
 * model, converts it to the numbered record and writes that as JSON. Building and writing both run
 * inside `ImportCommands.Run`, which turns expected failures into a logged message and exit code
 * 1.
 */
using System.CommandLine;
using Huebook.Coloring;
using Huebook.Content.Procedural;
using Huebook.Pictures;
using Spectre.Console;

namespace Huebook.Content.Commands;

public static class GenerateCommand
{
    public static Command Create()
    {
        var kind = new Argument<string>("kind") { Description = "what to make: " + string.Join(", ", Generators.Kinds) };
        // Unknown kinds are refused while the command line is parsed, so the action sees names
        // from `Generators.Kinds` alone.
        kind.AcceptOnlyFromAmong(Generators.Kinds);
        var output = new Option<FileInfo>("--output", "-o") { Description = "picture asset to write (JSON record)", Required = true };
        var seed = new Option<int>("--seed") { Description = "seed: the same seed gives the same picture", DefaultValueFactory = _ => 1 };
        var count = new Option<int>("--count") { Description = "tiles across, cells (stained glass) or rings (mandala)", DefaultValueFactory = _ => 8 };
        var symmetry = new Option<int>("--symmetry") { Description = "mandala: repeats around the centre", DefaultValueFactory = _ => 8 };
        var colors = new Option<int>("--colors") { Description = "palette size to draw from", DefaultValueFactory = _ => 6 };
        var cmd = new Command("generate", "Make a numbered picture in code: a mandala, a tiling or stained glass.") { kind, output, seed, count, symmetry, colors };
        cmd.SetAction(result =>
        {
            // The options are filled the same way for every kind; what `Count` measures depends on
            // the kind chosen.
            var options = new GeneratorOptions
            {
                Seed = result.GetValue(seed),
                Count = result.GetValue(count),
                Symmetry = result.GetValue(symmetry),
                Colors = result.GetValue(colors),
            };
            var target = result.GetValue(output)!;
            string what = result.GetValue(kind)!;
            return ImportCommands.Run(() =>
            {
                var model = Generators.Build(what, options);
                // Writing comes after the model is complete, so a failed build leaves an existing
                // target untouched.
                AtomicFile.Write(target.FullName, PictureAssets.ToJson(PictureAssets.ToNumbered(model)));
                AnsiConsole.MarkupLineInterpolated($"{what} (seed {options.Seed}): {model.Regions.Count} regions, {model.Palette.Count} colours -> {target.FullName}");
            });
        });
        return cmd;
    }
}
