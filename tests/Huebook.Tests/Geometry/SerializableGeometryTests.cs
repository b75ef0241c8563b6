/*
 * Guards the stored form of meshes and outlines and its conversion to the types used at run time.
 * The mesh tests convert records with ToMeshData and read both the result and the log, because
 * damaged data is reported there rather than thrown. The path tests cover the implicit
 * conversions, the cached views and the lookup by ID. Several checks compare references, since
 * records and their views share arrays instead of copying them.
 */
using System.Numerics;
using System.Reflection;
using Huebook.Engine.Core;
using Huebook.Geometry;
using Huebook.Pictures.Geometry;

namespace Huebook.Tests.Geometry;

public class SerializableGeometryTests
{
    // Stored picture assets depend on these exact names, in this order.
    [Theory]
    [InlineData(typeof(SerializableMesh), new[] { "Vertices", "triangles", "subMeshes", "uv" })]
    [InlineData(typeof(SerializablePath), new[] { "ID", "vertices" })]
    [InlineData(typeof(SerializablePathSet), new[] { "paths" })]
    public void Stored_fields_keep_their_names_and_order(Type type, string[] names)
    {
        Assert.NotNull(type.GetCustomAttribute<SerializableAttribute>());
        // Reflection promises no order for fields, so they are sorted by metadata token, which
        // follows the order of declaration.
        var fields = type.GetFields(BindingFlags.Public | BindingFlags.Instance).OrderBy(f => f.MetadataToken).Select(f => f.Name);
        Assert.Equal(names, fields);
        // Private fields may hold only working state, so each one must be marked to stay out of
        // the stored data.
        Assert.All(type.GetFields(BindingFlags.NonPublic | BindingFlags.Instance), f => Assert.NotNull(f.GetCustomAttribute<NonSerializedAttribute>()));
    }

    /// <summary>
    /// Listens to the static log event only while the action runs. The finally block removes the
    /// handler even when the action throws, so later messages do not reach this list.
    /// </summary>
    private static List<string> CaptureLog(Action act)
    {
        var lines = new List<string>();
        void OnLog(LogLevel l, string m) => lines.Add($"{l}: {m}");
        Log.MessageLogged += OnLog;
        try { act(); }
        finally { Log.MessageLogged -= OnLog; }
        return lines;
    }

    [Fact]
    public void Submeshes_round_trip_through_the_record()
    {
        var mesh = new MeshData
        {
            Vertices = [new(0, 0, 0), new(1, 0, 0), new(1, 1, 0), new(0, 1, 0)],
            Uv = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)],
        };
        mesh.SetTriangles([0, 1, 2, 0, 2, 3], 0);
        mesh.SetTriangles([3, 2, 1], 1);

        var stored = new SerializableMesh(mesh);
        // The record joins the indices of all submeshes into one array and keeps a count for each:
        // the first 6 belong to submesh 0, the next 3 to submesh 1.
        Assert.Equal([6, 3], stored.subMeshes);
        Assert.Equal([0, 1, 2, 0, 2, 3, 3, 2, 1], stored.triangles);

        MeshData back = default!;
        var log = CaptureLog(() => back = stored.ToMeshData());
        Assert.Empty(log);
        Assert.Equal(2, back.SubMeshCount);
        Assert.Equal([0, 1, 2, 0, 2, 3], back.GetTriangles(0));
        Assert.Equal([3, 2, 1], back.GetTriangles(1));
        Assert.Equal(mesh.Vertices, back.Vertices);
        Assert.Equal(mesh.Uv, back.Uv);
        // Each conversion builds a new mesh object, even where the arrays inside are shared.
        Assert.NotSame(back, stored.ToMeshData());
    }

    // A picture of 20,000 regions kept each region's geometry twice: once in its record, once in its mesh.
    [Fact]
    public void A_sound_record_lends_its_arrays_to_the_mesh_and_a_damaged_one_gets_a_repaired_copy()
    {
        var stored = new SerializableMesh
        {
            Vertices = [new(0, 0, 0), new(1, 0, 0), new(1, 1, 0)],
            uv = [new(0, 0), new(1, 0), new(1, 1)],
            triangles = [0, 1, 2],
            subMeshes = [3],
        };
        var mesh = stored.ToMeshData();
        // Sharing means that a write to an array of the mesh also changes the record. The index
        // array can be lent too, because one submesh covers all of it.
        Assert.Same(stored.Vertices, mesh.Vertices);
        Assert.Same(stored.uv, mesh.Uv);
        Assert.Same(stored.triangles, mesh.GetTriangles(0));

        // Index 7 has no vertex among the three, so the second triangle is dropped whole. The
        // repair must go into a copy: the record still holds all six indices afterwards.
        stored.triangles = [0, 1, 2, 0, 2, 7];
        stored.subMeshes = [6];
        var log = CaptureLog(() => mesh = stored.ToMeshData());
        Assert.Equal([0, 1, 2], mesh.GetTriangles(0));
        Assert.Equal([0, 1, 2, 0, 2, 7], stored.triangles);
        Assert.Single(log);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Missing_uvs_are_recreated_at_one_sixth_with_one_warning_per_conversion(bool empty)
    {
        // The empty flag chooses between an empty array and null; both count as missing.
        var stored = new SerializableMesh
        {
            Vertices = [new(6, 12, 0), new(-3, 0, 0), new(0, 3, 0)],
            triangles = [0, 1, 2],
            subMeshes = [3],
            uv = empty ? [] : null,
        };
        MeshData a = default!;
        var log = CaptureLog(() => { a = stored.ToMeshData(); stored.ToMeshData(); });
        // The second conversion warns again, so the recreated UVs are not kept in the record. Each
        // is the vertex x and y divided by 6: (6, 12) becomes (1, 2).
        Assert.Equal(2, log.Count(l => l == "Warning: UVs recreated!"));
        Assert.Equal([new(1, 2), new(-0.5f, 0), new(0, 0.5f)], a.Uv);
    }

    [Fact]
    public void Damaged_index_data_is_logged_and_left_out()
    {
        // The counts claim 15 indices but only 8 exist. Submesh 0 takes the first 6 and loses the
        // triangle that names vertex 7. Submesh 1 asks for 9 where 2 remain, so it comes out empty
        // but keeps its place.
        var stored = new SerializableMesh
        {
            Vertices = [new(0, 0, 0), new(1, 0, 0), new(0, 1, 0)],
            triangles = [0, 1, 2, 0, 1, 7, 2, 1],
            subMeshes = [6, 9],
            uv = [new(0, 0), new(1, 0), new(0, 1)],
        };
        MeshData mesh = default!;
        var log = CaptureLog(() => mesh = stored.ToMeshData());
        Assert.Equal([0, 1, 2], mesh.GetTriangles(0));
        Assert.Empty(mesh.GetTriangles(1));
        Assert.Contains(log, l => l.StartsWith("Error") && l.Contains("missing vertices"));
        Assert.Contains(log, l => l.StartsWith("Error") && l.Contains("submesh 1"));
    }

    [Fact]
    public void Path_set_numbers_outlines_by_position_and_caches_its_views()
    {
        Vector2[] a = [new(0, 0), new(1, 0), new(0, 1)], b = [new(5, 5)], c = [new(2, 2), new(3, 3)];
        // The implicit conversion gives each outline its list position as ID and keeps the array
        // itself, not a copy.
        SerializablePathSet set = new List<Vector2[]> { a, b, c };
        Assert.Equal([0, 1, 2], set.paths.Select(p => p.ID));
        Assert.Same(a, set.paths[0].vertices);
        Assert.Same(b, set.GetPath(1));
        Assert.Null(set.GetPath(3));

        List<Vector2[]> view = set;
        Assert.Same(view, set.AsList);
        set.paths.Add(new SerializablePath(3, []));
        // The view was built with three outlines and is cached, so a path added afterwards does
        // not show in it.
        Assert.Equal(3, set.AsList.Count);

        var path = set.paths[0];
        Assert.Same(path.AsList, path.AsList);
        Assert.Equal(a, path.AsList);
        Vector2[] arr = path;
        Assert.Same(a, arr);
    }

    [Fact]
    public void GetPaths_follows_path_set_order_once_per_path()
    {
        var set = new SerializablePathSet();
        foreach (int id in new[] { 5, 1, 2, 9 }) set.paths.Add(new SerializablePath(id, [new(id, id)]));
        // A repeated ID yields its path once, and 42, which no path has, is skipped without an
        // error.
        var got = set.GetPaths([5, 2, 2, 42]);
        Assert.Equal([new Vector2(5, 5), new Vector2(2, 2)], got.Select(p => p[0]));
    }

    [Fact]
    public void GetPaths_finds_every_path_of_an_id_and_paths_added_after_a_lookup()
    {
        var set = new SerializablePathSet();
        foreach (var (id, x) in new[] { (7, 0f), (3, 1f), (7, 2f), (1, 3f) }) set.paths.Add(new SerializablePath(id, [new(x, 0)]));
        // The request names 1 first, yet both paths with ID 7 come before it, because the order of
        // the set decides.
        Assert.Equal([0f, 2f, 3f], set.GetPaths([1, 7]).Select(p => p[0].X));

        // The lookup above may have left an index behind. Both an added path and a replaced list
        // must be seen by the next call, so such an index has to notice either change.
        set.paths.Add(new SerializablePath(4, [new(4, 0)]));
        Assert.Equal([1f, 4f], set.GetPaths([4, 3]).Select(p => p[0].X));
        set.paths = [new SerializablePath(4, [new(9, 0)])];
        Assert.Equal([9f], set.GetPaths([4, 7]).Select(p => p[0].X));
    }

    [Fact]
    public void UV_scale_and_rebuild()
    {
        var mesh = new MeshData { Vertices = [new(-1, 2, 0), new(3, 2, 0), new(0, 2, 0)] };
        // The scale is the extent of the vertices: x runs from -1 to 3, which gives 4, and y is
        // the same everywhere, which gives 0. A mesh without vertices gets one instead.
        Assert.Equal(new Vector2(4, 0), MeshUtils.GetUVScale(mesh));
        Assert.Equal(Vector2.One, MeshUtils.GetUVScale(new MeshData()));
        // Each UV is the vertex x and y times the scale, so (3, 2) becomes (6, -2).
        MeshUtils.RebuildUVs(mesh, new Vector2(2, -1));
        Assert.Equal([new(-2, -2), new(6, -2), new(0, -2)], mesh.Uv);
    }
}
