using System.Collections.Concurrent;
using System.Text.Json.Nodes;
using Huebook.Ads;
using Huebook.App;
using Huebook.Coloring;
using Huebook.Device;
using Huebook.Engine.Core;
using Huebook.Engine.Hosts;
using Huebook.Engine.UI;
using Huebook.Scenes;
using Huebook.TestSupport;
using Huebook.UI;

namespace Huebook.UiTests;

/// <summary>
/// The app in its window against the content server: the server catalogue's books in the gallery with their
/// badges and a cross-promotion tile, and full-screen creatives between scenes, paced by the remote interval.
/// </summary>
public sealed class ServerContentWindowTests
{
    // The day the catalogue is built for: its release days count from it.
    private static readonly DateTimeOffset today = new(2026, 12, 23, 12, 0, 0, TimeSpan.Zero);

    private static void CopyDirectory(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (string file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (string dir in Directory.GetDirectories(from)) CopyDirectory(dir, Path.Combine(to, Path.GetFileName(dir)));
    }

    // The shipped resources with every server address of the built-in settings pointing at the test server.
    private static string ResourcesFor(string data, string serverUrl)
    {
        string copy = Path.Combine(data, "Resources");
        // The shipped folder itself: an earlier test may have left the app configured with another one.
        CopyDirectory(Path.Combine(AppContext.BaseDirectory, "Resources"), copy);
        string settings = Path.Combine(copy, "settings.txt");
        string text = File.ReadAllText(settings);
        Assert.Contains(ServerCatalogue.BUILT_FOR, text);
        File.WriteAllText(settings, text.Replace(ServerCatalogue.BUILT_FOR, serverUrl, StringComparison.Ordinal));
        return copy;
    }

    // The server's remote settings with interstitials served by our own creatives alone, so the test knows
    // which ad comes; advertising, cross-promotion and the pacing interval stay as the server has them.
    private static string CreativesOnly(string document)
    {
        var root = JsonNode.Parse(document)!.AsObject();
        foreach (var placement in root["mediation"]!["placements"]!.AsArray())
        {
            if ((string?)placement!["placement"] == "Interstitial")
                placement["sources"] = new JsonArray(new JsonObject { ["name"] = "cross", ["weight"] = 1 });
        }
        return root.ToJsonString();
    }

    private static HostSteps Steps(WindowHost host) => new(host, maxFrames: 1500);

    private static GridBuilder? Grid() =>
        EngineObject.FindObjectOfType<GridBuilder>() is { IsActiveAndEnabled: true } grid ? grid : null;

    private static FullscreenCreativeBehaviour? Creative() => FullscreenCreativeBehaviour.Instance;

    [Fact]
    public void The_server_catalogue_fills_the_gallery_and_a_creative_from_the_server_shows_once_per_interval()
    {
        string repo = Artifacts.RepoDir();
        string artifacts = Path.Combine(repo, "artifacts");
        using var catalogueFolder = new TempDirectory("huebook-server-catalogue-");
        string catalogue = catalogueFolder.Path;
        ServerCatalogue.Build(repo, catalogue, today.Date);
        string tomorrow = today.AddDays(1).ToString("yyyyMMdd", System.Globalization.CultureInfo.InvariantCulture);
        var arriving = Directory.GetFiles(Path.Combine(catalogue, "chunks"), "*.json")
            .SelectMany(f => JsonNode.Parse(File.ReadAllText(f))!["Pages"]!.AsArray())
            .Where(p => (string?)p!["from"] == tomorrow).Select(p => (uint)p!["id"]!).ToHashSet();
        Assert.NotEmpty(arriving);
        var oceanPages = JsonNode.Parse(File.ReadAllText(Path.Combine(catalogue, "chunks", "ocean.json")))!["Books"]![0]!["pagesIDs"]!
            .AsArray().Select(n => (uint)n!).ToHashSet();
        using var data = new TempDirectory("huebook-server-window-");
        var rewrites = new ConcurrentDictionary<string, Func<string, string>>();
        rewrites["/settings/external_settings.json"] = CreativesOnly;
        var server = ServerCatalogue.Serve(catalogue, rewrites);
        var logged = new ConcurrentQueue<string>();
        string previousData = AppInfo.DataPath, previousStreaming = AppInfo.StreamingAssetsPath;
        Action<LogLevel, string> listen = (_, message) => logged.Enqueue(message);
        try
        {
            AppInfo.Configure(new AppOptions { DataPath = data.Path, ResourcesPath = ResourcesFor(data.Path, server.BaseUrl + "/"), DevelopmentBuild = true });
            Preferences.Reset();
            using var host = new WindowHost(new HostOptions { Width = 1280, Height = 800, Audio = false });
            Log.MessageLogged += listen;
            var clock = new FixedClock(today);
            LocalClock.Provider = clock;
            // The other promoted application counts as installed: the one creative left downloads its image.
            NativeDevice.Plugin = new InstalledApplications("app.huebook.mandalas");
            GameFeature.UserProperties.TermsOfUseAccepted = true;
            SceneRegistry.RegisterAll();
            host.LoadScene(0);
            var steps = Steps(host);

            steps.Until(() => SceneManager.ActiveScene?.Name == MenuScene.GALLERY && Grid() is not null, "the menu did not come up");
            Assert.True(AdsManager.AdsEnabled, "advertising is off");
            var grid = Grid()!;
            steps.Until(() => grid.DisplayedPageItems.Any(t => t is UIPageItem p && oceanPages.Contains(p.ID)), "no page of the server's Ocean book in the gallery");

            // Newest first: the top rows are the server's new pages, with their previews from its bundles.
            var tiles = grid.DisplayedPageItems.OfType<UIPageItem>().ToList();
            var fresh = tiles.Where(t => t.Page!.IsNewPicture).ToList();
            Assert.NotEmpty(fresh);
            Assert.All(fresh, t => Assert.True(t.NewItemIcon is { ActiveSelf: true }, $"page {t.ID} has no NEW badge"));
            Assert.All(tiles.Where(t => !t.Page!.IsNewPicture), t => Assert.False(t.NewItemIcon is { ActiveSelf: true }));
            Assert.Contains(fresh, t => oceanPages.Contains(t.ID));
            Assert.DoesNotContain(tiles, t => t.Page!.IsFuturePicture);
            Assert.DoesNotContain(tiles, t => arriving.Contains(t.ID));
            // tomorrow's picture is announced for its day
            Assert.Contains(LocalNotificationService.Scheduled, n => n.FireTime.Date == today.Date.AddDays(1));
            var top = tiles.Take(4).ToList();
            steps.Until(() => top.All(t => t.PageCover!.Sprite is not null), "the top previews did not arrive");
            Assert.True(server.Answered.Any(s => s.StartsWith("/content/previews/", StringComparison.Ordinal)), "no preview bundle came from the server");

            // The cross-promotion tile at the third place, with its image from the server.
            var promo = Assert.Single(grid.DisplayedPageItems.OfType<UICrossPromoItem>(), t => t.SiblingIndex == 2);
            steps.Until(() => promo.OfferCover!.Sprite is not null, "the cross-promotion tile has no image");
            Assert.Equal("Huebook Pixels", promo.Offer!.Name);
            Assert.True(server.WasServed("/crosspromo/images/pixels_tile.png"));
            host.RunFrames(10);
            host.CaptureNextFrame(Path.Combine(artifacts, "gallery-server.png"));
            host.RunFrame();

            // A picture and back: the scene change brings the creative, its image downloaded from the server.
            var page = OpenAndLeave(steps, top[0]);
            steps.Until(() => Creative() is { IsShown: true, TextureReady: true }, "no interstitial after the scene change");
            var creative = Creative()!;
            Assert.Equal("Huebook Pixels", creative.Creative!.name);
            Assert.True(server.WasServed("/crosspromo/images/pixels_fullscreen.png"));
            Assert.False(AdsManager.IsBannerVisible);
            host.RunFrames(10);
            host.CaptureNextFrame(Path.Combine(artifacts, "interstitial.png"));
            host.RunFrame();
            steps.Click(creative.CloseButton!);
            Assert.False(creative.IsShown);

            // Again within the two minutes of the interval: no ad between the scenes this time.
            steps.Until(() => Grid() is { } g && g.DisplayedPageItems.OfType<UIPageItem>().Any(t => t.ID == page), "the gallery did not come back");
            int skipped = logged.Count(l => l.Contains("Skipping too frequent interstitial", StringComparison.Ordinal));
            OpenAndLeave(steps, Grid()!.DisplayedPageItems.OfType<UIPageItem>().First(t => t.ID == page));
            steps.Until(() => logged.Count(l => l.Contains("Skipping too frequent interstitial", StringComparison.Ordinal)) > skipped, "the second scene change was not paced");
            steps.Until(() => Grid() is not null, "the gallery did not come back");
            host.RunFrames(20);
            Assert.False(creative.IsShown);

            foreach (var shot in new[] { "gallery-server.png", "interstitial.png" })
                Assert.True(File.Exists(Path.Combine(artifacts, shot)), shot);

            // A day later the content is old: back in the menu the app updates it, and tomorrow's picture is there, new.
            clock.Now = today.AddDays(1).AddHours(1);
            host.LoadScene(0);
            steps.Until(() => SceneManager.ActiveScene?.Name == MenuScene.GALLERY && Grid() is { } g
                && g.DisplayedPageItems.OfType<UIPageItem>().Any(t => arriving.Contains(t.ID)), "tomorrow's picture did not arrive");
            var arrived = Grid()!.DisplayedPageItems.OfType<UIPageItem>().First(t => arriving.Contains(t.ID));
            Assert.True(arrived.Page!.IsNewPicture && arrived.NewItemIcon is { ActiveSelf: true }, $"page {arrived.ID} arrived without its NEW badge");

            // Another day, and the server is gone: the pictures never downloaded say they need a connection; the
            // one opened above does not.
            server.Fault = ServerFault.Reset;
            clock.Now = today.AddDays(2).AddHours(1);
            host.LoadScene(0);
            static bool Marked(UIPageItem t) => t.NeedsConnectionMark is { ActiveSelf: true };
            steps.Until(() => ApplicationLoader.Offline && Grid() is { } g && g.DisplayedPageItems.OfType<UIPageItem>().Any(Marked), "no picture is marked as needing a connection");
            var offline = Grid()!.DisplayedPageItems.OfType<UIPageItem>().ToList();
            Assert.False(offline.Single(t => t.ID == page).NeedsConnectionMark is { ActiveSelf: true }, $"the opened page {page} is marked");
            var both = offline.First(t => Marked(t) && t.NewItemIcon is { ActiveSelf: true });
            Assert.False(RectTransformUtility.WorldRect((RectTransform)both.NeedsConnectionMark!.Transform).Overlaps(RectTransformUtility.WorldRect((RectTransform)both.NewItemIcon!.Transform)),
                $"the badges of page {both.ID} lie over each other");
            host.RunFrames(60);
            host.CaptureNextFrame(Path.Combine(artifacts, "gallery-offline.png"));
            host.RunFrame();
        }
        finally
        {
            Log.MessageLogged -= listen;
            server.Dispose();
            // Later tests read the shipped resources again, not the copy deleted here.
            AppInfo.Configure(new AppOptions { DataPath = previousData, StreamingAssetsPath = previousStreaming });
            Preferences.Reset();
        }
    }

    // Opens the tile's picture, waits until it is loaded and goes back to the menu; returns the page id.
    private static uint OpenAndLeave(HostSteps steps, UIPageItem tile)
    {
        uint id = tile.ID;
        steps.Click(tile.Button!);
        steps.Until(() => AbstractColoringView.Active is ColoringView { IsLoaded: true }, $"the picture of page {id} did not load");
        steps.Host.RunFrames(5);
        steps.Click(EngineObject.FindObjectsOfType<ButtonBackBehaviour>().First(b => b.IsActiveAndEnabled).Btn!);
        steps.Until(() => SceneManager.ActiveScene?.Name == MenuScene.GALLERY, "the menu did not come back");
        return id;
    }

    private sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public DateTimeOffset Now = now;

        public override DateTimeOffset GetUtcNow() => Now;

        public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
    }

    /// <summary>The desktop device, with the given applications counted as installed.</summary>
    private sealed class InstalledApplications(params string[] installed) : IDeviceSupportPlugin
    {
        private readonly DesktopDeviceSupport desktop = new();

        public bool IsPackageInstalled(string packageName) => installed.Contains(packageName);

        public void LaunchOrInstall(string packageName) => desktop.LaunchOrInstall(packageName);

        public void LaunchOrInstall(string packageName, string payload) => desktop.LaunchOrInstall(packageName, payload);

        public string SaveMedia(string source, string destination) => desktop.SaveMedia(source, destination);

        public void ShowToast(string message, int gravity, int length) => desktop.ShowToast(message, gravity, length);
    }
}
