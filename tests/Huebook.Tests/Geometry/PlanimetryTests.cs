/*
 * Checks the plane geometry helpers with shapes small enough to work out by hand. The
 * point-in-polygon tests rest on the single-edge rule tested after them: a point is inside when an
 * upward ray from it meets an odd number of edges. Segment and polygon crossings, nearest points,
 * float tolerance and collinearity follow, each as a table of inputs and expected results. Points
 * are compared exactly, so new cases need coordinates whose results come out exact in float.
 */
using System.Numerics;
using Huebook.Geometry;

namespace Huebook.Tests.Geometry;

public class PlanimetryTests
{
    /// <summary>
    /// The corners run anticlockwise from the origin, so the first edge is the bottom one. The
    /// nearest-point test depends on this order for its tie at the centre.
    /// </summary>
    private static readonly Vector2[] unitSquare = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)];
    /// <summary>
    /// The left side follows y = 2x, which puts the boundary at 0.5 for x = 0.25; the cases 0.49
    /// and 0.51 lie just either side of it.
    /// </summary>
    private static readonly Vector2[] triangle = [new(0, 0), new(0.5f, 1), new(1, 0)];

    /// <summary>
    /// From (0, 0.5) the ray meets only the top edge, whose smaller x end counts: one crossing,
    /// inside. From (1, 0.5) it stands at the larger end, so nothing counts: outside. From (0.5, 0)
    /// it meets the bottom edge at its own origin and then the top: two crossings, outside.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, true)]
    [InlineData(1.5f, 0.5f, false)]
    [InlineData(0.5f, 1.5f, false)]
    [InlineData(0.5f, -0.5f, false)]
    // the upward ray decides the boundary: left and top sides count as inside, right and bottom as outside
    [InlineData(0f, 0.5f, true)]
    [InlineData(1f, 0.5f, false)]
    [InlineData(0.5f, 1f, true)]
    [InlineData(0.5f, 0f, false)]
    [InlineData(0f, 1f, true)]
    [InlineData(0f, 0f, false)]
    [InlineData(1f, 1f, false)]
    public void Point_in_unit_square_follows_the_upward_ray(float x, float y, bool inside)
    {
        Assert.Equal(inside, Planimetry.IsPointInPolygon(new Vector2(x, y), unitSquare));
    }

    /// <summary>
    /// At x = 0.5 the apex is the larger x end of the left side, which does not count, and the
    /// smaller end of the right side, which does. From y = -1 that makes one crossing at the apex
    /// and one at the base, an even number.
    /// </summary>
    [Theory]
    [InlineData(0.5f, -1f, false)] // straight below the apex: the apex counts once, the base once
    [InlineData(0.5f, 0.2f, true)]
    [InlineData(0.5f, 1.5f, false)]
    [InlineData(0.25f, 0.49f, true)]
    [InlineData(0.25f, 0.51f, false)]
    public void Point_in_triangle_counts_a_vertex_on_the_ray_once(float x, float y, bool inside)
    {
        Assert.Equal(inside, Planimetry.IsPointInPolygon(new Vector2(x, y), triangle));
    }

    /// <summary>
    /// With no edges there is nothing to cross, so even the origin is outside.
    /// </summary>
    [Fact]
    public void Empty_polygon_holds_nothing()
    {
        Assert.False(Planimetry.IsPointInPolygon(Vector2.Zero, ReadOnlySpan<Vector2>.Empty));
    }

    /// <summary>
    /// An edge counts when origin.x is at or above its smaller x and below its larger x, and the
    /// edge is not below the origin. This half-open range lets two edges that meet at a vertex
    /// share it without counting it twice, and it is empty for a vertical edge.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f, 0f, 1f, 1f, 1f, true)]   // edge above
    [InlineData(0.5f, 2f, 0f, 1f, 1f, 1f, false)]  // horizontal edge below
    [InlineData(0.5f, 2f, 0f, 1f, 1f, 1.5f, false)] // sloped edge below: early exit
    [InlineData(0.5f, 0.5f, 0f, 0f, 1f, 1f, true)] // through the origin
    [InlineData(0f, 0f, 0f, 1f, 0f, 5f, false)]    // vertical edge never counts
    [InlineData(0f, 0f, 0f, 1f, 1f, 1f, true)]     // origin.x at the smaller end counts
    [InlineData(1f, 0f, 0f, 1f, 1f, 1f, false)]    // origin.x at the larger end does not
    [InlineData(1f, 0f, 1f, 1f, 0f, 1f, false)]    // ... whichever way the edge runs
    [InlineData(2f, 0f, 0f, 1f, 1f, 1f, false)]    // outside the x range
    public void Upward_ray_against_one_edge(float ox, float oy, float x1, float y1, float x2, float y2, bool expected)
    {
        Assert.Equal(expected, Planimetry.IsUpwardRayIntersects(new Vector2(ox, oy), new Vector2(x1, y1), new Vector2(x2, y2)));
    }

    /// <summary>
    /// The stretch is finite: it covers t from 0 to 1, both included. As each case starts at (0,
    /// 0), the second vector reads the same as an offset or as an end point. A miss must leave the
    /// out point at zero.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, bool, Vector2> SegmentCases => new()
    {
        { new(0, 0), new(2, 0), new(1, -1), new(1, 1), true, new(1, 0) },
        { new(0, 0), new(0.5f, 0), new(1, -1), new(1, 1), false, Vector2.Zero }, // t would be 2
        { new(0, 0), new(1, 0), new(1, -1), new(1, 1), true, new(1, 0) },        // both ends included
        { new(0, 0), new(2, 0), new(1, 0.5f), new(1, 2), false, Vector2.Zero },  // misses the segment
        { new(0, 0), new(2, 0), new(0, 1), new(2, 1), false, Vector2.Zero },     // parallel
        { new(0, 0), new(2, 0), new(1, 0), new(3, 0), false, Vector2.Zero },     // collinear overlap: no usable point
    };

    [Theory]
    [MemberData(nameof(SegmentCases))]
    public void Stretch_and_segment(Vector2 origin, Vector2 direction, Vector2 start, Vector2 end, bool hit, Vector2 at)
    {
        Assert.Equal(hit, Planimetry.TryToIntersectRayAndSegment(origin, direction, start, end, out var p));
        Assert.Equal(at, p);
    }

    /// <summary>
    /// Here dx and dy give the far end of the stretch, not an offset: from (0.5, 0.5) to (3, 0.5)
    /// it stays level and leaves the square at (1, 0.5). Swapping the two ends changes which
    /// crossing is nearer, as the second and third cases show.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 3f, 0.5f, true, 1f, 0.5f)]   // parallel sides give nothing
    [InlineData(-1f, 0.5f, 3f, 0.5f, true, 0f, 0.5f)]    // of two crossings the nearer wins
    [InlineData(3f, 0.5f, -1f, 0.5f, true, 1f, 0.5f)]
    [InlineData(2f, 2f, 3f, 3f, false, 0f, 0f)]
    public void Stretch_and_polygon_returns_the_nearest_crossing(float ox, float oy, float dx, float dy, bool hit, float x, float y)
    {
        Assert.Equal(hit, Planimetry.TryToIntersectRayAndPolygon(unitSquare, new Vector2(ox, oy), new Vector2(dx, dy), out var p));
        Assert.Equal(new Vector2(x, y), p);
    }

    /// <summary>
    /// (0.25, 0.875) is 0.125 from the top and 0.25 from the left side, so the top wins. (-1, 2)
    /// lies beyond two sides and ends at their common corner.
    /// </summary>
    [Theory]
    [InlineData(2f, 0.5f, 1f, 0.5f)]
    [InlineData(0.5f, 0.5f, 0.5f, 0f)] // all sides equally near: the bottom edge is tested first
    [InlineData(-1f, 2f, 0f, 1f)]
    [InlineData(0.25f, 0.875f, 0.25f, 1f)]
    public void Nearest_point_on_unit_square(float px, float py, float x, float y)
    {
        Assert.Equal(new Vector2(x, y), Planimetry.NearestPointOnPolygon(unitSquare, new Vector2(px, py)));
    }

    [Fact]
    public void Nearest_point_of_a_one_point_polygon_is_that_point()
    {
        Assert.Equal(new Vector2(3, 4), Planimetry.NearestPointOnPolygon([new Vector2(3, 4)], new Vector2(-5, 1)));
    }

    /// <summary>
    /// The point is projected onto the segment first: x = 12 falls past the end and is held at 10,
    /// x = -2 is held at 0.
    /// </summary>
    [Theory]
    [InlineData(7f, 3f, 7f, 0f)]
    [InlineData(12f, 1f, 10f, 0f)]
    [InlineData(-2f, 1f, 0f, 0f)]
    public void Nearest_point_on_a_segment_is_clamped_to_it(float px, float py, float x, float y)
    {
        var q = Stereometry.NearestPointOnFiniteLine(Vector3.Zero, new Vector3(10, 0, 0), new Vector3(px, py, 0));
        Assert.Equal(new Vector3(x, y, 0), q);
    }

    /// <summary>
    /// Dividing by a squared length of zero would give NaN, so equal ends need an answer of their
    /// own.
    /// </summary>
    [Fact]
    public void Nearest_point_on_a_zero_length_segment_is_its_start()
    {
        var s = new Vector3(1, 2, 3);
        Assert.Equal(s, Stereometry.NearestPointOnFiniteLine(s, s, new Vector3(9, 9, 9)));
    }

    /// <summary>
    /// The limit grows with the larger value, at about one millionth of it: at 1000000 a difference
    /// of 1 passes and 2 fails. Near zero a fixed floor of 8 * float.Epsilon takes over, and a
    /// difference equal to it already fails.
    /// </summary>
    [Theory]
    [InlineData(1f, 1.0000009f, true)]
    [InlineData(1f, 1.0000012f, false)]
    [InlineData(1000000f, 1000001f, true)]
    [InlineData(1000000f, 1000002f, false)]
    [InlineData(-5f, -5f, true)]
    [InlineData(0f, 7 * float.Epsilon, true)] // near zero only the smallest floats pass
    [InlineData(0f, 8 * float.Epsilon, false)]
    [InlineData(0f, -7 * float.Epsilon, true)]
    [InlineData(0f, 1e-30f, false)]
    public void Approximately_at_its_limits(float a, float b, bool expected)
    {
        Assert.Equal(expected, Planimetry.Approximately(a, b));
        // Swapping the arguments must not change the answer.
        Assert.Equal(expected, Planimetry.Approximately(b, a));
    }

    /// <summary>
    /// The third case repeats a point: two distinct points always share a line, so the answer is
    /// true.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 1f, 2f, 2f, true)]
    [InlineData(0f, 0f, 1f, 1f, 2f, 2.001f, false)]
    [InlineData(1f, 1f, 1f, 1f, 5f, -3f, true)]
    public void Is_line_tells_whether_three_points_are_collinear(float ax, float ay, float bx, float by, float cx, float cy, bool expected)
    {
        Assert.Equal(expected, Planimetry.IsLine(new Vector2(ax, ay), new Vector2(bx, by), new Vector2(cx, cy)));
    }
}
