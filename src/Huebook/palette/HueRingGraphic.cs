using System.Numerics;
using Huebook.Engine.Core;
using Huebook.Engine.UI;

namespace Huebook.Palette;

/// <summary>
/// The hue ring drawn as a strip of quads around the centre with the hue in the vertex colours (the UI
/// materials draw vertex colours, not per-pixel hue).
/// </summary>
public sealed class HueRingGraphic : Graphic
{
    private int segments = 96;
    private float innerRadius = 0.8f;

    /// <summary>Inner radius as a fraction of the outer one (half the rectangle's width).</summary>
    public float InnerRadius
    {
        get => innerRadius;
        set
        {
            innerRadius = Math.Clamp(value, 0f, 1f);
            SetVerticesDirty();
        }
    }

    public int Segments
    {
        get => segments;
        set
        {
            segments = Math.Max(3, value);
            SetVerticesDirty();
        }
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        var rect = RectTransform!.Rect;
        var c = rect.Center;
        float outer = MathF.Min(rect.Width, rect.Height) * 0.5f, inner = outer * innerRadius;
        int start = vh.CurrentVertCount;
        for (int i = 0; i <= segments; i++)
        {
            float angle = i * 2f * MathF.PI / segments;
            var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            Color32 hueColor = Color32Utils.HSVToRGB(ColorPickerRingH.HueAt(dir) % 1f, 1f, 1f) * Color;
            float u = (float)i / segments;
            vh.AddVert(new Vector3(c + dir * inner, 0f), hueColor, new Vector2(u, 0f));
            vh.AddVert(new Vector3(c + dir * outer, 0f), hueColor, new Vector2(u, 1f));
        }
        for (int i = 0; i < segments; i++)
        {
            int k = start + 2 * i;
            vh.AddTriangle(k, k + 1, k + 3);
            vh.AddTriangle(k, k + 3, k + 2);
        }
    }
}
