using System.Collections;
using Huebook.App;
using Huebook.Engine.Core;
using Huebook.Engine.Json;

namespace Huebook.Device;

/// <summary>
/// The desktop's local-notification service. Scheduled notifications are kept in a file in the data
/// directory, so they survive a restart, and are shown when their time has come while the application runs:
/// through the session bus when there is one, otherwise as a log line. Each is shown once; one that was
/// missed by more than <see cref="STALE_AFTER_HOURS"/> hours (the application was not running) is dropped.
/// </summary>
public sealed class LocalNotificationService : AbstractMonoSingleton<LocalNotificationService>
{
    public const string SCHEDULE_FILE = "ScheduledNotifications.json";
    public const float CHECK_INTERVAL_SECONDS = 1f;
    public const int STALE_AFTER_HOURS = 24;

    private readonly List<LocalNotification> scheduled = new();
    private readonly Dictionary<string, NotificationChannel> channels = new();
    private readonly WaitForSecondsRealtime checkInterval = new(CHECK_INTERVAL_SECONDS);

    public static string ScheduleFilePath => Path.Combine(URLManager.DataPath, SCHEDULE_FILE);

    /// <summary>Makes sure the service runs, so notifications stored by an earlier run are shown when due.</summary>
    public static void EnsureRunning() => _ = Instance;

    /// <summary>The waiting notifications, earliest first.</summary>
    public static IReadOnlyList<LocalNotification> Scheduled =>
        Instance is { } service ? service.scheduled.OrderBy(n => n.FireTime).ToList() : [];

    public static void RegisterChannel(NotificationChannel channel)
    {
        ArgumentNullException.ThrowIfNull(channel);
        if (Instance is { } service) service.channels[channel.id ?? ""] = channel;
    }

    public static bool HasChannel(string id) => Instance is { } service && service.channels.ContainsKey(id ?? "");

    /// <summary>Keeps the notification until its time; a waiting one with the same id is replaced.</summary>
    public static void Schedule(LocalNotification notification)
    {
        ArgumentNullException.ThrowIfNull(notification);
        if (Instance is not { } service)
        {
            DebugLog.LogWarning($"LocalNotificationService: shutting down; {notification} is not scheduled.");
            return;
        }
        int replaced = service.scheduled.RemoveAll(n => n.id == notification.id);
        service.scheduled.Add(notification);
        service.Save();
        DebugLog.Log(replaced > 0 ? $"LocalNotificationService: {notification} replaces a waiting one." : $"LocalNotificationService: {notification} scheduled.");
    }

    public static bool Cancel(int id)
    {
        if (Instance is not { } service || service.scheduled.RemoveAll(n => n.id == id) == 0) return false;
        service.Save();
        return true;
    }

    public static void CancelAll()
    {
        if (Instance is not { } service || service.scheduled.Count == 0) return;
        service.scheduled.Clear();
        service.Save();
    }

    /// <summary>Shows every notification whose time has come and forgets it.</summary>
    public static void DeliverDue() => Instance?.DeliverDueNow();

    protected override void Awake() => Load();

    protected override void Start() => StartRoutine(CheckRoutine());

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus) DeliverDueNow();
    }

    private IEnumerator CheckRoutine()
    {
        while (true)
        {
            DeliverDueNow();
            yield return checkInterval;
        }
    }

    private void DeliverDueNow()
    {
        if (scheduled.Count == 0) return;
        DateTime now = LocalClock.Now;
        var due = scheduled.Where(n => n.FireTime <= now).OrderBy(n => n.FireTime).ToList();
        if (due.Count == 0) return;
        // Forgotten before showing, so a failure to show never shows it twice.
        scheduled.RemoveAll(due.Contains);
        Save();
        foreach (var n in due)
        {
            if (now - n.FireTime > TimeSpan.FromHours(STALE_AFTER_HOURS))
            {
                DebugLog.Log($"LocalNotificationService: {n} was missed while the application was closed; dropped.");
                continue;
            }
            Show(n);
        }
    }

    private void Show(LocalNotification n)
    {
        if (!DBusNotifications.IsAvailable)
        {
            DebugLog.LogWarning($"Notification (no session bus to show it): \"{n.title}\" - \"{n.text}\" ({n.fireTime})");
            return;
        }
        byte urgency = UrgencyOf(channels.TryGetValue(n.channel ?? "", out var c) ? c.importance : NotificationChannel.IMPORTANCE_DEFAULT);
        _ = ShowOnBusAsync(n, urgency);
    }

    private static async Task ShowOnBusAsync(LocalNotification n, byte urgency)
    {
        try
        {
            uint shown = await DBusNotifications.NotifyAsync(n, urgency).ConfigureAwait(false);
            DebugLog.Log($"LocalNotificationService: {n} shown (server id {shown}).");
        }
        catch (Exception e)
        {
            DebugLog.LogWarning($"Notification not shown ({e.GetType().Name}: {e.Message}): \"{n.title}\" - \"{n.text}\" ({n.fireTime})");
        }
    }

    private static byte UrgencyOf(int importance) => importance switch
    {
        <= NotificationChannel.IMPORTANCE_LOW => DBusNotifications.URGENCY_LOW,
        _ => DBusNotifications.URGENCY_NORMAL,
    };

    private void Load()
    {
        scheduled.Clear();
        string path = ScheduleFilePath;
        if (!File.Exists(path)) return;
        try
        {
            var stored = JsonObjectSerializer.FromJson<ScheduledNotifications>(File.ReadAllText(path));
            foreach (var n in stored?.notifications ?? [])
            {
                if (n is null) continue;
                scheduled.RemoveAll(other => other.id == n.id);
                scheduled.Add(n);
            }
        }
        catch (Exception e) when (e is JsonFormatException or IOException or UnauthorizedAccessException)
        {
            DebugLog.LogWarning($"LocalNotificationService: cannot read \"{path}\" ({e.Message}); no notifications are waiting.");
        }
    }

    private void Save()
    {
        try
        {
            var stored = new ScheduledNotifications { notifications = scheduled.OrderBy(n => n.FireTime).ToList() };
            AtomicFile.WriteAllText(ScheduleFilePath, JsonObjectSerializer.ToJson(stored, false));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DebugLog.LogError($"LocalNotificationService: cannot write \"{ScheduleFilePath}\": {e.Message}");
        }
    }
}
