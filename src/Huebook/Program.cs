using System.Runtime.InteropServices;
using Huebook.Engine.Core;
using Huebook.Engine.Hosts;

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

    private static void OnStopSignal(PosixSignalContext context)
    {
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
        using (host)
        {
            // After the host: making one resets the runtime, these developer choices with it.
            App.ApplicationSettingsProvider.FreeColoringForDevelopment = cl.FreeColoring;
            if (cl.FreePalette is { } palette) Scenes.ColoringScene.FreePalette = palette;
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
                // A frame count is a count of frames run: an idle picture must not wait for input that never comes.
                window.RestWhenIdle = cl.Frames is null;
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
