using System.Text.Json.Nodes;
using Huebook.App;
using Huebook.Engine.Core;
using Huebook.Engine.Hosts;

using Huebook.TestSupport;

namespace Huebook.Tests;

/// <summary>A headless host over a fresh, empty data directory; deleted again on dispose.</summary>
public sealed class TestApp : IDisposable
{
    private readonly TempDirectory data = new();

    public TestApp(bool developmentBuild = true)
    {
        AppInfo.Configure(new AppOptions { DataPath = DataPath, DevelopmentBuild = developmentBuild });
        Preferences.Reset();
        Host = new HeadlessHost();
        Log.MessageLogged += Capture;
    }

    public string DataPath => data.Path;
    public HeadlessHost Host { get; private set; }
    public List<(LogLevel level, string message)> Lines { get; } = new();

    private void Capture(LogLevel level, string message)
    {
        lock (Lines) Lines.Add((level, message));
    }

    public bool Logged(string fragment) => Lines.Any(l => l.message.Contains(fragment, StringComparison.Ordinal));

    public int CountLogged(string fragment)
    {
        lock (Lines) return Lines.Count(l => l.message.Contains(fragment, StringComparison.Ordinal));
    }

    /// <summary>
    /// Built-in settings for this test: the shipped document with the given keys replaced, served from a copy
    /// of the shipped resources. Call before anything reads the settings.
    /// </summary>
    public void UseSettings(params (string key, JsonNode? value)[] changes)
    {
        string shipped = AppInfo.ResourcesPath;
        string copy = Path.Combine(DataPath, "Resources-" + Guid.NewGuid().ToString("N"));
        CopyDirectory(shipped, copy);
        string[] lines = File.ReadAllText(Path.Combine(shipped, "settings.txt")).Split('\n', 2);
        var document = JsonNode.Parse(lines[1])!.AsObject();
        foreach (var (key, value) in changes) document[key] = value;
        File.WriteAllText(Path.Combine(copy, "settings.txt"), lines[0] + "\n" + document.ToJsonString());
        AppInfo.Configure(new AppOptions { DataPath = DataPath, ResourcesPath = copy, DevelopmentBuild = AppInfo.IsDevelopmentBuild });
    }

    /// <summary>
    /// Registers small scenes under the game manager's names: the start scene at build index 0, both menus and both
    /// coloring scenes. Each holds one object named after its scene.
    /// </summary>
    public void RegisterScenes()
    {
        string[] names =
        [
            "start",
            GameManager.MENU_SCENE_NAME_GALLERY,
            GameManager.MENU_SCENE_NAME_SIMPLE,
            GameManager.GAME_SCENE_NAME_NUMBERS,
            GameManager.GAME_SCENE_NAME_FREE,
        ];
        for (int i = 0; i < names.Length; i++)
        {
            string name = names[i];
            SceneManager.Register(name, i, _ => new SceneObject(name + " content"));
        }
    }

    private static void CopyDirectory(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (string file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (string dir in Directory.GetDirectories(from)) CopyDirectory(dir, Path.Combine(to, Path.GetFileName(dir)));
    }

    /// <summary>Drops the in-memory preferences and singletons as a new process would, keeping the files.</summary>
    public void Restart()
    {
        Host.Dispose();
        Preferences.Reset();
        Host = new HeadlessHost();
    }

    public void Dispose()
    {
        Log.MessageLogged -= Capture;
        EngineHost.Current?.Dispose();
        Preferences.Reset();
        Log.CloseFile();
        data.Dispose();
    }
}
