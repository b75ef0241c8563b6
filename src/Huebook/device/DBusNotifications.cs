using Huebook.Engine.Core;
using Tmds.DBus.Protocol;

namespace Huebook.Device;

/// <summary>
/// Shows notifications through the desktop's notification server on the session bus
/// (org.freedesktop.Notifications). One connection per bus address is kept and remade after a failure.
/// Calls run off the main thread; their outcome is logged.
/// </summary>
public static class DBusNotifications
{
    public const string ADDRESS_VARIABLE = "DBUS_SESSION_BUS_ADDRESS";
    public const string SERVICE = "org.freedesktop.Notifications";
    public const string OBJECT_PATH = "/org/freedesktop/Notifications";
    public const string INTERFACE = "org.freedesktop.Notifications";
    public const string INTENT_DATA_HINT = "x-huebook-intent-data";

    /// <summary>Urgency levels of the notification protocol.</summary>
    public const byte URGENCY_LOW = 0, URGENCY_NORMAL = 1, URGENCY_CRITICAL = 2;

    private static readonly TimeSpan callTimeout = TimeSpan.FromSeconds(10);
    private static readonly SemaphoreSlim gate = new(1, 1);
    private static DBusConnection? connection;
    private static string? connectedAddress;
    private static bool bodyMarkup;
    private static bool capabilitiesKnown;

    static DBusNotifications()
    {
        EngineLifecycle.RuntimeReset += () => _ = DropConnectionAsync();
    }

    /// <summary>The session bus of this process, or null when there is none.</summary>
    public static string? SessionBusAddress
    {
        get
        {
            string? address = Environment.GetEnvironmentVariable(ADDRESS_VARIABLE);
            return string.IsNullOrWhiteSpace(address) ? null : address;
        }
    }

    public static bool IsAvailable => SessionBusAddress is not null;

    /// <summary>Shows the notification; the server's id for it. Faults with the bus's or server's error.</summary>
    public static async Task<uint> NotifyAsync(LocalNotification notification, byte urgency)
    {
        ArgumentNullException.ThrowIfNull(notification);
        string address = SessionBusAddress ?? throw new InvalidOperationException("There is no session bus.");
        await gate.WaitAsync().ConfigureAwait(false);
        try
        {
            var bus = await ConnectAsync(address).ConfigureAwait(false);
            try
            {
                await ReadCapabilitiesAsync(bus).ConfigureAwait(false);
                // Servers that read markup in the body need its special characters escaped.
                string body = bodyMarkup ? EscapeMarkup(notification.text) : notification.text;
                return await bus.CallMethodAsync(CreateNotify(bus, notification, body, urgency),
                    static (Message m, object? _) => m.GetBodyReader().ReadUInt32()).WaitAsync(callTimeout).ConfigureAwait(false);
            }
            catch (Exception e) when (e is not DBusErrorReplyException)
            {
                // The connection may be broken; the next call makes a new one.
                Drop();
                throw;
            }
        }
        finally
        {
            gate.Release();
        }
    }

    private static async Task<DBusConnection> ConnectAsync(string address)
    {
        if (connection is not null && connectedAddress == address) return connection;
        Drop();
        var bus = new DBusConnection(address);
        try
        {
            await bus.ConnectAsync().AsTask().WaitAsync(callTimeout).ConfigureAwait(false);
        }
        catch
        {
            bus.Dispose();
            throw;
        }
        connection = bus;
        connectedAddress = address;
        capabilitiesKnown = false;
        return bus;
    }

    // Asked once per connection; a server that could not answer yet is asked again next time.
    private static async Task ReadCapabilitiesAsync(DBusConnection bus)
    {
        if (capabilitiesKnown) return;
        bodyMarkup = false;
        try
        {
            string[] capabilities = await bus.CallMethodAsync(CreateGetCapabilities(bus),
                static (Message m, object? _) => m.GetBodyReader().ReadArrayOfString()).WaitAsync(callTimeout).ConfigureAwait(false);
            bodyMarkup = capabilities.Contains("body-markup");
            capabilitiesKnown = true;
        }
        catch (DBusErrorReplyException e)
        {
            // Without capabilities the body is sent as plain text.
            DebugLog.LogWarning($"DBusNotifications: the server did not list its capabilities ({e.ErrorName}).");
        }
    }

    private static MessageBuffer CreateGetCapabilities(DBusConnection bus)
    {
        using var writer = bus.GetMessageWriter();
        writer.WriteMethodCallHeader(destination: SERVICE, path: OBJECT_PATH, @interface: INTERFACE, member: "GetCapabilities");
        return writer.CreateMessage();
    }

    // Notify(app_name, replaces_id, app_icon, summary, body, actions, hints, expire_timeout)
    private static MessageBuffer CreateNotify(DBusConnection bus, LocalNotification n, string body, byte urgency)
    {
        using var writer = bus.GetMessageWriter();
        writer.WriteMethodCallHeader(destination: SERVICE, path: OBJECT_PATH, @interface: INTERFACE, member: "Notify", signature: "susssasa{sv}i");
        writer.WriteString(AppInfo.ProductName);
        writer.WriteUInt32(0);
        writer.WriteString(n.largeIcon ?? "");
        writer.WriteString(n.title ?? "");
        writer.WriteString(body ?? "");
        writer.WriteArray(Array.Empty<string>());
        var hints = writer.WriteDictionaryStart();
        writer.WriteDictionaryEntryStart();
        writer.WriteString("urgency");
        writer.WriteVariantByte(urgency);
        if (!string.IsNullOrEmpty(n.intentData))
        {
            writer.WriteDictionaryEntryStart();
            writer.WriteString(INTENT_DATA_HINT);
            writer.WriteVariantString(n.intentData);
        }
        writer.WriteDictionaryEnd(hints);
        writer.WriteInt32(-1);
        return writer.CreateMessage();
    }

    private static string EscapeMarkup(string? text) =>
        (text ?? "").Replace("&", "&amp;", StringComparison.Ordinal).Replace("<", "&lt;", StringComparison.Ordinal).Replace(">", "&gt;", StringComparison.Ordinal);

    private static void Drop()
    {
        connection?.Dispose();
        connection = null;
        connectedAddress = null;
    }

    private static async Task DropConnectionAsync()
    {
        await gate.WaitAsync().ConfigureAwait(false);
        try
        {
            Drop();
        }
        finally
        {
            gate.Release();
        }
    }
}
