using Huebook.Device;

namespace Huebook.App;

/// <summary>
/// Moves a file the app owns that cannot be read out of the way, so that what replaces it never overwrites
/// it: the damaged copy stays next to it for inspection (and for whatever can still be read from it).
/// </summary>
public static class DamagedFile
{
    public const string SUFFIX = ".damaged";

    /// <summary>Renames <paramref name="path"/> to the same name with <see cref="SUFFIX"/>; false, logged, when it cannot.</summary>
    public static bool SetAside(string path, string owner)
    {
        string aside = path + SUFFIX;
        try
        {
            File.Move(path, aside, overwrite: true);
            DebugLog.Log($"{owner}: the damaged file is kept as \"{aside}\".");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DebugLog.LogWarning($"{owner}: cannot set \"{path}\" aside: {e.Message}");
            return false;
        }
    }
}
