using System.Text.RegularExpressions;
using Huebook.App;
using Huebook.Engine.Core;
using Huebook.Engine.Rendering;
using Huebook.Engine.UI;

namespace Huebook.Device;

/// <summary>
/// The device-support component of the desktop: no other application is ever installed, launching one opens
/// its store page in the browser, pictures are copied into the pictures folder, toasts are drawn in the window.
/// </summary>
public sealed partial class DesktopDeviceSupport : IDeviceSupportPlugin
{
    public const string FONT_RESOURCE = "Fonts/DejaVuSans";
    public const int TOAST_FONT_SIZE = 32;
    public const string REFERRER_PARAMETER = "referrer";

    // Application ids: two or more dot-separated parts of letters, digits and underscores, starting with a letter.
    [GeneratedRegex(@"^[A-Za-z][A-Za-z0-9_]*(\.[A-Za-z][A-Za-z0-9_]*)+$")]
    private static partial Regex PackageNamePattern();

    public bool IsPackageInstalled(string packageName) => false;

    public void LaunchOrInstall(string packageName) => OpenStorePage(packageName, null);

    public void LaunchOrInstall(string packageName, string payload) => OpenStorePage(packageName, payload);

    public string SaveMedia(string source, string destination)
    {
        if (string.IsNullOrEmpty(source) || !File.Exists(source))
        {
            DebugLog.LogWarning($"DesktopDeviceSupport.SaveMedia: there is no picture at \"{source}\".");
            return "";
        }
        string folder = DeviceFiles.GalleryPath(destination);
        try
        {
            string saved = DeviceFiles.CopyUnique(source, folder);
            DebugLog.Log($"DesktopDeviceSupport.SaveMedia: \"{saved}\"");
            return saved;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            DebugLog.LogError($"DesktopDeviceSupport.SaveMedia: cannot copy \"{source}\" into \"{folder}\": {e.Message}");
            return "";
        }
    }

    public void ShowToast(string message, int gravity, int length)
    {
        Toast.Font ??= LoadFont();
        float seconds = length == (int)ToastLength.LONG ? Toast.LongSeconds : Toast.ShortSeconds;
        Toast.Show(message, seconds, HorizontalOf(gravity), VerticalOf(gravity));
    }

    public void ShowToast(string message, int gravity, int length, string actionLabel, Action action)
    {
        Toast.Font ??= LoadFont();
        float seconds = length == (int)ToastLength.LONG ? Toast.LongSeconds : Toast.ShortSeconds;
        // A button takes a moment to reach: the toast stays a little longer than a plain one.
        Toast.Show(message, seconds + 2f, actionLabel, action, HorizontalOf(gravity), VerticalOf(gravity));
    }

    /// <summary>The store link of a package: the platform's store address, with the payload as the referrer.</summary>
    public static string StoreLink(string packageName, string? payload)
    {
        if (string.IsNullOrEmpty(packageName) || !PackageNamePattern().IsMatch(packageName)) return "";
        string link = ApplicationSettingsProvider.BuildRateUsLink(ApplicationSettingsProvider.Current.Platform, packageName);
        if (link.Length == 0 || string.IsNullOrEmpty(payload)) return link;
        return link + (link.Contains('?') ? "&" : "?") + REFERRER_PARAMETER + "=" + Uri.EscapeDataString(payload);
    }

    // The horizontal axis uses the low three bits of the gravity, the vertical one the next three after four.
    internal static ToastAlignment HorizontalOf(int gravity) => (gravity & 0x07) switch
    {
        (int)Gravity.LEFT => ToastAlignment.Start,
        (int)Gravity.RIGHT => ToastAlignment.End,
        _ => ToastAlignment.Center,
    };

    internal static ToastAlignment VerticalOf(int gravity) => (gravity & 0x70) switch
    {
        (int)Gravity.TOP => ToastAlignment.Start,
        (int)Gravity.CENTER_VERTICAL => ToastAlignment.Center,
        _ => ToastAlignment.End, // toasts sit near the bottom unless told otherwise
    };

    private static void OpenStorePage(string packageName, string? payload)
    {
        string link = StoreLink(packageName, payload);
        if (link.Length == 0)
        {
            DebugLog.LogWarning($"DesktopDeviceSupport.LaunchOrInstall: no store page for the package \"{ForLog(packageName)}\".");
            return;
        }
        if (!AppInfo.OpenURL(link)) DebugLog.LogWarning($"DesktopDeviceSupport.LaunchOrInstall: could not open \"{link}\".");
    }

    private static Font? LoadFont()
    {
        var bytes = Resources.LoadBytes(FONT_RESOURCE, ".ttf");
        if (bytes is null) return null;
        return Font.Load(bytes, TOAST_FONT_SIZE, "Toast", Font.DefaultCodepoints());
    }

    private static string ForLog(string? text)
    {
        if (text is null) return "";
        var chars = text.ToCharArray();
        for (int i = 0; i < chars.Length; i++) if (char.IsControl(chars[i])) chars[i] = '?';
        return new string(chars);
    }
}
