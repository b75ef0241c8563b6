using Huebook.Device;
using Tmds.DBus.Protocol;

namespace Huebook.Tests.Device;

/// <summary>A notification server that records the Notify calls it gets and says it reads body markup.</summary>
internal sealed class NotificationListener : IPathMethodHandler
{
    public sealed record Call(string AppName, uint ReplacesId, string Icon, string Summary, string Body, int ActionCount,
        byte Urgency, string IntentData, int Timeout);

    public TaskCompletionSource<Call> Received { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public string Path => DBusNotifications.OBJECT_PATH;

    public bool HandlesChildPaths => false;

    public ValueTask HandleMethodAsync(MethodContext context)
    {
        var request = context.Request;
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
                writer.WriteArray(new[] { "body", "body-markup" });
                context.Reply(writer.CreateMessage());
                break;
            }
            case "Notify":
            {
                var reader = request.GetBodyReader();
                string app = reader.ReadString();
                uint replaces = reader.ReadUInt32();
                string icon = reader.ReadString();
                string summary = reader.ReadString();
                string body = reader.ReadString();
                string[] actions = reader.ReadArrayOfString();
                var hints = reader.ReadDictionaryOfStringToVariantValue();
                int timeout = reader.ReadInt32();
                using var writer = context.CreateReplyWriter("u");
                writer.WriteUInt32(42);
                context.Reply(writer.CreateMessage());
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
