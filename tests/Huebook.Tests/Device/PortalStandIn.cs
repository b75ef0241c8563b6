using Huebook.Device;
using Tmds.DBus.Protocol;

namespace Huebook.Tests.Device;

/// <summary>
/// The desktop portal's file chooser on a private bus: records each OpenFile call, returns its request object and
/// answers on it with the Response signal the portal sends when the user has chosen (or cancelled).
/// </summary>
internal sealed class PortalStandIn(DBusConnection connection, uint response, string? uri) : IPathMethodHandler
{
    public sealed record Call(string Parent, string Title, string Token, bool Multiple, string FilterName, string[] MimeTypes);

    public TaskCompletionSource<Call> Received { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public string Path => PhotoFileChooser.PORTAL_PATH;

    public bool HandlesChildPaths => false;

    public ValueTask HandleMethodAsync(MethodContext context)
    {
        var request = context.Request;
        if (request.InterfaceAsString != PhotoFileChooser.FILE_CHOOSER || request.MemberAsString != "OpenFile")
        {
            context.ReplyUnknownMethodError();
            return default;
        }
        var reader = request.GetBodyReader();
        string parent = reader.ReadString(), title = reader.ReadString();
        var options = reader.ReadDictionaryOfStringToVariantValue();
        var filter = options["filters"].GetItem(0);
        var patterns = filter.GetItem(1);
        var mimes = Enumerable.Range(0, patterns.Count).Select(i => patterns.GetItem(i)).Where(p => p.GetItem(0).GetUInt32() == 1).Select(p => p.GetItem(1).GetString()).ToArray();
        string token = options["handle_token"].GetString();
        string sender = request.SenderAsString!.TrimStart(':').Replace('.', '_');
        string requestPath = $"{PhotoFileChooser.PORTAL_PATH}/request/{sender}/{token}";

        using (var writer = context.CreateReplyWriter("o"))
        {
            writer.WriteObjectPath(requestPath);
            context.Reply(writer.CreateMessage());
        }
        using (var signal = connection.GetMessageWriter())
        {
            signal.WriteSignalHeader(destination: request.SenderAsString, path: requestPath, @interface: PhotoFileChooser.REQUEST, member: "Response", signature: "ua{sv}");
            signal.WriteUInt32(response);
            var results = signal.WriteDictionaryStart();
            if (uri is not null)
            {
                signal.WriteDictionaryEntryStart();
                signal.WriteString("uris");
                signal.WriteSignature("as");
                signal.WriteArray(new[] { uri });
            }
            signal.WriteDictionaryEnd(results);
            connection.TrySendMessage(signal.CreateMessage());
        }
        Received.TrySetResult(new Call(parent, title, token, options["multiple"].GetBool(), filter.GetItem(0).GetString(), mimes));
        return default;
    }
}
