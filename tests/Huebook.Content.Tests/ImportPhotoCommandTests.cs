/*
 * Runs the photo import command in-process, from argument parsing to exit code, inside a temporary
 * folder. The good case passes the written picture to the check command's own file check and then
 * loads it to look at the palette. The bad cases look at the exit code and at what is left in the
 * folder.
 */
using Huebook.Coloring;
using Huebook.Content.Commands;
using Huebook.Engine.Json;
using Huebook.Palette;
using Huebook.Pictures;
using Huebook.TestSupport;

namespace Huebook.Content.Tests;

public class ImportPhotoCommandTests
{
    [Fact]
    public void Import_photo_writes_a_picture_record_that_check_passes_with_my_colour_first()
    {
        using var dir = new TempDirectory();
        string photo = dir.File("cat.jpg"), output = dir.File("cat.json"), preview = dir.File("cat.png");
        File.WriteAllBytes(photo, TestPhotos.Jpeg("cat", 400, 300));

        int code = ImportCommands.ImportPhoto().Parse([photo, "-o", output, "--colors", "8", "--detail", "0.3", "--color", "#ff00aa", "--preview", preview]).Invoke();

        Assert.Equal(0, code);
        var (_, problems) = Assert.Single(CheckCommand.CheckFile(output, new CheckOptions()));
        Assert.Empty(problems);
        // A size above 1000 bytes rules out an empty or barely started preview.
        Assert.True(new FileInfo(preview).Length > 1000);
        var asset = JsonObjectSerializer.FromJson<ImageDataNumbered>(File.ReadAllText(output));
        // Paint numbers start at 1, so the requested colour is looked for at index 1, not 0.
        Assert.Equal("#ff00aa", Color32Utils.ToHexString(asset.Palette.PaletteMaterials[1].Color32Value));
        // Entry 0 is left out of the count. The upper bound of 8 comes from --colors and includes
        // the requested colour.
        Assert.InRange(asset.Palette.PaletteMaterials.Count - 1, 2, 8);
    }

    [Theory]
    [InlineData("text")]
    [InlineData("missing")]
    public void A_bad_photo_ends_with_exit_code_1_and_writes_nothing(string kind)
    {
        using var dir = new TempDirectory();
        string photo = dir.File("photo.jpg"), output = dir.File("out.json");
        // For "missing" nothing is written, so the command gets a path with no file behind it.
        if (kind == "text") File.WriteAllText(photo, "not a photo");

        int code = ImportCommands.ImportPhoto().Parse([photo, "-o", output]).Invoke();

        Assert.Equal(1, code);
        // Only the input may remain, or nothing when there was none; a half-written output would
        // show up here.
        Assert.Equal(kind == "text" ? [photo] : [], Directory.GetFiles(dir.Path));
    }
}
