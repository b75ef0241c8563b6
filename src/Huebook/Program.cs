/*
 * Turns the command line into a running game: a windowed or headless host that plays registered
 * scenes until it is told to stop. Main parses the options, answers mistakes with exit code 2 and
 * help with 0, and passes the rest to Run. Run configures AppInfo and opens the log around
 * RunHost, which makes the host, applies developer choices, registers the scenes and drives the
 * frame loop. A host that cannot be made gives exit code 1, a loop that ends normally 0.
 * CommandLine holds the parsed options and rebuilds the engine's own arguments for AppInfo.
 */
using System.Runtime.InteropServices;
using Huebook.Engine;

namespace Huebook;

public static class Program
{
    public const string Usage = """
        Huebook - color by numbers

        Usage: Huebook [options]

          --headless          run the frame loop without a window
          --frames N          stop after N frames
          --screenshot FILE   write the last frame's back buffer as PNG (with --frames)
          --data-dir DIR      keep saves, caches and logs in DIR (also HUEBOOK_DATA_DIR)
          --dev               development build: print log lines
          --free-coloring     open pictures in the free coloring scene "color"
          --free-palette KIND the free scene's palette: paged (default) or hex
          --help              show this text
        """;

    public static int Main(string[] args)
    {
        CommandLine cl;
        try
        {
            cl = CommandLine.Parse(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(Usage);
            return 2;
        }
        // Checked only after the whole line has parsed, so "--help --bogus" reports the unknown
        // option and returns 2.
        if (cl.Help)
        {
            Console.WriteLine(Usage);
            return 0;
        }
        return Run(cl);
    }

    private static int Run(CommandLine cl)
    {
        // Only the data directory and the development switch travel this way; RunHost reads the
        // other options from the record itself.
        AppInfo.Configure(AppOptions.Parse(cl.EngineArgs));
        Log.OpenFile();
        Log.Info($"{AppInfo.ProductName} {AppInfo.Version} on {AppInfo.Platform}, data in {AppInfo.DataPath}");
        try
        {
            return RunHost(cl);
        }
        finally
        {
            // Reached after either exit code and also while an exception from scene setup or the
            // frame loop passes through, so the log is flushed and closed in each case.
            Log.Flush();
            Log.CloseFile();
        }
    }

    private static void OnStopSignal(PosixSignalContext context)
    {
        // Without this the runtime would go on to the signal's default action and end the process
        // before the frame loop could finish.
        context.Cancel = true;
        Log.Info($"{context.Signal} received: quitting.");
        AppInfo.Quit();
    }

    private static int RunHost(CommandLine cl)
    {
        EngineHost host;
        try
        {
            host = cl.Headless ? new HeadlessHost() : new WindowHost();
        }
        catch (Exception e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
        // A session that ends (logout, shutdown, Ctrl+C, kill) asks first: leave the frame loop, so the
        // host shuts down in order and an open picture keeps its progress.
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnStopSignal);
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnStopSignal);
        using var hangUp = PosixSignalRegistration.Create(PosixSignal.SIGHUP, OnStopSignal);
        // The host is disposed at the end of this block, before the signal registrations declared
        // above, so a second signal during shutdown is still caught.
        using (host)
        {
            // After the host: making one resets the runtime, these developer choices with it.
            App.ApplicationSettingsProvider.FreeColoringForDevelopment = cl.FreeColoring;
            if (cl.FreePalette is { } palette) Scenes.ColoringScene.FreePalette = palette;
            // Registration must precede LoadScene, which picks its scene by index.
            Scenes.SceneRegistry.RegisterAll();
            host.LoadScene(0);
            if (host is WindowHost window)
            {
                if (cl.Screenshot is { } shot)
                {
                    int target = cl.Frames ?? 1;
                    window.FrameRendered += () =>
                    {
                        // With --frames 5 the capture is requested when FramesRun reads 4. Without
                        // --frames the target is 1, so the request goes out at 0 while the window
                        // keeps running without a frame count.
                        if (window.FramesRun == target - 1) window.CaptureNextFrame(shot);
                    };
                }
                window.Run(cl.Frames ?? -1);
            }
            else
            {
                var headless = (HeadlessHost)host;
                // With a count the host runs that many frames; otherwise the loop below ends only
                // once QuitRequested turns true.
                if (cl.Frames is { } n) headless.RunFrames(n);
                else
                {
                    while (!headless.QuitRequested) headless.RunFrame();
                }
            }
        }
        return 0;
    }
}

/// <summary>The options of the executable.</summary>
public sealed record CommandLine(bool Help, bool Headless, int? Frames, string? Screenshot, string? DataDir, bool Dev,
    bool FreeColoring = false, Scenes.ColoringScene.FreePaletteKind? FreePalette = null)
{
    /// <summary>The options the engine reads itself (data directory, development build).</summary>
    public string[] EngineArgs
    {
        // Rebuilds arguments for AppOptions.Parse: DataDir "d" with Dev set gives "--data-dir",
        // "d", "--dev", and neither gives an empty array.
        get
        {
            var list = new List<string>();
            if (DataDir is not null) list.AddRange(new[] { "--data-dir", DataDir });
            if (Dev) list.Add("--dev");
            return list.ToArray();
        }
    }

    /// <summary>
    /// Reads from left to right, so a repeated option keeps its last value. Unknown options,
    /// missing values and bad values throw ArgumentException, which Main turns into the usage text.
    /// </summary>
    public static CommandLine Parse(string[] args)
    {
        bool help = false, headless = false, dev = false, free = false;
        Scenes.ColoringScene.FreePaletteKind? palette = null;
        int? frames = null;
        string? shot = null, dataDir = null;
        for (int i = 0; i < args.Length; i++)
        {
            // Advances the loop's own index so the value is not read as an option: for "--frames
            // 3" it moves i from 0 to 1, and the loop continues at 2. At the end of the line i
            // stays put, so the message names the option.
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
                    // Zero, negatives, text and numbers too large for an int, such as 3000000000,
                    // all end in this message.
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
                case "--free-palette":
                    palette = ParsePalette(Next());
                    break;
                default:
                    throw new ArgumentException($"Unknown option '{args[i]}'.");
            }
        }
        return new CommandLine(help, headless, frames, shot, dataDir, dev, free, palette);
    }

    /// <summary>
    /// Case is ignored, so "HEX" selects Hex, while the error message quotes the value as typed.
    /// </summary>
    private static Scenes.ColoringScene.FreePaletteKind ParsePalette(string value) => value.ToLowerInvariant() switch
    {
        "paged" => Scenes.ColoringScene.FreePaletteKind.Paged,
        "hex" => Scenes.ColoringScene.FreePaletteKind.Hex,
        _ => throw new ArgumentException($"--free-palette takes 'paged' or 'hex', not '{value}'."),
    };
}
