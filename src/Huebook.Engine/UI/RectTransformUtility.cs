using System.Numerics;
using Huebook.Engine.Core;

namespace Huebook.Engine.UI;

/// <summary>Conversions between screen points and rectangles (screen pixels, origin bottom-left).</summary>
public static class RectTransformUtility
{
    /// <summary>The screen point in the rectangle's local units (on the rectangle's plane).</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, out Vector2 localPoint)
    {
        var m = rect.WorldToLocalMatrix;
        var z = rect.LocalToWorldMatrix.Translation.Z;
        var p = Vector3.Transform(new Vector3(screenPoint, z), m);
        localPoint = new Vector2(p.X, p.Y);
        return float.IsFinite(p.X) && float.IsFinite(p.Y);
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint) =>
        ScreenPointToLocalPointInRectangle(rect, screenPoint, out var local) && rect.Rect.Contains(local);

    /// <summary>The screen-space box around the rectangle's four corners.</summary>
    public static Rect WorldRect(RectTransform rect)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        rect.GetWorldCorners(c);
        float x0 = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
        float x1 = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
        float y0 = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
        float y1 = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
        return Rect.MinMaxRect(x0, y0, x1, y1);
    }

    /// <summary>The screen point at the centre of the rectangle (where a test would tap it).</summary>
    public static Vector2 ScreenCenter(RectTransform rect) => WorldRect(rect).Center;
}
