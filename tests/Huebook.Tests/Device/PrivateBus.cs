using System.Diagnostics;

namespace Huebook.Tests.Device;

/// <summary>A session bus of our own on a socket in a temporary folder, ended on dispose.</summary>
internal sealed class PrivateBus : IDisposable
{
    private readonly Process daemon;

    public static string? DaemonPath =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Append("/usr/bin")
            .Select(dir => Path.Combine(dir, "dbus-daemon"))
            .FirstOrDefault(File.Exists);

    public PrivateBus(string folder)
    {
        Assert.True(DaemonPath is not null, "dbus-daemon is needed for this test (Debian package dbus-daemon; .ci/run installs it).");
        Directory.CreateDirectory(folder);
        string config = Path.Combine(folder, "bus.conf");
        File.WriteAllText(config, $"""
            <!DOCTYPE busconfig PUBLIC "-//freedesktop//DTD D-BUS Bus Configuration 1.0//EN"
             "http://www.freedesktop.org/standards/dbus/1.0/busconfig.dtd">
            <busconfig>
              <type>session</type>
              <listen>unix:path={Path.Combine(folder, "bus")}</listen>
              <auth>EXTERNAL</auth>
              <policy context="default">
                <allow send_destination="*" eavesdrop="true"/>
                <allow eavesdrop="true"/>
                <allow own="*"/>
              </policy>
            </busconfig>
            """);
        var info = new ProcessStartInfo(DaemonPath!) { UseShellExecute = false, RedirectStandardOutput = true };
        foreach (string a in new[] { "--config-file=" + config, "--nofork", "--nopidfile", "--print-address=1" }) info.ArgumentList.Add(a);
        daemon = Process.Start(info)!;
        Address = daemon.StandardOutput.ReadLine() ?? throw new InvalidOperationException("dbus-daemon printed no address");
    }

    public string Address { get; }

    public void Dispose()
    {
        try
        {
            if (!daemon.HasExited) daemon.Kill();
            daemon.WaitForExit(5000);
        }
        finally
        {
            daemon.Dispose();
        }
    }
}
