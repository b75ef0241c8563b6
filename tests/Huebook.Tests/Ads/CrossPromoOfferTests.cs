/*
 * Checks how CrossPromoManager turns a downloaded offers document into the offers that may be
 * shown. LoadOffers starts the test app with a remote settings text, replaces the device with one
 * that reports chosen applications as installed, then loads the fixture; the tests draw from the
 * result. The manager and NativeDevice.Plugin are static state, so that order matters, and xUnit
 * builds a new instance with its own AdsTestApp for each case. Both single draws and persistent
 * selections are covered, as are unusable documents and the weighted shuffle.
 */
using Huebook.Ads;
using Huebook.Device;

namespace Huebook.Tests.Ads;

public sealed class CrossPromoOfferTests : IDisposable
{
    private readonly AdsTestApp ads = new();

    public void Dispose() => ads.Dispose();

    private void LoadOffers(string remote, params string[] installed)
    {
        ads.Start(remote);
        NativeDevice.Plugin = new InstalledPackages(installed);
        ads.Download("offers.json", CrossPromoManager.LoadConfig);
    }

    private static string Names(IEnumerable<CrossPromoOffer> offers) => string.Join(", ", offers.Select(o => o.Name));

    [Fact]
    public void Offers_for_another_platform_are_dropped_and_those_for_installed_applications_never_drawn()
    {
        LoadOffers("{\"cpe\":true}", "app.huebook.pixels");

        // Pixels is installed yet still listed here: the installed check belongs to drawing, while
        // the platform check has already removed entries from the list.
        Assert.Equal("Huebook Pixels, Huebook Mandalas, Huebook Journal", Names(CrossPromoManager.Offers!));
        Assert.True(CrossPromoManager.HasOffers);
        var drawn = CrossPromoManager.GetRandomOffers(40);

        // Only two offers are valid for 40 places, so the places are filled by repeating them.
        Assert.Equal(40, drawn.Count);
        Assert.DoesNotContain(drawn, o => o.PackageName == "app.huebook.pixels");
        Assert.Equal(["Huebook Journal", "Huebook Mandalas"], drawn.Select(o => o.Name).Distinct().Order());
        // Two valid offers with their own images: a repeat in a row needs 21 equal draws.
        Assert.All(drawn.Zip(drawn.Skip(1)), pair => Assert.NotEqual(pair.First.ImagePath, pair.Second.ImagePath));
        Assert.Equal(ads.Server.Url("/image/40x30/crosspromo/images/journal_tile.png"),
            CrossPromoManager.Offers!.Single(o => o.Name == "Huebook Journal").ImagePath);
    }

    // installed applications; offers drawn for 3 places; cross-promotion has offers
    [Theory]
    [InlineData(new[] { "app.huebook.pixels", "app.huebook.mandalas" }, "Huebook Journal", true)]
    [InlineData(new[] { "app.huebook.pixels", "app.huebook.mandalas", "app.huebook.journal" }, "", false)]
    public void With_fewer_than_two_valid_offers_a_selection_has_at_most_one(string[] installed, string drawn, bool hasOffers)
    {
        LoadOffers("{\"cpe\":true}", installed);

        // A lone valid offer is not repeated to fill 3 places: the expected text has one name, not
        // three. With none valid the selection is empty and joins to an empty string.
        Assert.Equal(drawn, Names(CrossPromoManager.GetRandomOffers(3)));
        Assert.Equal(hasOffers, CrossPromoManager.HasOffers);
    }

    [Fact]
    public void A_persistent_selection_is_kept_until_one_of_its_applications_is_installed()
    {
        LoadOffers("{\"cpe\":true,\"cpp\":true}");
        var first = CrossPromoManager.GetRandomOffers(4);
        // A copy is needed because the manager returns the same list object again; comparing that
        // object with itself would not reveal a change made in place.
        var shown = first.ToList();

        // Asking for 3 places returns the whole kept selection of 4, not a shortened one.
        var again = CrossPromoManager.GetOffers(3);

        Assert.Same(first, again);
        Assert.Equal(shown, again);
        string taken = shown[0].PackageName;
        NativeDevice.Plugin = new InstalledPackages(taken);
        // Installing one chosen application ends the kept selection without reloading the
        // document. The new draw has exactly the 3 places asked for, where the old one had 4.
        var renewed = CrossPromoManager.GetOffers(3);
        Assert.Equal(3, renewed.Count);
        Assert.DoesNotContain(renewed, o => o.PackageName == taken);
        // More places than the selection has: a new draw.
        Assert.Equal(5, CrossPromoManager.GetOffers(5).Count);
    }

    // remote document; offers document text
    [Theory]
    [InlineData("{\"cpe\":true}", "{\"ItemsList\":[{\"Name\":\"x\",\"PackageName\":\"a.b\"")]
    [InlineData("{\"cpe\":true}", "")]
    [InlineData("{\"cpe\":false}", null)]
    public void An_unreadable_document_or_switched_off_cross_promotion_gives_no_offers(string remote, string? text)
    {
        ads.Start(remote);
        // The switched-off row loads the intact fixture, so its three offers are parsed and kept
        // although HasOffers is false; the broken and empty texts leave an empty list, not null.
        CrossPromoManager.LoadConfig(text ?? AdsTestApp.Fixture("offers.json", ads.Server.BaseUrl));

        Assert.False(CrossPromoManager.HasOffers);
        Assert.Equal(text is null ? 3 : 0, CrossPromoManager.Offers!.Count);
        Assert.Empty(CrossPromoManager.GetRandomOffers(text is null ? 0 : 3));
        // Shuffling must cope with an empty list and must not add or lose entries.
        CrossPromoManager.Randomize();
        Assert.Equal(text is null ? 3 : 0, CrossPromoManager.Offers!.Count);
    }

    [Fact]
    public void Randomizing_reorders_the_offers_by_weight()
    {
        LoadOffers("{\"cpe\":true}");
        // The fixed seed makes the 2000 shuffles repeatable.
        CrossPromoManager.RandomSource = new Random(9);
        // Counts how often each offer comes first. Pixels has weight 3 of 3 + 1 + 1, so 0.6 is
        // expected, and the tolerance of 0.04 accepts 1120 to 1280 of the 2000 rounds.
        var firsts = new Dictionary<string, int>();

        for (int i = 0; i < 2000; i++)
        {
            // Reloading puts the list back in document order, so one round's shuffle does not feed
            // the next.
            CrossPromoManager.LoadConfig(AdsTestApp.Fixture("offers.json", ads.Server.BaseUrl));
            CrossPromoManager.Randomize();
            string name = CrossPromoManager.Offers![0].Name;
            firsts[name] = firsts.GetValueOrDefault(name) + 1;
        }

        // Weights 3, 1 and 1.
        Assert.Equal(0.6, firsts["Huebook Pixels"] / 2000.0, 0.04);
        // Still three after 2000 loads: a load replaces the list and does not append to it.
        Assert.Equal(3, CrossPromoManager.Offers!.Count);
    }
}
