using Huebook.App;
using Huebook.Device;
using Huebook.Engine.Json;

namespace Huebook.Content;

/// <summary>
/// Brings a local repository file up to date with the built-in one before the copy step looks at it: a
/// local file that cannot be read is set aside (the built-in copy then takes its place), and built-in records
/// the local file lacks are added by id, so a new version's pictures reach an existing install. Records the
/// local file has keep every user state in them.
/// </summary>
public static class BuiltinRepositoryMerge
{
    public const string DAMAGED_SUFFIX = DamagedFile.SUFFIX;

    public static void Prepare<T>(string builtIn, string local) where T : class, IHaveID<uint>
    {
        if (!File.Exists(local)) return;
        RepositoryStorage<T> mine;
        try
        {
            mine = JSON.FromFile<RepositoryStorage<T>>(local) ?? throw new InvalidDataException("the file holds no repository");
        }
        catch (Exception e) when (e is JsonFormatException or InvalidDataException or IOException or UnauthorizedAccessException)
        {
            SetAside(local, e.Message);
            return;
        }
        if (builtIn.Contains("://", StringComparison.Ordinal) || !File.Exists(builtIn)) return;
        RepositoryStorage<T> shipped;
        try
        {
            shipped = JSON.FromFile<RepositoryStorage<T>>(builtIn);
        }
        catch (Exception e) when (e is JsonFormatException or InvalidDataException or IOException or UnauthorizedAccessException)
        {
            DebugLog.LogError($"BuiltinRepositoryMerge: the built-in repository \"{builtIn}\" cannot be read: {e.Message}");
            return;
        }
        int added = 0;
        foreach (var (id, record) in shipped)
        {
            if (mine.TryGetValue(id, out var existing))
            {
                if (existing is Book book && record is Book shippedBook) added += AddMissingPages(book, shippedBook);
                continue;
            }
            mine.Add(id, record);
            added++;
        }
        if (added == 0) return;
        try
        {
            JSON.ToFile(local, mine, false);
            DebugLog.Log($"BuiltinRepositoryMerge: {added} built-in records added to \"{local}\".");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DebugLog.LogError($"BuiltinRepositoryMerge: cannot write \"{local}\": {e.Message}");
        }
    }

    // A built-in book that gained pages in this version shows them; pages already listed keep their place.
    private static int AddMissingPages(Book mine, Book shipped)
    {
        int added = 0;
        foreach (uint page in shipped.pagesIDs)
        {
            if (mine.pagesIDs.Contains(page)) continue;
            mine.pagesIDs.Add(page);
            added++;
        }
        return added;
    }

    private static void SetAside(string local, string problem)
    {
        DebugLog.LogError($"BuiltinRepositoryMerge: \"{local}\" cannot be read ({problem}); the built-in copy takes its place.");
        DamagedFile.SetAside(local, "BuiltinRepositoryMerge");
    }
}
