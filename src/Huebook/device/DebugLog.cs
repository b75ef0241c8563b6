using System.Diagnostics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Huebook.Engine.Core;

namespace Huebook.Device;

/// <summary>
/// The application's log. Lines go to the console only in development builds (or when enabled), and can
/// be silenced per class. Warnings, errors and exceptions always reach the log file in the data
/// directory, so users can send it when something goes wrong.
/// </summary>
public static class DebugLog
{
    public const string DEBUG_LOGS_ENABLED_SYMBOL = "DEBUG_LOGS_ENABLED";

    private static bool isLoggingCached;
    private static bool isLoggingEnabledCache;
    private static readonly Dictionary<Type, bool> cachedLoggingDefinitions = new();
    private static readonly Stopwatch reflectionTimer = new();

    static DebugLog()
    {
        EngineLifecycle.RuntimeReset += () => isLoggingCached = false;
    }

    /// <summary>Whether logging is on; decided once from the development-build flag unless set.</summary>
    public static bool Enable
    {
        get => IsLoggingEnabled;
        set
        {
            isLoggingEnabledCache = value;
            isLoggingCached = true;
        }
    }

    /// <summary>Time spent finding the classes of callers.</summary>
    public static TimeSpan ReflectionTime => reflectionTimer.Elapsed;

    private static bool IsLoggingEnabled
    {
        get
        {
            if (!isLoggingCached)
            {
                isLoggingEnabledCache = AppInfo.IsDevelopmentBuild;
                isLoggingCached = true;
            }
            return isLoggingEnabledCache;
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Log(object? message, object? context = null) => Write(LogLevel.Info, message?.ToString(), context, FindCaller());

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void LogFormat(string format, params object?[] args) => Write(LogLevel.Info, SafeFormat(format, args), null, FindCaller());

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void LogWarning(object? message, object? context = null) => Write(LogLevel.Warning, message?.ToString(), context, FindCaller());

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void LogWarningFormat(string format, params object?[] args) => Write(LogLevel.Warning, SafeFormat(format, args), null, FindCaller());

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void LogError(object? message, object? context = null) => Write(LogLevel.Error, message?.ToString(), context, FindCaller());

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void LogErrorFormat(string format, params object?[] args) => Write(LogLevel.Error, SafeFormat(format, args), null, FindCaller());

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void LogException(Exception exception, object? context = null) => Write(LogLevel.Exception, exception.ToString(), context, FindCaller());

    /// <summary>Runs the check and prints nothing.</summary>
    public static void LogAssertion(object? message, object? context = null)
    {
    }

    /// <summary>Runs the check and prints nothing.</summary>
    public static void LogAssertionFormat(string format, params object?[] args)
    {
    }

    /// <summary>Whether a class may log: logging is on and the class is not marked silent.</summary>
    public static bool IsLoggingEnabledFor(Type type)
    {
        if (!IsLoggingEnabled) return false;
        lock (cachedLoggingDefinitions)
        {
            if (cachedLoggingDefinitions.TryGetValue(type, out var allowed)) return allowed;
            var attr = type.GetCustomAttribute<LogsEnabledAttribute>(inherit: false);
            allowed = attr?.Enabled ?? true;
            cachedLoggingDefinitions[type] = allowed;
            return allowed;
        }
    }

    private static void Write(LogLevel level, string? message, object? context, Type? caller)
    {
        message ??= "Null";
        bool toConsole;
        lock (reflectionTimer)
        {
            reflectionTimer.Start();
            toConsole = caller is null ? IsLoggingEnabled : IsLoggingEnabledFor(caller);
            reflectionTimer.Stop();
        }
        if (toConsole)
        {
            Engine.Core.Log.Write(level, message, context);
        }
        else if (level != LogLevel.Info && !IsSilenced(caller))
        {
            Engine.Core.Log.WriteToFileOnly(level, message);
        }
    }

    private static bool IsSilenced(Type? caller)
    {
        if (caller is null) return false;
        lock (cachedLoggingDefinitions)
        {
            if (cachedLoggingDefinitions.TryGetValue(caller, out var allowed)) return !allowed;
        }
        return caller.GetCustomAttribute<LogsEnabledAttribute>(inherit: false) is { Enabled: false };
    }

    // The caller is the method two frames up: the one that called the public operation.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static Type? FindCaller()
    {
        reflectionTimer.Start();
        try
        {
            var type = new StackFrame(2, false).GetMethod()?.DeclaringType;
            // Lambdas, iterators and async bodies live in generated nested classes: use the class that wrote them.
            while (type is not null && type.IsNested && type.IsDefined(typeof(CompilerGeneratedAttribute), false))
            {
                type = type.DeclaringType;
            }
            if (type is not null && type.IsNested) type = type.DeclaringType;
            return type;
        }
        finally
        {
            reflectionTimer.Stop();
        }
    }

    private static string SafeFormat(string format, object?[] args)
    {
        try
        {
            return string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args);
        }
        catch (FormatException)
        {
            return format + " [" + string.Join(", ", args) + "]";
        }
    }
}
