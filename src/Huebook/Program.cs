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
        if (cl.Help)
        {
            Console.WriteLine(Usage);
            return 0;
        }
        return Run(cl);
    }

    private static int Run(CommandLine cl)
    {
        AppInfo.Configure(AppOptions.Parse(cl.EngineArgs));
        Log.OpenFile();
        Log.Info($"{AppInfo.ProductName} {AppInfo.Version} on {AppInfo.Platform}, data in {AppInfo.DataPath}");
        try
        {
            return RunHost(cl);
        }
        finally
        {
            Log.Flush();
            Log.CloseFile();
        }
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
        using (host)
        {
            Scenes.SceneRegistry.RegisterAll();
            host.LoadScene(0);
            if (host is WindowHost window)
            {
                if (cl.Screenshot is { } shot)
                {
                    int target = cl.Frames ?? 1;
                    window.FrameRendered += () =>
                    {
                        if (window.FramesRun == target - 1) window.CaptureNextFrame(shot);
                    };
                }
                window.Run(cl.Frames ?? -1);
            }
            else
            {
                var headless = (HeadlessHost)host;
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
public sealed record CommandLine(bool Help, bool Headless, int? Frames, string? Screenshot, string? DataDir, bool Dev)
{
    /// <summary>The options the engine reads itself (data directory, development build).</summary>
    public string[] EngineArgs
    {
        get
        {
            var list = new List<string>();
            if (DataDir is not null) list.AddRange(new[] { "--data-dir", DataDir });
            if (Dev) list.Add("--dev");
            return list.ToArray();
        }
    }

    public static CommandLine Parse(string[] args)
    {
        bool help = false, headless = false, dev = false;
        int? frames = null;
        string? shot = null, dataDir = null;
        for (int i = 0; i < args.Length; i++)
        {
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
                    if (!int.TryParse(v, out var n) || n < 1) throw new ArgumentException($"--frames takes a positive whole number, not '{v}'.");
                    frames = n;
                    break;
                case "--screenshot":
                    shot = Next();
                    break;
                case "--data-dir":
                    dataDir = Next();
                    break;
                default:
                    throw new ArgumentException($"Unknown option '{args[i]}'.");
            }
        }
        return new CommandLine(help, headless, frames, shot, dataDir, dev);
    }
}
