using System.Numerics;
using Huebook.Engine.Core;

namespace Huebook.Engine.UI;

/// <summary>Draws a copy of the graphic's triangles, offset and in one colour, under the graphic.</summary>
public class Shadow : BaseMeshEffect
{
    private static readonly List<UiVertex> stream = new(256);
    private Color effectColor = new(0f, 0f, 0f, 0.5f);
    private Vector2 effectDistance = new(1f, -1f);
    private bool useGraphicAlpha = true;

    public Color EffectColor
    {
        get => effectColor;
        set
        {
            if (effectColor == value) return;
            effectColor = value;
            Redraw();
        }
    }

    /// <summary>Offset of the copy in the graphic's local units.</summary>
    public Vector2 EffectDistance
    {
        get => effectDistance;
        set
        {
            if (effectDistance == value) return;
            effectDistance = value;
            Redraw();
        }
    }

    /// <summary>Multiply the copy's alpha by each vertex's alpha.</summary>
    public bool UseGraphicAlpha
    {
        get => useGraphicAlpha;
        set
        {
            if (useGraphicAlpha == value) return;
            useGraphicAlpha = value;
            Redraw();
        }
    }

    public override void ModifyMesh(VertexHelper vh)
    {
        if (!IsActive()) return;
        vh.GetUIVertexStream(stream);
        AddCopies(stream, 0, stream.Count);
        vh.Clear();
        vh.AddUIVertexTriangleStream(stream);
        stream.Clear();
    }

    /// <summary>Adds the copies for vertices [start, end) of the stream; the stream then holds copies before the originals.</summary>
    protected virtual void AddCopies(List<UiVertex> verts, int start, int end) => ApplyShadow(verts, start, end, effectDistance.X, effectDistance.Y);

    /// <summary>
    /// Turns vertices [start, end) into the shadow (moved by x, y and recoloured) and appends unchanged copies of
    /// them, so the originals end up after their shadow and draw over it.
    /// </summary>
    protected void ApplyShadow(List<UiVertex> verts, int start, int end, float x, float y)
    {
        if (verts.Capacity < verts.Count + (end - start)) verts.Capacity = verts.Count + (end - start);
        Color32 c = effectColor;
        for (int i = start; i < end; i++)
        {
            var v = verts[i];
            verts.Add(v);
            v.Position += new Vector3(x, y, 0);
            var vc = c;
            if (useGraphicAlpha) vc.A = (byte)(vc.A * v.Color.A / 255);
            v.Color = vc;
            verts[i] = v;
        }
    }
}
