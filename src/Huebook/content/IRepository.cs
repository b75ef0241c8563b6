namespace Huebook.Content;

/// <summary>Records of one kind by their 32-bit id.</summary>
public interface IRepository<T> where T : class, IHaveID<uint>
{
    void Init();
    void Refresh();
    void Add(T item);
    void Merge(T item, Predicate<T> match, RepositoryItemMergeDelegate<T> mergeHandler);
    T? Get(uint id);
    List<T> Get(IEnumerable<uint> ids);
    T? Find(Predicate<T> match);
    List<T> FindAll(Predicate<T> match);
}
