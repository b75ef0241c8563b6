/*
 * Sends due notifications over a private D-Bus bus, once with a listener owning the notification
 * service name and once without. The address variable directs the app to that bus, frames make the
 * notification fire, and the outcome is awaited because it arrives outside the frame loop.
 */
using Huebook.Device;
using Tmds.DBus.Protocol;

namespace Huebook.Tests.Device;

public sealed class DBusNotificationTests : IDisposable
{
    private readonly DeviceTestApp device = new(new DateTime(2030, 3, 15, 9, 0, 0));

    public void Dispose() => device.Dispose();

    [Fact]
    public async Task A_due_notification_reaches_the_notification_server_on_the_session_bus()
    {
        using var bus = new PrivateBus(Path.Combine(device.App.DataPath, "dbus"));
        var listener = new NotificationListener();
        using var server = new DBusConnection(bus.Address);
        await server.ConnectAsync();
        // The handler is in place before the name is claimed, so a call sent to that name finds it
        // ready.
        server.AddMethodHandler(listener);
        await server.RequestNameAsync(DBusNotifications.SERVICE);
        device.SetVariable(DBusNotifications.ADDRESS_VARIABLE, bus.Address);

        NotificationManager.SendNotification(new DateTime(2030, 3, 15));
        device.Host.RunFrames(5);

        var call = await listener.Received.Task.WaitAsync(TimeSpan.FromSeconds(20));
        // The ampersand in the body arrives escaped, as the notification body is markup.
        Assert.Equal(new NotificationListener.Call("Huebook", 0, "huebook", "New Pics are Waiting for YOU!",
            "Color them &amp; relax!", 0, DBusNotifications.URGENCY_NORMAL, NotificationManager.INTENT_DATA, -1), call);
        // The server's reply comes back asynchronously, so the log is polled.
        Assert.True(SpinWait.SpinUntil(() => device.App.Logged("shown (server id 42)"), TimeSpan.FromSeconds(20)));
        Assert.Empty(LocalNotificationService.Scheduled);
    }

    [Fact]
    public void Without_a_notification_server_on_the_bus_the_notification_is_logged_once_and_forgotten()
    {
        using var bus = new PrivateBus(Path.Combine(device.App.DataPath, "dbus"));
        device.SetVariable(DBusNotifications.ADDRESS_VARIABLE, bus.Address);

        NotificationManager.SendNotification(new DateTime(2030, 3, 15));
        device.Host.RunFrames(5);

        Assert.True(SpinWait.SpinUntil(() => device.App.Logged("Notification not shown"), TimeSpan.FromSeconds(20)));
        // A repeated attempt during these further frames would raise the count above one.
        device.Host.RunFrames(180);
        Assert.Equal(1, device.CountLogged("Notification not shown"));
        Assert.Empty(LocalNotificationService.Scheduled);
    }
}
