namespace Huebook.Device;

/// <summary>The stored form of the waiting notifications.</summary>
public sealed class ScheduledNotifications
{
    public List<LocalNotification> notifications = new();
}
