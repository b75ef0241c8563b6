/*
 * Parses the command line and turns it into a replay export, a photo import that goes on into the
 * app, or the app itself. Main deals with bad arguments and the help text; Run then configures the
 * app and keeps the log open around the work. ExportReplay and RunHost each create an engine host
 * and drive its frames, while OnStopSignal turns process signals into a quit, so the host is
 * disposed on the way out. The number each path returns becomes the process exit code.
 */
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
          --export-replay PAGE_ID FILE
                              write the replay of a picture's colouring as FILE.mp4 or
                              FILE.gif (needs ffmpeg), without a window, and quit
          --import PHOTO      make a picture from a colour photo (PNG or JPEG) into My Artworks, then start
          --help              show this text
        """;

    /// <summary>
    /// Returns 2 when the arguments do not parse, with the reason and usage on standard error;
    /// asked-for help goes to standard output and returns 0.
    /// </summary>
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
        // The options are applied before the log opens, because the first log line already reads
        // the data path from AppInfo.
        AppInfo.Configure(AppOptions.Parse(cl.EngineArgs));
        Log.OpenFile();
        Log.Info($"{AppInfo.ProductName} {AppInfo.Version} on {AppInfo.Platform}, data in {AppInfo.DataPath}");
        try
        {
            // An export takes precedence over an import and returns without starting the app. A
            // failed import ends the run with 1 before a host is created.
            if (cl.ExportReplayPage is { } page) return ExportReplay(page, cl.ExportReplayFile!);
            if (cl.Import is not null && !ImportPhoto(cl.Import)) return 1;
            return RunHost(cl);
        }
        finally
        {
            Log.Flush();
            Log.CloseFile();
        }
    }

    private static int ExportReplay(uint pageId, string file)
    {
        using var host = new HeadlessHost();
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnStopSignal);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnStopSignal);
        var job = new Engine.Core.SceneObject("Replay Export").AddComponent<Replay.ReplayExportJob>(j =>
        {
            j.PageId = pageId;
            j.Target = file;
            // FormatOf must recognise the file name; a null format would throw here.
            j.Format = Replay.ReplayExportJob.FormatOf(file)!.Value;
        });
        // No progress gives -1, so the first pass prints. A Progress of 0.37 gives tenth 3 and
        // prints "30 %", then nothing more until the tenth changes.
        int shown = -1;
        while (job.Result is null)
        {
            // Cancelling does not leave the loop: frames keep running until the job sets its
            // Result, which decides the exit code below.
            if (host.QuitRequested) job.Cancel();
            host.RunFrame();
            int tenth = (int)(job.Progress * 10);
            if (tenth != shown)
            {
                shown = tenth;
                Console.Error.WriteLine($"{tenth * 10} %");
            }
            // The frames are drawn on a worker; the loop only waits for it.
            Thread.Sleep(5);
        }
        var result = job.Result;
        if (result.Outcome == Replay.ReplayExportOutcome.Saved)
        {
            Console.WriteLine(result.Path);
            return 0;
        }
        Console.Error.WriteLine(result.Message);
        // 130 is the shell convention for an interrupt, 128 plus signal number 2; a cancel through
        // SIGTERM returns it too.
        return result.Outcome == Replay.ReplayExportOutcome.Cancelled ? 130 : 1;
    }

    /// <summary>A photo that cannot make a picture is reported and nothing is written.</summary>
    private static bool ImportPhoto(string path)
    {
        try
        {
            var artwork = Artworks.ArtworkStore.Import(path);
            Console.WriteLine($"\"{artwork.name}\" is in My Artworks.");
            return true;
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine(e.Message);
            Log.Error($"--import: {e.Message}");
            return false;
        }
    }

    private static void OnStopSignal(PosixSignalContext context)
    {
        // Without this the runtime would carry out the signal's default action and end the process
        // before the frame loop could stop.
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
        // The host is disposed before the signal registrations declared above, so a second signal
        // during its shutdown still reaches OnStopSignal.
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
                    // With 5 frames the capture is requested when FramesRun reads 4; without a
                    // frame count the target is 1, so it is requested at 0.
                    int target = cl.Frames ?? 1;
                    window.FrameRendered += () =>
                    {
                        if (window.FramesRun == target - 1) window.CaptureNextFrame(shot);
                    };
                }
                // A frame count is a count of frames run: an idle picture must not wait for input that never comes.
                window.RestWhenIdle = cl.Frames is null;
                // Without a frame count, -1 is passed in place of a limit.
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
