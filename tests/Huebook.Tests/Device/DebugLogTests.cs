/*
 * Checks which DebugLog calls reach the log and its file, and when PerformanceLogger measures. The
 * constructor opens a log file for a development build; tests log through small worker classes,
 * then read the app's captured lines or the file through FileText.
 */
using Huebook.Device;
using Huebook.Engine.Core;

namespace Huebook.Tests.Device;

public sealed class DebugLogTests : IDisposable
{
    private readonly TestApp app;

    public DebugLogTests()
    {
        app = new TestApp(developmentBuild: true);
        Log.OpenFile();
    }

    public void Dispose() => app.Dispose();

    private string FileText()
    {
        // Flushed first, so that lines still buffered are in the text read back.
        Log.Flush();
        return File.ReadAllText(Log.FilePath!);
    }

    [Fact]
    public void Development_build_logs_every_class_except_the_silenced_ones()
    {
        new QuietWorker().Work();
        new QuietWorker().WorkInLambda();
        new ChattyWorker().Work();

        Assert.True(app.Logged("chatty info"));
        Assert.True(app.Logged("chatty 1 of 2"));
        Assert.False(app.Logged("quiet"));
        Assert.DoesNotContain("quiet", FileText());
    }

    [Fact]
    public void With_logging_off_only_warnings_and_errors_reach_the_file()
    {
        DebugLog.Enable = false;
        new ChattyWorker().Work();
        DebugLog.LogException(new InvalidOperationException("broken thing"));

        var text = FileText();
        Assert.DoesNotContain("chatty info", text);
        // This line is a warning, so it passes with logging off, while the info line from the same
        // worker does not.
        Assert.Contains("chatty 1 of 2", text);
        Assert.Contains("broken thing", text);
    }

    [Fact]
    public void A_bad_format_string_still_logs_its_text()
    {
        // {1} has no argument, which makes .NET formatting throw; the log must instead show the
        // raw format followed by the arguments in brackets.
        DebugLog.LogFormat("{0} and {1}", "only one");
        Assert.True(app.Logged("{0} and {1} [only one]"));
    }

    [Fact]
    public void Samples_measure_only_when_the_build_switch_is_on()
    {
        var perf = PerformanceLogger.Instance;
        // With the switch off, a sample can still be taken and disposed but adds no time.
        using (perf.Sample("Grid.Build")) Thread.SpinWait(1000);
        Assert.Equal(TimeSpan.Zero, perf.Get("Grid.Build").Elapsed);

        PerformanceLogger.SamplesEnabled = true;
        try
        {
            var sample = perf.Sample("Grid.Build");
            Assert.Equal(1, perf.Depth);
            Thread.SpinWait(1000);
            sample.Dispose();
            // A second Dispose must have no effect: the depth goes from 1 to 0 and stays there
            // instead of reaching -1.
            sample.Dispose();
            Assert.Equal(0, perf.Depth);
            Assert.True(perf.Get("Grid.Build").Elapsed > TimeSpan.Zero);
            Assert.False(perf.Get("Grid.Build").IsRunning);

            perf.Report();
            Assert.True(app.Logged("Grid.Build: "));
            perf.ResetAll();
            Assert.Equal(TimeSpan.Zero, perf.Get("Grid.Build").Elapsed);
        }
        finally
        {
            // The switch is static and would otherwise stay on for later tests.
            PerformanceLogger.SamplesEnabled = false;
        }
    }
}
