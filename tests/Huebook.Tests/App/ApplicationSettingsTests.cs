using Huebook.App;
using Huebook.Engine.Core;

namespace Huebook.Tests.App;

public sealed class ApplicationSettingsTests : IDisposable
{
    private readonly TestApp app = new();
    private readonly string resources;

    public ApplicationSettingsTests()
    {
        resources = Path.Combine(app.DataPath, "res");
        Directory.CreateDirectory(resources);
    }

    public void Dispose() => app.Dispose();

    private void UseResources(string settingsText)
    {
        File.WriteAllText(Path.Combine(resources, "settings.txt"), settingsText);
        AppInfo.Configure(new AppOptions { DataPath = app.DataPath, ResourcesPath = resources, DevelopmentBuild = true });
    }

    [Fact]
    public void A_comment_line_then_one_line_object_keeps_addresses_with_double_slashes()
    {
        UseResources("// GENERATED, DO NOT EDIT\r\n{\"platform\":\"Android\",\"contentUpdateURL\":\"https://cdn.example.org/a//b.json\","
            + "\"crossPromoCreativeConfigUrl\":\"http://h/c.json\",\"instagramLink\":\"https://i/x\",\"instagramAccountName\":\"x\",\"unknown\":[1,{}]}");

        var s = ApplicationSettingsProvider.Current;

        Assert.Equal("Android", s.Platform);
        Assert.Equal("https://cdn.example.org/a//b.json", s.ContentUpdateURL);
        Assert.Equal("http://h/c.json", s.CrossPromoCreativeConfigURL);
        Assert.True(s.HasInstagram);
        Assert.True(app.Logged("ApplicationSettingsProvider.LoadTextAsset \"settings\""));
    }

    [Fact]
    public void Missing_keys_keep_their_defaults()
    {
        var s = ApplicationSettings.FromJSON("{\"palette\":\"p\",\"instagramLink\":\"https://i/x\"}");

        Assert.True(s.RateUsEnabled);
        Assert.False(s.GalleryEnabled);
        Assert.False(s.VoiceEnabled);
        Assert.Equal("", s.Platform);
        Assert.Equal("p", s.PalettePath);
        Assert.False(s.HasInstagram); // the account name is missing
    }

    [Fact]
    public void ToJSON_writes_a_comment_line_and_the_fields_in_order_on_one_line_and_reads_back()
    {
        var s = ApplicationSettings.FromJSON("{\"rateUsEnabled\":false,\"platform\":\"Amazon\",\"externalSettingsURL\":\"http://x//y\"}");

        string text = ApplicationSettings.ToJSON(s);
        string[] lines = text.Split('\n');

        Assert.Equal(2, lines.Length);
        Assert.StartsWith("//", lines[0]);
        Assert.StartsWith("{\"platform\":\"Amazon\",\"versionLabel\":\"\",\"contentUpdateURL\"", lines[1]);
        Assert.EndsWith("\"rateUsEnabled\":false}", lines[1]);
        var back = ApplicationSettings.FromJSON(text);
        Assert.Equal("http://x//y", back.ExternalSettingsURL);
        Assert.False(back.RateUsEnabled);
    }

    [Fact]
    public void The_built_in_settings_are_in_the_written_form_and_point_at_the_local_content_server()
    {
        string text = File.ReadAllText(Path.Combine(AppInfo.ResourcesPath, "settings.txt"));

        var s = ApplicationSettingsProvider.Current;

        Assert.Equal(text, ApplicationSettings.ToJSON(s));
        Assert.Equal(ApplicationSettingsProvider.PLATFORM_DESKTOP, s.Platform);
        Assert.StartsWith("http://127.0.0.1:8080/", s.ContentUpdateURL);
        Assert.StartsWith("http://127.0.0.1:8080/", s.ExternalSettingsURL);
        Assert.False(ApplicationSettingsProvider.IsRunningOnIOS);
        Assert.False(ApplicationSettingsProvider.IsRunningOnAndroid);
        Assert.NotEmpty(ApplicationSettingsProvider.Soundtrack.Tracks);
    }

    [Theory]
    [InlineData("Android", "market://details?id=" + AppInfo.Identifier)]
    [InlineData("Amazon", "amzn://apps/android?p=" + AppInfo.Identifier)]
    [InlineData("Desktop", "https://flathub.org/apps/" + AppInfo.Identifier)]
    public void The_rate_us_link_follows_the_platform(string platform, string expected)
    {
        UseResources("{\"platform\":\"" + platform + "\"}");

        Assert.Equal(expected, ApplicationSettingsProvider.RateUsLink);
    }

    [Fact]
    public void An_unknown_platform_has_no_rate_us_link_and_logs_on_every_request()
    {
        UseResources("{\"platform\":\"iOS\"}");

        Assert.Equal("", ApplicationSettingsProvider.RateUsLink);
        Assert.Equal("", ApplicationSettingsProvider.RateUsLink);

        Assert.Equal(2, app.Lines.Count(l => l.level == LogLevel.Exception && l.message.Contains("NotImplementedException")));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("{\"platform\":")]
    [InlineData("{\"platform\":7}")]
    public void Missing_or_broken_settings_refuse_to_start_with_a_log_line(string? text)
    {
        if (text is null) AppInfo.Configure(new AppOptions { DataPath = app.DataPath, ResourcesPath = resources, DevelopmentBuild = true });
        else UseResources(text);

        Assert.ThrowsAny<Exception>(() => ApplicationSettingsProvider.Current);
        Assert.Contains(app.Lines, l => l.level == LogLevel.Error && l.message.Contains("the application cannot start"));
    }

    [Fact]
    public void A_missing_soundtrack_is_an_empty_playlist()
    {
        UseResources("{}");

        Assert.Empty(ApplicationSettingsProvider.Soundtrack.Tracks);
        Assert.True(app.Logged("soundtrack"));
    }
}
