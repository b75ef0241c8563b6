using Huebook.Device;
using Huebook.Engine.Json;

namespace Huebook.Content;

/// <summary>The shared logic of the five repositories.</summary>
public abstract class AbstractRepository<T> : IRepository<T> where T : class, IHaveID<uint>
{
    protected RepositoryStorage<T>? storage;

    public RepositoryStorage<T> Storage
    {
        get
        {
            if (storage is null) Init();
            return storage!;
        }
    }

    public int Count => Storage.Count;

    /// <summary>All records in ascending id order.</summary>
    public IEnumerable<T> Items => Storage.Values;

    public virtual void Init() => storage = new RepositoryStorage<T>();

    public virtual void Refresh() => throw new NotImplementedException($"{GetType().Name} cannot be refreshed.");

    /// <summary>Stores the record unless its id is taken; a taken id keeps the stored record and logs a warning.</summary>
    public virtual void Add(T item)
    {
        if (item is null)
        {
            DebugLog.LogWarning($"{typeof(T).FullName}: a null record was not added.");
            return;
        }
        var all = Storage;
        if (all.ContainsKey(item.ID))
        {
            DebugLog.LogWarningFormat("{0} with ID {1} already exists!", typeof(T).FullName, item.ID);
            return;
        }
        all.Add(item.ID, item);
    }

    /// <summary>Replaces the first record (ascending id) that matches with the merge of it and the item;
    /// adds the item when none matches.</summary>
    public void Merge(T item, Predicate<T> match, RepositoryItemMergeDelegate<T> mergeHandler)
    {
        ArgumentNullException.ThrowIfNull(match);
        ArgumentNullException.ThrowIfNull(mergeHandler);
        var found = Find(match);
        if (found is null)
        {
            Add(item);
            return;
        }
        // A merge that yields nothing keeps the stored record rather than leaving a hole under its id.
        Storage[found.ID] = mergeHandler(found, item) ?? found;
    }

    public T? Get(uint id) => Storage.TryGetValue(id, out var item) ? item : null;

    /// <summary>The records of those ids that exist, in the order of the ids.</summary>
    public List<T> Get(IEnumerable<uint> ids)
    {
        var result = new List<T>();
        if (ids is null) return result;
        var all = Storage;
        foreach (uint id in ids)
        {
            if (all.TryGetValue(id, out var item)) result.Add(item);
        }
        return result;
    }

    public T? Find(Predicate<T> match)
    {
        ArgumentNullException.ThrowIfNull(match);
        foreach (var item in Storage.Values)
        {
            if (match(item)) return item;
        }
        return null;
    }

    public List<T> FindAll(Predicate<T> match)
    {
        ArgumentNullException.ThrowIfNull(match);
        var result = new List<T>();
        foreach (var item in Storage.Values)
        {
            if (match(item)) result.Add(item);
        }
        return result;
    }

    public string ToJSON(bool beautify)
    {
        var all = Storage;
        try
        {
            return JsonObjectSerializer.ToJson(all, beautify);
        }
        finally
        {
            all.values.Clear();
        }
    }

    public virtual void FromFile(string path) => FromFile(path, false);

    /// <summary>
    /// Reads the records from a repository file. On any failure the repository keeps what it had. A missing
    /// file is reported only when it is required; a file that is there but cannot be read always is.
    /// </summary>
    public virtual void FromFile(string path, bool fileRequired)
    {
        if (!fileRequired && !File.Exists(path))
        {
            // The usual case for the sprite and sticker repositories: nothing to read, nothing to report.
            if (storage is null) Init();
            return;
        }
        try
        {
            var read = JSON.FromFile<RepositoryStorage<T>>(path);
            storage = read;
        }
        catch (Exception e)
        {
            if (fileRequired)
            {
                DebugLog.LogException(e);
            }
            else if (e is not (FileNotFoundException or DirectoryNotFoundException))
            {
                DebugLog.LogWarning($"{GetType().Name}.FromFile: cannot read \"{path}\" ({e.Message}); keeping {Count} records.");
            }
            if (storage is null) Init();
        }
    }
}
