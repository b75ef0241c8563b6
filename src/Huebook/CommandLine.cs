/*
 * Turns the argument array into one immutable record. Parse walks the arguments once, collecting
 * values in locals that start as off or null, and builds the record only after the last one. Any
 * unknown option or bad value ends the walk with an ArgumentException whose message names it.
 * EngineArgs goes the other way, writing the options meant for the engine back out as arguments.
 */
namespace Huebook;

/// <summary>The options of the executable.</summary>
public sealed record CommandLine(bool Help, bool Headless, int? Frames, string? Screenshot, string? DataDir, bool Dev,
    bool FreeColoring = false, Scenes.ColoringScene.FreePaletteKind? FreePalette = null, uint? ExportReplayPage = null, string? ExportReplayFile = null,
    string? Import = null)
{
    /// <summary>The options the engine reads itself (data directory, development build).</summary>
    public string[] EngineArgs
    {
        // Builds a new array on each read; it is empty when neither option was given.
        get
        {
            var list = new List<string>();
            if (DataDir is not null) list.AddRange(new[] { "--data-dir", DataDir });
            if (Dev) list.Add("--dev");
            return list.ToArray();
        }
    }

    /// <summary>
    /// A repeated option overwrites its earlier value, so the last one wins. Errors are raised even
    /// after --help: "--help --bogus" throws.
    /// </summary>
    public static CommandLine Parse(string[] args)
    {
        bool help = false, headless = false, dev = false, free = false;
        Scenes.ColoringScene.FreePaletteKind? palette = null;
        int? frames = null;
        string? shot = null, dataDir = null, exportFile = null, import = null;
        uint? exportPage = null;
        for (int i = 0; i < args.Length; i++)
        {
            // Advances the loop's own i, so the loop goes on after the value. At the end of the
            // array i stays put and the message names the option. The value is taken as it stands,
            // even if it starts with dashes.
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value.");
            switch (args[i])
            {
                case "--help" or "-h" or "-?":
                    help = true;
                    break;
                case "--headless":
                    headless = true;
                    break;
                case "--dev":
                    dev = true;
                    break;
                case "--frames":
                    var v = Next();
                    // Zero, negative and unreadable counts are refused, so Frames is either null
                    // or at least 1.
                    if (!int.TryParse(v, out var n) || n < 1) throw new ArgumentException($"--frames takes a positive whole number, not '{v}'.");
                    frames = n;
                    break;
                case "--screenshot":
                    shot = Next();
                    break;
                case "--data-dir":
                    dataDir = Next();
                    break;
                case "--free-coloring":
                    free = true;
                    break;
                case "--import":
                    import = Next();
                    break;
                case "--free-palette":
                    palette = ParsePalette(Next());
                    break;
                case "--export-replay":
                    // Both values are checked for up front: once Next has taken the id, args[i] is
                    // the id, and a missing file would be reported as "7 needs a value."
                    if (i + 2 >= args.Length) throw new ArgumentException("--export-replay needs a page id and a file.");
                    var id = Next();
                    if (!uint.TryParse(id, out var pageId)) throw new ArgumentException($"--export-replay takes a page id, not '{id}'.");
                    exportPage = pageId;
                    exportFile = Next();
                    // Checking the format here makes an unsupported file name fail during parsing,
                    // before a record exists. Page and file are set together, so both are null or
                    // neither is.
                    if (Replay.ReplayExportJob.FormatOf(exportFile) is null) throw new ArgumentException($"--export-replay writes FILE.mp4 or FILE.gif, not '{exportFile}'.");
                    break;
                default:
                    throw new ArgumentException($"Unknown option '{args[i]}'.");
            }
        }
        return new CommandLine(help, headless, frames, shot, dataDir, dev, free, palette, exportPage, exportFile, import);
    }

    /// <summary>
    /// Case does not matter here, "HEX" works too, while the option names in Parse must match
    /// exactly.
    /// </summary>
    private static Scenes.ColoringScene.FreePaletteKind ParsePalette(string value) => value.ToLowerInvariant() switch
    {
        "paged" => Scenes.ColoringScene.FreePaletteKind.Paged,
        "hex" => Scenes.ColoringScene.FreePaletteKind.Hex,
        _ => throw new ArgumentException($"--free-palette takes 'paged' or 'hex', not '{value}'."),
    };
}
