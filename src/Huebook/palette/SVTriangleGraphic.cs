using System.Numerics;
using Huebook.Engine.Core;
using Huebook.Engine.UI;
using Huebook.UI;

namespace Huebook.Palette;

/// <summary>
/// The saturation-value triangle drawn with vertex colours: apex the pure hue, lower left white, lower right
/// black. The colour is linear across the triangle, so the subdivision only keeps the blend even.
/// </summary>
public sealed class SVTriangleGraphic : Graphic
{
    private float hue;
    private int subdivisions = 8;

    public float Hue
    {
        get => hue;
        set
        {
            hue = Math.Clamp(value, 0f, 1f);
            SetVerticesDirty();
        }
    }

    public int Subdivisions
    {
        get => subdivisions;
        set
        {
            subdivisions = Math.Max(1, value);
            SetVerticesDirty();
        }
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        var rect = RectTransform!.Rect;
        Span<Vector2> corners = stackalloc Vector2[3];
        UITriangle.ComputeContour(rect, corners);
        Color apex = Color32Utils.HSVToRGB(hue, 1f, 1f);
        int n = subdivisions;
        int start = vh.CurrentVertCount;
        // Rows from the apex (row 0) down to the base; row r holds r + 1 points from white to black.
        for (int r = 0; r <= n; r++)
        {
            for (int k = 0; k <= r; k++)
            {
                float wApex = 1f - (float)r / n, wBlack = (float)k / n, wWhite = 1f - wApex - wBlack;
                var pos = corners[0] * wApex + corners[2] * wWhite + corners[1] * wBlack;
                var col = new Color(apex.R * wApex + wWhite, apex.G * wApex + wWhite, apex.B * wApex + wWhite, 1f) * Color;
                vh.AddVert(new Vector3(pos, 0f), col, new Vector2(wBlack, 1f - wApex));
            }
        }
        static int Index(int r, int k) => r * (r + 1) / 2 + k;
        for (int r = 0; r < n; r++)
        {
            for (int k = 0; k <= r; k++)
            {
                vh.AddTriangle(start + Index(r, k), start + Index(r + 1, k + 1), start + Index(r + 1, k));
                if (k < r) vh.AddTriangle(start + Index(r, k), start + Index(r, k + 1), start + Index(r + 1, k + 1));
            }
        }
    }
}
