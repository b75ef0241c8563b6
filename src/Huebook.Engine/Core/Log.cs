using System.Text;

namespace Huebook.Engine.Core;

/// <summary>
/// The engine log: lines go to stderr and, once opened, to "Logs/huebook.log" in the data directory.
/// Logging never throws: a file that cannot be written is given up with one line on stderr.
/// </summary>
public static class Log
{
    public const string FileName = "huebook.log";
    public const string LogsFolder = "Logs";

    /// <summary>The log file is rotated (one previous file, "huebook.log.1") before it would grow past this size.</summary>
    public const long MaxFileBytes = 1024 * 1024;

    private static readonly object gate = new();
    private static Action<LogLevel, string> messageLogged = EventHelper.Empty<Action<LogLevel, string>>();
    private static FileStream? file;
    private static string? filePath;

    /// <summary>Raised after every line with its level and text (the message, plus the context when one was given).
    /// Raised outside the log's lock, possibly on any thread.</summary>
    public static event Action<LogLevel, string> MessageLogged
    {
        add => EventHelper.Subscribe(ref messageLogged, value);
        remove => EventHelper.Unsubscribe(ref messageLogged, value);
    }

    public static bool ConsoleEnabled { get; set; } = true;

    /// <summary>Path of the open log file, or null when no file is being written.</summary>
    public static string? FilePath
    {
        get { lock (gate) return file is null ? null : filePath; }
    }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);
    public static void Exception(Exception exception) => Write(LogLevel.Exception, exception?.ToString() ?? "null exception");

    public static void Write(LogLevel level, string message, object? context = null) => Write(level, message, context, console: true);

    /// <summary>Records a line in the log file (and for listeners) without printing it.</summary>
    public static void WriteToFileOnly(LogLevel level, string message) => Write(level, message, null, console: false);

    private static void Write(LogLevel level, string message, object? context, bool console)
    {
        message ??= "";
        string text = context is null ? message : $"{message} ({context})";
        string line = $"[{DateTime.Now:HH:mm:ss.fff}] {LevelName(level)} {text}";
        lock (gate)
        {
            if (ConsoleEnabled && console)
            {
                try { Console.Error.WriteLine(line); }
                catch (IOException) { } // a closed stderr must not take the caller down
            }
            if (file is not null) WriteToFile(line);
        }
        try
        {
            messageLogged(level, text);
        }
        catch (System.Exception e)
        {
            TryStderr($"Log listener failed: {e.Message}");
        }
    }

    /// <summary>Starts writing to "Logs/huebook.log" under the data directory.</summary>
    public static bool OpenFile() => OpenFile(Path.Combine(AppInfo.DataPath, LogsFolder));

    /// <summary>Starts writing to "huebook.log" in <paramref name="directory"/>, appending to an existing file.</summary>
    public static bool OpenFile(string directory)
    {
        lock (gate)
        {
            CloseFileLocked();
            try
            {
                Directory.CreateDirectory(directory);
                filePath = Path.Combine(Path.GetFullPath(directory), FileName);
                file = OpenStream(filePath, FileMode.Append);
                return true;
            }
            catch (System.Exception e) when (IsFileError(e))
            {
                DisableFile(e);
                return false;
            }
        }
    }

    public static void Flush()
    {
        lock (gate)
        {
            try
            {
                file?.Flush(flushToDisk: true);
                Console.Error.Flush();
            }
            catch (System.Exception e) when (IsFileError(e))
            {
                DisableFile(e);
            }
        }
    }

    public static void CloseFile()
    {
        lock (gate) CloseFileLocked();
    }

    private static void CloseFileLocked()
    {
        try { file?.Dispose(); }
        catch (System.Exception e) when (IsFileError(e)) { }
        file = null;
    }

    private static void WriteToFile(string line)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(line + "\n");
        if (bytes.Length > MaxFileBytes)
            bytes = Encoding.UTF8.GetBytes(line[..(int)(MaxFileBytes / 8)] + " [truncated]\n");
        try
        {
            if (file!.Length > 0 && file.Length + bytes.Length > MaxFileBytes) Rotate();
            file!.Write(bytes);
            file.Flush();
        }
        catch (System.Exception e) when (IsFileError(e))
        {
            DisableFile(e);
        }
    }

    private static void Rotate()
    {
        file!.Dispose();
        file = null;
        File.Move(filePath!, filePath + ".1", overwrite: true);
        file = OpenStream(filePath!, FileMode.Create);
    }

    private static FileStream OpenStream(string path, FileMode mode) =>
        new(path, mode, FileAccess.Write, FileShare.Read | FileShare.Delete);

    private static void DisableFile(System.Exception e)
    {
        try { file?.Dispose(); }
        catch (System.Exception inner) when (IsFileError(inner)) { }
        file = null;
        TryStderr($"Log file disabled ({filePath}): {e.Message}");
    }

    private static void TryStderr(string line)
    {
        try { Console.Error.WriteLine(line); }
        catch (IOException) { }
    }

    private static bool IsFileError(System.Exception e) =>
        e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or System.Security.SecurityException;

    private static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Info => "INFO",
        LogLevel.Warning => "WARNING",
        LogLevel.Error => "ERROR",
        LogLevel.Exception => "EXCEPTION",
        _ => level.ToString().ToUpperInvariant(),
    };
}
