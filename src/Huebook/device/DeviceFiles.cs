using System.Text;
using Huebook.Engine.Core;

namespace Huebook.Device;

/// <summary>
/// Folders of the desktop's picture gallery and the copying into them. Names that come from callers become
/// one plain file or folder name each, so nothing written here can land outside its folder.
/// </summary>
public static class DeviceFiles
{
    public const string PICTURES_VARIABLE = "XDG_PICTURES_DIR";
    private const int MaxNameLength = 120;

    /// <summary>The user's pictures folder: $XDG_PICTURES_DIR, then the user-dirs file, then ~/Pictures.</summary>
    public static string PicturesPath
    {
        get
        {
            if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
            {
                string special = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures);
                if (!string.IsNullOrEmpty(special)) return special;
            }
            string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            // Relative values are invalid for the XDG variables and are ignored.
            string? variable = Environment.GetEnvironmentVariable(PICTURES_VARIABLE);
            if (!string.IsNullOrEmpty(variable) && Path.IsPathRooted(variable)) return Path.GetFullPath(variable);
            if (ReadUserDirs(home) is { } fromFile) return fromFile;
            return Path.Combine(home, "Pictures");
        }
    }

    /// <summary>The gallery album folder: the pictures folder / the album name (the product name when empty).</summary>
    public static string GalleryPath(string album) =>
        Path.Combine(PicturesPath, SafeName(album, AppInfo.ProductName));

    /// <summary>One plain file or folder name made from <paramref name="name"/>: path separators, control and
    /// reserved characters become '_', leading dots and trailing blanks and dots go; <paramref name="fallback"/>
    /// when nothing is left.</summary>
    public static string SafeName(string? name, string fallback)
    {
        if (string.IsNullOrWhiteSpace(name)) return fallback;
        var sb = new StringBuilder(name.Length);
        foreach (char c in name)
        {
            bool bad = char.IsControl(c) || c is '/' or '\\' or ':' or '*' or '?' or '"' or '<' or '>' or '|';
            sb.Append(bad ? '_' : c);
        }
        string s = sb.ToString().Trim().TrimStart('.').TrimEnd('.', ' ');
        if (s.Length > MaxNameLength) s = s[..MaxNameLength].TrimEnd('.', ' ');
        return s.Length == 0 ? fallback : s;
    }

    /// <summary>
    /// Copies a file into a folder under its own (made safe) name; when that name is taken, " (2)", " (3)", …
    /// is added before the extension. The copy is written beside its final name and renamed into place, and
    /// the rename never replaces a file, so two copies never share a name. Returns the new file's path.
    /// </summary>
    public static string CopyUnique(string source, string folder, string? fileName = null)
    {
        string name = SafeName(fileName ?? Path.GetFileName(source), "picture");
        Directory.CreateDirectory(folder);
        string stem = Path.GetFileNameWithoutExtension(name);
        string extension = Path.GetExtension(name);
        string temp = Path.Combine(folder, "." + Guid.NewGuid().ToString("N") + ".tmp");
        try
        {
            File.Copy(source, temp);
            for (int n = 1; n < 10_000; n++)
            {
                string candidate = Path.Combine(folder, n == 1 ? name : $"{stem} ({n}){extension}");
                if (File.Exists(candidate) || Directory.Exists(candidate)) continue;
                try
                {
                    File.Move(temp, candidate, overwrite: false);
                    return candidate;
                }
                catch (IOException) when (File.Exists(candidate))
                {
                    // Taken between the check and the rename: try the next name.
                }
            }
            throw new IOException($"No free name for \"{name}\" in \"{folder}\".");
        }
        finally
        {
            try
            {
                if (File.Exists(temp)) File.Delete(temp);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
        }
    }

    // ~/.config/user-dirs.dirs holds lines such as XDG_PICTURES_DIR="$HOME/Pictures".
    private static string? ReadUserDirs(string home)
    {
        string? config = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        if (string.IsNullOrEmpty(config) || !Path.IsPathRooted(config)) config = Path.Combine(home, ".config");
        string file = Path.Combine(config, "user-dirs.dirs");
        try
        {
            if (!File.Exists(file)) return null;
            foreach (string raw in File.ReadLines(file))
            {
                string line = raw.Trim();
                if (!line.StartsWith(PICTURES_VARIABLE + "=", StringComparison.Ordinal)) continue;
                string value = line[(PICTURES_VARIABLE.Length + 1)..].Trim().Trim('"');
                if (value.StartsWith("$HOME", StringComparison.Ordinal)) value = home + value[5..];
                return Path.IsPathRooted(value) ? Path.GetFullPath(value) : null;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DebugLog.LogWarning($"DeviceFiles: cannot read \"{file}\": {e.Message}");
        }
        return null;
    }
}
