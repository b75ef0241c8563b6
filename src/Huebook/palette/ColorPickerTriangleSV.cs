using System.Numerics;
using Huebook.Engine.Core;
using Huebook.Engine.UI;
using Huebook.Geometry;
using Huebook.UI;

namespace Huebook.Palette;

/// <summary>The saturation-value triangle: apex the pure hue, lower left white, lower right black.</summary>
public class ColorPickerTriangleSV : Component
{
    public const string HUE_PROPERTY = "_Hue";
    private const float Sqrt3 = 1.7320508f;

    /// <summary>The hit shape whose outline a touch outside is pulled back onto (optional: the rectangle's triangle otherwise).</summary>
    public UITriangle? picker;

    protected float hue;
    protected bool pointerOverPicker;

    private float lastHue = -1f;
    private readonly Vector2[] contour = new Vector2[3];
    private Action<float, float> svChanged = EventHelper.Empty<Action<float, float>>();

    public event Action<float, float> SVChanged
    {
        add => EventHelper.Subscribe(ref svChanged, value);
        remove => EventHelper.Unsubscribe(ref svChanged, value);
    }

    public float Hue
    {
        get => hue;
        set
        {
            hue = Math.Clamp(value, 0f, 1f);
            if (Planimetry.Approximately(hue, lastHue)) return;
            lastHue = hue;
            var g = GetComponent<Graphic>();
            if (g is null) return;
            g.MaterialForRendering.SetFloat(HUE_PROPERTY, hue);
            if (g is SVTriangleGraphic tri) tri.Hue = hue;
        }
    }

    public void ParseTouch(Vector2 screenPoint)
    {
        if (Transform is not RectTransform rt || !RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, screenPoint, out var local)) return;
        var rect = rt.Rect;
        // The outline in the same lower-left-origin coordinates as the touch.
        if (picker is not null && !picker.IsDestroyed && picker.Transform == Transform)
        {
            _ = picker.Mesh;
            for (int i = 0; i < 3; i++) contour[i] = picker.MeshContour[i] - rect.Min;
        }
        else
        {
            UITriangle.ComputeContour(new Rect(0f, 0f, rect.Width, rect.Height), contour);
        }
        var p = local - rect.Min;
        pointerOverPicker = Planimetry.IsPointInPolygon(p, contour);
        if (TouchToSV(p, rect.Width, rect.Height, pointerOverPicker, contour, out float sat, out float val))
            svChanged(sat, val);
    }

    /// <summary>
    /// Saturation and value of a touch at <paramref name="p"/> (origin at the lower-left corner of a w × h
    /// rectangle). A touch off the triangle is first pulled onto its outline towards the centre. False when
    /// the touch is ignored.
    /// </summary>
    public static bool TouchToSV(Vector2 p, float w, float h, bool overTriangle, ReadOnlySpan<Vector2> outline, out float saturation, out float value)
    {
        saturation = value = 0f;
        var c = new Vector2(w * 0.5f, h * 0.5f);
        if (!overTriangle && Planimetry.TryToIntersectRayAndPolygon(outline, c, p, out var onEdge)) p = onEdge;
        var d = p - c;
        if (d.Length() > w * 0.5f) return false;
        float x = d.X / w * 0.5f, y = d.Y / h * 0.5f;
        if (0f * x + 2f * y > 1f || Sqrt3 * x - y > 1f || -Sqrt3 * x - y > 1f) return false;
        float a = (0.5f - p.X / w) * 2f, b = (0.5f - p.Y / h) * 2f;
        float t = a * Sqrt3 - b + 2f;
        saturation = (1f - 2f * b) / t;
        value = t / 3f;
        return true;
    }
}
