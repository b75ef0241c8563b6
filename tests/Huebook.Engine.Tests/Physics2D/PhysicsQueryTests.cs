/*
 * Tests the 2D physics queries: points, circles, rays, and 3D rays against the picture plane. Each
 * test runs with its own HeadlessHost, and a collider takes part in queries once it is added to a
 * scene object, with no separate step to register it. Square and Polygon build most shapes, and
 * Names turns results into sorted names so that they can be compared without regard to query
 * order. The largest test compares the scene-wide queries with asking each collider directly.
 */
using System.Numerics;
using Huebook.Engine.Core;
using Huebook.Engine.Hosts;
using Huebook.Engine.Physics2D;

namespace Huebook.Engine.Tests.Physics;

using Physics2D = Huebook.Engine.Physics2D.Physics2D;

public sealed class PhysicsQueryTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Here half is half the side length, and the corners run round the square from the lowest x
    /// and y. Square(5, 5, 2) covers 3 to 7 on both axes.
    /// </summary>
    private static Vector2[] Square(float cx, float cy, float half) =>
        new[] { new Vector2(cx - half, cy - half), new Vector2(cx + half, cy - half), new Vector2(cx + half, cy + half), new Vector2(cx - half, cy + half) };

    /// <summary>
    /// Each outline becomes one path of the same collider, so nested squares can form holes and
    /// islands.
    /// </summary>
    private static PolygonCollider2D Polygon(string name, params Vector2[][] outlines)
    {
        var c = new SceneObject(name).AddComponent<PolygonCollider2D>();
        c.SetPaths(outlines);
        return c;
    }

    private static string[] Names(IEnumerable<Collider2D> colliders) => colliders.Select(c => c.Name).OrderBy(n => n, StringComparer.Ordinal).ToArray();

    [Fact]
    public void Circle_overlap_fills_a_small_buffer_without_overflowing_and_the_all_variant_finds_every_collider()
    {
        // The remainder picks the column and the quotient the row, giving 25 separate squares 0.08
        // wide at steps of 0.1. Their centres run from 0 to 0.4, so the circle of radius 1 round
        // (0.2, 0.2) reaches them all.
        for (int i = 0; i < 25; i++) Polygon($"r{i}", Square(i % 5 * 0.1f, i / 5 * 0.1f, 0.04f));
        var buffer = new Collider2D[16];

        int n = Physics2D.OverlapCircleNonAlloc(new Vector2(0.2f, 0.2f), 1f, buffer);

        Assert.Equal(16, n);
        // Rules out one collider filling several slots.
        Assert.Equal(16, buffer.Distinct().Count());
        Assert.All(buffer, c => Assert.NotNull(c));
        Assert.Equal(25, Physics2D.OverlapCircleAll(new Vector2(0.2f, 0.2f), 1f).Length);
        Assert.Equal(0, Physics2D.OverlapCircleNonAlloc(new Vector2(0.2f, 0.2f), 1f, Array.Empty<Collider2D>()));
    }

    [Theory]
    [InlineData(0.5f, 0.5f, 0f, true)]      // centre inside
    [InlineData(8f, 8f, 4.2f, false)]       // box overlaps, hypotenuse 4.24 away
    [InlineData(8f, 8f, 4.3f, true)]
    [InlineData(-1f, 5f, 0.99f, false)]     // left of the vertical edge
    [InlineData(-1f, 5f, 1f, true)]         // touching counts
    [InlineData(5f, 5f, 100f, true)]        // disc swallowing the shape
    public void Circle_overlap_is_exact_against_the_outline(float x, float y, float radius, bool expected)
    {
        // The slanted edge lies on x + y = 10, so (8, 8) is (16 - 10) / √2 = 4.243 away from it.
        // That point is inside the triangle's bounding box, so a test against the box alone would
        // wrongly report a hit at radius 4.2.
        Polygon("tri", new[] { new Vector2(0, 0), new Vector2(10, 0), new Vector2(0, 10) });

        Assert.Equal(expected, Physics2D.OverlapCircle(new Vector2(x, y), radius) is not null);
    }

    [Theory]
    [InlineData(1f, 1f, 0f, true)]     // in the outer ring
    [InlineData(3.5f, 5f, 0f, false)]  // in the hole
    [InlineData(5f, 5f, 0f, true)]     // on the island inside the hole
    [InlineData(11f, 5f, 0f, false)]   // outside
    [InlineData(5f, 3.5f, 0.4f, false)] // disc inside the hole, clear of both edges
    [InlineData(5f, 3.5f, 0.6f, true)]
    public void Outlines_combine_by_the_even_odd_rule(float x, float y, float radius, bool expected)
    {
        // The squares span 0 to 10, 3 to 7 and 4 to 6. The point (3.5, 5) is inside two of them,
        // an even count, and so in the hole; (5, 5) is inside three and so solid. From (5, 3.5)
        // the edges at y = 3 and y = 4 are both 0.5 away, which separates radius 0.4 from 0.6.
        var c = Polygon("ring", Square(5, 5, 5), Square(5, 5, 2), Square(5, 5, 1));
        var p = new Vector2(x, y);

        // A radius of 0 in the test data selects the point query instead of a circle.
        Assert.Equal(expected, (radius == 0 ? Physics2D.OverlapPoint(p) : Physics2D.OverlapCircle(p, radius)) == c);
        if (radius == 0) Assert.Equal(expected, c.OverlapPoint(p));
    }

    [Fact]
    public void Outlines_are_copied_in_and_out_so_outside_changes_to_an_array_do_not_move_the_hit_area()
    {
        var c = new SceneObject("r").AddComponent<PolygonCollider2D>();
        // Path 0 stays empty while path 1 gets the square, so the hit below shows that an empty
        // path does not hide a later one.
        c.PathCount = 2;
        var outline = Square(0, 0, 1);
        c.SetPath(1, outline);
        Assert.Same(c, Physics2D.OverlapPoint(Vector2.Zero));

        // Changes the array that was passed in, then one that was handed out, so sharing in either
        // direction would move the outline.
        outline[0] = outline[1] = outline[2] = outline[3] = new Vector2(50, 50);
        c.GetPath(1)[0] = new Vector2(50, 50);

        Assert.Same(c, Physics2D.OverlapPoint(Vector2.Zero));
        Assert.Empty(c.GetPath(0));
        // Points acts on path 0, which is still empty. Setting it below fills that path and leaves
        // path 1 alone, hence 2 paths and 4 + 4 points.
        Assert.Empty(c.Points);
        c.Points = Square(10, 0, 1);
        Assert.Equal((2, 8), (c.PathCount, c.TotalPointCount));
        Assert.Same(c, Physics2D.OverlapPoint(new Vector2(10, 0)));
        Assert.Throws<ArgumentOutOfRangeException>(() => c.SetPath(2, outline));
    }

    [Fact]
    public void Outlines_follow_the_transform_of_the_object_and_its_parents()
    {
        var parent = new SceneObject("picture");
        parent.Transform.LocalPosition = new Vector3(100, 0, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        var region = new SceneObject("region", parent.Transform).AddComponent<PolygonCollider2D>();
        region.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        region.Points = new[] { new Vector2(0, 0), new Vector2(2, 0), new Vector2(2, 1), new Vector2(0, 1) };

        // Local (1.5, 0.5) turns to (-0.5, 1.5), scales to (-1, 3) and moves to (99, 3).
        Assert.Same(region, Physics2D.OverlapPoint(new Vector2(99, 3)));
        // This is where local (1.5, 0.5) would land if the rotation were ignored: scaled to (3,
        // 1), then moved by 100.
        Assert.Null(Physics2D.OverlapPoint(new Vector2(103, 1)));
        var b = region.Bounds;
        // The local box of 2 by 1 turns to x from -1 to 0 and y from 0 to 2, doubles, and moves to
        // 98..100 by 0..4. The tolerance absorbs rounding in the rotation.
        Assert.Equal(new[] { 98f, 0f, 100f, 4f }, new[] { b.XMin, b.YMin, b.XMax, b.YMax }, (x, y) => MathF.Abs(x - y) < 1e-4f);

        // Only the parent moves, 150 to the left, so the hit has to shift from 99 to -51 without
        // any call on the collider.
        parent.Transform.LocalPosition = new Vector3(-50, 0, 0);
        Assert.Null(Physics2D.OverlapPoint(new Vector2(99, 3)));
        Assert.Same(region, Physics2D.OverlapPoint(new Vector2(-51, 3)));
    }

    [Theory]
    [InlineData(Physics2D.AllLayers, new[] { "a0", "b3", "c8" })]
    [InlineData(1 << 3, new[] { "b3" })]
    [InlineData((1 << 0) | (1 << 8), new[] { "a0", "c8" })]
    [InlineData(0, new string[0])]
    public void Layer_masks_select_colliders_by_their_object_layer(int mask, string[] expected)
    {
        // All three squares lie in the same place, so the mask alone decides which are found; each
        // name ends in its layer number.
        foreach (var (name, layer) in new[] { ("a0", 0), ("b3", 3), ("c8", 8) })
        {
            var c = Polygon(name, Square(0, 0, 1));
            c.SceneObject.Layer = layer;
        }

        Assert.Equal(expected, Names(Physics2D.OverlapCircleAll(Vector2.Zero, 0.5f, mask)));
        Assert.Equal(expected, Names(Physics2D.OverlapPointAll(Vector2.Zero, mask)));
        Assert.Equal(expected, Names(Physics2D.RaycastAll(new Vector2(-5, 0), Vector2.UnitX, 10f, mask).Select(h => h.Collider!)));
    }

    [Fact]
    public void Layer_mask_helper_builds_bits_and_a_layer_change_applies_to_the_next_query()
    {
        Assert.Equal((1 << 2) | (1 << 5), LayerMask.GetMask(2, 5));
        // A mask is an int with 32 bits, one for each layer from 0 to 31, so 32 is the first to be
        // refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => LayerMask.GetMask(32));
        var c = Polygon("r", Square(0, 0, 1));
        Assert.Same(c, Physics2D.OverlapPoint(Vector2.Zero, LayerMask.GetMask(0)));

        c.SceneObject.Layer = 5;

        Assert.Null(Physics2D.OverlapPoint(Vector2.Zero, LayerMask.GetMask(0)));
        Assert.Same(c, Physics2D.OverlapPoint(Vector2.Zero, LayerMask.GetMask(5)));
    }

    public static TheoryData<string> Removals => new() { "disable", "deactivate", "destroy", "destroy in frame", "deactivate parent" };

    [Theory]
    [MemberData(nameof(Removals))]
    public void Disabled_deactivated_and_destroyed_colliders_are_not_found(string how)
    {
        var parent = new SceneObject("parent");
        var c = new SceneObject("r", parent.Transform).AddComponent<PolygonCollider2D>();
        c.Points = Square(0, 0, 1);
        var other = Polygon("other", Square(10, 0, 1));
        // Proves the collider can be found at first, so that the null after the switch is due to
        // the removal.
        Assert.Same(c, Physics2D.OverlapPoint(Vector2.Zero));

        switch (how)
        {
            case "disable": c.Enabled = false; break;
            case "deactivate": c.SceneObject.SetActive(false); break;
            case "destroy": EngineObject.Destroy(c.SceneObject); break;
            case "deactivate parent": parent.SetActive(false); break;
            case "destroy in frame":
                // Here the target is destroyed from inside Update, in the middle of a frame, and
                // must be gone once RunFrame returns.
                var killer = other.SceneObject.AddComponent<Killer>();
                killer.Target = c.SceneObject;
                host.RunFrame();
                break;
        }

        Assert.Null(Physics2D.OverlapPoint(Vector2.Zero));
        // From x = -5 a length of 8 ends at x = 3, short of the other square, whose left edge is
        // at 9.
        Assert.Empty(Physics2D.RaycastAll(new Vector2(-5, 0), Vector2.UnitX, 8f));
        Assert.Same(other, Physics2D.OverlapPoint(new Vector2(10, 0)));
        Assert.Equal(1, Physics2D.ColliderCount);

        // Disabling and deactivating can be undone, and the collider must then be found again; the
        // destroyed cases return early.
        if (how == "disable") c.Enabled = true;
        else if (how == "deactivate") c.SceneObject.SetActive(true);
        else if (how == "deactivate parent") parent.SetActive(true);
        else return;
        Assert.Same(c, Physics2D.OverlapPoint(Vector2.Zero));
    }

    private sealed class Killer : Component
    {
        public SceneObject? Target;
        protected internal override void Update() => Destroy(Target);
    }

    [Fact]
    public void Moved_and_reshaped_colliders_are_found_at_their_new_place_only()
    {
        // Enough neighbours that the grid has a cell size to keep.
        for (int i = 0; i < 50; i++) Polygon($"n{i}", Square(i * 3, 50, 1));
        var c = Polygon("mover", Square(0, 0, 1));
        Assert.Same(c, Physics2D.OverlapPoint(Vector2.Zero));

        // Only the transform changes, so the next query has to notice the move by itself.
        c.Transform.Position = new Vector3(1000, -1000, 0);
        Assert.Null(Physics2D.OverlapPoint(Vector2.Zero));
        Assert.Same(c, Physics2D.OverlapPoint(new Vector2(1000, -1000)));
        // No length is given, so the default must cover at least the 999 units up to the square's
        // lower edge at y = -1001.
        Assert.Same(c, Physics2D.Raycast(new Vector2(1000, -2000), Vector2.UnitY).Collider);

        // Paths are in local coordinates: a square round (5, 5) on an object at (1000, -1000) ends
        // up round (1005, -995).
        c.SetPath(0, Square(5, 5, 1));
        Assert.Null(Physics2D.OverlapPoint(new Vector2(1000, -1000)));
        Assert.Same(c, Physics2D.OverlapPoint(new Vector2(1005, -995)));

        c.PathCount = 0;
        Assert.Null(Physics2D.OverlapCircle(new Vector2(1005, -995), 3f));
    }

    [Fact]
    public void A_clone_is_indexed_on_its_own_and_moves_independently_of_its_template_and_original()
    {
        // A template takes no part in queries itself, so nothing is found at zero until it is
        // instantiated.
        var template = SceneObject.CreateTemplate("region");
        template.AddComponent<PolygonCollider2D>().Points = Square(0, 0, 1);
        Assert.Null(Physics2D.OverlapPoint(Vector2.Zero));

        var a = EngineObject.Instantiate(template).GetComponent<PolygonCollider2D>()!;
        // Cloned from the live object rather than the template, so both start in the same place
        // until the next line moves this one.
        var b = EngineObject.Instantiate(a.SceneObject).GetComponent<PolygonCollider2D>()!;
        b.Transform.Position = new Vector3(10, 0, 0);

        Assert.Same(a, Physics2D.OverlapPoint(Vector2.Zero));
        Assert.Same(b, Physics2D.OverlapPoint(new Vector2(10, 0)));
        Assert.Equal(2, Physics2D.ColliderCount);

        a.Transform.Position = new Vector3(0, 10, 0);
        Assert.Same(b, Physics2D.OverlapPoint(new Vector2(10, 0)));
        Assert.Same(a, Physics2D.OverlapPoint(new Vector2(0, 10)));
        Assert.Null(Physics2D.OverlapPoint(Vector2.Zero));
    }

    [Fact]
    public void Ray_casts_return_every_hit_sorted_by_distance_with_entry_points_and_normals()
    {
        var near = Polygon("near", Square(2, 0, 0.5f));
        var mid = new SceneObject("mid").AddComponent<CircleCollider2D>();
        mid.Transform.Position = new Vector3(5, 0, 0);
        var far = new SceneObject("far").AddComponent<BoxCollider2D>();
        far.Transform.Position = new Vector3(8, 0, 0);
        Polygon("off the line", Square(5, 5, 0.5f));

        // The direction has length 3, yet the distances are in world units, so its length must not
        // scale them. The circle and the box keep their default sizes, and hits at 4.5 and 7.5 put
        // their near sides 0.5 from their centres.
        var hits = Physics2D.RaycastAll(Vector2.Zero, new Vector2(3, 0));

        Assert.Equal(new Collider2D[] { near, mid, far }, hits.Select(h => h.Collider));
        Assert.Equal(new[] { 1.5f, 4.5f, 7.5f }, hits.Select(h => h.Distance));
        Assert.Equal(new Vector2(1.5f, 0), hits[0].Point);
        Assert.All(hits, h => Assert.Equal(-Vector2.UnitX, h.Normal));

        Assert.Equal(new Collider2D[] { far, mid, near }, Physics2D.RaycastAll(new Vector2(20, 0), -Vector2.UnitX).Select(h => h.Collider));
        // A length of 5 takes in the hits at 1.5 and 4.5 but not the one at 7.5.
        Assert.Equal(2, Physics2D.RaycastAll(Vector2.Zero, Vector2.UnitX, 5f).Length);
        Assert.Same(near, Physics2D.Raycast(Vector2.Zero, Vector2.UnitX).Collider);
        // A hit converts to bool, and is false when the ray met nothing.
        Assert.False(Physics2D.Raycast(Vector2.Zero, -Vector2.UnitX));
        var buffer = new RaycastHit2D[2];
        // Three colliders compete for two slots, and the nearest two must be kept, in order.
        Assert.Equal(2, Physics2D.RaycastNonAlloc(Vector2.Zero, Vector2.UnitX, buffer));
        Assert.Equal(new Collider2D[] { near, mid }, buffer.Select(h => h.Collider));
    }

    [Fact]
    public void A_ray_from_inside_hits_at_its_origin_and_a_ray_through_a_hole_enters_at_the_hole_edge()
    {
        var ring = Polygon("ring", Square(0, 0, 5), Square(0, 0, 2));

        var inside = Physics2D.Raycast(new Vector2(-4, 0), Vector2.UnitX);
        // A ray that starts in solid area reports distance 0, its own origin as the point, and a
        // normal facing back along the ray.
        Assert.Equal((ring, 0f, new Vector2(-4, 0), -Vector2.UnitX), (inside.Collider, inside.Distance, inside.Point, inside.Normal));

        var fromHole = Physics2D.Raycast(Vector2.Zero, Vector2.UnitY);
        Assert.Equal((ring, 2f, Vector2.UnitY * 2, -Vector2.UnitY), (fromHole.Collider, fromHole.Distance, fromHole.Point, fromHole.Normal));

        // With a zero direction only the origin is tested: (-4, 0) lies in the solid part of the
        // ring, while (0, 0) lies in its hole.
        Assert.Same(ring, Physics2D.Raycast(new Vector2(-4, 0), Vector2.Zero).Collider);
        Assert.Empty(Physics2D.RaycastAll(Vector2.Zero, Vector2.Zero));
    }

    [Theory]
    [InlineData(3f, 0.5f, -10f, 0f, 0f, 1f, "a", 10f)]   // camera looking down the z axis
    [InlineData(3f, 0.5f, 10f, 0f, 0f, -2f, "a", 10f)]  // from the other side, unnormalised direction
    [InlineData(3f, 0.5f, -10f, 0f, 0f, -1f, null, 0f)] // plane behind the origin
    [InlineData(3f, 0.5f, -10f, 1f, 0f, 0f, null, 0f)]  // parallel to the plane
    [InlineData(0f, 0.5f, -1f, 3f, 0f, 1f, "a", 3.1623f)] // slanted ray meets the plane inside the square
    public void A_3D_ray_meets_the_colliders_at_its_crossing_of_the_picture_plane(float ox, float oy, float oz, float dx, float dy, float dz, string? expected, float distance)
    {
        // The square covers x from 2.5 to 3.5 and y from 0 to 1 in the plane z = 0. The slanted
        // ray goes from (0, 0.5, -1) along (3, 0, 1) to (3, 0.5, 0), and its distance is the
        // length in 3D, √10 = 3.1623.
        Polygon("a", Square(3, 0.5f, 0.5f));
        var hits = Physics2D.GetRayIntersectionAll(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz));

        Assert.Equal(expected is null ? Array.Empty<string>() : new[] { expected }, Names(hits.Select(h => h.Collider!)));
        if (expected is not null) Assert.Equal(distance, hits[0].Distance, 3);
    }

    [Fact]
    public void Queries_agree_with_testing_every_collider_through_growth_moves_and_size_changes()
    {
        // The fixed seed repeats the same shapes and queries on each run of a given runtime, so a
        // failure can be reproduced.
        var rng = new Random(7);
        var all = new List<Collider2D>();
        void AddSome(int count, float size)
        {
            for (int i = 0; i < count; i++)
            {
                var c = Polygon($"p{all.Count}", Blob(rng, new Vector2(rng.NextSingle() * 100, rng.NextSingle() * 100), size * (0.5f + rng.NextSingle())));
                all.Add(c);
            }
        }

        void Check()
        {
            for (int q = 0; q < 200; q++)
            {
                // Query points run from -10 to 110 while shapes are placed round centres from 0 to
                // 100, so some queries start outside the filled area.
                var p = new Vector2(rng.NextSingle() * 120 - 10, rng.NextSingle() * 120 - 10);
                float r = rng.NextSingle() * 3;
                var live = all.Where(c => c.IsActiveAndEnabled).ToList();
                Assert.Equal(Names(live.Where(c => c.OverlapCircle(p, r))), Names(Physics2D.OverlapCircleAll(p, r)));
                Assert.Equal(Names(live.Where(c => c.OverlapPoint(p))), Names(Physics2D.OverlapPointAll(p)));
                var dir = new Vector2(rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f);
                var hits = Physics2D.RaycastAll(p, dir, 40f);
                var unit = Vector2.Normalize(dir);
                // The direct answer counts a start inside the shape as a hit, as RaycastAll does,
                // and passes a unit direction so that 40 is a world length.
                Assert.Equal(Names(live.Where(c => c.EnsureShape() && (c.ContainsWorld(p) || c.RaycastWorld(p, unit, 40f, out _, out _)))),
                    Names(hits.Select(h => h.Collider!)));
                Assert.Equal(hits.OrderBy(h => h.Distance).Select(h => h.Distance), hits.Select(h => h.Distance));
                // Distance 0 means the ray started inside the shape. Other hit points lie on an
                // outline, where rounding may put them just outside, so a circle of radius 0.001
                // is used instead of a point.
                Assert.All(hits, h => Assert.True(h.Distance <= 40f && (h.Distance == 0 ? h.Collider!.OverlapPoint(p) : h.Collider!.OverlapCircle(h.Point, 1e-3f))));
            }
        }

        AddSome(10, 2);
        Check();
        AddSome(400, 1);      // many smaller ones: the grid cell shrinks
        AddSome(5, 150);      // a few covering everything
        Check();
        // The three slices do not overlap: of the 415 colliders, the first 100 move, the next 100
        // grow and the next 50 are disabled.
        foreach (var c in all.Take(100)) c.Transform.Position = new Vector3(rng.NextSingle() * 50, rng.NextSingle() * 50, 0);
        // The outlines hold their offsets from an object at the origin, so a scale of 8 also
        // carries each blob eight times as far out.
        foreach (var c in all.Skip(100).Take(100)) c.Transform.LocalScale = new Vector3(8, 8, 1);
        foreach (var c in all.Skip(200).Take(50)) c.Enabled = false;
        Check();
    }

    /// <summary>
    /// Returns an outline of 8 to 32 points at evenly spaced angles, each between 0.6 and 1 times
    /// the radius from the centre. The angles only increase, so edges do not cross, though the
    /// shape may be concave.
    /// </summary>
    private static Vector2[] Blob(Random rng, Vector2 centre, float radius)
    {
        int n = 8 + rng.Next(25);
        var pts = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            float a = MathF.Tau * i / n;
            float r = radius * (0.6f + 0.4f * rng.NextSingle());
            pts[i] = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return pts;
    }

    [Fact]
    public void Bad_coordinates_are_logged_once_and_left_out_while_queries_with_bad_input_find_nothing()
    {
        using var log = new LogCapture();
        var good = Polygon("good", Square(0, 0, 1));
        var bad = Polygon("bad", new[] { new Vector2(0, 0), new Vector2(float.NaN, 1), new Vector2(1, 1) });

        // Two queries run before the log is read, so a warning repeated for each query would show
        // up as a second entry.
        Assert.Same(good, Physics2D.OverlapPoint(new Vector2(0.5f, 0.5f)));
        Assert.Same(good, Physics2D.OverlapPoint(new Vector2(0.5f, 0.6f)));
        Assert.Single(log.Of(LogLevel.Warning), w => w.Contains("\"bad\""));
        Assert.Equal(0, Physics2D.OverlapCircleNonAlloc(new Vector2(float.NaN, 0), 1, new Collider2D[4]));
        Assert.Empty(Physics2D.RaycastAll(Vector2.Zero, new Vector2(float.PositiveInfinity, 0)));
        Assert.False(bad.OverlapPoint(new Vector2(0.5f, 0.9f)));
    }
}
