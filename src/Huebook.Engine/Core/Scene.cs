/*
 * Keeps an ordered list of parentless objects, which SceneObject and Transform update as objects
 * are created, reparented or moved. SceneManager destroys roots from a snapshot, because the list
 * can change during that loop. Handles come from a shared atomic counter, so scenes with equal
 * names still differ.
 */
namespace Huebook.Engine.Core;

/// <summary>A loaded scene: a set of root objects with a name and a build index.</summary>
public sealed class Scene
{
    internal readonly List<SceneObject> roots = new();
    private static int nextHandle;

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
        Handle = Interlocked.Increment(ref nextHandle);
    }

    public string Name { get; }
    public int BuildIndex { get; }
    public int Handle { get; }
    public bool IsLoaded { get; internal set; } = true;
    public int RootCount => roots.Count;

    public SceneObject[] GetRootObjects() => roots.ToArray();

    internal SceneObject[] RootsSnapshot() => roots.ToArray();

    internal void AddRoot(SceneObject o)
    {
        if (!roots.Contains(o)) roots.Add(o);
    }

    internal void RemoveRoot(SceneObject o) => roots.Remove(o);

    internal int IndexOfRoot(SceneObject o) => roots.IndexOf(o);

    internal void MoveRoot(SceneObject o, int index)
    {
        if (!roots.Remove(o)) return;
        // The object is already removed, so among three roots int.MaxValue clamps to 2, the last
        // slot.
        roots.Insert(System.Math.Clamp(index, 0, roots.Count), o);
    }

    public override string ToString() => $"{Name} (#{BuildIndex})";
}
