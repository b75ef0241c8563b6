using System.Numerics;

namespace Huebook.Engine.UI;

/// <summary>Four shadows around the graphic (right-up, right-down, left-up, left-down) that read as an outline.</summary>
public class Outline : Shadow
{
    public Outline() => EffectDistance = new Vector2(1f, -1f);

    protected override void AddCopies(List<UiVertex> verts, int start, int end)
    {
        var d = EffectDistance;
        int n = end - start;
        ApplyShadow(verts, start, end, d.X, d.Y);
        ApplyShadow(verts, start + n, start + 2 * n, d.X, -d.Y);
        ApplyShadow(verts, start + 2 * n, start + 3 * n, -d.X, d.Y);
        ApplyShadow(verts, start + 3 * n, start + 4 * n, -d.X, -d.Y);
    }
}
