using Huebook.App;

namespace Huebook.Device;

/// <summary>
/// The bridge to the device-support component: checking and launching other applications, copying pictures
/// into the gallery and showing toasts. On the desktop the component is <see cref="DesktopDeviceSupport"/>.
/// A failing call is logged and answers as a missing facility would (false, nothing, the empty string).
/// </summary>
public sealed class NativeDevice : AbstractSingleton<NativeDevice>
{
    // Names of the phone component; kept for reference, nothing calls them on the desktop.
    public const string PLUGIN_CLASS = "com.quillfox.utility.devicesupport.DeviceSupport";
    public const string METHOD_IS_PACKAGE_INSTALLED = "isPackageInstalled";
    public const string METHOD_LAUNCH_OR_INSTALL = "launchOrInstall";
    public const string METHOD_SAVE_MEDIA = "saveMedia";
    public const string METHOD_SHOW_TOAST = "showToast";

    internal IDeviceSupportPlugin plugin = new DesktopDeviceSupport();

    /// <summary>The component the bridge calls; replaceable for another platform.</summary>
    public static IDeviceSupportPlugin Plugin
    {
        get => Instance.plugin;
        set => Instance.plugin = value ?? new DesktopDeviceSupport();
    }

    public static bool IsPackageInstalled(string packageName)
    {
        try
        {
            return Instance.plugin.IsPackageInstalled(packageName ?? "");
        }
        catch (Exception e)
        {
            DebugLog.LogException(e);
            return false;
        }
    }

    public static void LaunchOrInstallPackage(string packageName) => LaunchOrInstallPackage(packageName, "");

    /// <summary>Launches the application or opens its store page; an empty payload uses the call without one.</summary>
    public static void LaunchOrInstallPackage(string packageName, string payload)
    {
        try
        {
            if (string.IsNullOrEmpty(payload)) Instance.plugin.LaunchOrInstall(packageName ?? "");
            else Instance.plugin.LaunchOrInstall(packageName ?? "", payload);
        }
        catch (Exception e)
        {
            DebugLog.LogException(e);
        }
    }

    /// <summary>The component's result: the saved file, or the empty string on failure.</summary>
    public static string CopyMediaToGallery(string source, string destination)
    {
        try
        {
            return Instance.plugin.SaveMedia(source ?? "", destination ?? "") ?? "";
        }
        catch (Exception e)
        {
            DebugLog.LogException(e);
            return "";
        }
    }

    /// <summary>A toast with a button (such as "Open folder") that runs the action when clicked.</summary>
    public static void ShowToast(string message, Gravity gravity, ToastLength length, string actionLabel, Action action)
    {
        try
        {
            Instance.plugin.ShowToast(message ?? "", (int)gravity, (int)length, actionLabel ?? "", action);
        }
        catch (Exception e)
        {
            DebugLog.LogException(e);
        }
    }

    public static void ShowToast(string message, Gravity gravity, ToastLength length)
    {
        try
        {
            Instance.plugin.ShowToast(message ?? "", (int)gravity, (int)length);
        }
        catch (Exception e)
        {
            DebugLog.LogException(e);
        }
    }
}
