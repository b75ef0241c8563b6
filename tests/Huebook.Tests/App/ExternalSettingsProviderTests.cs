/*
 * Checks how ExternalSettingsProvider combines the settings built into the application with a
 * remote JSON document. Each test first applies built-in values through TestApp.UseSettings, then
 * usually passes a document to FromJson, and finally reads the static getters. Rows with a null
 * remote value skip FromJson, because "no document read" and "switch is off" can give different
 * answers. The later tests cover structured values, which fall back to defaults, and documents
 * that must be refused as a whole.
 */
using Huebook.Ads;
using Huebook.App;

namespace Huebook.Tests.App;

public sealed class ExternalSettingsProviderTests : IDisposable
{
    private readonly TestApp app = new();

    public void Dispose() => app.Dispose();

    /// <summary>
    /// Theory rows can carry only constants, so a getter is chosen by name; an unknown name throws,
    /// and a mistyped row fails instead of passing unnoticed.
    /// </summary>
    private static bool Read(string getter) => getter switch
    {
        "AdmobEnabled" => ExternalSettingsProvider.AdmobEnabled,
        "DailyVideo" => ExternalSettingsProvider.DailyVideo,
        "ZanSDKEnabled" => ExternalSettingsProvider.ZanSDKEnabled,
        "ZanAnalyticsEnabled" => ExternalSettingsProvider.ZanAnalyticsEnabled,
        "CrossPromoEnabled" => ExternalSettingsProvider.CrossPromoEnabled,
        _ => throw new ArgumentException(getter),
    };

    // getter, built-in key and value, remote key and value (null: no document read), expected
    [Theory]
    [InlineData("AdmobEnabled", "admobEnabled", false, "ae", null, false)]
    [InlineData("AdmobEnabled", "admobEnabled", false, "ae", true, false)]
    [InlineData("AdmobEnabled", "admobEnabled", true, "ae", null, true)]
    [InlineData("AdmobEnabled", "admobEnabled", true, "ae", false, false)]
    [InlineData("AdmobEnabled", "admobEnabled", true, "ae", true, true)]
    [InlineData("DailyVideo", "dailyVideoEnabled", false, "dve", true, false)]
    [InlineData("DailyVideo", "dailyVideoEnabled", true, "dve", false, false)]
    [InlineData("ZanSDKEnabled", "zanSDKEnabled", false, "ze", true, false)]
    [InlineData("ZanSDKEnabled", "zanSDKEnabled", true, "ze", null, true)]
    [InlineData("ZanAnalyticsEnabled", "zanAnalyticsEnabled", false, "zae", true, false)]
    [InlineData("ZanAnalyticsEnabled", "zanAnalyticsEnabled", true, "zae", true, true)]
    public void A_remote_switch_can_only_narrow_the_built_in_one(string getter, string builtInKey, bool builtIn, string remoteKey, bool? remote, bool expected)
    {
        app.UseSettings((builtInKey, builtIn));
        // For null nothing is read and the built-in value stands alone. With a document the result
        // is built-in AND remote: false with true gives false, true with false gives false.
        if (remote is { } r) ExternalSettingsProvider.FromJson("{\"" + remoteKey + "\":" + (r ? "true" : "false") + "}");

        Assert.Equal(remote is not null, ExternalSettingsProvider.Ready);
        Assert.Equal(expected, Read(getter));
    }

    [Theory]
    [InlineData("", null, false)]
    [InlineData("", true, false)]
    [InlineData("http://h/offers.json", null, true)]
    [InlineData("http://h/offers.json", false, false)]
    [InlineData("http://h/offers.json", true, true)]
    public void Cross_promotion_needs_its_built_in_address(string address, bool? remote, bool expected)
    {
        // An empty address keeps cross-promotion off even when the document says true. With an
        // address it is on until a document turns it off.
        app.UseSettings(("crossPromoURL", address));
        if (remote is { } r) ExternalSettingsProvider.FromJson("{\"cpe\":" + (r ? "true" : "false") + "}");

        Assert.Equal(expected, ExternalSettingsProvider.CrossPromoEnabled);
    }

    // built-in switch, built-in address, remote cpfe (null: not read), expected
    [Theory]
    [InlineData(true, "http://h/c.json", null, true)]
    [InlineData(false, "http://h/c.json", null, true)]
    [InlineData(false, "http://h/c.json", true, false)]
    [InlineData(true, "http://h/c.json", false, false)]
    [InlineData(true, "", true, false)]
    [InlineData(true, "", null, false)]
    public void Full_screen_creatives_follow_the_address_before_a_document_and_the_build_after(bool builtIn, string address, bool? remote, bool expected)
    {
        app.UseSettings(("crossPromoFullscreensEnabled", builtIn), ("crossPromoCreativeConfigUrl", address));
        if (remote is { } r) ExternalSettingsProvider.FromJson("{\"cpfe\":" + (r ? "true" : "false") + "}");

        // Before a document only the address counts: a built-in false with an address still gives
        // true. Once one is read, the built-in switch, the address and the remote switch must all
        // agree, so the same false then gives false.
        Assert.Equal(expected, ExternalSettingsProvider.CrossPromoCreativesEnabled);
    }

    [Fact]
    public void Remote_only_switches_are_off_until_a_document_is_read()
    {
        app.UseSettings();
        Assert.False(ExternalSettingsProvider.MainMenuBannerEnabled);
        Assert.False(ExternalSettingsProvider.FullscreenAsVideo);
        Assert.False(ExternalSettingsProvider.CrossPromoPersists);

        // The unknown key with nested content must be skipped without spoiling the switches around
        // it.
        ExternalSettingsProvider.FromJson("{\"mmbe\":true,\"fav\":true,\"cpp\":true,\"unknown\":[1,{\"x\":2}]}");

        Assert.True(ExternalSettingsProvider.MainMenuBannerEnabled);
        Assert.True(ExternalSettingsProvider.FullscreenAsVideo);
        Assert.True(ExternalSettingsProvider.CrossPromoPersists);
        Assert.False(ExternalSettingsProvider.AdmobEnabled); // missing switches read as off
    }

    // grid document (null: none), platform, expected start and interval
    [Theory]
    [InlineData("{\"s\":0,\"i\":3}", "Desktop", 0, 3)]
    [InlineData("{\"s\":0,\"i\":0}", "Desktop", 2, 10)]
    [InlineData("{\"s\":-1,\"i\":5}", "Desktop", 2, 10)]
    [InlineData(null, "Desktop", 2, 10)]
    [InlineData(null, "Amazon", 2, 4)]
    [InlineData("{\"s\":1,\"i\":-2}", "Amazon", 2, 4)]
    public void Grid_settings_are_used_when_valid_else_the_platform_default(string? grid, string platform, int start, int interval)
    {
        app.UseSettings(("platform", platform));
        // The null row still reads a document, one without "gc", so the default comes from the
        // missing grid and not from a missing document.
        ExternalSettingsProvider.FromJson(grid is null ? "{\"cpe\":true}" : "{\"gc\":" + grid + "}");

        var settings = ExternalSettingsProvider.CrossPromoGridSettings;

        // A start of 0 is valid, but a negative start or an interval below 1 discards the pair as
        // a whole: start 1 with interval -2 on Amazon gives (2, 4), not (1, 4).
        Assert.Equal((start, interval), (settings.Start, settings.Interval));
    }

    [Theory]
    [InlineData("{\"mediation\":{\"placements\":[{\"placement\":\"rewarded\",\"sources\":[{\"name\":\"admob\",\"weight\":3}]}],\"interval\":5}}", true)]
    [InlineData("{\"mediation\":{\"placements\":[],\"interval\":5}}", false)]
    [InlineData("{\"ae\":true}", false)]
    public void The_remote_mediation_is_used_only_when_it_has_entries(string document, bool remote)
    {
        app.UseSettings();
        ExternalSettingsProvider.FromJson(document);

        var mediation = ExternalSettingsProvider.AdsMediation;

        Assert.True(ExternalSettingsProvider.Ready);
        if (remote)
        {
            Assert.Equal(5f, mediation.interval);
            var entry = Assert.Single(mediation.Placements!).Value;
            // The document writes "rewarded" in lower case, so placement names are matched without
            // regard to case.
            Assert.Equal(AdPlacement.Rewarded, entry.Placement);
            Assert.Equal(("admob", 3.0), (entry.Sources[0].name, entry.Sources[0].Weight));
        }
        else
        {
            // An empty placement list counts as no mediation, and its interval of 5 is dropped
            // with it; the shared default object itself is returned.
            Assert.Same(AdsMediationConfig.DefaultConfig, mediation);
        }
    }

    [Theory]
    [InlineData("")]
    [InlineData("not json at all")]
    [InlineData("{\"ae\":\"yes\"}")]
    [InlineData("[true]")]
    [InlineData("null")]
    [InlineData("{\"ae\":true,\"mediation\":{\"placements\":[{\"placement\":\"Banner\"},{\"placement\":\"banner\"}]}}")]
    public void A_broken_document_keeps_the_settings_as_they_were_with_a_log_line(string document)
    {
        app.UseSettings(("admobEnabled", true));
        // A good document comes first, with values that differ from the built-in ones, so a reset
        // to the built-in state would show as well as a partial update.
        ExternalSettingsProvider.FromJson("{\"ae\":false,\"mmbe\":true}");

        ExternalSettingsProvider.FromJson(document);

        Assert.True(ExternalSettingsProvider.Ready);
        // The last row holds a valid "ae":true beside two placements that differ only in case. The
        // value stays false, so a document takes effect entirely or not at all.
        Assert.False(ExternalSettingsProvider.AdmobEnabled);
        Assert.True(ExternalSettingsProvider.MainMenuBannerEnabled);
        Assert.True(app.Logged("the settings stay as they were"));
    }
}
