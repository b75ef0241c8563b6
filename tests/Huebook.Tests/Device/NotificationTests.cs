/*
 * Checks the path of a release notification, from the date in a preview bundle's name to the
 * moment it is shown. NotificationManager picks pages from Library and schedules through
 * LocalNotificationService, which keeps its schedule in a file and shows entries while frames run.
 * The tests move the device clock by hand, and restart the device to see what the file alone
 * preserves. With no session bus, a shown notification appears as a log line, so counting that
 * line counts showings.
 */
using Huebook.Content;
using Huebook.Device;

namespace Huebook.Tests.Device;

public sealed class NotificationTests : IDisposable
{
    private const string NoBusLine = "Notification (no session bus to show it): \"New Pics are Waiting for YOU!\"";
    private readonly DeviceTestApp device = new(new DateTime(2030, 3, 1, 12, 0, 0));

    public void Dispose() => device.Dispose();

    // Preview bundle names carry the release date at index 18.
    private static string Bundle(string series, string date) => $"server_previews_{series}{date}.bundle";

    /// <summary>
    /// The page finds its bundle through the texture whose id is the page id plus 1000, so both
    /// must be in Library before scheduling.
    /// </summary>
    private static Page AddPage(uint id, string bundle, bool marked = false)
    {
        Library.Textures.Add(new Texture(id + 1000, "preview" + id, bundle));
        var page = new Page(id, "page" + id, "pictures", id + 1000) { IsNotificationScheduled = marked };
        Library.Pages.Add(page);
        return page;
    }

    /// <summary>
    /// "server_previews_" has 16 characters and the series 2, so the eight date digits start at
    /// index 18. Seven digits, letters among the digits, month 13 and a null name all give
    /// DateTime.MinValue instead of an exception.
    /// </summary>
    [Theory]
    [InlineData("server_previews_0120300315.bundle", "2030-03-15")]
    [InlineData("server_previews_0120300315", "2030-03-15")]
    [InlineData("server_previews_012030031", null)]
    [InlineData("server_previews_012030XX15.bundle", null)]
    [InlineData("server_previews_0120301345.bundle", null)]
    [InlineData(null, null)]
    public void The_release_date_is_read_from_the_bundle_name(string? bundle, string? date)
    {
        var expected = date is null ? DateTime.MinValue : DateTime.Parse(date, System.Globalization.CultureInfo.InvariantCulture);

        Assert.Equal(expected, NotificationManager.GetDateFromUrl(bundle));
    }

    [Fact]
    public void Each_future_release_is_announced_once_on_its_morning_and_its_first_page_is_marked()
    {
        // The seven pages cover one case each: a new date, the same bundle again, another bundle
        // on the same day, a release dated today, a name without a date, a page already marked,
        // and a second new date.
        var first = AddPage(10, Bundle("01", "20300315"));
        var sameBundle = AddPage(9, Bundle("01", "20300315"));
        var sameDay = AddPage(8, Bundle("02", "20300315"));
        var today = AddPage(7, Bundle("03", "20300301"));
        var unreadable = AddPage(6, "short.bundle");
        var alreadyMarked = AddPage(5, Bundle("04", "20300402"), marked: true);
        var later = AddPage(4, Bundle("05", "20300320"));

        NotificationManager.ScheduleNotifications();

        // A mark goes to one page per bundle, so sameDay is marked though it adds no notification.
        // Today's page and the undated one stay unmarked, and the marked page for 2 April brings
        // no notification.
        Assert.Equal([true, false, true, false, false, true, true],
            new[] { first, sameBundle, sameDay, today, unreadable, alreadyMarked, later }.Select(p => p.IsNotificationScheduled));
        // Two bundles released the same morning share one notification.
        var scheduled = LocalNotificationService.Scheduled;
        Assert.Equal([new DateTime(2030, 3, 15, 9, 0, 0), new DateTime(2030, 3, 20, 9, 0, 0)], scheduled.Select(n => n.FireTime));
        var n = scheduled[0];
        Assert.Equal(("0", "New Pics are Waiting for YOU!", "Color them & relax!", "huebook", "notif_icon_small"),
            (n.channel, n.title, n.text, n.largeIcon, n.smallIcon));
        Assert.Equal("{\"title\": \"New Pics are Waiting for YOU!\", \"data\": \"200\"}", n.intentData);
        Assert.True(LocalNotificationService.HasChannel(NotificationManager.channelId));

        // The page left unmarked is looked at again and announces its bundle once more: that replaces the
        // waiting notification of the same morning instead of adding a second one. After that all are marked.
        NotificationManager.ScheduleNotifications();
        Assert.True(sameBundle.IsNotificationScheduled);
        Assert.Equal(2, LocalNotificationService.Scheduled.Count);
        // Counted as a baseline: the next call finds no page left to announce and must not write
        // another of these lines.
        int writes = device.CountLogged("LocalNotificationService: notification");

        NotificationManager.ScheduleNotifications();

        Assert.Equal(writes, device.CountLogged("LocalNotificationService: notification"));
        Assert.Equal(2, LocalNotificationService.Scheduled.Count);
    }

    [Fact]
    public void A_scheduled_notification_survives_a_restart_and_is_shown_once_when_due()
    {
        NotificationManager.SendNotification(new DateTime(2030, 3, 15));
        NotificationManager.SendNotification(new DateTime(2030, 3, 20));
        // Cancelled before the restart, so the entry must also be gone from the file and not just
        // from memory.
        Assert.True(LocalNotificationService.Cancel(NotificationManager.NotificationId(new DateTime(2030, 3, 20))));
        Assert.True(File.Exists(LocalNotificationService.ScheduleFilePath));

        device.Restart();
        // One second before the hour nothing may be shown, and the entry must stay scheduled.
        device.Clock.Now = new DateTime(2030, 3, 15, 8, 59, 59);
        LocalNotificationService.EnsureRunning();
        device.Host.RunFrames(120);

        Assert.Equal(0, device.CountLogged(NoBusLine));
        Assert.Equal([new DateTime(2030, 3, 15, 9, 0, 0)], LocalNotificationService.Scheduled.Select(n => n.FireTime));

        device.Clock.Now = new DateTime(2030, 3, 15, 9, 0, 0);
        device.Host.RunFrames(120);
        // This is past the cancelled entry's time as well. The count staying at 1 shows both that
        // the cancelled one is silent and that the first isn't repeated.
        device.Clock.Now = new DateTime(2030, 3, 20, 9, 0, 1);
        device.Host.RunFrames(120);

        Assert.Equal(1, device.CountLogged(NoBusLine));
        Assert.Empty(LocalNotificationService.Scheduled);
        // A second restart reads the file again, which proves that showing an entry also removed
        // it from there.
        device.Restart();
        LocalNotificationService.EnsureRunning();
        device.Host.RunFrames(120);
        Assert.Empty(LocalNotificationService.Scheduled);
        Assert.Equal(1, device.CountLogged(NoBusLine));
    }

    [Fact]
    public void A_notification_missed_by_more_than_a_day_while_closed_is_dropped()
    {
        NotificationManager.SendNotification(new DateTime(2030, 3, 15));

        device.Restart();
        // The entry was due on the 15th at 9:00, so this is one day and one second late, just over
        // the limit.
        device.Clock.Now = new DateTime(2030, 3, 16, 9, 0, 1);
        LocalNotificationService.EnsureRunning();
        device.Host.RunFrames(120);

        Assert.Empty(LocalNotificationService.Scheduled);
        Assert.Equal(0, device.CountLogged(NoBusLine));
        Assert.True(device.App.Logged("was missed while the application was closed"));
    }

    [Fact]
    public void An_unreadable_schedule_file_is_reported_and_replaced_on_the_next_schedule()
    {
        // The JSON breaks off in the middle of an entry, as after an interrupted write.
        File.WriteAllText(LocalNotificationService.ScheduleFilePath, "{\"notifications\":[{\"id\":");
        LocalNotificationService.EnsureRunning();

        Assert.Empty(LocalNotificationService.Scheduled);
        Assert.True(device.App.Logged("cannot read"));

        NotificationManager.SendNotification(new DateTime(2030, 3, 15));
        device.Restart();
        // The restart forces a fresh read, so a single entry here means the broken file was
        // replaced by a readable one.
        Assert.Single(LocalNotificationService.Scheduled);
    }
}
