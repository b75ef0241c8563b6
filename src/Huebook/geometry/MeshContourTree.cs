using System.Numerics;
using System.Text;
using Huebook.Device;

namespace Huebook.Geometry;

/// <summary>
/// Sorts non-crossing outlines into a nesting tree. A hole (odd level) together with the islands directly
/// inside it is one colourable face under the even-odd rule.
/// </summary>
public sealed class MeshContourTree
{
    private const float SamePointSquared = 1e-10f;

    /// <summary>One contour per input outline, in input order.</summary>
    public readonly List<MeshContour> members = new();

    /// <summary>Number of nesting levels: deepest level + 1.</summary>
    public int Levels { get; private set; }

    public MeshContourTree() { }

    /// <summary>
    /// Builds the tree. Only the first point of an outline is tested against the others, since outlines do
    /// not cross. Outlines with fewer than two points get a level-0 member (ids stay positions) but are
    /// never compared.
    /// </summary>
    public MeshContourTree(IReadOnlyList<Vector2[]?> outlines)
    {
        int n = outlines.Count;
        var inclusion = new bool[n, n];
        for (int i = 0; i < n; i++)
        {
            var ci = outlines[i];
            int depth = 0;
            if (ci == null || ci.Length < 2)
            {
                DebugLog.LogWarning($"MeshContourTree: outline {i} has fewer than two points and is left out of the nesting");
            }
            else
            {
                for (int j = 0; j < n; j++)
                {
                    var cj = outlines[j];
                    if (cj == null || cj.Length < 2) continue;
                    // never compares an outline with itself (or one starting the same way)
                    if (Same(ci[0], cj[0]) || Same(ci[1], cj[1])) continue;
                    if (Planimetry.IsPointInPolygon(ci[0], cj))
                    {
                        inclusion[i, j] = true;
                        depth++;
                    }
                }
            }
            Add(i, depth);
        }
        if (Levels < 2) return;
        for (int level = 1; level < Levels; level++)
        {
            var candidates = FindByLevel(level - 1);
            foreach (var member in FindByLevel(level))
            {
                foreach (var candidate in candidates)
                {
                    if (!inclusion[member.ID, candidate.ID]) continue;
                    member.AppendTo(candidate);
                    break;
                }
            }
        }
    }

    private static bool Same(Vector2 a, Vector2 b) => Vector2.DistanceSquared(a, b) < SamePointSquared;

    public MeshContour Add(int id, int level)
    {
        var contour = new MeshContour(this, id, level);
        members.Add(contour);
        Levels = Math.Max(Levels, level + 1);
        return contour;
    }

    public MeshContour? FindById(int id)
    {
        foreach (var m in members) if (m.ID == id) return m;
        return null;
    }

    public List<MeshContour> FindByLevel(int level) => members.FindAll(m => m.Level == level);

    /// <summary>The first member whose children include <paramref name="children"/>.</summary>
    public MeshContour? FindParent(int children)
    {
        foreach (var m in members) if (m.HasChildren(children)) return m;
        return null;
    }

    public List<MeshContour> FindAllOdd() => members.FindAll(m => m.IsOdd);
    public List<MeshContour> FindAllEven() => members.FindAll(m => m.IsEven);

    /// <summary>For each odd-level member in order: its children's ids, then its own id.</summary>
    public List<List<int>> GetInnerFaces()
    {
        var faces = new List<List<int>>();
        foreach (var m in members)
        {
            if (!m.IsOdd) continue;
            var face = new List<int>(m.Children) { m.ID };
            faces.Add(face);
        }
        return faces;
    }

    public override string ToString()
    {
        var sb = new StringBuilder();
        foreach (var m in members)
        {
            if (m.Level != 0) continue;
            m.Write(sb, 0);
            sb.Append('\n');
        }
        return sb.ToString();
    }
}
