namespace Huebook.Device;

/// <summary>The device-support component behind <see cref="NativeDevice"/>: one method per plugin call.</summary>
public interface IDeviceSupportPlugin
{
    bool IsPackageInstalled(string packageName);

    void LaunchOrInstall(string packageName);

    void LaunchOrInstall(string packageName, string payload);

    /// <summary>Copies a picture into the device gallery album <paramref name="destination"/>; the saved
    /// file's path, or the empty string on failure.</summary>
    string SaveMedia(string source, string destination);

    void ShowToast(string message, int gravity, int length);

    /// <summary>A toast with a button that runs <paramref name="action"/>; where toasts have no buttons, the message alone.</summary>
    void ShowToast(string message, int gravity, int length, string actionLabel, Action action) => ShowToast(message, gravity, length);
}
