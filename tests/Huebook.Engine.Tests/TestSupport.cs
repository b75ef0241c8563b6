/*
 * Helpers for tests that touch the disk or the log: a temporary directory with a unique name, and
 * a recorder of log messages. Both take effect on construction and must be disposed to undo it.
 */
using Huebook.Engine;

namespace Huebook.Engine.Tests;

/// <summary>A fresh directory under the system's temporary folder, removed on dispose.</summary>
public sealed class TempDirectory : IDisposable
{
    public TempDirectory()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "huebook-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    /// <summary>
    /// Only builds the path; neither the file nor its parent folders are created.
    /// </summary>
    public string File(string relative) => System.IO.Path.Combine(Path, relative);

    public void Dispose()
    {
        // A file still in use must not fail a test that has passed, so an IOException leaves the
        // directory behind.
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }
}

/// <summary>Collects log lines while alive.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly object gate = new();
    private readonly List<(LogLevel Level, string Text)> lines = [];

    public LogCapture() => Log.MessageLogged += OnMessage;

    public IReadOnlyList<(LogLevel Level, string Text)> Lines
    {
        // Returns a copy made under the lock, so callers can enumerate it while other threads go
        // on logging.
        get { lock (gate) return lines.ToArray(); }
    }

    public IReadOnlyList<string> Of(LogLevel level) => Lines.Where(l => l.Level == level).Select(l => l.Text).ToArray();

    private void OnMessage(LogLevel level, string text)
    {
        lock (gate) lines.Add((level, text));
    }

    public void Dispose() => Log.MessageLogged -= OnMessage;
}
