using System.Runtime.InteropServices;
using Huebook.Engine.Core;
using Huebook.Engine.Hosts;

namespace Huebook.Benchmarks;

/// <summary>
/// A generated picture open in the window's own frame loop at 60 frames a second, left alone until SIGTERM, for
/// tools/idle-cpu.sh to measure from outside. Prints "ready" once the picture is shown.
/// </summary>
internal static class IdlePicture
{
    public static void Run(int regions)
    {
        using var app = new CataloguePicture(window: true, GeneratedPicture.StainedGlass(regions), targetFps: 60);
        using var stop = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c =>
        {
            c.Cancel = true;
            AppInfo.Quit();
        });
        app.Open();
        app.Host.RunFrames(5);
        Console.WriteLine($"ready: {app.Alias}, {app.Picture.TotalRegions} regions, pid {Environment.ProcessId}");
        ((WindowHost)app.Host).Run();
    }
}
