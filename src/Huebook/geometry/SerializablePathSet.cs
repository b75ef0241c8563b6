using System.Numerics;
using Huebook.Device;

namespace Huebook.Geometry;

/// <summary>The numbered library of all outlines of one picture. Built from a list, outline k gets ID k.</summary>
[Serializable]
public sealed class SerializablePathSet
{
    public List<SerializablePath> paths = new();

    [NonSerialized] private List<Vector2[]>? asList;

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
        var wanted = new HashSet<int>(ids);
        var result = new List<Vector2[]>();
        foreach (var p in paths ?? [])
            if (p != null && wanted.Contains(p.ID)) result.Add(p.Vertices);
        return result;
    }
}
