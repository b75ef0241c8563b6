/*
 * Drives the windows of the gallery menu by clicks: welcome, no-internet, rate-us and settings.
 * The usual path is to set properties or settings, load the menu, find the controller in the
 * scene, and then compare the window with the state behind it, such as GameFeature, Preferences or
 * the sound managers. State that decides whether a window opens has to be set before LoadMenu,
 * since the controllers look at it when the menu starts. Links are captured instead of opened.
 */
using Huebook.App;
using Huebook.Device;
using Huebook.Engine.Core;
using Huebook.Scenes;
using Huebook.TestSupport;
using Huebook.UI;

namespace Huebook.Tests.UI;

public sealed class GalleryDialogTests
{
    /// <summary>
    /// Looks the component up in the loaded scene. The result is declared non-null, so a missing
    /// one shows up at its first use or in an Assert.Null.
    /// </summary>
    private static T Find<T>() where T : Component => EngineObject.FindObjectOfType<T>()!;

    [Fact]
    public void The_welcome_dialog_asks_once_and_its_acceptance_lets_the_grid_report_a_missing_catalogue()
    {
        using var fx = new GalleryFixture(termsAccepted: false);
        var links = fx.CaptureLinks();
        fx.LoadMenu();
        var welcome = Find<WelcomeDialogController>();
        var dialog = welcome.WelcomeDialogObject!.GetComponent<WelcomeDialogBehaviour>()!;

        Assert.True(welcome.Shown);
        // The library is empty, so building the grid is bound to fail; that no failure is logged
        // yet shows that the grid waits for the terms to be accepted.
        Assert.False(fx.App.Logged("GridBuilder: failed"));
        Assert.Equal(WelcomeDialogBehaviour.TEXT_PRIVACY_AND_TERMS, dialog.WelcomeDialogText!.Value);
        fx.Click(dialog.PrivacyPolicyLink!);
        // Single also checks that one click opened one link.
        Assert.Equal(ApplicationSettingsProvider.Current.PrivacyPolicyLink, links.Single());

        fx.Click(dialog.AcceptButton!);

        Assert.False(welcome.Shown);
        Assert.False(welcome.WelcomeDialogObject.ActiveSelf);
        Assert.True(GameFeature.UserProperties.TermsOfUseAccepted);
        // No pages: the grid says so and the no-internet popup offers a retry.
        Assert.True(fx.App.Logged("GridBuilder: failed - no pages to build"));
        var popup = Find<NoInternetPopupController>().Popup!;
        fx.Click(popup.RetryButton!);
        // The retry takes effect with the next frame, when the start scene runs again to load the
        // content.
        fx.Host.RunFrame();
        Assert.Equal(SceneRegistry.START, SceneManager.ActiveScene.Name);

        // Later menu starts do not ask again, and still tell the grid.
        fx.App.Restart();
        // With a page in the library the grid can build, so this time no popup may appear. The
        // acceptance itself has to survive the restart.
        fx.AddPage(1);
        fx.LoadMenu();
        Assert.False(Find<WelcomeDialogController>().Shown);
        // A null object means that the dialog was not even created, which is stricter than being
        // hidden.
        Assert.Null(Find<WelcomeDialogController>().WelcomeDialogObject);
        Assert.Null(Find<NoInternetPopupController>().Popup);
    }

    [Fact]
    public void Without_terms_of_use_only_the_privacy_policy_is_mentioned_and_linked()
    {
        // Overrides the terms link in the settings. Both the welcome dialog and the settings
        // screen must then hide their link to it.
        using var fx = new GalleryFixture(termsAccepted: false, settings: [("termsOfUseLink", "")]);
        fx.AddPage(1);
        fx.LoadMenu();
        var dialog = Find<WelcomeDialogController>().WelcomeDialogObject!.GetComponent<WelcomeDialogBehaviour>()!;

        Assert.Equal(WelcomeDialogBehaviour.TEXT_PRIVACY_ONLY, dialog.WelcomeDialogText!.Value);
        Assert.False(dialog.TermsOfUseLink!.SceneObject.ActiveSelf);

        SettingsScreenController.ActiveController!.Toggle();
        Assert.False(SettingsScreenController.ActiveController.SettingsScreen!.TermsOfUseLinkButton!.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The count must be a multiple of five, as 5 and 10 are and 4 and 6 are not, and the coloring
    /// scene must have been opened. The last row fails only the second condition.
    /// </summary>
    [Theory]
    [InlineData(5, true, true)]
    [InlineData(10, true, true)]
    [InlineData(4, true, false)]
    [InlineData(6, true, false)]
    [InlineData(5, false, false)]
    public void Rate_us_shows_after_every_fifth_picture_once_the_coloring_scene_was_opened(int played, bool colored, bool shown)
    {
        using var fx = new GalleryFixture();
        fx.AddPage(1);
        GameFeature.UserProperties.TotalImagesPlayed = played;
        GameManager.Instance!.ColoringSceneWasOpenedAtLeastOnce = colored;

        fx.LoadMenu();

        Assert.Equal(shown, Find<RateUsController>().Shown);
        // The dialog is created only when it is to be shown, so its absence is checked along with
        // the flag.
        Assert.Equal(shown, Find<RateUsController>().Dialog is not null);
    }

    [Fact]
    public void Rate_us_ok_opens_the_store_and_stops_the_prompt_for_good_and_the_check_box_toggles_it()
    {
        using var fx = new GalleryFixture();
        var links = fx.CaptureLinks();
        fx.AddPage(1);
        GameFeature.UserProperties.TotalImagesPlayed = 5;
        GameManager.Instance!.ColoringSceneWasOpenedAtLeastOnce = true;
        fx.LoadMenu();
        var controller = Find<RateUsController>();
        var dialog = controller.Dialog!;

        // The box writes straight through to the stored property; the second click has to undo
        // both the property and the mark.
        fx.Click(dialog.DoNotShowCheck!);
        Assert.True(GameFeature.UserProperties.DoNotShowRateUsDialog);
        Assert.True(dialog.CheckBoxMark!.ActiveSelf);
        fx.Click(dialog.DoNotShowCheck!);
        Assert.False(GameFeature.UserProperties.DoNotShowRateUsDialog);
        Assert.False(dialog.CheckBoxMark.ActiveSelf);

        fx.Click(dialog.OKButton!);

        Assert.False(controller.Shown);
        Assert.Equal(ApplicationSettingsProvider.RateUsLink, links.Single());
        // The box was unchecked just before, so it is the OK button that sets the property here.
        Assert.True(GameFeature.UserProperties.DoNotShowRateUsDialog);
        // The count is still 5, which would bring the prompt back; only the stored refusal holds
        // it off.
        fx.LoadMenu();
        Assert.False(Find<RateUsController>().Shown);
    }

    [Fact]
    public void Each_content_failure_adds_a_no_internet_popup()
    {
        using var fx = new GalleryFixture();
        fx.AddPage(1);
        fx.LoadMenu();

        GameManager.OnContentLoadingFailed();
        GameManager.OnContentLoadingFailed();

        // The failures are not merged: two calls give two popups, and they exist at once, without
        // a frame in between.
        Assert.Equal(2, EngineObject.FindObjectsOfType<NoInternetPopupBehaviour>().Count);
    }

    [Fact]
    public void The_settings_button_shows_and_hides_one_window_whose_switches_drive_music_and_sound()
    {
        using var fx = new GalleryFixture();
        // The switches as a machine with a sound device shows them.
        SettingsScreenBehaviour.AudioAvailable = () => true;
        // The audio check is replaced before the menu loads, because the headless host has no
        // sound device and the switches would otherwise be unavailable.
        fx.AddPage(1);
        fx.LoadMenu();
        var button = new HostSteps(fx.Host).Find<Huebook.Engine.UI.Button>("MenuCanvas/Column/Header/SettingsButton");

        fx.Click(button);
        var controller = SettingsScreenController.ActiveController!;
        var screen = controller.SettingsScreen!;
        Assert.True(screen.SceneObject.ActiveInHierarchy);
        // Toggle, the header button and the close button all act on one window, so they can be
        // mixed freely.
        controller.Toggle();
        Assert.False(screen.SceneObject.ActiveSelf);
        fx.Click(button);
        Assert.True(screen.SceneObject.ActiveSelf);
        fx.Click(screen.CloseButton!);
        Assert.False(screen.SceneObject.ActiveSelf);
        fx.Click(button);
        // Opening again must show the same object; a new window for each opening would pile up in
        // the scene.
        Assert.Same(screen, controller.SettingsScreen);

        var sfx = SFXManager.Instance!;
        Assert.Equal(sfx.SFXEnabled, screen.SoundToggle!.ToggleButton!.IsOn);
        Assert.Equal(sfx.SFXEnabled ? "On" : "Off", screen.SoundToggle.LabelText!.Value);
        // The starting value is read, not assumed, and the rest is checked against its opposite. A
        // change has to reach the manager, the stored preference and the sprite.
        bool before = sfx.SFXEnabled;
        fx.Click(screen.SoundToggle);
        Assert.Equal(!before, sfx.SFXEnabled);
        Assert.Equal(!before ? 1 : 0, Preferences.GetInt(SFXManager.SFX_ON_KEY));
        Assert.Same(!before ? screen.SoundToggle.SpriteOn : screen.SoundToggle.SpriteOff, screen.SoundToggle.ToggleButtonSprite!.Sprite);

        var music = MusicManager.Instance!;
        bool playing = music.Playing;
        fx.Click(screen.MusicToggle!);
        Assert.Equal(!playing, music.Playing);

        Assert.True(screen.VoiceToggle!.SceneObject.ActiveSelf);
        Assert.Equal(ApplicationSettingsProvider.Current.VersionLabel, screen.VersionLabel!.Value);
        Assert.Contains("DejaVu Sans", screen.AttributionsText!.Value);
        // The text shown is the whole attributions resource, so a shortened or outdated copy in
        // the screen fails here.
        Assert.Equal(Resources.LoadText(SettingsScreenBehaviour.ATTRIBUTIONS_ASSET)!.Text, screen.AttributionsText.Value);
        Assert.False(screen.InstagramLinkButton!.SceneObject.ActiveSelf); // the shipped settings name no account
    }

    [Fact]
    public void The_music_button_of_the_header_switches_the_music_and_its_icon()
    {
        using var fx = new GalleryFixture();
        SettingsScreenBehaviour.AudioAvailable = () => true;
        fx.AddPage(1);
        fx.LoadMenu();
        var toggle = EngineObject.FindObjectOfType<MusicToggleBehaviour>()!;
        var image = toggle.SceneObject.GetComponent<Huebook.Engine.UI.Image>()!;
        var music = MusicManager.Instance!;
        // The test works from whichever state the music starts in. With playing true, the click
        // must stop it, store 0 and show the off sprite.
        bool playing = music.Playing;
        Assert.Same(playing ? toggle.SpriteMusicOn : toggle.SpriteMusicOff, image.Sprite);

        fx.Click(toggle);

        Assert.Equal(!playing, music.Playing);
        Assert.Equal(!playing ? 1 : 0, Preferences.GetInt(MusicManager.MUSIC_ON_KEY));
        Assert.Same(!playing ? toggle.SpriteMusicOn : toggle.SpriteMusicOff, image.Sprite);

        // The settings screen switches the same music back: the header follows, and one click then switches it again.
        SettingsScreenController.ActiveController!.Toggle();
        // The opened window gets two frames before its switch is clicked, and the header one frame
        // afterwards to notice the change.
        fx.Host.RunFrames(2);
        fx.Click(SettingsScreenController.ActiveController.SettingsScreen!.MusicToggle!);
        fx.Host.RunFrame();
        Assert.Equal(playing, music.Playing);
        // The button's own state must follow too, not just its icon. Left at the old value, the
        // next click would set the music to what it already is and seem to do nothing.
        Assert.Equal(playing, toggle.MusicButton!.IsOn);
        Assert.Same(playing ? toggle.SpriteMusicOn : toggle.SpriteMusicOff, image.Sprite);
        // The window is closed again before the header button behind it is clicked.
        SettingsScreenController.ActiveController.Toggle();
        fx.Host.RunFrame();
        fx.Click(toggle);
        Assert.Equal(!playing, music.Playing);
    }

    [Fact]
    public void Without_a_sound_device_music_sound_and_voice_are_unavailable_and_clicks_change_nothing()
    {
        using var fx = new GalleryFixture();
        fx.AddPage(1);
        fx.LoadMenu();
        // AudioAvailable is not replaced here, so the switches see the real lack of a device.
        Assert.False(Huebook.Engine.Audio.AudioDevice.IsAvailable); // the headless host opens none
        SettingsScreenController.ActiveController!.Toggle();
        fx.Host.RunFrames(2);
        var screen = SettingsScreenController.ActiveController.SettingsScreen!;
        var music = MusicManager.Instance!;
        var sfx = SFXManager.Instance!;
        (bool, bool, bool) Stored() => (music.Playing, sfx.SFXEnabled, sfx.VoiceEnabled);
        // Keeps the values from before the clicks. Stored reads the managers anew on each call,
        // and the tuples are compared by value at the end.
        var before = Stored();

        foreach (var toggle in new[] { screen.MusicToggle!, screen.SoundToggle!, screen.VoiceToggle! })
        {
            Assert.True(toggle.Unavailable);
            Assert.False(toggle.ToggleButton!.IsInteractable());
            // The switch shows off whatever the stored setting says; the setting itself must not
            // be changed to match.
            Assert.False(toggle.ToggleButton.IsOn);
            Assert.Equal(SettingsScreenBehaviour.NO_AUDIO_REASON, toggle.LabelText!.Value);
            // The click is sent although the button is disabled, to show that it has no effect.
            fx.Click(toggle);
        }
        Assert.Equal(before, Stored());
    }

    [Fact]
    public void Without_voices_the_voice_switch_is_hidden_and_a_social_account_is_linked()
    {
        // The overrides are given to the fixture up front, because the settings must be in place
        // before anything reads them.
        using var fx = new GalleryFixture(settings: [("voiceEnabled", false), ("instagramAccountName", "@huebook"), ("instagramLink", "https://example.org/huebook")]);
        var links = fx.CaptureLinks();
        fx.AddPage(1);
        fx.LoadMenu();

        SettingsScreenController.ActiveController!.Toggle();
        fx.Host.RunFrames(2);
        var screen = SettingsScreenController.ActiveController.SettingsScreen!;

        // The switch object still exists but is inactive, so code may go on using VoiceToggle when
        // voices are turned off.
        Assert.False(screen.VoiceToggle!.SceneObject.ActiveSelf);
        // The account name appears as written in the settings, with its leading sign, while the
        // click opens the separate link setting.
        Assert.Equal("@huebook", screen.InstagramLinkLabel!.Value);
        fx.Click(screen.InstagramLinkButton!);
        Assert.Equal("https://example.org/huebook", links.Single());
    }
}
