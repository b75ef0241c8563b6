using Huebook.Engine.Physics2D;

namespace Huebook.Coloring;

/// <summary>The numbered regions of a picture by collider, by number and by id.</summary>
public sealed class ImageRegionsIndex<T> where T : class, IRegion, IRegionWithNumber
{
    private static readonly IReadOnlyList<T> none = Array.Empty<T>();

    private readonly Dictionary<Collider2D, T> byCollider = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, List<T>> byColor = new();
    private readonly Dictionary<int, T> byID = new();

    public IReadOnlyDictionary<Collider2D, T> ByCollider => byCollider;

    /// <summary>Target material to its regions, in the order they were added.</summary>
    public IReadOnlyDictionary<int, List<T>> ByColor => byColor;

    public IReadOnlyDictionary<int, T> ByID => byID;

    /// <summary>Adds the region under its id, collider and number; an id or collider already present is refused.</summary>
    public void AddRegion(T region)
    {
        ArgumentNullException.ThrowIfNull(region);
        int id = (int)region.ID;
        var collider = region.Collider;
        if (byID.ContainsKey(id)) throw new ArgumentException($"The index already holds a region with id {id}.", nameof(region));
        if (byCollider.ContainsKey(collider)) throw new ArgumentException($"The index already holds the collider of region {id}.", nameof(region));
        byID.Add(id, region);
        byCollider.Add(collider, region);
        if (!byColor.TryGetValue(region.TargetMaterial, out var list))
        {
            list = new List<T>();
            byColor.Add(region.TargetMaterial, list);
        }
        list.Add(region);
    }

    public bool TryToGetByID(int id, out T? region) => byID.TryGetValue(id, out region);

    public IReadOnlyList<T> GetAllByColor(int color) => byColor.TryGetValue(color, out var list) ? list : none;

    /// <summary>The first unfinished region of the number, in the order added, or null.</summary>
    public T? GetNextUncolored(int color)
    {
        if (!byColor.TryGetValue(color, out var list)) return null;
        foreach (var region in list)
            if (!region.Finished) return region;
        return null;
    }

    public void Clear()
    {
        byCollider.Clear();
        byColor.Clear();
        byID.Clear();
    }
}
