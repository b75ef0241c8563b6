/*
 * Checks how the mediation configuration is read from JSON, built in code, defaulted and written
 * back. Documents go through JsonObjectSerializer into an AdsMediationConfig, whose Placements are
 * keyed by placement, so each placement can appear once. Names are matched in any case before that
 * key is formed, which makes "Rewarded" and "REWARDED" collide.
 */
using Huebook.Ads;
using Huebook.Engine.Json;

namespace Huebook.Tests.Ads;

public sealed class AdsMediationConfigTests : IDisposable
{
    private readonly TestApp app = new();

    public void Dispose() => app.Dispose();

    [Theory]
    [InlineData("Rewarded", AdPlacement.Rewarded)]
    [InlineData("rewarded", AdPlacement.Rewarded)]
    [InlineData("BANNER", AdPlacement.Banner)]
    [InlineData("Interstitial", AdPlacement.Interstitial)]
    [InlineData("video", AdPlacement.Default)]
    [InlineData("2", AdPlacement.Default)]
    [InlineData("", AdPlacement.Default)]
    public void A_placement_name_is_read_in_any_case_and_anything_else_is_Default(string name, AdPlacement expected)
    {
        // An unknown name does not fail the reading but becomes Default. That includes "2", which
        // a plain enum parse would accept as a number.
        var config = JsonObjectSerializer.FromJson<AdsMediationConfig>("{\"placements\":[{\"placement\":\"" + name + "\",\"sources\":[]}]}");

        Assert.Equal(expected, Assert.Single(config.Placements!).Key);
    }

    [Fact]
    public void A_placement_listed_twice_fails_the_reading()
    {
        // Reading reports the duplicate as a JsonFormatException, while the constructor below
        // throws an ArgumentException, so callers have to expect a different type on each path.
        Assert.Throws<JsonFormatException>(() => JsonObjectSerializer.FromJson<AdsMediationConfig>(
            "{\"placements\":[{\"placement\":\"Rewarded\"},{\"placement\":\"REWARDED\"}]}"));
        Assert.Throws<ArgumentException>(() => new AdsMediationConfig(
            [new AdPlacementMediationConfig(AdPlacement.Banner), new AdPlacementMediationConfig(AdPlacement.Banner)]));
    }

    [Fact]
    public void The_defaults_serve_full_screen_placements_from_the_application_s_own_creatives()
    {
        var config = AdsMediationConfig.DefaultConfig;

        Assert.True(config.Available);
        Assert.Equal(2f, config.interval);
        Assert.Equal([AdPlacement.Interstitial, AdPlacement.Rewarded], config.Placements!.Keys.Order());
        // Both placements hold the very same AdSource object, so a change made to it would show in
        // both.
        Assert.All(config.Placements.Values, p => Assert.Same(AdSource.DefaultSource, Assert.Single(p.Sources)));
        Assert.Equal(("cross", 1.0), (AdSource.DefaultSource.name, AdSource.DefaultSource.Weight));
        Assert.Equal(AdPlacement.Interstitial, AdPlacementMediationConfig.DefaultConfig.Placement);
        Assert.Same(config, AdsMediationConfig.DefaultConfig);
        Assert.False(new AdsMediationConfig().Available);
    }

    [Fact]
    public void The_placement_is_written_by_its_name_and_read_back()
    {
        // 0.5 and 3 are exact in binary, so the values can be compared after the round trip
        // without a tolerance.
        var config = new AdsMediationConfig([new AdPlacementMediationConfig(AdPlacement.Rewarded, new AdSource("custom", 0.5))], 3f);

        var back = JsonObjectSerializer.FromJson<AdsMediationConfig>(JsonObjectSerializer.ToJson(config));

        Assert.Contains("\"placement\":\"Rewarded\"", JsonObjectSerializer.ToJson(config));
        Assert.Equal(3f, back.interval);
        var entry = back.Placements![AdPlacement.Rewarded];
        Assert.Equal(("custom", 0.5), (entry.Sources[0].name, entry.Sources[0].weight));
    }
}
