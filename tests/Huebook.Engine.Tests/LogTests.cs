/*
 * Runs the static Log against files in a temporary directory and checks line format, rotation,
 * unwritable targets and the default folder. Log is shared state, so the constructor turns the
 * console sink off for each test and Dispose puts the old setting back. Tests call Flush or
 * CloseFile before they read a log file, so that the lines have reached it.
 */
using System.Text.RegularExpressions;
using Huebook.Engine.Core;

using Huebook.TestSupport;

namespace Huebook.Engine.Tests;

public class LogTests : IDisposable
{
    private readonly TempDirectory dir = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the setting from before it
    /// was turned off.
    /// </summary>
    private readonly bool console = Log.ConsoleEnabled;

    public LogTests() => Log.ConsoleEnabled = false;

    public void Dispose()
    {
        // Closing comes before the directory is deleted, because an open file can block deletion
        // on Windows.
        Log.CloseFile();
        Log.ConsoleEnabled = console;
        dir.Dispose();
    }

    [Fact]
    public void Lines_carry_time_and_level_and_reach_listeners()
    {
        using var capture = new LogCapture();
        Assert.True(Log.OpenFile(dir.Path));

        Log.Info("first");
        Log.Warning("second");
        Log.Write(LogLevel.Error, "third", "Palette");
        Log.Exception(new InvalidOperationException("boom"));
        Log.Flush();

        var lines = File.ReadAllLines(dir.File("huebook.log"));
        Assert.Matches(new Regex(@"^\[\d\d:\d\d:\d\d\.\d{3}\] INFO first$"), lines[0]);
        Assert.EndsWith("] WARNING second", lines[1]);
        Assert.EndsWith("] ERROR third (Palette)", lines[2]);
        Assert.Contains("] EXCEPTION System.InvalidOperationException: boom", lines[3]);
        Assert.Equal([LogLevel.Info, LogLevel.Warning, LogLevel.Error, LogLevel.Exception], capture.Lines.Select(l => l.Level));
        Assert.Equal("third (Palette)", capture.Lines[2].Text);
    }

    [Fact]
    public void File_rotates_once_at_the_cap()
    {
        Assert.True(Log.OpenFile(dir.Path));
        string filler = new('x', 1000);
        string current = dir.File("huebook.log"), previous = dir.File("huebook.log.1");

        Log.Info("marker-one");
        // Counts the filler lines that bring on the first rotation; the later loop writes ten more
        // than that to force a second.
        int written = 0;
        while (!File.Exists(previous)) Log.Info($"{written++} {filler}");
        Log.Flush();

        Assert.Contains("marker-one", File.ReadAllText(previous));
        // The old file may fall short of the cap by about one line: 1000 filler characters plus
        // time, level and number fit within 1100.
        Assert.InRange(new FileInfo(previous).Length, Log.MaxFileBytes - 1100, Log.MaxFileBytes);
        Assert.DoesNotContain("marker-one", File.ReadAllText(current));

        // A second rotation replaces the previous file: the oldest lines are gone.
        for (int i = 0; i < written + 10; i++) Log.Info($"{i} {filler}");
        Log.Flush();

        Assert.DoesNotContain("marker-one", File.ReadAllText(previous));
        Assert.True(new FileInfo(current).Length <= Log.MaxFileBytes);
        Assert.True(new FileInfo(previous).Length <= Log.MaxFileBytes);
        Assert.False(File.Exists(dir.File("huebook.log.2")));
    }

    [Fact]
    public void Unwritable_file_disables_the_file_sink_without_throwing()
    {
        // A plain file stands where a folder is expected, so no log can be opened inside it.
        File.WriteAllText(dir.File("not-a-folder"), "");
        using var capture = new LogCapture();

        Assert.False(Log.OpenFile(dir.File("not-a-folder")));
        Log.Warning("still logged");
        Assert.Null(Log.FilePath);

        if (OperatingSystem.IsLinux())
        {
            // A full disk: every write to /dev/full fails with "no space left".
            Directory.CreateDirectory(dir.File("full"));
            File.CreateSymbolicLink(dir.File("full/huebook.log"), "/dev/full");
            // The result is not checked, since what counts is that FilePath is null after the
            // failed writes.
            Log.OpenFile(dir.File("full"));
            Log.Info("lost line");
            Log.Info("another");
            Log.Flush();
            Assert.Null(Log.FilePath);
        }

        Assert.Contains("still logged", capture.Of(LogLevel.Warning));
    }

    [Fact]
    public void Open_file_defaults_to_the_data_directory()
    {
        AppInfo.Configure(new AppOptions { DataPath = dir.File("data") });

        Assert.True(Log.OpenFile());
        Log.Info("in data dir");
        Log.CloseFile();

        Assert.Contains("in data dir", File.ReadAllText(dir.File("data/Logs/huebook.log")));
    }
}
