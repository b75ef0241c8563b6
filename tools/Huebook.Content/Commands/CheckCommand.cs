/*
 * Defines the `check` command and the helpers that recognise and check picture records. The action
 * passes each input to `CheckFile`, which looks at the leading bytes to choose between a bundle,
 * where it checks each stored picture, and a JSON record, which goes to `CheckJson`. That in turn
 * asks `KindOf` which record type to deserialize before `PictureChecks` examines the sheet.
 * Problems travel back as lists of text, so an unreadable file is counted and reported like a
 * picture with faults.
 */
using System.CommandLine;
using Huebook.Coloring;
using Huebook.Engine.Bundles;
using Huebook.Engine.Core;
using Huebook.Engine.Json;
using Huebook.Pictures;
using Spectre.Console;

namespace Huebook.Content.Commands;

/// <summary>Runs the author's checks over picture assets: JSON records or every picture inside bundles.</summary>
public static class CheckCommand
{
    public static Command Create()
    {
        var inputs = new Argument<FileInfo[]>("inputs") { Description = "picture records (.json) or bundles", Arity = ArgumentArity.OneOrMore };
        var minArea = new Option<double>("--min-area") { Description = "smallest region area, fraction of the larger side squared", DefaultValueFactory = _ => 1e-4 };
        var cmd = new Command("check", "Check pictures: labels inside with room, region sizes, ids, palettes, outlines, triangle coverage.") { inputs, minArea };
        cmd.SetAction(result =>
        {
            var options = new CheckOptions { MinAreaFraction = result.GetValue(minArea) };
            int failed = 0, checkedCount = 0;
            foreach (var file in result.GetValue(inputs)!)
            {
                foreach (var (name, problems) in CheckFile(file.FullName, options))
                {
                    checkedCount++;
                    if (problems.Count == 0) continue;
                    failed++;
                    // Output is capped for each picture: with 63 problems, 50 are printed and one
                    // more line says 13 remain.
                    foreach (var p in problems.Take(50)) Log.Error($"{name}: {p}");
                    if (problems.Count > 50) Log.Error($"{name}: {problems.Count - 50} more problems");
                }
            }
            AnsiConsole.MarkupLineInterpolated($"{checkedCount} pictures checked, {failed} with problems");
            // Having checked nothing counts as failure, so a bundle without pictures cannot pass
            // as a success.
            return failed == 0 && checkedCount > 0 ? 0 : 1;
        });
        return cmd;
    }

    /// <summary>Every picture in the file with its problems; a file that cannot be read is one entry with one problem.</summary>
    public static List<(string name, List<string> problems)> CheckFile(string path, CheckOptions options)
    {
        var results = new List<(string, List<string>)>();
        string shortName = Path.GetFileName(path);
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (IOException e)
        {
            results.Add((shortName, [e.Message]));
            return results;
        }
        // Zip archives begin with the letters PK, so content decides and the file extension does
        // not matter. The length test comes first to keep the indexing in range; very short files
        // fall through to the JSON branch.
        if (bytes.Length > 4 && bytes[0] == 'P' && bytes[1] == 'K')
        {
            var bundle = AssetBundle.LoadFromMemory(bytes, shortName);
            if (bundle == null)
            {
                results.Add((shortName, ["not a readable bundle"]));
                return results;
            }
            try
            {
                // only assets stored as pictures are loaded: the stored type decides
                foreach (var numbered in bundle.LoadAllAssets<ImageAssetWithNumbers>())
                    results.Add(($"{shortName}:{numbered.Name}", PictureChecks.Check(numbered.ToSheet(), options)));
                // Pixel pictures are checked without the options, so the smallest region area does
                // not apply to them.
                foreach (var pixels in bundle.LoadAllAssets<PixelImageAsset>())
                    results.Add(($"{shortName}:{pixels.Name}", PictureChecks.Check(pixels.ToSheet())));
            }
            finally
            {
                // The results hold names and problem texts instead of assets, so the bundle can go
                // as soon as the checks end, even when one throws.
                bundle.Unload(true);
            }
            return results;
        }
        results.Add((shortName, CheckJson(bytes, out _)));
        return results;
    }

    /// <summary>Which picture record a JSON document holds, told by its top-level keys.</summary>
    public static PictureKind KindOf(byte[] json)
    {
        try
        {
            // Keys are compared with exact case, and nested keys are not collected. A root that is
            // not an object leaves the set empty and ends as `None`.
            var keys = new HashSet<string>(StringComparer.Ordinal);
            using (var doc = System.Text.Json.JsonDocument.Parse(json))
            {
                if (doc.RootElement.ValueKind == System.Text.Json.JsonValueKind.Object)
                    foreach (var p in doc.RootElement.EnumerateObject()) keys.Add(p.Name);
            }
            // The numbered test comes first, so a document holding all four keys is treated as
            // numbered.
            if (keys.Contains("imagePaths") && keys.Contains("palette")) return PictureKind.Numbered;
            if (keys.Contains("width") && keys.Contains("regions")) return PictureKind.Pixel;
            return PictureKind.None;
        }
        catch (System.Text.Json.JsonException)
        {
            // Malformed JSON gives the same answer as an unrelated document, so callers have one
            // case to handle instead of an exception.
            return PictureKind.None;
        }
    }

    /// <summary>
    /// `isPicture` reports whether the keys matched a known record, not whether the record is good.
    /// A document with `width` and `regions` leaves it true even if deserializing then fails and
    /// the list holds that error; it becomes false when `KindOf` answers `None`.
    /// </summary>
    public static List<string> CheckJson(byte[] json, out bool isPicture, CheckOptions? options = null)
    {
        isPicture = true;
        try
        {
            switch (KindOf(json))
            {
                case PictureKind.Numbered:
                    return PictureChecks.Check(JsonObjectSerializer.FromJson<ImageDataNumbered>(json).ToSheet(), options);
                case PictureKind.Pixel:
                    return PictureChecks.Check(JsonObjectSerializer.FromJson<PixelImageAsset>(json).ToSheet());
            }
        }
        catch (JsonFormatException e)
        {
            return [$"not a readable picture: {e.Message}"];
        }
        isPicture = false;
        return ["not a picture record"];
    }
}
