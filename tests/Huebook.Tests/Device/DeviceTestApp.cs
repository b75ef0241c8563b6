using Huebook.App;
using Huebook.Device;
using Huebook.Engine.Core;
using Huebook.Engine.Hosts;

namespace Huebook.Tests.Device;

/// <summary>
/// A fresh application with the device facilities pointed at temporary places: the pictures folder, the
/// link launcher (recording instead of starting programs), the calendar clock and the environment.
/// Everything is put back on dispose.
/// </summary>
internal sealed class DeviceTestApp : IDisposable
{
    private readonly Dictionary<string, string?> savedVariables = new();
    private readonly Func<string, string[], bool> savedLauncher = AppInfo.LinkLauncher;

    public DeviceTestApp(DateTime now)
    {
        App = new TestApp();
        Clock = new SettableClock(now);
        LocalClock.Provider = Clock;
        PicturesPath = Path.Combine(App.DataPath, "Pictures");
        SetVariable(DeviceFiles.PICTURES_VARIABLE, PicturesPath);
        SetVariable(DBusNotifications.ADDRESS_VARIABLE, null);
        AppInfo.LinkLauncher = (program, arguments) =>
        {
            Launched.Add((program, arguments));
            return true;
        };
    }

    public TestApp App { get; }

    /// <summary>The running host (a restart replaces the one the app began with).</summary>
    public HeadlessHost Host => (HeadlessHost)EngineHost.Current!;
    public SettableClock Clock { get; }
    public string PicturesPath { get; }
    public List<(string program, string[] arguments)> Launched { get; } = new();

    public void SetVariable(string name, string? value)
    {
        if (!savedVariables.ContainsKey(name)) savedVariables[name] = Environment.GetEnvironmentVariable(name);
        Environment.SetEnvironmentVariable(name, value);
    }

    /// <summary>A new process over the same files; the calendar clock stays where the test put it.</summary>
    public void Restart()
    {
        App.Restart();
        LocalClock.Provider = Clock;
    }

    public int CountLogged(string fragment) => App.Lines.Count(l => l.message.Contains(fragment, StringComparison.Ordinal));

    public void Dispose()
    {
        ImageCaptureMaster.PreviewSource = () => null;
        AppInfo.LinkLauncher = savedLauncher;
        foreach (var (name, value) in savedVariables) Environment.SetEnvironmentVariable(name, value);
        App.Dispose();
    }
}
