/*
 * Defines the three import commands, for SVG drawings, pixel art and photos, together with the
 * error handling that other commands borrow. Each action copies its command-line values into an
 * options object, has the matching importer make a picture, converts it to a JSON record and
 * writes that with `AtomicFile`. The work happens inside `Run`, which maps expected exceptions to
 * exit code 1 and a normal end to 0. Writing comes after importing, so a source that fails to
 * import does not replace an earlier result.
 */
using System.CommandLine;
using Huebook.Coloring;
using Huebook.Content.Pixel;
using Huebook.Engine.Core;
using Huebook.Pictures;
using Huebook.Pictures.Photo;
using Spectre.Console;

namespace Huebook.Content.Commands;

/// <summary>The importer commands: one source file in, one picture asset (its JSON record) out.</summary>
public static class ImportCommands
{
    public static Command ImportSvg()
    {
        var input = new Argument<FileInfo>("input") { Description = "flat-colour SVG drawing" };
        var output = new Option<FileInfo>("--output", "-o") { Description = "picture asset to write (JSON record)", Required = true };
        var size = new Option<float>("--size") { Description = "larger side of the picture, in picture units", DefaultValueFactory = _ => 10f };
        // The default is 0.0005 of the larger side, which at the default size of 10 is 0.005
        // picture units.
        var tolerance = new Option<double>("--tolerance") { Description = "curve flattening tolerance, fraction of the larger side", DefaultValueFactory = _ => 1.0 / 2000 };
        // Areas scale with the square of the size: at size 10 the default is 0.0001 x 100, or 0.01
        // square units. The clearance and line width below scale with the size itself.
        var minArea = new Option<double>("--min-area") { Description = "smallest region area, fraction of size squared", DefaultValueFactory = _ => 1e-4 };
        var minClearance = new Option<double>("--min-clearance") { Description = "smallest room around a label, fraction of size", DefaultValueFactory = _ => 1e-3 };
        var lineWidth = new Option<double>("--line-width") { Description = "outline width, fraction of size", DefaultValueFactory = _ => 0.0025 };
        var colorMerge = new Option<double>("--color-merge") { Description = "colours closer than this (RGB distance) become one", DefaultValueFactory = _ => 12 };
        var maxColors = new Option<int>("--max-colors") { Description = "most palette colours; the nearest ones beyond it share a number (0: no limit)", DefaultValueFactory = _ => 0 };
        var maxJoin = new Option<double>("--max-join-difference") { Description = "colours further apart than this (CIEDE2000) never share a number to keep to --max-colors", DefaultValueFactory = _ => 10 };
        var outlinesAsRegions = new Option<bool>("--outlines-as-regions") { Description = "dark outlines are regions to colour instead of the picture's line layer" };
        var allowMerge = new Option<bool>("--allow-merge") { Description = "import even when under 90 % of the visible shapes keep a region of their own" };
        var opacity = new Option<double>("--opacity-threshold") { Description = "fills less opaque than this are left out", DefaultValueFactory = _ => 0.5 };
        var cmd = new Command("import-svg", "Make a numbered vector picture from a flat-colour SVG drawing.")
        {
            input, output, size, tolerance, minArea, minClearance, lineWidth, colorMerge, maxColors, maxJoin, opacity, allowMerge, outlinesAsRegions,
        };
        cmd.SetAction(result =>
        {
            // Settings are split by stage: `Read` governs how the drawing is taken in, `Regions`
            // how shapes become numbered regions. Fractions are passed on unscaled beside `Size`.
            var options = new SvgImportOptions { Size = result.GetValue(size) };
            options.Read.Tolerance = result.GetValue(tolerance);
            options.Read.OpacityThreshold = result.GetValue(opacity);
            options.Regions.MinAreaFraction = result.GetValue(minArea);
            options.Regions.MinClearanceFraction = result.GetValue(minClearance);
            options.Regions.LineWidthFraction = result.GetValue(lineWidth);
            options.Regions.ColorMergeDistance = result.GetValue(colorMerge);
            // A negative limit becomes 0, which means no limit.
            options.Regions.MaxColors = Math.Max(0, result.GetValue(maxColors));
            options.Regions.AllowMerge = result.GetValue(allowMerge);
            options.Regions.MaxJoinDifference = result.GetValue(maxJoin);
            // The flag is inverted here: leaving it out gives true, so dark outlines go to the
            // line layer.
            options.Regions.OutlinesAsLines = !result.GetValue(outlinesAsRegions);
            var file = result.GetValue(input)!;
            var target = result.GetValue(output)!;
            return Run(() =>
            {
                var model = SvgImporter.ImportFile(file.FullName, options);
                // Warnings are logged but do not stop the import or change the exit code.
                foreach (var w in model.Warnings) Log.Warning(w);
                AtomicFile.Write(target.FullName, PictureAssets.ToJson(PictureAssets.ToNumbered(model)));
                AnsiConsole.MarkupLineInterpolated($"{file.Name}: {model.Regions.Count} regions, {model.Palette.Count} colours -> {target.FullName}");
            });
        });
        return cmd;
    }

    public static Command ImportPixel()
    {
        var input = new Argument<FileInfo>("input") { Description = "small PNG of pixel art" };
        var output = new Option<FileInfo>("--output", "-o") { Description = "picture asset to write (JSON record)", Required = true };
        var alpha = new Option<int>("--alpha-threshold") { Description = "pixels less opaque than this (0-255) get no cell", DefaultValueFactory = _ => 128 };
        var cmd = new Command("import-pixel", "Make a pixel picture from a small PNG: one cell per opaque pixel.") { input, output, alpha };
        cmd.SetAction(result =>
        {
            var file = result.GetValue(input)!;
            var target = result.GetValue(output)!;
            // Clamping must come before the cast, because a byte cast wraps around: 300 would
            // become 44 instead of 255, and -1 would become 255 instead of 0.
            var options = new PixelImportOptions { AlphaThreshold = (byte)Math.Clamp(result.GetValue(alpha), 0, 255) };
            return Run(() =>
            {
                var asset = PixelImporter.Import(File.ReadAllBytes(file.FullName), options, file.Name);
                AtomicFile.Write(target.FullName, PictureAssets.ToJson(asset));
                // The printed colour count leaves out one palette entry, so a palette of 9
                // materials is reported as 8 colours.
                AnsiConsole.MarkupLineInterpolated($"{file.Name}: {asset.Regions.Count} cells, {asset.Palette.PaletteMaterials.Count - 1} colours -> {target.FullName}");
            });
        });
        return cmd;
    }

    public static Command ImportPhoto()
    {
        var input = new Argument<FileInfo>("input") { Description = "colour photo (PNG or JPEG)" };
        var output = new Option<FileInfo>("--output", "-o") { Description = "picture asset to write (JSON record)", Required = true };
        var colors = new Option<int>("--colors") { Description = $"palette colours, {PhotoImportOptions.MIN_COLORS} to {PhotoImportOptions.MAX_COLORS}", DefaultValueFactory = _ => 24 };
        // The default is read from a fresh options object, so the command follows the importer's
        // own default if that changes.
        var detail = new Option<double>("--detail") { Description = "level of detail, 0 (a few dozen large regions) to 1 (finest)", DefaultValueFactory = _ => new PhotoImportOptions().Detail };
        var mine = new Option<string[]>("--color") { Description = "a colour the palette must use (#rrggbb); repeat for more, numbered in the order given", AllowMultipleArgumentsPerToken = false };
        var preview = new Option<FileInfo?>("--preview") { Description = "also write the numbered outline picture (PNG)" };
        var cmd = new Command("import-photo", "Make a numbered vector picture from a colour photo.") { input, output, colors, detail, mine, preview };
        cmd.SetAction(result =>
        {
            var file = result.GetValue(input)!;
            var target = result.GetValue(output)!;
            var shot = result.GetValue(preview);
            return Run(() =>
            {
                // The options are built inside `Run` on purpose: `ParseColor` throws
                // `FormatException` for a bad colour, and outside it that would escape the
                // handler. Out-of-range colour counts and detail are pulled to the nearest limit
                // instead of being refused. The given colours keep their command-line order, which
                // decides their numbers.
                var options = new PhotoImportOptions
                {
                    Colors = Math.Clamp(result.GetValue(colors), PhotoImportOptions.MIN_COLORS, PhotoImportOptions.MAX_COLORS),
                    Detail = Math.Clamp(result.GetValue(detail), 0, 1),
                    MyColors = (result.GetValue(mine) ?? []).Select(ParseColor).ToList(),
                };
                var picture = PhotoImporter.ImportFile(file.FullName, options);
                var asset = PictureAssets.ToNumbered(picture.Model);
                AtomicFile.Write(target.FullName, PictureAssets.ToJson(asset));
                // The preview is drawn from the converted asset, always as a 1024-pixel PNG
                // whatever the file name says. It follows the asset, so if writing it fails the
                // command returns 1 with the picture already in place.
                if (shot != null) AtomicFile.Write(shot.FullName, PreviewRenderer.Render(asset.ToSheet(), PreviewStyle.Uncoloured, 1024, png: true));
                AnsiConsole.MarkupLineInterpolated($"{file.Name}: {picture.Model.Regions.Count} regions, {picture.Model.Palette.Count} colours -> {target.FullName}");
            });
        });
        return cmd;
    }

    /// <summary>
    /// Reads six hexadecimal digits as an opaque colour; the leading # is optional. Short forms
    /// such as #f80 and eight-digit forms with alpha fail the length test.
    /// </summary>
    private static Color32 ParseColor(string text)
    {
        string hex = text.TrimStart('#');
        if (hex.Length != 6 || !uint.TryParse(hex, System.Globalization.NumberStyles.HexNumber, null, out uint v))
            throw new FormatException($"\"{text}\" is not a colour; write it as #rrggbb");
        // Each shift brings one channel into the low byte and the cast drops the rest: #ff8000
        // gives 255, then 0xff80 cut to 0x80, which is 128, then 0.
        return new Color32((byte)(v >> 16), (byte)(v >> 8), (byte)v, 255);
    }

    /// <summary>Bad input ends the command with a clear line and exit code 1, never a stack trace.</summary>
    internal static int Run(Action action)
    {
        // The filter below names the exception types that stand for bad input or file trouble.
        // Other types pass through to the caller, so a programming error is not passed off as a
        // bad file. An importer that signals bad input with a new type needs it added there.
        try
        {
            action();
            return 0;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or FormatException)
        {
            Log.Error(e.Message);
            return 1;
        }
    }
}
