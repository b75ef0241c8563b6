/*
 * Turns a native file dialog into a PhotoChooserAnswer. ChooseAsync tries the session bus portal
 * first and, when that fails with a bus, timeout or I/O error, starts the programs from Dialogs in
 * order until one runs. The first chooser that opens decides the answer, so a cancelled dialog
 * ends the search with a null path. Cancelling the token is no fallback case: its exception
 * reaches the caller.
 */
using System.Diagnostics;
using Huebook.Engine.Core;
using Tmds.DBus.Protocol;

namespace Huebook.Device;

/// <summary>
/// Asks the user for a photo with the desktop's own file chooser: the freedesktop portal
/// (org.freedesktop.portal.FileChooser.OpenFile on the session bus, its answer a Response signal on the request
/// object), then zenity, then kdialog. The answer tells whether any chooser could be had, so that the app can offer
/// its own browser when none can. Runs off the main thread.
/// </summary>
public static class PhotoFileChooser
{
    public const string PORTAL_SERVICE = "org.freedesktop.portal.Desktop";
    public const string PORTAL_PATH = "/org/freedesktop/portal/desktop";
    public const string FILE_CHOOSER = "org.freedesktop.portal.FileChooser";
    public const string REQUEST = "org.freedesktop.portal.Request";
    public const string TITLE = "Choose a photo";
    public static readonly string[] MimeTypes = ["image/png", "image/jpeg"];

    /// <summary>
    /// Bounds connecting and the OpenFile call separately; running over throws TimeoutException,
    /// which ChooseAsync takes as having no portal.
    /// </summary>
    private static readonly TimeSpan callTimeout = TimeSpan.FromSeconds(10);
    // the user may take their time in the dialog
    private static readonly TimeSpan answerTimeout = TimeSpan.FromMinutes(30);

    public static async Task<PhotoChooserAnswer> ChooseAsync(CancellationToken cancel = default)
    {
        if (DBusNotifications.SessionBusAddress is { } address)
        {
            try
            {
                // A null path still counts as available, so a user who cancelled is not shown a
                // second dialog.
                return new PhotoChooserAnswer(true, await ChooseWithPortalAsync(address, cancel).ConfigureAwait(false));
            }
            catch (Exception e) when (e is DBusConnectionException or DBusErrorReplyException or TimeoutException or IOException)
            {
                DebugLog.LogWarning($"PhotoFileChooser: no portal file chooser ({e.Message}); trying zenity and kdialog");
            }
        }
        foreach (var (program, args) in Dialogs())
        {
            var chosen = await RunDialogAsync(program, args, cancel).ConfigureAwait(false);
            // Only a program that could not be started lets the loop go on to the next one.
            if (chosen.started) return new PhotoChooserAnswer(true, chosen.path);
        }
        DebugLog.LogWarning("PhotoFileChooser: no file chooser on this desktop (portal, zenity, kdialog)");
        return new PhotoChooserAnswer(false, null);
    }

    /// <summary>The chooser programs tried after the portal, each with its arguments (never through a shell).</summary>
    public static IEnumerable<(string program, string[] args)> Dialogs()
    {
        yield return ("zenity", ["--file-selection", "--title=" + TITLE, "--file-filter=Photos | *.png *.jpg *.jpeg *.PNG *.JPG *.JPEG"]);
        yield return ("kdialog", ["--getopenfilename", Environment.GetFolderPath(Environment.SpecialFolder.MyPictures), "image/png image/jpeg", "--title", TITLE]);
    }

    public static async Task<string?> ChooseWithPortalAsync(string address, CancellationToken cancel)
    {
        using var bus = new DBusConnection(address);
        await bus.ConnectAsync().AsTask().WaitAsync(callTimeout, cancel).ConfigureAwait(false);
        string token = "huebook" + Guid.NewGuid().ToString("N");
        // The portal derives the request path from the caller's unique name and the token: ":1.42"
        // becomes "1_42", giving /org/freedesktop/portal/desktop/request/1_42/ followed by the
        // token. The path must match exactly, or the Response signal is never received.
        string sender = bus.UniqueName!.TrimStart(':').Replace('.', '_');
        string requestPath = $"{PORTAL_PATH}/request/{sender}/{token}";
        // Continuations run asynchronously so that the rest of this method does not execute inside
        // the bus's signal handler.
        var answer = new TaskCompletionSource<(uint response, string? uri)>(TaskCreationOptions.RunContinuationsAsynchronously);
        // listen before asking: the answer may come before the call returns
        var rule = new MatchRule { Type = MessageType.Signal, Interface = REQUEST, Member = "Response", Path = requestPath };
        using var match = await bus.AddMatchAsync(rule, static (Message m, object? _) => ReadResponse(m),
            (Notification<(uint, string?)> n) =>
            {
                if (n.HasValue) answer.TrySetResult(n.Value);
            }).ConfigureAwait(false);
        // The reply only confirms that the request was accepted; the choice itself arrives through
        // the signal.
        await bus.CallMethodAsync(CreateOpenFile(bus, token)).WaitAsync(callTimeout, cancel).ConfigureAwait(false);
        var (response, uri) = await answer.Task.WaitAsync(answerTimeout, cancel).ConfigureAwait(false);
        // 0: chosen, 1: cancelled by the user, 2: ended another way
        if (response != 0 || uri is null) return null;
        return Uri.TryCreate(uri, UriKind.Absolute, out var file) && file.IsFile ? file.LocalPath : null;
    }

    /// <summary>OpenFile("", title, {handle_token, modal, multiple: false, filters: [("Photos", [(1, mime)...])]}).</summary>
    public static MessageBuffer CreateOpenFile(DBusConnection bus, string token)
    {
        using var writer = bus.GetMessageWriter();
        // The writes below must follow this signature in order: parent window, title, then the
        // options dictionary.
        writer.WriteMethodCallHeader(destination: PORTAL_SERVICE, path: PORTAL_PATH, @interface: FILE_CHOOSER, member: "OpenFile", signature: "ssa{sv}");
        writer.WriteString("");
        writer.WriteString(TITLE);
        var options = writer.WriteDictionaryStart();
        writer.WriteDictionaryEntryStart();
        writer.WriteString("handle_token");
        // Must be the same token as in the request path that ChooseWithPortalAsync listens on.
        writer.WriteVariantString(token);
        writer.WriteDictionaryEntryStart();
        writer.WriteString("modal");
        writer.WriteVariantBool(true);
        writer.WriteDictionaryEntryStart();
        writer.WriteString("multiple");
        writer.WriteVariantBool(false);
        writer.WriteDictionaryEntryStart();
        writer.WriteString("filters");
        // A variant carries its own signature before its value: an array of named filters, each
        // with an array of (kind, pattern) pairs.
        writer.WriteSignature("a(sa(us))");
        var filters = writer.WriteArrayStart(DBusType.Struct);
        writer.WriteStructureStart();
        writer.WriteString("Photos");
        var patterns = writer.WriteArrayStart(DBusType.Struct);
        foreach (string mime in MimeTypes)
        {
            writer.WriteStructureStart();
            // Kind 1 means the pattern is a MIME type; 0 would be a glob.
            writer.WriteUInt32(1);
            writer.WriteString(mime);
        }
        // Arrays are closed from the inside out, since each end call fills in the length of its
        // own array.
        writer.WriteArrayEnd(patterns);
        writer.WriteArrayEnd(filters);
        writer.WriteDictionaryEnd(options);
        return writer.CreateMessage();
    }

    private static (uint, string?) ReadResponse(Message message)
    {
        var reader = message.GetBodyReader();
        uint response = reader.ReadUInt32();
        var results = reader.ReadDictionaryOfStringToVariantValue();
        // A cancelled request may carry no "uris"; only the first entry is used, as multiple
        // selection is off.
        string? uri = results.TryGetValue("uris", out var uris) && uris.Count > 0 ? uris.GetItem(0).GetString() : null;
        return (response, uri);
    }

    /// <summary>(started, path): not started when the program is missing; a null path when the user cancelled.</summary>
    private static async Task<(bool started, string? path)> RunDialogAsync(string program, string[] args, CancellationToken cancel)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardOutput = true, UseShellExecute = false };
        // Each entry reaches the program as one argument, so the blanks and bars in the zenity
        // filter need no quoting.
        foreach (string a in args) info.ArgumentList.Add(a);
        Process? process;
        try
        {
            process = Process.Start(info);
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return (false, null);
        }
        if (process is null) return (false, null);
        using (process)
        {
            // Output is read to its end before waiting for the exit; a program blocked on a full
            // pipe would otherwise never finish.
            string output = await process.StandardOutput.ReadToEndAsync(cancel).ConfigureAwait(false);
            await process.WaitForExitAsync(cancel).ConfigureAwait(false);
            // The dialogs print the path followed by a newline, which has to go before it is used
            // as a file name.
            string path = output.Trim();
            return (true, process.ExitCode == 0 && path.Length > 0 ? path : null);
        }
    }
}
