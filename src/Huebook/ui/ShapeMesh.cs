using System.Numerics;
using Huebook.Engine.Core;
using Huebook.Engine.UI;
using Huebook.Geometry;

namespace Huebook.UI;

/// <summary>Shared drawing and hit testing of the outline shapes.</summary>
internal static class ShapeMesh
{
    /// <summary>One vertex per outline point: normal away from the centre, texture coordinate scaled.</summary>
    public static void AddVertices(VertexHelper vh, Vector2 center, ReadOnlySpan<Vector2> points, ReadOnlySpan<Vector2> coordinates, float uvScale, Color color)
    {
        Color32 c = color;
        for (int i = 0; i < points.Length; i++)
        {
            var p = points[i];
            var away = p - center;
            var normal = away == Vector2.Zero ? Vector3.Zero : Vector3.Normalize(new Vector3(away, 0f));
            var v = UiVertex.Simple;
            v.Position = new Vector3(p, 0f);
            v.Normal = normal;
            v.Color = c;
            v.Uv0 = coordinates[i] * uvScale;
            vh.AddVert(v);
        }
    }

    /// <summary>Whether a screen point falls inside the outline, bringing the outline up to date first.</summary>
    public static bool Contains(Graphic graphic, Vector2[] contour, Vector2 screenPoint)
    {
        if (graphic.RectTransform is not { } rt) return false;
        // The outline is the one the current mesh was built from; a pending change rebuilds it now.
        _ = graphic.Mesh;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, screenPoint, out var local)) return false;
        return Planimetry.IsPointInPolygon(local, contour);
    }
}
