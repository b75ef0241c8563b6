/*
 * Starts the built Huebook.Content.dll under dotnet, waits for the line that gives its address,
 * fetches one file and then sends a Unix signal. Output arrives through callbacks that fill a
 * locked list and hand the address to the waiting test through a task. The child must then exit
 * with code 0 and log that it is stopping.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;

using Huebook.TestSupport;

namespace Huebook.Content.Tests;

/// <summary>The real `serve` command in a child process, stopped the way a shell or a service manager stops it.</summary>
public sealed partial class ServeCommandTests : IDisposable
{
    private readonly TempDirectory temp = new("huebook-serve-cmd-");

    private string root => temp.Path;

    public ServeCommandTests()
    {
        // The file the test asks for; its text is compared with the answer.
        File.WriteAllText(Path.Combine(root, "content_update.json"), "{}");
    }

    public void Dispose() => temp.Dispose();

    /// <summary>
    /// Process.Kill ends a Unix process with a signal it cannot handle, so SIGTERM and SIGINT are
    /// sent through libc. 0 means the signal was sent.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int sig);

    [GeneratedRegex(@"Serving .* at (http://127\.0\.0\.1:\d+/)")]
    private static partial Regex ServingLine();

    [Theory]
    [InlineData(PosixSignal.SIGTERM)]
    [InlineData(PosixSignal.SIGINT)]
    public async Task Serve_answers_until_a_signal_then_stops_cleanly(PosixSignal signal)
    {
        // The members of PosixSignal have negative values of their own, so they are mapped to the
        // numbers that kill expects.
        int number = signal switch { PosixSignal.SIGTERM => 15, PosixSignal.SIGINT => 2, _ => throw new ArgumentOutOfRangeException(nameof(signal)) };
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // With port 0 the system picks a free port, so the real one has to be read from the
        // output.
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Huebook.Content.dll"), "serve", root, "--port", "0" }) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var output = new List<string>();
        // Without this option the rest of the test could run inside the output callback that sets
        // the result and hold up further reading.
        var address = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        void Line(string? line)
        {
            // A null line marks the end of a stream.
            if (line == null) return;
            // The two streams have separate callbacks, which can run at the same time.
            lock (output) output.Add(line);
            var match = ServingLine().Match(line);
            if (match.Success) address.TrySetResult(match.Groups[1].Value);
        }
        process.OutputDataReceived += (_, e) => Line(e.Data);
        process.ErrorDataReceived += (_, e) => Line(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            using var client = new HttpClient();
            string served = await address.Task.WaitAsync(TimeSpan.FromSeconds(60));
            Assert.Equal("{}", await client.GetStringAsync(served + "content_update.json"));

            Assert.Equal(0, kill(process.Id, number));
            using var wait = new CancellationTokenSource(TimeSpan.FromSeconds(10));
            await process.WaitForExitAsync(wait.Token);
            // This overload also waits until both redirected streams are read to their end, so the
            // last log line is in the list before it is looked for.
            process.WaitForExit();
            Assert.Equal(0, process.ExitCode);
            lock (output) Assert.Contains(output, l => l.EndsWith("INFO Stopping", StringComparison.Ordinal));
        }
        finally
        {
            // Reached with a live child only when something above failed; it keeps the server from
            // outliving the test.
            if (!process.HasExited) process.Kill(entireProcessTree: true);
        }
    }
}
