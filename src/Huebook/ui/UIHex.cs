using System.Numerics;
using Huebook.Engine.Core;
using Huebook.Engine.UI;
using Huebook.Engine.UI.Events;
using Huebook.Geometry;

namespace Huebook.UI;

/// <summary>
/// Draws a hexagon in its rectangle and takes touches only inside it. Vertex normals point away from the centre
/// so an outline effect can push the shape outwards evenly; texture coordinates span the hexagon's box twice.
/// </summary>
public sealed class UIHex : Graphic, ICanvasRaycastFilter
{
    private static readonly Vector2[] flatCoordinates =
        [new(0f, 0.5f), new(0.25f, 1f), new(0.75f, 1f), new(1f, 0.5f), new(0.75f, 0f), new(0.25f, 0f)];

    private static readonly Vector2[] standingCoordinates =
        [new(0.5f, 1f), new(1f, 0.75f), new(1f, 0.25f), new(0.5f, 0f), new(0f, 0.25f), new(0f, 0.75f)];

    private bool alignHorizontal = true;
    private bool regularPolygon = true;
    private readonly Vector2[] meshContour = new Vector2[6];

    /// <summary>Laid flat (corners left and right) rather than standing on a corner.</summary>
    public bool AlignHorizontal
    {
        get => alignHorizontal;
        set
        {
            if (alignHorizontal == value) return;
            alignHorizontal = value;
            SetVerticesDirty();
        }
    }

    /// <summary>
    /// True: the largest regular hexagon inside the rectangle. False: the smallest one covering the rectangle.
    /// </summary>
    public bool RegularPolygon
    {
        get => regularPolygon;
        set
        {
            if (regularPolygon == value) return;
            regularPolygon = value;
            SetVerticesDirty();
        }
    }

    /// <summary>The six outline points of the hexagon as last drawn, in local units.</summary>
    public IReadOnlyList<Vector2> MeshContour => meshContour;

    /// <summary>The six outline points of the hexagon for a rectangle, in drawing order.</summary>
    public static void ComputeContour(Rect rect, bool alignHorizontal, bool regularPolygon, Span<Vector2> points)
    {
        const float s3 = NumericUtilities.Sqrt3;
        float rectW = rect.Width, rectH = rect.Height;
        float w, h;
        if (regularPolygon)
        {
            float r = alignHorizontal ? MathF.Min(rectH / s3, rectW * 0.5f) : MathF.Min(rectW / s3, rectH * 0.5f);
            w = alignHorizontal ? 2f * r : s3 * r;
            h = alignHorizontal ? s3 * r : 2f * r;
        }
        else if (alignHorizontal)
        {
            w = MathF.Max(rectW, rectH / s3 * 2f);
            h = w * s3 / 2f;
        }
        else
        {
            h = MathF.Max(rectH, rectW / s3 * 2f);
            w = h * s3 / 2f;
        }
        var c = rect.Center;
        float cx = c.X, cy = c.Y;
        float xMin = cx - w * 0.5f, xMax = cx + w * 0.5f, yMin = cy - h * 0.5f, yMax = cy + h * 0.5f;
        if (alignHorizontal)
        {
            points[0] = new Vector2(xMin, cy);
            points[1] = new Vector2(cx - w / 4f, yMax);
            points[2] = new Vector2(cx + w / 4f, yMax);
            points[3] = new Vector2(xMax, cy);
            points[4] = new Vector2(cx + w / 4f, yMin);
            points[5] = new Vector2(cx - w / 4f, yMin);
        }
        else
        {
            points[0] = new Vector2(cx, yMax);
            points[1] = new Vector2(xMax, cy + h / 4f);
            points[2] = new Vector2(xMax, cy - h / 4f);
            points[3] = new Vector2(cx, yMin);
            points[4] = new Vector2(xMin, cy - h / 4f);
            points[5] = new Vector2(xMin, cy + h / 4f);
        }
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        if (!IsActive()) return;
        var rect = RectTransform!.Rect;
        ComputeContour(rect, alignHorizontal, regularPolygon, meshContour);
        var coordinates = alignHorizontal ? flatCoordinates : standingCoordinates;
        ShapeMesh.AddVertices(vh, rect.Center, meshContour, coordinates, 2f, Color);
        int s = vh.CurrentVertCount - 6;
        vh.AddTriangle(s, s + 1, s + 5);
        vh.AddTriangle(s + 1, s + 2, s + 5);
        vh.AddTriangle(s + 5, s + 2, s + 4);
        vh.AddTriangle(s + 2, s + 3, s + 4);
    }

    public override bool Raycast(Vector2 screenPoint) => RaycastTarget && base.Raycast(screenPoint);

    public bool IsRaycastLocationValid(Vector2 screenPoint) => RaycastTarget && ShapeMesh.Contains(this, meshContour, screenPoint);
}
