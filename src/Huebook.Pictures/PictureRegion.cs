using System.Numerics;

namespace Huebook.Pictures;

/// <summary>One numbered region: a connected area of one palette colour, with its holes.</summary>
public sealed class PictureRegion
{
    /// <summary>Counter-clockwise outer outline (y up).</summary>
    public Vector2[] Outer = [];
    /// <summary>Clockwise holes; islands inside them are regions of their own.</summary>
    public List<Vector2[]> Holes = new();
    /// <summary>Extra outer outlines, only when a merge of a small region left two pieces that touch at a point.</summary>
    public List<Vector2[]> ExtraOuters = new();
    /// <summary>Palette id, 1..n.</summary>
    public int ColorId;
    public Vector2 LabelPosition;
    public float LabelScale;
    /// <summary>Distance from the label to the nearest border.</summary>
    public float LabelClearance;
    public double Area;

    /// <summary>All outlines of the region, filled under the even-odd rule.</summary>
    public IEnumerable<Vector2[]> Outlines
    {
        get
        {
            yield return Outer;
            foreach (var o in ExtraOuters) yield return o;
            foreach (var h in Holes) yield return h;
        }
    }
}
