/*
 * Checks how a page works out its date and its new, future and saved flags, and how pages are
 * compared. The clock is replaced by a FixedClock, so results do not depend on the day of the run.
 * Reading or constructing a page does not evaluate its date: tests call UpdateAvailability for the
 * date alone, or UpdatePageStatus to take save files into account too. Save files are real files
 * in the folder TestApp provides.
 */
using Huebook.App;
using Huebook.Coloring;
using Huebook.Content;
using Huebook.Engine.Json;

namespace Huebook.Tests.Content;

public sealed class PageTests : IDisposable
{
    private static readonly DateTime now = new(2024, 6, 10, 12, 0, 0);
    private readonly TestApp app = new();

    /// <summary>
    /// Field initialisers run first, so the app exists by now and the fixed clock is set after its
    /// start.
    /// </summary>
    public PageTests() => LocalClock.Provider = new FixedClock(now);

    public void Dispose() => app.Dispose();

    /// <summary>
    /// The page always has id 1 and alias "p", so two pages read this way are equal; a test that
    /// needs a second page writes its own JSON.
    /// </summary>
    private static Page Read(string from, uint textureId = 0) => JsonObjectSerializer.FromJson<Page>(
        $"{{\"id\":1,\"resource\":{{\"BundleName\":\"b\",\"ResourceName\":\"r\"}},\"textureID\":{textureId},\"alias\":\"p\",\"from\":\"{from}\"}}");

    [Fact]
    public void The_date_comes_from_from_as_yyyyMMdd()
    {
        var page = Read("20190315");

        page.UpdateAvailability();

        Assert.Equal(new DateTime(2019, 3, 15), page.AvailableFrom);
        Assert.False(page.IsFuturePicture);
        Assert.False(page.IsNewPicture);
    }

    /// <summary>
    /// A date found in the name is one day before the fixed clock, so that page is new. Where none
    /// is found, the date stays at DateTime.MinValue, which is 1 January of year 1, and the page is
    /// not new.
    /// </summary>
    [Theory]
    [InlineData("previews/bundle.xx20240609yyyyy", 2024, 6, 9)] // 32 characters: the date stands at index 18
    [InlineData("previews/bundle.x20240609", 1, 1, 1)] // 25 characters: too short to hold one
    [InlineData("previews/bundle.xx2024XX09yyyyy", 1, 1, 1)] // not a date
    public void Without_from_the_date_comes_from_the_preview_bundle_name(string bundle, int y, int m, int d)
    {
        Library.AddChunkFromJSON($"{{\"Textures\":[{{\"id\":5,\"resource\":{{\"BundleName\":\"{bundle}\",\"ResourceName\":\"t\"}}}}]}}");
        var page = Read("", textureId: 5);

        page.UpdateAvailability();

        Assert.Equal(new DateTime(y, m, d), page.AvailableFrom);
        Assert.Equal(y != 1, page.IsNewPicture);
    }

    /// <summary>
    /// The page's date stays at 10 June and the clock moves instead. With -8 it reads 18 June
    /// 00:00, exactly eight days later and no longer new; with -7.9 it reads 17 June 21:36 and the
    /// page is still new; with 1 it reads 9 June.
    /// </summary>
    [Theory]
    [InlineData(-8.0, false, false)]
    [InlineData(-7.9, false, true)]
    [InlineData(1.0, true, true)] // tomorrow: not yet available, and new
    public void A_page_is_new_for_eight_days_after_its_date(double daysFromNow, bool future, bool isNew)
    {
        var page = Read("20240610");
        LocalClock.Provider = new FixedClock(new DateTime(2024, 6, 10).AddDays(-daysFromNow));

        page.UpdateAvailability();

        Assert.Equal(future, page.IsFuturePicture);
        Assert.Equal(isNew, page.IsNewPicture);
    }

    [Fact]
    public void A_constructed_page_starts_new_and_future_and_a_read_one_from_its_stored_flags()
    {
        var made = new Page(3, "res", "bundle", 4);
        var read = JsonObjectSerializer.FromJson<Page>("{\"id\":3,\"notificationScheduled\":true}");

        Assert.True(made.IsNewPicture && made.IsFuturePicture && !made.IsNotificationScheduled);
        // The constructor takes the resource name as the alias.
        Assert.Equal("res", made.Alias);
        Assert.False(read.IsNewPicture || read.IsFuturePicture);
        Assert.True(read.IsNotificationScheduled);
        // A missing "from" is read as an empty string, not null.
        Assert.Equal("", read.from);
    }

    [Fact]
    public void A_saved_state_with_its_preview_makes_a_page_neither_new_nor_future_and_registers_its_date()
    {
        // By its date alone this page would be both new and future, so the flags can only be
        // cleared by the saved state.
        var page = Read("20240611"); // tomorrow
        Directory.CreateDirectory(URLManager.SavedGamesPath);
        File.WriteAllText(ImageStatePaths.GetSaveGamePath(page), "{}");
        var written = new DateTime(2024, 6, 1, 8, 30, 0);
        // The save date is taken from the file's last write time, so it is set to a value that the
        // test run could not produce by itself.
        File.SetLastWriteTime(ImageStatePaths.GetSaveGamePath(page), written);

        page.UpdatePageStatus();
        Assert.True(page.IsNewPicture); // a save without its preview does not count
        Assert.False(page.HasSavedState);

        // The content is no real image, which is enough because the status looks only for the
        // file's presence.
        File.WriteAllText(ImageStatePaths.GetPreviewPath(page), "jpg");
        page.UpdatePageStatus();

        Assert.False(page.IsNewPicture);
        Assert.False(page.IsFuturePicture);
        Assert.True(page.HasSavedState);
        Assert.True(page.IsNotificationScheduled);
        Assert.Equal(written, ImageStatePaths.GetSaveGameDate(page));
        Assert.Equal(Path.Combine(URLManager.SavedGamesPath, EncodingService.Instance.GetMD5Hash("p") + ".cbsave"), ImageStatePaths.GetSaveGamePath(page));
    }

    [Fact]
    public void Comparers_order_ascending_and_treat_a_null_page_as_equal_to_every_page()
    {
        var early = Read("20200101");
        // Id 0 is lower than the other page's 1, but the date is later, so the id and date
        // comparers must give opposite orders.
        var late = JsonObjectSerializer.FromJson<Page>("{\"id\":0,\"alias\":\"q\",\"from\":\"20230101\"}");
        early.UpdateAvailability();
        late.UpdateAvailability();
        // Only one page gets a save date; the other falls back to the minimum date and therefore
        // sorts first.
        ImageStatePaths.RegisterSaveGame(early, new DateTime(2024, 1, 2));

        foreach (var comparer in new[] { Page.IDComparer, Page.AvailabilityComparer, Page.SaveGameDateComparer })
        {
            Assert.Equal(0, comparer.Compare(null, early));
            Assert.Equal(0, comparer.Compare(late, null));
            var list = new List<Page?> { early, null, late, null };
            // With null equal to everything the order is not consistent: two pages may differ
            // although both equal null. So only the completion of the sort is checked, not where
            // the nulls end up.
            list.Sort(comparer!); // must not throw
        }
        Assert.True(Page.IDComparer.Compare(late, early) < 0);
        Assert.True(Page.AvailabilityComparer.Compare(early, late) < 0);
        Assert.True(Page.SaveGameDateComparer.Compare(late, early) < 0); // never saved: the minimum date
    }

    [Fact]
    public void Pages_are_equal_by_id()
    {
        // The resource, bundle and texture differ on purpose, since only the id may decide.
        Assert.Equal(new Page(4, "a", "b", 1), new Page(4, "other", "c", 2));
        Assert.NotEqual(new Page(4, "a", "b", 1), new Page(5, "a", "b", 1));
    }
}
