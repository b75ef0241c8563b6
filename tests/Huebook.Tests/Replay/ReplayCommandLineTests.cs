/*
 * Checks the --export-replay option at two levels. The theory calls CommandLine.Parse directly and
 * compares the messages of refused arguments. The other test writes a history file into a fresh
 * data directory, starts the app as a separate process on that directory, and judges it by exit
 * code, output and the video it leaves.
 */
using System.Diagnostics;
using Huebook.Content;
using Huebook.Engine.Core;
using Huebook.Replay;
using Huebook.TestSupport;

namespace Huebook.Tests.Replay;

public sealed class ReplayCommandLineTests
{
    [Theory]
    [InlineData(new[] { "--export-replay", "12", "out.webm" }, "--export-replay writes FILE.mp4 or FILE.gif, not 'out.webm'.")]
    [InlineData(new[] { "--export-replay", "lion", "out.mp4" }, "--export-replay takes a page id, not 'lion'.")]
    [InlineData(new[] { "--export-replay", "12" }, "--export-replay needs a page id and a file.")]
    public void A_bad_export_option_is_refused_with_a_message_naming_it(string[] args, string message)
    {
        var e = Assert.Throws<ArgumentException>(() => CommandLine.Parse(args));
        Assert.Equal(message, e.Message);
        Assert.Contains("--export-replay PAGE_ID FILE", Program.Usage);
    }

    /// <summary>
    /// Starts the built app assembly through dotnet and waits for it to end. Arguments go through
    /// ArgumentList, so paths with spaces need no quoting by the caller.
    /// </summary>
    private static (int code, string output, string errors) RunApp(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(typeof(Program).Assembly.Location);
        foreach (string a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        // Standard error is read asynchronously while standard output is read to its end. Reading
        // one after the other could hang both processes once the app filled the pipe nobody was
        // reading.
        var errors = process.StandardError.ReadToEndAsync();
        string output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return (process.ExitCode, output, errors.Result);
    }

    [Fact]
    public void The_command_line_exports_the_history_of_a_built_in_picture_headless_and_says_when_there_is_no_such_picture()
    {
        using var app = new TestApp();
        // Five regions of the first built-in picture coloured red, a second apart.
        var page = new Page(1001, "animals-big-cats", "content.animals", "animals-big-cats", 1001);
        // The path is worked out from this process's data directory; the app finds the file
        // because it is given the same directory with --data-dir.
        string history = ColoringHistoryFile.GetPath(page);
        Directory.CreateDirectory(Path.GetDirectoryName(history)!);
        var bytes = new byte[ColoringHistoryFile.HEADER_SIZE + 5 * ColoringHistoryFile.RECORD_SIZE];
        ColoringHistoryFile.WriteHeader(bytes, 0);
        for (int i = 0; i < 5; i++)
            ColoringHistoryFile.WriteRecord(bytes.AsSpan(ColoringHistoryFile.HEADER_SIZE + i * ColoringHistoryFile.RECORD_SIZE), ColoringRecordKind.Color, false, true, i, 1, 0xDC1E1EFF, i * 1000);
        File.WriteAllBytes(history, bytes);
        string video = Path.Combine(app.DataPath, "cats.mp4");

        var (code, output, errors) = RunApp("--data-dir", app.DataPath, "--export-replay", "1001", video);
        // The captured error text serves as the failure message, so a failed export shows its
        // reason in the test result.
        Assert.True(code == 0, errors);
        // Standard output must hold the path of the video and nothing else, which lets a script
        // use it directly.
        Assert.Equal(video, output.Trim());
        var probe = VideoProbe.Of(video);
        // The picture need not be square, so only the longer side is held to 1080.
        Assert.Equal((30.0, 1080), (probe.FrameRate, Math.Max(probe.Width, probe.Height)));
        // The recorded steps span just 4 seconds, from 0 to 4000 milliseconds; the video still
        // lasts about 15.
        Assert.InRange(probe.Duration, 14.9, 15.1);
        // The recorded 0xDC1E1EFF is 220, 30, 30, well inside these limits, which leaves room for
        // shifts from video compression.
        static bool Red(Color32 c) => c.R > 180 && c.G < 80 && c.B < 80;
        Assert.DoesNotContain(VideoProbe.Frame(video, last: false, probe.Width, probe.Height), Red);
        Assert.Contains(VideoProbe.Frame(video, last: true, probe.Width, probe.Height), Red);

        (code, _, errors) = RunApp("--data-dir", app.DataPath, "--export-replay", "99", Path.Combine(app.DataPath, "none.gif"));
        // An unknown page ends with code 1 and a message on standard error, and no file is left at
        // the target.
        Assert.Equal(1, code);
        Assert.Contains("There is no picture 99", errors);
        Assert.False(File.Exists(Path.Combine(app.DataPath, "none.gif")));
    }
}
