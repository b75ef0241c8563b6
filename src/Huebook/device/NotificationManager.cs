using System.Collections;
using System.Globalization;
using Huebook.App;
using Huebook.Content;
using Huebook.Engine.Core;

namespace Huebook.Device;

/// <summary>
/// Announces pictures released on a future date with a notification on the morning of that date, one per
/// release bundle, and marks the pages it announced so that none is announced twice.
/// </summary>
public static class NotificationManager
{
    public static readonly string channelId = "0";

    public const string CHANNEL_NAME = "Default Channel";
    public const string CHANNEL_DESCRIPTION = "Generic notifications";
    public const int CHANNEL_IMPORTANCE = NotificationChannel.IMPORTANCE_DEFAULT;

    public const string NOTIFICATION_TITLE = "New Pics are Waiting for YOU!";
    public const string NOTIFICATION_TEXT = "Color them & relax!";
    public const string SMALL_ICON = "notif_icon_small";
    public const string INTENT_DATA = "{\"title\": \"New Pics are Waiting for YOU!\", \"data\": \"200\"}";

    /// <summary>Notifications fire this many hours after the release date's midnight.</summary>
    public const int FIRE_HOUR = 9;

    /// <summary>Where the release date (yyyyMMdd) sits in a preview bundle name.</summary>
    public const int BUNDLE_DATE_INDEX = 18;
    public const int BUNDLE_DATE_LENGTH = 8;

    /// <summary>The large icon: the product name in lower case without blanks.</summary>
    public static string LargeIcon => string.Concat(AppInfo.ProductName.ToLowerInvariant().Where(c => !char.IsWhiteSpace(c)));

    /// <summary>Nothing needs asking for on the desktop; ends after one frame.</summary>
    public static IEnumerator RequestAuthorization()
    {
        DebugLog.Log("REQUESTING NOTIFICATIONS AUTH");
        yield return null;
    }

    /// <summary>
    /// Pages in descending id order; each unmarked page whose release date is in the future and whose bundle
    /// was not announced yet in this call gets its bundle announced and the mark. The caller stores the marks.
    /// </summary>
    public static void ScheduleNotifications()
    {
        // Notifications are sent on the channel, so it exists before the first one.
        CreateNotificationChannel();
        DateTime now = LocalClock.Now;
        var announced = new List<string>();
        foreach (var page in Library.Pages.Items.Reverse().ToList())
        {
            if (page.IsNotificationScheduled) continue;
            string? bundle = page.PreviewResource?.BundleName;
            DateTime date = GetDateFromUrl(bundle);
            if (date > now && bundle is not null && !announced.Contains(bundle))
            {
                announced.Add(bundle);
                SendNotification(date);
                page.IsNotificationScheduled = true;
            }
        }
    }

    /// <summary>The release date in a bundle name (8 digits from index 18), at midnight; the minimum date when
    /// the name is too short or the digits are no date.</summary>
    public static DateTime GetDateFromUrl(string? t)
    {
        if (t is null || t.Length < BUNDLE_DATE_INDEX + BUNDLE_DATE_LENGTH) return DateTime.MinValue;
        string digits = t.Substring(BUNDLE_DATE_INDEX, BUNDLE_DATE_LENGTH);
        string text = digits[..4] + "/" + digits[4..6] + "/" + digits[6..];
        return DateTime.TryParseExact(text, "yyyy/MM/dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var date)
            ? date
            : DateTime.MinValue;
    }

    /// <summary>Schedules the announcement of the release date: at 09:00 on that day, on <see cref="channelId"/>.</summary>
    public static void SendNotification(DateTime date)
    {
        if (!LocalNotificationService.HasChannel(channelId)) CreateNotificationChannel();
        DateTime fire = date.AddHours(FIRE_HOUR);
        LocalNotificationService.Schedule(new LocalNotification
        {
            // One announcement per morning: two bundles released on the same day share it.
            id = NotificationId(fire),
            channel = channelId,
            title = NOTIFICATION_TITLE,
            text = NOTIFICATION_TEXT,
            FireTime = fire,
            largeIcon = LargeIcon,
            smallIcon = SMALL_ICON,
            intentData = INTENT_DATA,
        });
    }

    public static void CreateNotificationChannel() => LocalNotificationService.RegisterChannel(new NotificationChannel
    {
        id = channelId,
        name = CHANNEL_NAME,
        importance = CHANNEL_IMPORTANCE,
        description = CHANNEL_DESCRIPTION,
    });

    internal static int NotificationId(DateTime fire) => fire.Year * 10000 + fire.Month * 100 + fire.Day;
}
