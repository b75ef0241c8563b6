using System.Numerics;
using Huebook.Engine.Core;
using Huebook.Engine.UI;
using Huebook.Engine.UI.Events;
using Huebook.Geometry;

namespace Huebook.UI;

/// <summary>
/// Draws an equilateral triangle, apex up, and takes touches only inside it. In a square rectangle it is the
/// triangle inscribed in the circle of half the width around the centre (the saturation-value triangle).
/// </summary>
public sealed class UITriangle : Graphic, ICanvasRaycastFilter
{
    private const float QuarterSqrt3 = NumericUtilities.Sqrt3 / 4f;

    private static readonly Vector2[] coordinates = [new(0.5f, 1f), new(0.5f + QuarterSqrt3, 0.25f), new(0.5f - QuarterSqrt3, 0.25f)];

    private readonly Vector2[] meshContour = new Vector2[3];

    /// <summary>The three outline points of the triangle as last drawn, in local units.</summary>
    public IReadOnlyList<Vector2> MeshContour => meshContour;

    public static void ComputeContour(Rect rect, Span<Vector2> points)
    {
        var c = rect.Center;
        float w = rect.Width, h = rect.Height;
        points[0] = new Vector2(c.X, rect.YMax);
        points[1] = new Vector2(c.X + w * QuarterSqrt3, c.Y - h / 4f);
        points[2] = new Vector2(c.X - w * QuarterSqrt3, c.Y - h / 4f);
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        if (!IsActive()) return;
        var rect = RectTransform!.Rect;
        ComputeContour(rect, meshContour);
        ShapeMesh.AddVertices(vh, rect.Center, meshContour, coordinates, 1f, Color);
        int s = vh.CurrentVertCount - 3;
        vh.AddTriangle(s, s + 1, s + 2);
    }

    public override bool Raycast(Vector2 screenPoint) => RaycastTarget && base.Raycast(screenPoint);

    public bool IsRaycastLocationValid(Vector2 screenPoint) => RaycastTarget && ShapeMesh.Contains(this, meshContour, screenPoint);
}
