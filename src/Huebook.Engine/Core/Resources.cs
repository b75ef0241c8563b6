using Huebook.Engine.Json;

namespace Huebook.Engine.Core;

/// <summary>
/// Built-in resources under <see cref="AppInfo.ResourcesPath"/>, addressed by relative paths without extension
/// ("settings", "Localization/en"). Paths that are rooted or lead out of the resources folder are refused.
/// </summary>
public static class Resources
{
    /// <summary>Extensions tried, in order, for text resources; the last one is the path exactly as given.</summary>
    public static readonly IReadOnlyList<string> TextExtensions = [".json", ".txt", ".bytes", ""];

    public static TextAsset? LoadText(string path)
    {
        string? file = Resolve(path);
        if (file is null) return null;
        byte[]? data = ReadFile(file);
        return data is null ? null : new TextAsset(Path.GetFileNameWithoutExtension(file), data);
    }

    /// <summary>Every file directly in <paramref name="folder"/>, sorted by file name; empty when the folder is absent.</summary>
    public static TextAsset[] LoadAll(string folder)
    {
        string? full = ToFullPath(folder ?? "", allowRoot: true);
        if (full is null || !Directory.Exists(full)) return [];
        string[] files;
        try
        {
            files = Directory.GetFiles(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Resources.LoadAll: cannot list \"{folder}\": {e.Message}");
            return [];
        }
        Array.Sort(files, StringComparer.Ordinal);
        var assets = new List<TextAsset>(files.Length);
        foreach (string file in files)
        {
            byte[]? data = ReadFile(file);
            if (data is not null) assets.Add(new TextAsset(Path.GetFileNameWithoutExtension(file), data));
        }
        return assets.ToArray();
    }

    /// <summary>The content of the first existing file among <paramref name="path"/> + each extension
    /// (".png", ".jpg", ...), or null.</summary>
    public static byte[]? LoadBytes(string path, params string[] extensions)
    {
        string? file = Resolve(path, extensions);
        return file is null ? null : ReadFile(file);
    }

    public static bool Exists(string path) => Resolve(path) is not null;

    public static bool Exists(string path, params string[] extensions) => Resolve(path, extensions) is not null;

    /// <summary>The full file path a resource resolves to, or null when it is absent or refused. Without
    /// extensions, <see cref="TextExtensions"/> are tried.</summary>
    public static string? Resolve(string path, params string[] extensions)
    {
        string? full = ToFullPath(path, allowRoot: false);
        if (full is null) return null;
        IReadOnlyList<string> candidates = extensions is { Length: > 0 } ? extensions : TextExtensions;
        foreach (string extension in candidates)
        {
            string file = full + extension;
            if (File.Exists(file) && Inside(Root(), Path.GetFullPath(file))) return file;
        }
        return null;
    }

    /// <summary>Reads a JSON resource with <see cref="JsonObjectSerializer"/>; null, with a log line, when it is
    /// absent or unreadable.</summary>
    public static T? LoadJson<T>(string path) where T : class
    {
        var asset = LoadText(path);
        if (asset is null)
        {
            Log.Warning($"Resources.LoadJson: \"{path}\" not found.");
            return null;
        }
        try
        {
            return JsonObjectSerializer.FromJson<T>(asset.Bytes);
        }
        catch (JsonFormatException e)
        {
            Log.Error($"Resources.LoadJson: \"{path}\": {e.Message}");
            return null;
        }
    }

    private static string Root() => Path.TrimEndingDirectorySeparator(Path.GetFullPath(AppInfo.ResourcesPath));

    private static string? ToFullPath(string path, bool allowRoot)
    {
        if (path is null || (!allowRoot && path.Length == 0) || path.IndexOf('\0') >= 0)
        {
            Log.Warning("Resources: refused an empty resource path.");
            return null;
        }
        if (Path.IsPathRooted(path) || path.StartsWith('/') || path.StartsWith('\\'))
        {
            Log.Warning($"Resources: refused \"{path}\": resource paths are relative to the resources folder.");
            return null;
        }
        string root = Root();
        string full;
        try
        {
            full = Path.GetFullPath(Path.Combine(root, path));
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            Log.Warning($"Resources: refused \"{path}\": {e.Message}");
            return null;
        }
        full = Path.TrimEndingDirectorySeparator(full);
        if (!Inside(root, full) || (!allowRoot && PathEquals(root, full)))
        {
            Log.Warning($"Resources: refused \"{path}\": it leads out of the resources folder.");
            return null;
        }
        return full;
    }

    private static bool Inside(string root, string full) =>
        PathEquals(root, full)
        || (full.Length > root.Length
            && full.StartsWith(root, PathComparison)
            && (full[root.Length] == Path.DirectorySeparatorChar || full[root.Length] == Path.AltDirectorySeparatorChar));

    private static bool PathEquals(string a, string b) => string.Equals(a, b, PathComparison);

    private static StringComparison PathComparison =>
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;

    private static byte[]? ReadFile(string file)
    {
        try
        {
            return File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Resources: cannot read \"{file}\": {e.Message}");
            return null;
        }
    }
}
