/*
 * Checks how MeshContourTree sorts flat lists of outlines into a nesting tree. Most tests build a
 * tree from axis-aligned squares and read levels and parents back through the small projections
 * Levels and Parents, while the last one builds it by hand with Add and AppendTo. An outline's ID
 * is its position in the input, so the expected arrays can be read as one entry per outline. Level
 * 0 is outermost and a parent of -1 means none.
 */
using System.Numerics;
using Huebook.Geometry;

namespace Huebook.Tests.Geometry;

public class MeshContourTreeTests
{
    private static Vector2[] Square(float x, float y, float size) =>
        [new(x, y), new(x + size, y), new(x + size, y + size), new(x, y + size)];

    private static int[] Levels(MeshContourTree t) => t.members.Select(m => m.Level).ToArray();
    private static int[] Parents(MeshContourTree t) => t.members.Select(m => m.Parent).ToArray();

    [Fact]
    public void One_outline_is_one_level_without_faces()
    {
        var t = new MeshContourTree([Square(0, 0, 1)]);
        Assert.Equal([0], Levels(t));
        Assert.Equal(1, t.Levels);
        Assert.Empty(t.GetInnerFaces());
    }

    /// <summary>
    /// Columns are name, outlines, levels, parents and inner faces. An inner face belongs to an
    /// outline on an odd level and lists that outline's children first, then the outline itself. In
    /// "islands in holes", hole 1 with islands 2 and 3 gives [2, 3, 1], and hole 4 with island 5
    /// gives [5, 4].
    /// </summary>
    public static TheoryData<string, Vector2[][], int[], int[], int[][]> Nestings => new()
    {
        { "square in square", [Square(0, 0, 10), Square(2, 2, 2)], [0, 1], [-1, 0], [[1]] },
        { "three nested", [Square(0, 0, 10), Square(1, 1, 8), Square(2, 2, 2)], [0, 1, 2], [-1, 0, 1], [[2, 1]] },
        {
            // outer 0, hole 1, islands 2 and 3 in the hole, hole 4 in island 2, island 5 in hole 4
            "islands in holes",
            [Square(0, 0, 100), Square(10, 10, 80), Square(20, 20, 30), Square(60, 60, 10), Square(25, 25, 20), Square(30, 30, 5)],
            [0, 1, 2, 2, 3, 4], [-1, 0, 1, 1, 2, 4], [[2, 3, 1], [5, 4]]
        },
        {
            "two squares with a hole each",
            [Square(0, 0, 10), Square(20, 0, 10), Square(2, 2, 2), Square(22, 2, 2)],
            [0, 0, 1, 1], [-1, -1, 0, 1], [[2], [3]]
        },
        {
            // the inner outline starts where the outer one does: the pair is never compared
            "same first point",
            [Square(0, 0, 10), [new(0, 0), new(5, 1), new(1, 5)]],
            [0, 0], [-1, -1], []
        },
    };

    [Theory]
    [MemberData(nameof(Nestings))]
    public void Nesting_levels_parents_and_faces(string name, Vector2[][] outlines, int[] levels, int[] parents, int[][] faces)
    {
        var t = new MeshContourTree(outlines);
        Assert.True(levels.SequenceEqual(Levels(t)), name);
        Assert.True(parents.SequenceEqual(Parents(t)), name);
        // Levels is a count, not the deepest index, hence the + 1.
        Assert.Equal(levels.Max() + 1, t.Levels);
        var got = t.GetInnerFaces();
        Assert.Equal(faces.Length, got.Count);
        for (int i = 0; i < faces.Length; i++) Assert.Equal(faces[i], got[i]);
        // Parent and child links are stored on both sides, so the parent found by ID must also
        // know the child.
        foreach (var m in t.members)
            if (m.Parent >= 0) Assert.True(t.FindById(m.Parent)!.HasChildren(m.ID), name);
    }

    [Fact]
    public void Lookups_and_text_form()
    {
        var t = new MeshContourTree([Square(0, 0, 10), Square(1, 1, 8), Square(2, 2, 2), Square(20, 20, 1)]);
        Assert.Equal([0, 3], t.FindByLevel(0).Select(m => m.ID));
        Assert.Equal([1], t.FindAllOdd().Select(m => m.ID));
        Assert.Equal([0, 2, 3], t.FindAllEven().Select(m => m.ID));
        Assert.Equal(1, t.FindParent(2)!.ID);
        Assert.Null(t.FindParent(0));
        Assert.Null(t.FindById(9));
        // Each root is preceded by an empty line, and the tabs before an ID equal its level.
        Assert.Equal("\n0\n\t1\n\t\t2\n\n3\n", t.ToString());
    }

    [Fact]
    public void Outlines_too_short_to_compare_keep_their_place()
    {
        // The null and the one-point outline still take IDs 1 and 2. Dropping them would shift the
        // last square from 3 to 1 and break the match between ID and input position.
        var t = new MeshContourTree([Square(0, 0, 10), null, [new(5, 5)], Square(2, 2, 2)]);
        Assert.Equal([0, 1, 2, 3], t.members.Select(m => m.ID));
        Assert.Equal([0, 0, 0, 1], Levels(t));
        Assert.Equal(0, t.members[3].Parent);
    }

    [Fact]
    public void Add_and_append_maintain_levels_and_children()
    {
        var t = new MeshContourTree();
        Assert.Equal(0, t.Levels);
        var a = t.Add(7, 0);
        var b = t.Add(9, 3);
        // The highest level given is 3, so the count is 4 even though levels 1 and 2 are empty.
        Assert.Equal(4, t.Levels);
        b.AppendTo(a);
        // Appending twice must not list 9 twice, and appending to null must leave the parent 7 in
        // place.
        b.AppendTo(a);
        b.AppendTo(null);
        Assert.Equal(7, b.Parent);
        Assert.Equal([9], a.Children);
        Assert.True(b.IsOdd);
        Assert.True(a.IsEven);
    }
}
