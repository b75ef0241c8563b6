/*
 * Collects overrides for paths and the development flag from the command line and the environment.
 * Parse fills only the data path and the development flag; the other members stay null unless a
 * caller sets them.
 */
namespace Huebook.Engine.Core;

/// <summary>Overrides for the application facts; null members fall back to the defaults.</summary>
public sealed class AppOptions
{
    public const string DataDirArgument = "--data-dir";
    public const string DevArgument = "--dev";
    public const string DataDirVariable = "HUEBOOK_DATA_DIR";
    public const string DevVariable = "HUEBOOK_DEV";

    public string? DataPath { get; set; }
    public string? StreamingAssetsPath { get; set; }
    public string? ResourcesPath { get; set; }
    public string? TemporaryCachePath { get; set; }
    public bool? DevelopmentBuild { get; set; }

    /// <summary>Reads "--data-dir DIR" (or "--data-dir=DIR") and "--dev" from the command line, then the
    /// HUEBOOK_DATA_DIR and HUEBOOK_DEV=1 environment variables for what the command line leaves open.</summary>
    public static AppOptions Parse(string[] args)
    {
        // Null is kept as "not given", which is how the environment step below tells what the
        // command line left open.
        var options = new AppOptions();
        for (int i = 0; i < (args?.Length ?? 0); i++)
        {
            string arg = args![i];
            if (arg == DevArgument)
            {
                options.DevelopmentBuild = true;
            }
            else if (arg == DataDirArgument)
            {
                // The value is consumed by the increment, so it is not read again as an argument.
                // A missing or empty value logs a warning and leaves DataPath as it was.
                if (i + 1 < args.Length && args[i + 1].Length > 0) options.DataPath = args[++i];
                else Log.Warning($"{DataDirArgument} needs a directory; ignored.");
            }
            else if (arg.StartsWith(DataDirArgument + "=", StringComparison.Ordinal))
            {
                string value = arg[(DataDirArgument.Length + 1)..];
                if (value.Length > 0) options.DataPath = value;
                else Log.Warning($"{DataDirArgument} needs a directory; ignored.");
            }
        }
        if (options.DataPath is null)
        {
            string? env = Environment.GetEnvironmentVariable(DataDirVariable);
            if (!string.IsNullOrEmpty(env)) options.DataPath = env;
        }
        // Only the exact value "1" counts. Parse never stores false, so the result is either true
        // or null.
        if (options.DevelopmentBuild is null && Environment.GetEnvironmentVariable(DevVariable) == "1")
            options.DevelopmentBuild = true;
        return options;
    }
}
