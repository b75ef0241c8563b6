using System.Numerics;
using Huebook.Device;

namespace Huebook.Geometry;

/// <summary>The numbered library of all outlines of one picture. Built from a list, outline k gets ID k.</summary>
[Serializable]
public sealed class SerializablePathSet
{
    public List<SerializablePath> paths = new();

    [NonSerialized] private List<Vector2[]>? asList;
    // (ID, position) of every path, sorted; a region asks for its few outlines without a scan of the whole set.
    [NonSerialized] private (int id, int position)[]? byId;
    [NonSerialized] private List<SerializablePath>? indexedPaths;
    [NonSerialized] private int indexedCount;

    public SerializablePathSet() { }

    public SerializablePathSet(IEnumerable<Vector2[]> outlines)
    {
        int id = 0;
        foreach (var o in outlines) paths.Add(new SerializablePath(id++, o ?? []));
    }

    public static implicit operator SerializablePathSet(List<Vector2[]> outlines) => new(outlines);

    public static implicit operator List<Vector2[]>(SerializablePathSet set) => set.AsList;

    /// <summary>
    /// The point arrays of all paths in list order, built on first request and reused; later changes to
    /// <see cref="paths"/> are not reflected.
    /// </summary>
    public List<Vector2[]> AsList => asList ??= (paths ?? []).Select(p => p?.Vertices ?? []).ToList();

    /// <summary>The point array of the path at list position <paramref name="id"/>; absent (and logged) when there is none.</summary>
    public Vector2[]? GetPath(int id)
    {
        var list = paths ?? [];
        if ((uint)id < (uint)list.Count && list[id] != null) return list[id].Vertices;
        DebugLog.LogWarning($"SerializablePathSet: no path at position {id} of {list.Count}");
        return null;
    }

    /// <summary>
    /// The point arrays of all paths whose ID occurs in <paramref name="ids"/>, in path-set order, each
    /// once; ids that match no path are ignored.
    /// </summary>
    public List<Vector2[]> GetPaths(IEnumerable<int> ids)
    {
        var index = IndexById();
        var positions = new List<int>(4);
        foreach (int id in ids)
        {
            int at = FirstOf(index, id);
            for (; at < index.Length && index[at].id == id; at++)
                if (!positions.Contains(index[at].position)) positions.Add(index[at].position);
        }
        positions.Sort();
        var result = new List<Vector2[]>(positions.Count);
        foreach (int position in positions) result.Add(paths[position].Vertices);
        return result;
    }

    private (int id, int position)[] IndexById()
    {
        // Rebuilt when the list was replaced or grew, which the record readers and authoring tools do.
        if (byId is not null && ReferenceEquals(indexedPaths, paths) && indexedCount == (paths?.Count ?? 0)) return byId;
        var list = paths ?? [];
        var index = new List<(int id, int position)>(list.Count);
        for (int i = 0; i < list.Count; i++)
            if (list[i] != null) index.Add((list[i].ID, i));
        index.Sort();
        indexedPaths = paths;
        indexedCount = list.Count;
        return byId = index.ToArray();
    }

    private static int FirstOf((int id, int position)[] index, int id)
    {
        int lo = 0, hi = index.Length;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (index[mid].id < id) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }
}
