/*
 * Lets a test decide which applications the device reports as installed, passing the other calls
 * on to a wrapped DesktopDeviceSupport; tests assign an instance to NativeDevice.Plugin, and
 * assign another to change the set.
 */
using Huebook.Device;

namespace Huebook.Tests.Ads;

/// <summary>The desktop device, except that the given applications count as installed.</summary>
internal sealed class InstalledPackages : IDeviceSupportPlugin
{
    private readonly DesktopDeviceSupport desktop = new();
    /// <summary>
    /// Matching is exact and case-sensitive; no names means nothing is installed.
    /// </summary>
    private readonly HashSet<string> installed;

    public InstalledPackages(params string[] installed) => this.installed = new HashSet<string>(installed);

    public bool IsPackageInstalled(string packageName) => installed.Contains(packageName);

    public void LaunchOrInstall(string packageName) => desktop.LaunchOrInstall(packageName);

    public void LaunchOrInstall(string packageName, string payload) => desktop.LaunchOrInstall(packageName, payload);

    public string SaveMedia(string source, string destination) => desktop.SaveMedia(source, destination);

    public void ShowToast(string message, int gravity, int length) => desktop.ShowToast(message, gravity, length);
}
