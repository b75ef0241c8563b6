using System.Text.RegularExpressions;
using Huebook.Device;

namespace Huebook.App;

/// <summary>
/// Removes the temporary files of writes that never reached their rename (the process was killed between
/// the two): only names the app's own writers give, "name.{32 hex digits}.tmp", under the data directory.
/// </summary>
public static partial class StaleTempFiles
{
    [GeneratedRegex(@"\.[0-9a-f]{32}\.tmp$", RegexOptions.CultureInvariant)]
    private static partial Regex OwnTempName();

    /// <summary>Deletes every such file under <paramref name="root"/>; returns how many were removed.</summary>
    public static int Sweep(string root)
    {
        if (string.IsNullOrEmpty(root) || !Directory.Exists(root)) return 0;
        int removed = 0;
        IEnumerable<string> files;
        try
        {
            files = Directory.EnumerateFiles(root, "*.tmp", new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true, AttributesToSkip = FileAttributes.ReparsePoint });
            foreach (string file in files)
            {
                if (!OwnTempName().IsMatch(Path.GetFileName(file))) continue;
                try
                {
                    File.Delete(file);
                    removed++;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    DebugLog.LogWarning($"StaleTempFiles: cannot remove \"{file}\": {e.Message}");
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DebugLog.LogWarning($"StaleTempFiles: cannot look through \"{root}\": {e.Message}");
        }
        if (removed > 0) DebugLog.Log($"StaleTempFiles: removed {removed} temporary files of interrupted writes.");
        return removed;
    }
}
