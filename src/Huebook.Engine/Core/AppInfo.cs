using System.ComponentModel;
using System.Diagnostics;
using System.Reflection;
using System.Text;
using Huebook.Engine.UI;

namespace Huebook.Engine.Core;

/// <summary>Facts about the running application: identity, platform and its directories; opening links; quitting.</summary>
public static class AppInfo
{
    public const string ProductName = "Huebook";
    public const string Identifier = "app.huebook.desktop";
    public static bool IsEditor => false;

    private static readonly object gate = new();
    private static AppOptions? options;
    private static string? dataPath;
    private static string? temporaryCachePath;
    private static bool? developmentBuild;
    private static volatile bool isQuitting;
    private static Action quitRequested = EventHelper.Empty<Action>();

    /// <summary>Raised by <see cref="Quit"/>; the host ends the frame loop on it.</summary>
    public static event Action QuitRequested
    {
        add => EventHelper.Subscribe(ref quitRequested, value);
        remove => EventHelper.Unsubscribe(ref quitRequested, value);
    }

    public static string Version { get; } = ReadVersion();

    public static RuntimePlatform Platform =>
        OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer
        : OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer
        : RuntimePlatform.LinuxPlayer;

    public static bool IsQuitting => isQuitting;

    /// <summary>Schemes of store links accepted by <see cref="OpenURL"/> besides http and https.</summary>
    public static IReadOnlyCollection<string> StoreLinkSchemes { get; set; } = ["market", "itms-apps"];

    /// <summary>Starts a program with the given arguments and reports whether it started. Replaceable so tests can
    /// see exactly what would be launched.</summary>
    public static Func<string, string[], bool> LinkLauncher { get; set; } = StartProcess;

    /// <summary>Starts a fresh application run with these overrides: paths and flags are resolved again and the
    /// quitting flag is cleared.</summary>
    public static void Configure(AppOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        lock (gate)
        {
            AppInfo.options = options;
            dataPath = null;
            temporaryCachePath = null;
            developmentBuild = null;
            isQuitting = false;
        }
    }

    public static bool IsDevelopmentBuild
    {
        get
        {
            lock (gate)
                return developmentBuild ??= Options.DevelopmentBuild ?? IsDebugBuild(Assembly.GetEntryAssembly());
        }
    }

    /// <summary>The writable data directory, created on first use.</summary>
    public static string DataPath
    {
        get
        {
            lock (gate)
            {
                if (dataPath is not null) return dataPath;
                string path = Path.GetFullPath(Options.DataPath ?? DefaultDataPath());
                TryCreate(path);
                return dataPath = path;
            }
        }
    }

    /// <summary>Packaged read-only data: "StreamingAssets" next to the executable.</summary>
    public static string StreamingAssetsPath
    {
        get
        {
            lock (gate) return Path.GetFullPath(Options.StreamingAssetsPath ?? Path.Combine(AppContext.BaseDirectory, "StreamingAssets"));
        }
    }

    /// <summary>Built-in resources: "Resources" next to the executable.</summary>
    public static string ResourcesPath
    {
        get
        {
            lock (gate) return Path.GetFullPath(Options.ResourcesPath ?? Path.Combine(AppContext.BaseDirectory, "Resources"));
        }
    }

    /// <summary>A per-user folder of this application under the system's temporary directory, created on first use.</summary>
    public static string TemporaryCachePath
    {
        get
        {
            lock (gate)
            {
                if (temporaryCachePath is not null) return temporaryCachePath;
                string path = Path.GetFullPath(Options.TemporaryCachePath
                    ?? Path.Combine(Path.GetTempPath(), $"{Identifier}-{Sanitize(Environment.UserName)}"));
                TryCreate(path);
                return temporaryCachePath = path;
            }
        }
    }

    /// <summary>Opens an http, https or store link with the system's link handler. Anything else is refused.</summary>
    public static bool OpenURL(string url)
    {
        if (!IsAllowedLink(url, out string reason))
        {
            Log.Warning($"AppInfo.OpenURL: refused \"{ForLog(url)}\": {reason}");
            return false;
        }
        if (Launch(url)) return true;
        // Nothing on this machine opens links: the user can still paste it into a browser.
        bool copied = Clipboard.SetText(url);
        Toast.Show(copied ? LinkCopiedMessage : $"{NoBrowserMessage} {url}", Toast.LongSeconds);
        return false;
    }

    public const string NoBrowserMessage = "No browser could be opened.";
    public const string LinkCopiedMessage = "No browser could be opened; the link was copied to the clipboard.";

    /// <summary>Opens an existing directory in the system's file manager.</summary>
    public static bool OpenFolder(string path)
    {
        string? full = null;
        try
        {
            if (!string.IsNullOrEmpty(path) && path.IndexOf('\0') < 0) full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
        }
        if (full is null || !Directory.Exists(full))
        {
            Log.Warning($"AppInfo.OpenFolder: \"{ForLog(path)}\" is not an existing directory.");
            return false;
        }
        return Launch(full);
    }

    /// <summary>Asks the host to end the application; raised once per run.</summary>
    public static void Quit()
    {
        lock (gate)
        {
            if (isQuitting) return;
            isQuitting = true;
        }
        quitRequested();
    }

    /// <summary>True for absolute http and https links with a host, and for links of the store schemes.</summary>
    public static bool IsAllowedLink(string? url, out string reason)
    {
        if (string.IsNullOrWhiteSpace(url))
        {
            reason = "empty link";
            return false;
        }
        foreach (char c in url)
        {
            if (char.IsControl(c))
            {
                reason = "control characters";
                return false;
            }
        }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri))
        {
            reason = "not an absolute link";
            return false;
        }
        string scheme = uri.Scheme; // always lower case
        if (scheme is "http" or "https")
        {
            if (string.IsNullOrEmpty(uri.Host))
            {
                reason = "no host";
                return false;
            }
            reason = "";
            return true;
        }
        foreach (string allowed in StoreLinkSchemes)
        {
            if (string.Equals(scheme, allowed, StringComparison.OrdinalIgnoreCase))
            {
                reason = "";
                return true;
            }
        }
        reason = $"scheme \"{scheme}\" is not allowed";
        return false;
    }

    private static AppOptions Options => options ??= AppOptions.Parse(Environment.GetCommandLineArgs());

    // The target is always one argument of a program started directly, never a shell command line.
    private static bool Launch(string target)
    {
        string program = Platform switch
        {
            RuntimePlatform.WindowsPlayer => "explorer",
            RuntimePlatform.OSXPlayer => "open",
            _ => "xdg-open",
        };
        try
        {
            return LinkLauncher(program, [target]);
        }
        catch (Exception e)
        {
            Log.Warning($"AppInfo: could not start {program}: {e.Message}");
            return false;
        }
    }

    private static bool StartProcess(string program, string[] arguments)
    {
        var info = new ProcessStartInfo(program) { UseShellExecute = false };
        foreach (string argument in arguments) info.ArgumentList.Add(argument);
        try
        {
            using var process = Process.Start(info);
            if (process is not null) return true;
            Log.Warning($"AppInfo: {program} did not start.");
            return false;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Warning($"AppInfo: could not start {program}: {e.Message}");
            return false;
        }
    }

    private static string DefaultDataPath()
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), ProductName);
        if (OperatingSystem.IsMacOS())
            return Path.Combine(home, "Library", "Application Support", ProductName);
        // Relative values are invalid for XDG variables and are ignored.
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "huebook");
        return Path.Combine(home, ".local", "share", "huebook");
    }

    private static void TryCreate(string path)
    {
        try
        {
            if (OperatingSystem.IsWindows()) Directory.CreateDirectory(path);
            else Directory.CreateDirectory(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"AppInfo: cannot create \"{path}\": {e.Message}");
        }
    }

    private static bool IsDebugBuild(Assembly? assembly) =>
        assembly?.GetCustomAttribute<DebuggableAttribute>()?.IsJITOptimizerDisabled ?? false;

    private static string ReadVersion()
    {
        string? version = Assembly.GetEntryAssembly()?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrWhiteSpace(version)) return "1.0.0";
        int plus = version.IndexOf('+'); // drop the source revision the SDK appends
        return plus > 0 ? version[..plus] : version;
    }

    private static string Sanitize(string name)
    {
        var sb = new StringBuilder(name.Length);
        foreach (char c in name) sb.Append(char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.' ? c : '_');
        return sb.Length == 0 ? "user" : sb.ToString();
    }

    // Links come from outside; keep a crafted one from forging extra log lines.
    private static string ForLog(string? text)
    {
        if (text is null) return "";
        var sb = new StringBuilder(text.Length);
        foreach (char c in text) sb.Append(char.IsControl(c) ? '?' : c);
        return sb.ToString();
    }
}
