using System.Runtime.CompilerServices;
using System.Text.Json.Nodes;
using Huebook.Ads;
using Huebook.App;
using Huebook.Engine.Core;
using Huebook.Engine.Hosts;
using Huebook.Engine.UI;
using Huebook.Network;
using Huebook.Tests.Network;

using Huebook.TestSupport;

namespace Huebook.Tests.Ads;

/// <summary>
/// A fresh application for advertising tests: a web server for documents and images, the coloring scene
/// active (it takes a banner), an ad network that answers at once, and links recorded instead of opened.
/// </summary>
internal sealed class AdsTestApp : IDisposable
{
    public const string CONTENT_SERVER = "http://127.0.0.1:8080";

    private readonly Func<string, string[], bool> savedLauncher = AppInfo.LinkLauncher;

    public AdsTestApp()
    {
        Net = new NetworkTestApp();
        AppInfo.LinkLauncher = (program, arguments) =>
        {
            Links.AddRange(arguments);
            return true;
        };
    }

    public NetworkTestApp Net { get; }
    public TestApp App => Net.App;
    public LoopbackServer Server => Net.Server;
    public HeadlessHost Host => Net.Host;
    public List<string> Links { get; } = new();
    public List<string> Heard { get; } = new();

    /// <summary>Built-in settings changed by <paramref name="builtIn"/>, the remote document (when given) read,
    /// the given scene active.</summary>
    public void Start(string? remote, string scene = GameManager.GAME_SCENE_NAME_NUMBERS, params (string key, JsonNode? value)[] builtIn)
    {
        App.UseSettings(builtIn);
        App.RegisterScenes();
        SceneManager.LoadScene(scene);
        Host.RunFrame();
        if (remote is not null) ExternalSettingsProvider.FromJson(remote);
        _ = GameManager.Instance;
        HouseAdNetwork.LoadDelay = TimeSpan.Zero;
        AdsManager.BannerVisibilityChanged += on => Heard.Add("banner " + on);
    }

    public void Init() => AdsManager.Instance!.Init();

    public bool RunUntil(Func<bool> condition, int maxFrames = 5000) => Net.RunUntil(condition, maxFrames);

    public void RunFrames(int count) => Net.RunFrames(count);

    public bool Logged(string fragment) => App.Logged(fragment);

    public int CountLogged(string fragment) => App.CountLogged(fragment);

    /// <summary>Taps the middle of a UI element as a user would, and plays the tap.</summary>
    public void Tap(Component element)
    {
        Canvas.ForceUpdateCanvases();
        Host.Tap(RectTransformUtility.ScreenCenter((RectTransform)element.Transform));
        Host.Play();
    }

    /// <summary>The first controller of the placement of the given kind.</summary>
    public static T Controller<T>(AdPlacement placement) where T : IAdsController =>
        AdsManager.Mediation.GetControllers(placement).OfType<T>().First();

    /// <summary>A fixture document with the content server's address replaced by <paramref name="server"/>.</summary>
    public static string Fixture(string name, string server, [CallerFilePath] string here = "") =>
        File.ReadAllText(Path.Combine(Path.GetDirectoryName(here)!, "Fixtures", name)).Replace(CONTENT_SERVER, server, StringComparison.Ordinal);

    /// <summary>The fixture with its images served by the test server (generated PNGs of 40 x 30 pixels).</summary>
    public string ServedFixture(string name) => Fixture(name, Server.Url("/image/40x30"));

    /// <summary>Reads the fixture through the web as the start-up does and waits for it.</summary>
    public void Download(string name, Action<string> reader)
    {
        Server.Documents["/crosspromo/" + name] = ServedFixture(name);
        bool done = false;
        var request = WebAssetLoader.Get(Server.Url("/doc/crosspromo/" + name))
            .Caching(CachingStrategy.RemoteFirst, URLManager.GetCacheLocationFromUrl)
            .OnTextReceived(reader)
            .OnCompleted(() => done = true);
        request.Run();
        Assert.True(RunUntil(() => done), "the document did not arrive");
    }

    public void Dispose()
    {
        AppInfo.LinkLauncher = savedLauncher;
        Net.Dispose();
    }
}
