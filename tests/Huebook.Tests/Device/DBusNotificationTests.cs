/*
 * Sends notifications over a real D-Bus session bus started just for the test. PrivateBus runs its
 * own dbus-daemon, NotificationListener plays the notification server on it, and DeviceTestApp
 * supplies a clock set by hand and the environment variable that leads the app to this bus.
 * Sending is asynchronous to the frames, so tests run a few frames and then wait, with a time
 * limit, for a received call or a log line.
 */
using System.Diagnostics;
using Huebook.Device;
using Tmds.DBus.Protocol;

namespace Huebook.Tests.Device;

/// <summary>A session bus of our own on a socket in a temporary folder, ended on dispose.</summary>
internal sealed class PrivateBus : IDisposable
{
    private readonly Process daemon;

    /// <summary>
    /// Looks through the PATH folders in order and then /usr/bin; null means the daemon was found
    /// in none of them.
    /// </summary>
    public static string? DaemonPath =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Append("/usr/bin")
            .Select(dir => Path.Combine(dir, "dbus-daemon"))
            .FirstOrDefault(File.Exists);

    public PrivateBus(string folder)
    {
        Assert.True(DaemonPath is not null, "dbus-daemon is needed for this test (Debian package dbus-daemon; .ci/run installs it).");
        Directory.CreateDirectory(folder);
        string config = Path.Combine(folder, "bus.conf");
        // Listens on a socket inside the test's folder, apart from the user's own session bus. The
        // default policy lets any client own any name, which the listener needs to claim the
        // notification service's name.
        File.WriteAllText(config, $"""
            <!DOCTYPE busconfig PUBLIC "-//freedesktop//DTD D-BUS Bus Configuration 1.0//EN"
             "http://www.freedesktop.org/standards/dbus/1.0/busconfig.dtd">
            <busconfig>
              <type>session</type>
              <listen>unix:path={Path.Combine(folder, "bus")}</listen>
              <auth>EXTERNAL</auth>
              <policy context="default">
                <allow send_destination="*" eavesdrop="true"/>
                <allow eavesdrop="true"/>
                <allow own="*"/>
              </policy>
            </busconfig>
            """);
        // With --nofork the daemon remains the process started here, so Dispose can kill it.
        // --print-address=1 writes the address to standard output, hence the redirection.
        var info = new ProcessStartInfo(DaemonPath!) { UseShellExecute = false, RedirectStandardOutput = true };
        foreach (string a in new[] { "--config-file=" + config, "--nofork", "--nopidfile", "--print-address=1" }) info.ArgumentList.Add(a);
        daemon = Process.Start(info)!;
        // Blocks until the daemon prints its address, so a constructed bus can be connected to at
        // once. A null line means the output ended without one.
        Address = daemon.StandardOutput.ReadLine() ?? throw new InvalidOperationException("dbus-daemon printed no address");
    }

    public string Address { get; }

    public void Dispose()
    {
        try
        {
            if (!daemon.HasExited) daemon.Kill();
            // Waits at most 5 seconds for the end; the finally block releases the process handle
            // even if killing or waiting throws.
            daemon.WaitForExit(5000);
        }
        finally
        {
            daemon.Dispose();
        }
    }
}

/// <summary>A notification server that records the Notify calls it gets and says it reads body markup.</summary>
internal sealed class NotificationListener : IPathMethodHandler
{
    public sealed record Call(string AppName, uint ReplacesId, string Icon, string Summary, string Body, int ActionCount,
        byte Urgency, string IntentData, int Timeout);

    /// <summary>
    /// Holds the first Notify call only. Continuations run asynchronously, so the waiting test does
    /// not resume on the thread that is handling the D-Bus message.
    /// </summary>
    public TaskCompletionSource<Call> Received { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public string Path => DBusNotifications.OBJECT_PATH;

    public bool HandlesChildPaths => false;

    public ValueTask HandleMethodAsync(MethodContext context)
    {
        var request = context.Request;
        // Calls for other interfaces on this path get an error reply, so the caller is not left
        // waiting for an answer.
        if (request.InterfaceAsString != DBusNotifications.INTERFACE)
        {
            context.ReplyUnknownMethodError();
            return default;
        }
        switch (request.MemberAsString)
        {
            case "GetCapabilities":
            {
                using var writer = context.CreateReplyWriter("as");
                // Announcing "body-markup" is why the test expects the ampersand in the body as
                // "&amp;".
                writer.WriteArray(new[] { "body", "body-markup" });
                context.Reply(writer.CreateMessage());
                break;
            }
            case "Notify":
            {
                var reader = request.GetBodyReader();
                // The reader only moves forward, so the eight arguments must be read in the order
                // and with the types of the Notify signature, including those of which only a
                // count is kept.
                string app = reader.ReadString();
                uint replaces = reader.ReadUInt32();
                string icon = reader.ReadString();
                string summary = reader.ReadString();
                string body = reader.ReadString();
                string[] actions = reader.ReadArrayOfString();
                var hints = reader.ReadDictionaryOfStringToVariantValue();
                int timeout = reader.ReadInt32();
                using var writer = context.CreateReplyWriter("u");
                // The id given back to the app; the test looks for 42 in the log to see that the
                // reply was read.
                writer.WriteUInt32(42);
                context.Reply(writer.CreateMessage());
                // A call without an urgency hint throws here, whereas missing intent data is
                // recorded as an empty string. TrySetResult ignores a second call instead of
                // throwing.
                Received.TrySetResult(new Call(app, replaces, icon, summary, body, actions.Length, hints["urgency"].GetByte(),
                    hints.TryGetValue(DBusNotifications.INTENT_DATA_HINT, out var intent) ? intent.GetString() : "", timeout));
                break;
            }
            default:
                context.ReplyUnknownMethodError();
                break;
        }
        return default;
    }
}

public sealed class DBusNotificationTests : IDisposable
{
    private readonly DeviceTestApp device = new(new DateTime(2030, 3, 15, 9, 0, 0));

    public void Dispose() => device.Dispose();

    [Fact]
    public async Task A_due_notification_reaches_the_notification_server_on_the_session_bus()
    {
        using var bus = new PrivateBus(Path.Combine(device.App.DataPath, "dbus"));
        var listener = new NotificationListener();
        // Declared after the bus and therefore disposed before it, so the connection closes while
        // the daemon still runs.
        using var server = new DBusConnection(bus.Address);
        await server.ConnectAsync();
        server.AddMethodHandler(listener);
        // The name is claimed after the handler is added, so a call sent to it finds the handler
        // in place.
        await server.RequestNameAsync(DBusNotifications.SERVICE);
        // DeviceTestApp cleared this variable at the start and restores the earlier value on
        // dispose.
        device.SetVariable(DBusNotifications.ADDRESS_VARIABLE, bus.Address);

        NotificationManager.SendNotification(new DateTime(2030, 3, 15));
        device.Host.RunFrames(5);

        var call = await listener.Received.Task.WaitAsync(TimeSpan.FromSeconds(20));
        // Record equality compares all nine fields at once. Replaces id 0 means a new
        // notification, and timeout -1 leaves the expiry to the server.
        Assert.Equal(new NotificationListener.Call("Huebook", 0, "huebook", "New Pics are Waiting for YOU!",
            "Color them &amp; relax!", 0, DBusNotifications.URGENCY_NORMAL, NotificationManager.INTENT_DATA, -1), call);
        // The listener completes its task without waiting for the app to read the reply, so this
        // log line may come later and is polled for.
        Assert.True(SpinWait.SpinUntil(() => device.App.Logged("shown (server id 42)"), TimeSpan.FromSeconds(20)));
        Assert.Empty(LocalNotificationService.Scheduled);
    }

    [Fact]
    public void Without_a_notification_server_on_the_bus_the_notification_is_logged_once_and_forgotten()
    {
        // The bus works, but nobody on it owns the notification service's name.
        using var bus = new PrivateBus(Path.Combine(device.App.DataPath, "dbus"));
        device.SetVariable(DBusNotifications.ADDRESS_VARIABLE, bus.Address);

        NotificationManager.SendNotification(new DateTime(2030, 3, 15));
        device.Host.RunFrames(5);

        Assert.True(SpinWait.SpinUntil(() => device.App.Logged("Notification not shown"), TimeSpan.FromSeconds(20)));
        // Enough further frames for a repeated attempt to show up as a second log line.
        device.Host.RunFrames(180);
        Assert.Equal(1, device.CountLogged("Notification not shown"));
        Assert.Empty(LocalNotificationService.Scheduled);
    }
}
