using System.Text;

namespace Huebook.Geometry;

/// <summary>One outline in a <see cref="MeshContourTree"/>: its nesting depth, parent and direct children.</summary>
public sealed class MeshContour
{
    private readonly List<int> children = new();

    /// <summary>The tree this contour belongs to (not owned).</summary>
    public readonly MeshContourTree graph;

    public MeshContour(MeshContourTree graph, int id) : this(graph, id, 0) { }

    public MeshContour(MeshContourTree graph, int id, int level)
    {
        this.graph = graph;
        ID = id;
        Level = level;
    }

    /// <summary>Position of the outline in the input list.</summary>
    public int ID { get; }

    /// <summary>Number of other outlines that contain this one.</summary>
    public int Level { get; }

    /// <summary>Id of the enclosing outline one level up; -1 when none.</summary>
    public int Parent { get; private set; } = -1;

    /// <summary>Ids of the outlines directly inside this one, each once, in the order they were added.</summary>
    public IReadOnlyList<int> Children => children;

    public bool IsEven => Level % 2 == 0;
    public bool IsOdd => !IsEven;

    public bool HasChildren(int id) => children.Contains(id);

    /// <summary>Makes this contour a child of <paramref name="parent"/>; with no parent nothing happens.</summary>
    public void AppendTo(MeshContour? parent)
    {
        if (parent == null) return;
        Parent = parent.ID;
        if (!parent.children.Contains(ID)) parent.children.Add(ID);
    }

    /// <summary>A line break, <see cref="Level"/> tabs, the id, then each child's text.</summary>
    public override string ToString()
    {
        var sb = new StringBuilder();
        Write(sb, 0);
        return sb.ToString();
    }

    internal void Write(StringBuilder sb, int depth)
    {
        sb.Append('\n').Append('\t', Level).Append(ID);
        // a malformed tree could name itself among its descendants; the depth cap keeps that finite
        if (depth > graph.members.Count) return;
        foreach (int child in children)
            graph.FindById(child)?.Write(sb, depth + 1);
    }
}
