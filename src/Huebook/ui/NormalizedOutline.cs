using Huebook.Engine.Core;
using Huebook.Engine.UI;
using Huebook.Geometry;

namespace Huebook.UI;

/// <summary>
/// Outlines a UI graphic by drawing a copy of its triangles pushed outwards along the vertex normals, in one
/// colour, under the graphic. Even all round when the normals point away from the shape's centre.
/// </summary>
public sealed class NormalizedOutline : BaseMeshEffect
{
    public const float MAX_EFFECT_DISTANCE = 600f;

    private static readonly List<UiVertex> stream = new(256);

    private Color effectColor = new(0f, 0f, 0f, 0.5f);
    private bool useGraphicAlpha = true;
    private float radius = 10f;

    public Color EffectColor
    {
        get => effectColor;
        set
        {
            effectColor = value;
            Redraw();
        }
    }

    /// <summary>How far the outline reaches beyond the graphic, in its local units; kept within [0, 600].</summary>
    public float Radius
    {
        get => radius;
        set
        {
            float clamped = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, MAX_EFFECT_DISTANCE);
            if (Planimetry.Approximately(radius, clamped)) return;
            radius = clamped;
            Redraw();
        }
    }

    /// <summary>Multiply the outline's alpha by each vertex's alpha.</summary>
    public bool UseGraphicAlpha
    {
        get => useGraphicAlpha;
        set
        {
            useGraphicAlpha = value;
            Redraw();
        }
    }

    public override void ModifyMesh(VertexHelper vh)
    {
        if (!IsActive()) return;
        vh.GetUIVertexStream(stream);
        int n = stream.Count;
        if (stream.Capacity < 2 * n) stream.Capacity = 2 * n;
        Color32 c = effectColor;
        for (int i = 0; i < n; i++)
        {
            var v = stream[i];
            stream.Add(v);
            v.Position += v.Normal * radius;
            var vc = c;
            if (useGraphicAlpha) vc.A = (byte)(v.Color.A * c.A / 255);
            v.Color = vc;
            stream[i] = v;
        }
        vh.Clear();
        vh.AddUIVertexTriangleStream(stream);
        stream.Clear();
    }
}
