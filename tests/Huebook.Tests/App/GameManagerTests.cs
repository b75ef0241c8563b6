/*
 * Follows GameManager through its scene changes and records, in one list, the events it raises.
 * Launch applies settings, registers the scenes, enters the start scene and subscribes the
 * recorders; the tests then request a change and run frames until the scene is active. Comparing
 * the whole list checks the order of events as well as their presence, including when the banner
 * changes and whether the music is softened at that moment. The last tests leave scenes aside and
 * check raising, subscribing and removing handlers on the static events.
 */
using Huebook.Ads;
using Huebook.App;
using Huebook.Device;
using Huebook.Engine.Core;

namespace Huebook.Tests.App;

public sealed class GameManagerTests : IDisposable
{
    private const string Menu = GameManager.MENU_SCENE_NAME_GALLERY;
    private const string Game = GameManager.GAME_SCENE_NAME_NUMBERS;

    private readonly TestApp app = new();
    /// <summary>
    /// Shared by the handlers added in Launch; a test clears it when only later events matter.
    /// </summary>
    private readonly List<string> heard = new();

    public void Dispose() => app.Dispose();

    // Starts in the start scene with a manager listening to every scene event.
    private void Launch(string? remoteSettings = null, params (string key, System.Text.Json.Nodes.JsonNode? value)[] builtIn)
    {
        app.UseSettings(builtIn);
        app.RegisterScenes();
        SceneManager.LoadScene(0);
        // Read before any scene change is requested, because the banner and the interstitial
        // depend on these settings.
        if (remoteSettings is not null) ExternalSettingsProvider.FromJson(remoteSettings);
        GameManager.OnBeforeSceneLoad += name => heard.Add("before " + name);
        GameManager.SceneLoadComplete += () => heard.Add("complete");
        GameManager.OnSceneChanged += (from, to) => heard.Add($"changed {from}>{to}");
        GameManager.ColoringSceneLeave += () => heard.Add("leave");
        // The suffix records the mute state at the moment of the event, which could not be told
        // afterwards, once the music is back.
        AdsManager.BannerVisibilityChanged += on => heard.Add("banner " + on + (MusicManager.SoftMuted ? " muted" : ""));
    }

    private void RunUntilActive(string scene)
    {
        Assert.True(app.Host.RunUntil(() => SceneManager.ActiveScene.Name == scene, 50), "never reached " + scene);
        // One more frame lets work left over from the change finish before the events are
        // compared.
        app.Host.RunFrame();
    }

    /// <summary>
    /// Takes the player's way through the menu, then forgets the events of getting there, so a test
    /// sees only what follows. Launch must have run before.
    /// </summary>
    private void GoToGame()
    {
        GameManager.GoToMenuScene();
        RunUntilActive(Menu);
        GameManager.OnPageSelected(null);
        RunUntilActive(Game);
        heard.Clear();
    }

    [Fact]
    public void A_second_tap_is_refused_while_the_coloring_scene_loads_and_accepted_after_the_change()
    {
        Launch();
        GameManager.GoToMenuScene();
        RunUntilActive(Menu);
        Assert.True(GameManager.CanSwitchScene);
        Assert.False(GameManager.Instance!.ColoringSceneWasOpenedAtLeastOnce);
        heard.Clear();

        GameManager.Instance.SelectedPageId = 7;
        GameManager.OnPageSelected(null);

        // Switching is barred from the request until the new scene is active, although the menu is
        // still the active scene meanwhile.
        Assert.False(GameManager.CanSwitchScene);
        Assert.True(GameManager.Instance.ColoringSceneWasOpenedAtLeastOnce);
        Assert.Equal(["before " + Game], heard);
        Assert.Equal(Menu, SceneManager.ActiveScene.Name); // loaded in the background, not at once

        RunUntilActive(Game);

        Assert.True(GameManager.CanSwitchScene);
        Assert.True(GameManager.IsGameSceneActive);
        Assert.Equal(7, GameManager.Instance.SelectedPageId);
        // The list was not cleared in between, so "before" appears once, ahead of the change: it
        // is raised on the request and not repeated on activation.
        Assert.Equal(["before " + Game, $"changed {Menu}>{Game}", "banner True", "complete"], heard);
    }

    [Theory]
    [InlineData(false, "AdsController.ShowInterstitial: AdsDisabled")]
    [InlineData(true, "AdsController.ShowInterstitial: Fetching controller")]
    public void Returning_to_the_menu_always_completes_the_scene_load(bool adsOn, string adsLine)
    {
        if (adsOn) Launch("{\"ae\":true}");
        else Launch(null, ("admobEnabled", false), ("zanSDKEnabled", false));
        GoToGame();

        GameManager.GoToMenuScene();
        RunUntilActive(Menu);

        // On the way back "before" follows "changed", the reverse of entering the coloring scene.
        // The leave event comes first of all.
        var expected = new List<string> { "leave", $"changed {Game}>{Menu}", "before " + Menu, "banner False" };
        // With the network on, the manager puts the banner back after the interstitial, which the menu refuses;
        // the music is softened until the scene load completes.
        if (adsOn) expected.Add("banner False muted");
        expected.Add("complete");
        Assert.Equal(expected, heard);
        Assert.False(MusicManager.SoftMuted);
        Assert.True(app.Logged(adsLine));
        Assert.True(GameManager.CanSwitchScene);
    }

    [Fact]
    public void Restarting_the_coloring_scene_is_an_ordinary_change_without_an_interstitial()
    {
        Launch("{\"ae\":true}");
        GoToGame();
        // Reaching the coloring scene may already have logged such a line, so the test compares
        // counts rather than expecting none.
        int interstitials = app.CountLogged("AdsController.ShowInterstitial");
        var before = SceneManager.ActiveScene;

        GameManager.StartGameScene(false);
        app.Host.RunFrame();

        // The name is the same before and after, so only a different scene object shows that the
        // scene was really loaded again.
        Assert.NotSame(before, SceneManager.ActiveScene);
        Assert.Equal(Game, SceneManager.ActiveScene.Name);
        // Neither "leave" nor "before" is raised for a restart.
        Assert.Equal([$"changed {Game}>{Game}", "banner True", "complete"], heard);
        Assert.Equal(interstitials, app.CountLogged("AdsController.ShowInterstitial"));
    }

    [Fact]
    public void Leaving_the_start_scene_for_the_menu_raises_no_coloring_scene_leave()
    {
        Launch();

        GameManager.GoToMenuScene();
        app.Host.RunFrame();

        Assert.Equal(Menu, SceneManager.ActiveScene.Name);
        Assert.DoesNotContain("leave", heard);
        // From the start scene one frame is enough, and the change completes without "before" or
        // an interstitial.
        Assert.Equal(["changed start>" + Menu, "banner False", "complete"], heard);
        Assert.False(app.Logged("AdsController.ShowInterstitial"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_menu_shows_the_banner_only_when_the_remote_settings_allow_it(bool menuBanner)
    {
        Launch("{\"ae\":true,\"mmbe\":" + (menuBanner ? "true" : "false") + "}");

        GameManager.GoToMenuScene();
        RunUntilActive(Menu);
        Assert.Equal(menuBanner, AdsManager.IsBannerVisible);
        Assert.Equal(menuBanner, GameManager.ActiveSceneSupportsBanner);

        GameManager.GoToGameScene();
        RunUntilActive(Game);
        // The coloring scene shows the banner in both rows; "mmbe" governs only the menu.
        Assert.True(AdsManager.IsBannerVisible);
        Assert.True(GameManager.ActiveSceneSupportsBanner);
    }

    [Fact]
    public void The_start_scene_is_reached_by_build_index_and_the_simple_menu_without_the_gallery()
    {
        Launch(null, ("galleryEnabled", false));
        GameManager.GoToMenuScene();
        app.Host.RunFrame();
        Assert.Equal(GameManager.MENU_SCENE_NAME_SIMPLE, SceneManager.ActiveScene.Name);

        GameManager.GoToStartScene();
        app.Host.RunFrame();

        Assert.Equal(0, SceneManager.ActiveScene.BuildIndex);
        Assert.Equal("start", GameManager.Instance!.ActiveSceneName);
    }

    /// <summary>
    /// Each row holds a label, a function that subscribes and turns the payload into text, the call
    /// that raises the event, and the text expected. Events without a payload report an empty
    /// string. The progress row formats with the invariant culture, since a local decimal comma
    /// would give "0,25".
    /// </summary>
    public static TheoryData<string, Action<Action<string>>, Action, string> Events => new()
    {
        { "welcome", h => GameManager.WelcomeSceneCompleted += () => h(""), GameManager.OnWelcomeSceneCompleted, "" },
        { "content", h => GameManager.ContentLoadingFailed += () => h(""), GameManager.OnContentLoadingFailed, "" },
        { "resolve", h => GameManager.AutoResolveToggled += on => h(on.ToString()), () => GameManager.OnAutoResolveToggled(true), "True" },
        { "hint", h => GameManager.HintGranted += () => h(""), GameManager.OnHintGranted, "" },
        { "progress", h => GameManager.HintProgressChanged += p => h(p.ToString(System.Globalization.CultureInfo.InvariantCulture)), () => GameManager.OnHintProgressChanged(0.25f), "0.25" },
        { "fill", h => GameManager.FillGranted += () => h(""), GameManager.OnFillGranted, "" },
        { "fill tool", h => GameManager.FillToolUsed += () => h(""), GameManager.OnFillToolUsed, "" },
        { "requested", h => GameManager.ColorCustomisationRequested += id => h(id.ToString()), () => GameManager.OnColorCustomisationRequested(-3), "-3" },
        { "done", h => GameManager.ColorCustomisationDone += id => h(id.ToString()), GameManager.OnColorCustomisationDone, "-3" },
        { "removed", h => GameManager.CustomColorRemoved += id => h(id.ToString()), GameManager.OnCustomColorRemoved, "-3" },
        { "load complete", h => GameManager.SceneLoadComplete += () => h(""), GameManager.OnSceneLoadComplete, "" },
    };

    [Theory]
    [MemberData(nameof(Events))]
    public void Each_event_reaches_its_listeners_with_its_payload_and_raising_without_any_does_nothing(
        string name, Action<Action<string>> subscribe, Action raise, string payload)
    {
        app.UseSettings();
        // The done and removed events take no argument when raised: their payload of -3 is this
        // stored color, so it must be set before the raise.
        GameManager.Instance!.CustomisedColor = -3;

        // Must not throw without listeners, and must not be replayed to the one added next: the
        // list below holds exactly one entry.
        raise(); // nobody listens yet

        var got = new List<string>();
        subscribe(got.Add);
        raise();
        Assert.Equal([payload], got);
        // Raising done or removed reads the stored color without clearing it.
        Assert.Equal(-3, GameManager.Instance.CustomisedColor);
        // Only labels the row in the test results.
        _ = name;
    }

    [Fact]
    public void A_removed_handler_is_no_longer_called_and_removing_an_unknown_one_is_harmless()
    {
        app.UseSettings();
        int calls = 0;
        Action handler = () => calls++;
        GameManager.HintGranted += handler;
        // Added twice, so a single removal leaves one subscription and the first raise counts 1.
        // The second removal takes the last one, the third finds nothing, and the final raise adds
        // no call.
        GameManager.HintGranted += handler;

        GameManager.HintGranted -= handler;
        GameManager.OnHintGranted();
        GameManager.HintGranted -= handler;
        GameManager.HintGranted -= handler;
        GameManager.OnHintGranted();

        Assert.Equal(1, calls);
    }
}
