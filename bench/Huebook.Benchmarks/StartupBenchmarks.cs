using System.Diagnostics;
using System.Text;
using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using Huebook.App;
using Huebook.Content;
using Huebook.Engine.Core;
using Huebook.Engine.Hosts;
using Huebook.Engine.Json;
using Huebook.Scenes;
using Huebook.TestSupport;

namespace Huebook.Benchmarks;

/// <summary>
/// A first start of the process against a local content server that adds 50 ms to every answer: remote
/// settings, the index and 50 library chunks (batches of 9), then the readiness wait. The frame loop runs
/// at 60 frames a second in real time, as the window does. The target: the menu is asked for at most
/// 0.3 s after the six-second minimum; the "After 6 s" column shows by how much it was.
/// </summary>
[Config(typeof(StartupConfig))]
public class StartupBenchmarks
{
    public const int Chunks = 50;
    public const int ServerDelayMs = 50;
    public const double FrameSeconds = 1.0 / 60.0;

    internal static readonly List<double> LateBySeconds = new();

    private LoopbackServer server = null!;
    private TempDirectory temp = null!;
    private string root = "";
    private string resources = "";
    private string dataPath = "";

    [GlobalSetup]
    public void Setup()
    {
        temp = new TempDirectory("huebook-bench-");
        root = temp.Path;
        Log.ConsoleEnabled = false;

        // Filled once the address is known; read only after that. Unknown paths are 404.
        server = new LoopbackServer(ctx =>
        {
            ctx.Response.StatusCode = 404;
            return Task.CompletedTask;
        })
        { Latency = TimeSpan.FromMilliseconds(ServerDelayMs), Record = false };
        var documents = server.Files;
        string baseUrl = server.BaseUrl;

        var index = new JsonObject { ["ServerContentUrl"] = baseUrl + "/content", ["ContentUpdates"] = new JsonArray() };
        for (int i = 0; i < Chunks; i++)
        {
            uint id = 1000 + (uint)i;
            var chunk = new LibraryChunk();
            chunk.Pages.Add(new Page(id, "picture" + id, "content.pictures", 1));
            chunk.Books.Add(new Book(100_000 + id, "Book " + (i % 5)) { pagesIDs = { id } });
            documents[$"/chunks/c{i}.json"] = Encoding.UTF8.GetBytes(JsonObjectSerializer.ToJson(chunk, false));
            index["ContentUpdates"]!.AsArray().Add(baseUrl + $"/chunks/c{i}.json");
        }
        documents["/content_update.json"] = Encoding.UTF8.GetBytes(index.ToJsonString());
        documents["/settings/external.json"] = Encoding.UTF8.GetBytes("{}");

        resources = CopySettings(AppInfo.ResourcesPath, Path.Combine(root, "Resources"), new()
        {
            ["contentUpdateURL"] = baseUrl + "/content_update.json",
            ["externalSettingsURL"] = baseUrl + "/settings/external.json",
            ["crossPromoURL"] = "",
            ["crossPromoCreativeConfigUrl"] = "",
        });
    }

    // The shipped resources with some keys of the built-in settings replaced.
    private static string CopySettings(string shipped, string copy, Dictionary<string, string> changes)
    {
        CopyDirectory(shipped, copy);
        string[] lines = File.ReadAllText(Path.Combine(shipped, "settings.txt")).Split('\n', 2);
        var document = JsonNode.Parse(lines[1])!.AsObject();
        foreach (var (key, value) in changes) document[key] = value;
        File.WriteAllText(Path.Combine(copy, "settings.txt"), lines[0] + "\n" + document.ToJsonString());
        return copy;
    }

    private static void CopyDirectory(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (string file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (string dir in Directory.GetDirectories(from)) CopyDirectory(dir, Path.Combine(to, Path.GetFileName(dir)));
    }

    [IterationSetup]
    public void FreshDataDirectory()
    {
        // Every run is a first start: nothing cached, no repository files.
        dataPath = Path.Combine(root, "data-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataPath);
        AppInfo.Configure(new AppOptions
        {
            DataPath = dataPath,
            ResourcesPath = resources,
            StreamingAssetsPath = Path.Combine(root, "no-built-in-content"),
            DevelopmentBuild = false,
        });
        Preferences.Reset();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        EngineHost.Current?.Dispose();
        server.Dispose();
        temp.Dispose();
    }

    [Benchmark(Description = "First start, 50 chunks, +50 ms per answer, 60 fps")]
    public double FirstStartToMenu()
    {
        using var host = new HeadlessHost(new HostOptions { FixedStep = 0 });
        double menuAt = -1;
        var watch = Stopwatch.StartNew();
        SceneManager.Register(SceneRegistry.START, 0, StartScene.Build);
        SceneManager.Register(GameManager.MenuSceneName, 1, _ => menuAt = watch.Elapsed.TotalSeconds);
        host.LoadScene(0);
        double nextFrame = 0;
        while (menuAt < 0)
        {
            double now = watch.Elapsed.TotalSeconds;
            if (now < nextFrame)
            {
                Thread.Sleep(TimeSpan.FromSeconds(Math.Min(nextFrame - now, FrameSeconds)));
                continue;
            }
            nextFrame = now + FrameSeconds;
            // The virtual clock follows the wall clock, so the six seconds are real ones.
            host.Clock.Advance(now - host.Clock.Now);
            host.RunFrame();
            if (now > 30) throw new InvalidOperationException("the menu was not requested within 30 s");
        }
        if (Library.Pages.Count != Chunks) throw new InvalidOperationException($"the library holds {Library.Pages.Count} pages, not {Chunks}");
        lock (LateBySeconds) LateBySeconds.Add(menuAt - ApplicationLoader.READY_AFTER_MS / 1000.0);
        return menuAt;
    }
}
