using Huebook.Device;
using Huebook.Engine.Core;

namespace Huebook.App;

/// <summary>
/// Every file location of the application: the writable data directory (saves, user palette, repositories,
/// web cache), the read-only built-in data, and the rule that turns a web address into its cache file.
/// </summary>
public static class URLManager
{
    public const string COMMON_BUNDLE_FOLDER = "Bundles";
    public const string COMMON_REPOSITORY_FOLDER = "Repositories";
    public const string DEFAULT_BOOK_REPOSITORY_FILENAME = "default_book_repository.json";
    public const string DEFAULT_PAGE_REPOSITORY_FILENAME = "default_page_repository.json";
    public const string DEFAULT_SPRITE_REPOSITORY_FILENAME = "default_sprite_repository.json";
    public const string DEFAULT_STICKER_REPOSITORY_FILENAME = "default_sticker_repository.json";
    public const string DEFAULT_TEXTURE_REPOSITORY_FILENAME = "default_texture_repository.json";
    public const string PATH_SAVES = "Saves";
    public const string USER_PALETTE_CONFIG_PATH = "UserPalette.json";

    // Only used to read the path of a relative address; scheme and host never matter.
    private static readonly Uri relativeBase = new("http://localhost/");

    private static Paths? paths;

    static URLManager()
    {
        // A new run (a new host in tests) may have another data directory.
        EngineLifecycle.RuntimeReset += () => paths = null;
    }

    private sealed class Paths
    {
        public Paths()
        {
            Data = AppInfo.DataPath;
            BuiltIn = AppInfo.StreamingAssetsPath;
            SavedGamesPath = Path.Combine(Data, PATH_SAVES);
            UserPalettePath = Path.Combine(Data, USER_PALETTE_CONFIG_PATH);
            LocalBookRepository = Path.Combine(Data, COMMON_REPOSITORY_FOLDER, DEFAULT_BOOK_REPOSITORY_FILENAME);
            LocalPageRepository = Path.Combine(Data, COMMON_REPOSITORY_FOLDER, DEFAULT_PAGE_REPOSITORY_FILENAME);
            LocalSpriteRepository = Path.Combine(Data, COMMON_REPOSITORY_FOLDER, DEFAULT_SPRITE_REPOSITORY_FILENAME);
            LocalStickerRepository = Path.Combine(Data, COMMON_REPOSITORY_FOLDER, DEFAULT_STICKER_REPOSITORY_FILENAME);
            LocalTextureRepository = Path.Combine(Data, COMMON_REPOSITORY_FOLDER, DEFAULT_TEXTURE_REPOSITORY_FILENAME);
            StreamingBookRepository = Path.Combine(BuiltIn, COMMON_REPOSITORY_FOLDER, DEFAULT_BOOK_REPOSITORY_FILENAME);
            StreamingPageRepository = Path.Combine(BuiltIn, COMMON_REPOSITORY_FOLDER, DEFAULT_PAGE_REPOSITORY_FILENAME);
            StreamingTextureRepository = Path.Combine(BuiltIn, COMMON_REPOSITORY_FOLDER, DEFAULT_TEXTURE_REPOSITORY_FILENAME);
        }

        public readonly string Data;
        public readonly string BuiltIn;
        public readonly string SavedGamesPath;
        public readonly string UserPalettePath;
        public readonly string LocalBookRepository;
        public readonly string LocalPageRepository;
        public readonly string LocalSpriteRepository;
        public readonly string LocalStickerRepository;
        public readonly string LocalTextureRepository;
        public readonly string StreamingBookRepository;
        public readonly string StreamingPageRepository;
        public readonly string StreamingTextureRepository;
    }

    private static Paths Current => paths ??= new Paths();

    /// <summary>The writable data directory.</summary>
    public static string DataPath => Current.Data;

    /// <summary>The read-only data packaged with the application.</summary>
    public static string StreamingAssetsPath => Current.BuiltIn;

    public static string SavedGamesPath => Current.SavedGamesPath;
    public static string UserPalettePath => Current.UserPalettePath;
    public static string LocalBookRepository => Current.LocalBookRepository;
    public static string LocalPageRepository => Current.LocalPageRepository;
    public static string LocalSpriteRepository => Current.LocalSpriteRepository;
    public static string LocalStickerRepository => Current.LocalStickerRepository;
    public static string LocalTextureRepository => Current.LocalTextureRepository;
    public static string StreamingBookRepository => Current.StreamingBookRepository;
    public static string StreamingPageRepository => Current.StreamingPageRepository;
    public static string StreamingTextureRepository => Current.StreamingTextureRepository;

    /// <summary>The components joined with the platform's rules (a rooted component replaces what stands
    /// before it); no components give the empty string.</summary>
    public static string CombinePath(params string[] components)
    {
        if (components is null || components.Length == 0) return "";
        var parts = new string[components.Length];
        for (int i = 0; i < components.Length; i++) parts[i] = components[i] ?? "";
        return Path.Combine(parts);
    }

    public static string[] SplitPath(string path, StringSplitOptions options) =>
        (path ?? "").Split(Path.DirectorySeparatorChar, options);

    /// <summary>data / the joined components.</summary>
    public static string Local(params string[] components) => CombinePath([Current.Data, .. components ?? []]);

    /// <summary>built-in / the joined components.</summary>
    public static string InStreamingAssets(params string[] components) => CombinePath([Current.BuiltIn, .. components ?? []]);

    /// <summary>data / filename.</summary>
    public static string GetCacheLocation(string filename) => CombinePath(Current.Data, filename);

    /// <summary>
    /// The cache file of a web address: data / the address's path. Scheme, host, port and query do not take
    /// part. An address whose path could reach outside the data directory (dot segments, encoded dots or
    /// separators, characters no file name may hold) is refused with a log line and gives null.
    /// </summary>
    public static string? GetCacheLocationFromUrl(string url)
    {
        if (string.IsNullOrEmpty(url) || !Uri.TryCreate(url, UriKind.Absolute, out var uri))
        {
            DebugLog.LogWarning($"URLManager.GetCacheLocationFromUrl: refused \"{ForLog(url)}\": not an absolute address.");
            return null;
        }
        // The parsed address has resolved dot segments already; the text as written shows what was asked for.
        foreach (string written in WrittenPathSegments(uri.OriginalString))
        {
            if (!IsSafePathPiece(written, out string reason))
            {
                DebugLog.LogWarning($"URLManager.GetCacheLocationFromUrl: refused \"{ForLog(url)}\": {reason}.");
                return null;
            }
        }
        string data = Current.Data;
        string[] pieces = uri.AbsolutePath.Split('/', StringSplitOptions.RemoveEmptyEntries);
        foreach (string piece in pieces)
        {
            if (!IsSafePathPiece(piece, out string reason))
            {
                DebugLog.LogWarning($"URLManager.GetCacheLocationFromUrl: refused \"{ForLog(url)}\": {reason}.");
                return null;
            }
        }
        string result = pieces.Length == 0 ? data : CombinePath([data, .. pieces]);
        if (!IsInside(data, result))
        {
            DebugLog.LogWarning($"URLManager.GetCacheLocationFromUrl: refused \"{ForLog(url)}\": it leads out of the data directory.");
            return null;
        }
        return result;
    }

    /// <summary>The path without its last component; a path of fewer than two components stays as it is.</summary>
    public static string LevelUp(string path)
    {
        if (string.IsNullOrEmpty(path)) return path ?? "";
        string[] parts = SplitPath(path, StringSplitOptions.None);
        if (parts.Length < 2) return path;
        return string.Join(Path.DirectorySeparatorChar, parts, 0, parts.Length - 1);
    }

    /// <summary>The relative reference from <paramref name="relativeTo"/> to <paramref name="path"/>, both read as addresses.</summary>
    public static string GetRelativePath(string path, string relativeTo)
    {
        var from = ToUri(relativeTo);
        var to = ToUri(path);
        return Uri.UnescapeDataString(from.MakeRelativeUri(to).ToString());
    }

    /// <summary>The file name of the address's path; a relative address is read against a fixed base.</summary>
    public static string GetFileNameFromUrl(string url)
    {
        var uri = ToUri(url);
        return Path.GetFileName(uri.LocalPath);
    }

    /// <summary>True when the file name of <paramref name="me"/> without extension is prefix + the file name of
    /// <paramref name="name"/> without extension + suffix.</summary>
    public static bool FileNameMadeOf(string me, string prefix, string name, string suffix) =>
        string.Equals(Path.GetFileNameWithoutExtension(me ?? ""),
            (prefix ?? "") + Path.GetFileNameWithoutExtension(name ?? "") + (suffix ?? ""),
            StringComparison.Ordinal);

    /// <summary>Creates the directory and its parents.</summary>
    public static void CreatePath(string path) => Directory.CreateDirectory(path);

    /// <summary>Writes the bytes as the whole file, creating its folders; the old file is replaced in one rename.</summary>
    public static void BytesToFile(byte[] bytes, string path) => AtomicFile.WriteAllBytes(path, bytes ?? []);

    private static Uri ToUri(string address)
    {
        ArgumentNullException.ThrowIfNull(address);
        if (Uri.TryCreate(address, UriKind.Absolute, out var absolute)) return absolute;
        return new Uri(relativeBase, address);
    }

    // The path segments of an address as written: after the authority, before query and fragment, split at
    // both slashes (web addresses read a backslash as a slash).
    private static string[] WrittenPathSegments(string address)
    {
        string text = address ?? "";
        int end = text.IndexOfAny(['?', '#']);
        if (end >= 0) text = text[..end];
        int scheme = text.IndexOf("://", StringComparison.Ordinal);
        if (scheme >= 0)
        {
            text = text[(scheme + 3)..];
            int slash = text.IndexOfAny(['/', '\\']);
            text = slash >= 0 ? text[slash..] : "";
        }
        else
        {
            int colon = text.IndexOf(':');
            if (colon >= 0) text = text[(colon + 1)..];
        }
        return text.Split(['/', '\\'], StringSplitOptions.RemoveEmptyEntries);
    }

    private static bool IsSafePathPiece(string piece, out string reason)
    {
        string decoded;
        try
        {
            decoded = Uri.UnescapeDataString(piece);
        }
        catch (UriFormatException)
        {
            reason = "the path cannot be decoded";
            return false;
        }
        if (decoded is "." or ".." || piece is "." or "..")
        {
            reason = "the path holds a dot segment";
            return false;
        }
        // Checked on the decoded text too: a cache that later decodes its names must not find a separator there.
        foreach (string text in new[] { piece, decoded })
        {
            foreach (char c in text)
            {
                if (c == '/' || c == '\\')
                {
                    reason = "the path holds an encoded separator";
                    return false;
                }
                if (char.IsControl(c))
                {
                    reason = "the path holds control characters";
                    return false;
                }
            }
            if (text.AsSpan().IndexOfAny(Path.GetInvalidFileNameChars()) >= 0)
            {
                reason = "the path holds characters no file name may hold";
                return false;
            }
        }
        if (Path.IsPathRooted(piece))
        {
            reason = "the path holds a rooted component";
            return false;
        }
        reason = "";
        return true;
    }

    private static bool IsInside(string root, string candidate)
    {
        string fullRoot = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        string full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(candidate));
        var comparison = OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        if (string.Equals(fullRoot, full, comparison)) return true;
        return full.Length > fullRoot.Length && full.StartsWith(fullRoot, comparison)
            && (full[fullRoot.Length] == Path.DirectorySeparatorChar || full[fullRoot.Length] == Path.AltDirectorySeparatorChar);
    }

    // Addresses come from downloaded documents; keep a crafted one from forging log lines.
    private static string ForLog(string? text)
    {
        if (text is null) return "";
        var chars = text.ToCharArray();
        for (int i = 0; i < chars.Length; i++)
            if (char.IsControl(chars[i])) chars[i] = '?';
        return new string(chars);
    }
}
