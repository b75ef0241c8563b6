/*
 * Runs the app in a real window, once as a separate process and once through WindowHost inside the
 * test. The first test passes a frame count, a screenshot path and a data folder on the command
 * line, then checks the exit code and the files left behind. The second draws a plain background
 * and compares the pixel at the centre.
 */
using System.Diagnostics;
using Huebook.Engine.Core;
using Huebook.Engine.Hosts;
using Huebook.TestSupport;

namespace Huebook.UiTests;

public sealed class AppWindowTests
{
    private static string RepoFile(params string[] parts)
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Huebook.sln"))) dir = dir.Parent;
        return Path.Combine(new[] { dir!.FullName }.Concat(parts).ToArray());
    }

    [Fact]
    public async Task The_app_opens_its_window_renders_frames_and_exits_cleanly()
    {
        var data = new TempDirectory("huebook-ui-");
        var shot = Path.Combine(data.Path, "shot.png");
        var exe = Path.Combine(AppContext.BaseDirectory, "Huebook.dll");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { exe, "--frames", "20", "--screenshot", shot, "--data-dir", data.Path }) psi.ArgumentList.Add(a);

        using var p = Process.Start(psi)!;
        // Reading starts before the wait, since a child that fills the error pipe would otherwise
        // block and never exit.
        var err = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(60_000), "the app did not exit");

        // The app's error output becomes the failure message.
        Assert.True(p.ExitCode == 0, await err);
        var png = File.ReadAllBytes(shot);
        // The first four bytes of the PNG signature.
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, png[..4]);
        Assert.True(File.Exists(Path.Combine(data.Path, "Logs", "huebook.log")));
        data.Dispose();
    }

    [Fact]
    public void The_window_host_clears_to_the_background_colour_and_reads_it_back()
    {
        RenderPipeline.BackgroundColor = new Color(0.2f, 0.4f, 0.6f, 1f);
        using var host = new WindowHost(new HostOptions { Width = 320, Height = 200, Audio = false });
        host.RunFrames(2);

        var pixels = host.RenderAndReadBack(out int w, out int h);

        // The frame buffer can be larger than the requested window on a high-density display.
        Assert.True(w >= 320 && h >= 200);
        var centre = pixels[(h / 2) * w + w / 2];
        // 0.2 · 255 = 51, and likewise 102 and 153 below, each with one step of tolerance for
        // rounding.
        Assert.InRange(centre.R, 50, 52);
        Assert.InRange(centre.G, 101, 103);
        Assert.InRange(centre.B, 152, 154);
        // The colour is static and outlives the host, so a light one is set for whatever runs
        // next.
        RenderPipeline.BackgroundColor = new Color(0.96f, 0.96f, 0.97f, 1f);
    }
}
