using Huebook.App;
using Huebook.Engine.Core;

namespace Huebook.Device;

/// <summary>
/// The desktop's share sheet: the picture goes into the data folder "Share" under a name of its own, that
/// folder opens in the file manager, the picture's path goes on the clipboard, and a toast says so. The
/// subject and the text, which a phone hands to the receiving application, are logged.
/// </summary>
public static class ShareSheet
{
    public const string SHARE_FOLDER = "Share";
    public const string SHARED_MESSAGE = "Picture ready to share. Its path is on the clipboard.";

    public static string ShareFolder => Path.Combine(URLManager.DataPath, SHARE_FOLDER);

    /// <summary>Shares the file; the shared copy's path, or the empty string when there was nothing to share.</summary>
    public static string Share(string file, string subject, string text)
    {
        if (string.IsNullOrEmpty(file) || !File.Exists(file))
        {
            DebugLog.LogError($"ShareSheet.Share: there is no picture at \"{file}\" to share.");
            return "";
        }
        string shared;
        try
        {
            shared = DeviceFiles.CopyUnique(file, ShareFolder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            DebugLog.LogError($"ShareSheet.Share: cannot copy \"{file}\" into \"{ShareFolder}\": {e.Message}");
            return "";
        }
        try
        {
            File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DebugLog.LogWarning($"ShareSheet.Share: cannot delete \"{file}\": {e.Message}");
        }
        DebugLog.Log($"ShareSheet.Share: \"{shared}\", subject \"{subject}\", text \"{text}\"");
        AppInfo.OpenFolder(ShareFolder);
        Clipboard.SetText(shared);
        NativeDevice.ShowToast(SHARED_MESSAGE, Gravity.BOTTOM | Gravity.CENTER_HORIZONTAL, ToastLength.LONG);
        return shared;
    }
}
