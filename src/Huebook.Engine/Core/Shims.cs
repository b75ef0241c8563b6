/*
 * Gives the engine static entry points for logging, application facts and preferences. The Log
 * helpers all pass through Write, which prints to standard error and then raises MessageLogged.
 * AppInfo.Quit stops nothing itself: it raises QuitRequested, and EngineHost answers by setting
 * the flag that ends its frame loops.
 */
namespace Huebook.Engine;

// Temporary stand-ins until the log, application facts and preferences land.
public enum LogLevel { Info, Warning, Error, Exception }

public static class Log
{
    public static event Action<LogLevel, string>? MessageLogged;
    public static void Write(LogLevel level, string message, object? context = null)
    {
        // Printed before the event, so the text is out even if a subscriber throws.
        Console.Error.WriteLine($"{level} {message}");
        MessageLogged?.Invoke(level, message);
    }
    public static void Info(string s) => Write(LogLevel.Info, s);
    public static void Warning(string s) => Write(LogLevel.Warning, s);
    public static void Error(string s) => Write(LogLevel.Error, s);
    public static void Exception(Exception e) => Write(LogLevel.Exception, e.ToString());
}

public static class AppInfo
{
    public static event Action? QuitRequested;
    public static string DataPath { get; set; } = Path.Combine(Path.GetTempPath(), "huebook-shim");
    public static string ProductName => "Huebook";
    public static bool IsDevelopmentBuild => true;
    public static void Quit() => QuitRequested?.Invoke();
}

public static class Preferences
{
    public static void Save() { }
}
