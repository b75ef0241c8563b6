/*
 * Checks how the developer options for the free coloring scene are parsed, refused and documented.
 * Most cases call CommandLine.Parse directly; the last goes through Program.Main to see the exit
 * code and the error output.
 */
using Huebook.Scenes;

namespace Huebook.Tests.App;

public sealed class CommandLineTests
{
    /// <summary>
    /// Null means that no palette was given. The rows also show that the value ignores case, that a
    /// palette does not switch free coloring on, and that the last of two palettes wins.
    /// </summary>
    public static TheoryData<string[], bool, ColoringScene.FreePaletteKind?> DeveloperOptions => new()
    {
        { [], false, null },
        { ["--free-coloring"], true, null },
        { ["--free-palette", "hex"], false, ColoringScene.FreePaletteKind.Hex },
        { ["--free-palette", "HEX"], false, ColoringScene.FreePaletteKind.Hex },
        { ["--free-palette", "paged", "--free-coloring", "--headless"], true, ColoringScene.FreePaletteKind.Paged },
        { ["--free-coloring", "--free-palette", "paged", "--free-palette", "hex"], true, ColoringScene.FreePaletteKind.Hex },
    };

    [Theory]
    [MemberData(nameof(DeveloperOptions))]
    public void The_developer_options_pick_the_free_scene_and_its_palette_and_are_listed_in_the_help(string[] args, bool free, ColoringScene.FreePaletteKind? palette)
    {
        var cl = CommandLine.Parse(args);

        Assert.Equal(free, cl.FreeColoring);
        Assert.Equal(palette, cl.FreePalette);
        // Neither reaches the engine's own options.
        Assert.DoesNotContain(cl.EngineArgs, a => a.StartsWith("--free", StringComparison.Ordinal));
        // Values such as hex are skipped; each option used in a row, --headless included, must
        // appear in the help.
        foreach (var option in args.Where(a => a.StartsWith("--", StringComparison.Ordinal)))
            Assert.Contains(option, Program.Usage);
    }

    [Theory]
    [InlineData(new[] { "--free-palette", "round" }, "--free-palette takes 'paged' or 'hex', not 'round'.")]
    [InlineData(new[] { "--free-palette", "" }, "--free-palette takes 'paged' or 'hex', not ''.")]
    [InlineData(new[] { "--free-coloring", "--free-palette" }, "--free-palette needs a value.")]
    [InlineData(new[] { "--free-colouring" }, "Unknown option '--free-colouring'.")]
    public void A_bad_developer_option_is_refused_with_a_message_naming_it(string[] args, string message)
    {
        // Assert.Throws wants exactly ArgumentException, not a derived type, and the message must
        // carry no appended parameter name.
        var e = Assert.Throws<ArgumentException>(() => CommandLine.Parse(args));
        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void A_bad_palette_value_stops_the_program_with_the_message_and_the_help_before_any_window_opens()
    {
        var error = new StringWriter();
        var saved = Console.Error;
        // The error stream belongs to the whole process, so it is put back in the finally block
        // even when the check fails.
        Console.SetError(error);
        try
        {
            Assert.Equal(2, Program.Main(["--free-coloring", "--free-palette", "round"]));
        }
        finally
        {
            Console.SetError(saved);
        }
        Assert.StartsWith("--free-palette takes 'paged' or 'hex', not 'round'.", error.ToString());
        Assert.Contains("--free-palette KIND", error.ToString());
    }
}
