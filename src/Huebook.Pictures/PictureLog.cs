using Huebook.Engine.Core;

namespace Huebook.Pictures;

/// <summary>
/// Log lines of picture making, kept as the app's own log keeps them: on the console only in development
/// builds, in the log file always.
/// </summary>
internal static class PictureLog
{
    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Exception(Exception exception) => Write(LogLevel.Exception, exception.ToString());

    private static void Write(LogLevel level, string message)
    {
        if (AppInfo.IsDevelopmentBuild) Log.Write(level, message);
        else Log.WriteToFileOnly(level, message);
    }
}
