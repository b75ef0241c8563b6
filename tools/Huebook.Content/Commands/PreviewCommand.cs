/*
 * Defines the `preview` command, which renders a picture record to an image, either blank or fully
 * coloured. The action reads the file, has `CheckCommand.KindOf` tell the record type from its
 * keys, deserializes to that type and passes the resulting sheet to `PreviewRenderer`. The image
 * is complete in memory before `AtomicFile` writes it.
 */
using System.CommandLine;
using Huebook.Coloring;
using Huebook.Engine.Json;
using Huebook.Pictures;
using Spectre.Console;

namespace Huebook.Content.Commands;

public static class PreviewCommand
{
    public static Command Create()
    {
        var input = new Argument<FileInfo>("input") { Description = "picture record (.json)" };
        var output = new Option<FileInfo>("--output", "-o") { Description = "image to write: JPEG, or PNG when the name ends in .png", Required = true };
        var coloured = new Option<bool>("--coloured") { Description = "every region in its colour (a cover) instead of the blank picture" };
        var size = new Option<int>("--size") { Description = "side in pixels", DefaultValueFactory = _ => PreviewRenderer.SIZE };
        var cmd = new Command("preview", "Render a picture's gallery preview (or, coloured, a cover) as a JPEG.") { input, output, coloured, size };
        cmd.SetAction(result =>
        {
            var file = result.GetValue(input)!;
            var target = result.GetValue(output)!;
            var style = result.GetValue(coloured) ? PreviewStyle.Coloured : PreviewStyle.Uncoloured;
            // Sizes outside 16 to 4096 are pulled to the nearest limit: 0 renders at 16 pixels.
            int side = Math.Clamp(result.GetValue(size), 16, 4096);
            return ImportCommands.Run(() =>
            {
                byte[] json = File.ReadAllBytes(file.FullName);
                var kind = CheckCommand.KindOf(json);
                // The extension alone picks the format, ignoring case: `cover.PNG` gives PNG,
                // while any other ending gives JPEG.
                bool png = target.Name.EndsWith(".png", StringComparison.OrdinalIgnoreCase);
                // Despite its name, this holds PNG data when `png` is true. An unrecognised record
                // throws `InvalidDataException`, which `Run` turns into a logged message and exit
                // code 1 before anything is written.
                byte[] jpeg = kind switch
                {
                    PictureKind.Numbered => PreviewRenderer.Render(JsonObjectSerializer.FromJson<ImageDataNumbered>(json).ToSheet(), style, side, png: png),
                    PictureKind.Pixel => PreviewRenderer.Render(JsonObjectSerializer.FromJson<PixelImageAsset>(json).ToSheet(), style, side, png: png),
                    _ => throw new InvalidDataException($"{file.Name}: not a picture record"),
                };
                AtomicFile.Write(target.FullName, jpeg);
                AnsiConsole.MarkupLineInterpolated($"{file.Name} -> {target.FullName} ({jpeg.Length} bytes)");
            });
        });
        return cmd;
    }
}
