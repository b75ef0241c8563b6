using System.ComponentModel;
using System.Diagnostics;
using System.Text;
using Huebook.Engine.Rendering;

namespace Huebook.Engine.Core;

/// <summary>
/// Puts text on the system clipboard and reads it back: through the window while one is open, otherwise through
/// the desktop's clipboard tool (wl-copy/wl-paste, xclip, pbcopy/pbpaste or clip) when one is installed. The text
/// is handed to the tool on its standard input, never on its command line. Without any of them the text is not
/// copied and a line is logged; the application still pastes what it copied itself last.
/// </summary>
public static class Clipboard
{
    private const int ReadTimeoutMs = 2000;
    private static string? ownCopy;

    static Clipboard() => EngineLifecycle.RuntimeReset += () => ownCopy = null;

    /// <summary>
    /// The clipboard's text: the system's when it can be read, else what this application copied last (empty when
    /// nothing). A paste must never hang the frame, so a clipboard tool gets two seconds.
    /// </summary>
    public static string GetText()
    {
        if (GpuContext.Active)
        {
            try
            {
                string? text = Raylib_cs.Raylib.GetClipboardText_();
                if (!string.IsNullOrEmpty(text)) return text;
            }
            catch (Exception e)
            {
                Log.Warning($"Clipboard: the window did not give its text: {e.Message}");
            }
        }
        else
        {
            foreach (var (program, arguments) in ReadTools())
            {
                string? path = FindOnPath(program);
                if (path is null) continue;
                if (RunForOutput(path, arguments) is { } text) return text;
            }
        }
        return ownCopy ?? "";
    }

    /// <summary>Copies the text; false (with a log line) when no clipboard could take it.</summary>
    public static bool SetText(string text)
    {
        text ??= "";
        ownCopy = text;
        if (GpuContext.Active)
        {
            try
            {
                Raylib_cs.Raylib.SetClipboardText(text);
                return true;
            }
            catch (Exception e)
            {
                Log.Warning($"Clipboard: the window did not take the text: {e.Message}");
            }
        }
        foreach (var (program, arguments) in Tools())
        {
            string? path = FindOnPath(program);
            if (path is null) continue;
            if (RunWithInput(path, arguments, text)) return true;
        }
        Log.Warning("Clipboard: no clipboard is available; the text was not copied.");
        return false;
    }

    // In order of preference for the session we run in.
    private static IEnumerable<(string program, string[] arguments)> Tools()
    {
        if (OperatingSystem.IsWindows())
        {
            yield return ("clip.exe", []);
            yield break;
        }
        if (OperatingSystem.IsMacOS())
        {
            yield return ("pbcopy", []);
            yield break;
        }
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) yield return ("wl-copy", []);
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) yield return ("xclip", ["-selection", "clipboard"]);
    }

    private static IEnumerable<(string program, string[] arguments)> ReadTools()
    {
        if (OperatingSystem.IsWindows())
        {
            yield return ("powershell.exe", ["-NoProfile", "-Command", "Get-Clipboard -Raw"]);
            yield break;
        }
        if (OperatingSystem.IsMacOS())
        {
            yield return ("pbpaste", []);
            yield break;
        }
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) yield return ("wl-paste", ["--no-newline"]);
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) yield return ("xclip", ["-selection", "clipboard", "-o"]);
    }

    private static string? RunForOutput(string program, string[] arguments)
    {
        var info = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            StandardOutputEncoding = new UTF8Encoding(false),
        };
        foreach (string argument in arguments) info.ArgumentList.Add(argument);
        try
        {
            using var process = Process.Start(info);
            if (process is null) return null;
            var output = process.StandardOutput.ReadToEndAsync();
            _ = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(ReadTimeoutMs))
            {
                process.Kill(entireProcessTree: true);
                Log.Warning($"Clipboard: {Path.GetFileName(program)} did not answer in time.");
                return null;
            }
            // An empty clipboard makes the tools fail; that is no error worth a line.
            return process.ExitCode == 0 && output.Wait(ReadTimeoutMs) ? output.Result : null;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException or PlatformNotSupportedException)
        {
            Log.Warning($"Clipboard: {Path.GetFileName(program)} failed: {e.Message}");
            return null;
        }
    }

    private static bool RunWithInput(string program, string[] arguments, string text)
    {
        var info = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            StandardInputEncoding = new UTF8Encoding(false),
        };
        foreach (string argument in arguments) info.ArgumentList.Add(argument);
        try
        {
            // The tools keep serving the selection in the background after reading their input, so the
            // process is not waited for.
            using var process = Process.Start(info);
            if (process is null)
            {
                Log.Warning($"Clipboard: {Path.GetFileName(program)} did not start.");
                return false;
            }
            process.StandardInput.Write(text);
            process.StandardInput.Close();
            return true;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException or PlatformNotSupportedException)
        {
            Log.Warning($"Clipboard: {Path.GetFileName(program)} failed: {e.Message}");
            return false;
        }
    }

    private static string? FindOnPath(string program)
    {
        string? path = Environment.GetEnvironmentVariable("PATH");
        if (string.IsNullOrEmpty(path)) return null;
        foreach (string dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            // Relative entries would make the result depend on the working directory.
            if (!Path.IsPathRooted(dir)) continue;
            string candidate = Path.Combine(dir, program);
            if (!File.Exists(candidate)) continue;
            if (OperatingSystem.IsWindows()) return candidate;
            var mode = File.GetUnixFileMode(candidate);
            if ((mode & (UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute)) != 0) return candidate;
        }
        return null;
    }
}
