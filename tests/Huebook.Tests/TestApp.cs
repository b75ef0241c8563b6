using Huebook.Engine;

namespace Huebook.Tests;

/// <summary>A headless host over a fresh, empty data directory; deleted again on dispose.</summary>
public sealed class TestApp : IDisposable
{
    public TestApp(bool developmentBuild = true)
    {
        DataPath = Path.Combine(Path.GetTempPath(), "huebook-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataPath);
        AppInfo.Configure(new AppOptions { DataPath = DataPath, DevelopmentBuild = developmentBuild });
        Preferences.Reset();
        Host = new HeadlessHost();
        Log.MessageLogged += Capture;
    }

    public string DataPath { get; }
    public HeadlessHost Host { get; }
    public List<(LogLevel level, string message)> Lines { get; } = new();

    private void Capture(LogLevel level, string message)
    {
        lock (Lines) Lines.Add((level, message));
    }

    public bool Logged(string fragment) => Lines.Any(l => l.message.Contains(fragment, StringComparison.Ordinal));

    /// <summary>Drops the in-memory preferences and singletons as a new process would, keeping the files.</summary>
    public void Restart()
    {
        Host.Dispose();
        Preferences.Reset();
        var _ = new HeadlessHost();
    }

    public void Dispose()
    {
        Log.MessageLogged -= Capture;
        EngineHost.Current?.Dispose();
        Preferences.Reset();
        Log.CloseFile();
        try
        {
            Directory.Delete(DataPath, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
