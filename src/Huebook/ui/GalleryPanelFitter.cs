using System.Numerics;
using Huebook.Engine.UI;

namespace Huebook.UI;

/// <summary>
/// Keeps a panel inside its parent: as large as <see cref="MaxSize"/> allows (a zero component means no limit),
/// never closer to the parent's edges than <see cref="Margin"/>, centred on its anchors. The gallery column and
/// the dialog cards use it so that they fit any window.
/// </summary>
public sealed class GalleryPanelFitter : UIBehaviour
{
    public Vector2 MaxSize;
    public Vector2 Margin;

    protected override void OnEnable() => Fit();

    protected override void LateUpdate() => Fit();

    public void Fit()
    {
        if (RectTransform is not { } rt || rt.Parent is not RectTransform parent) return;
        var available = parent.Rect.Size - Margin * 2f;
        var size = new Vector2(
            MaxSize.X > 0f ? MathF.Min(MaxSize.X, available.X) : available.X,
            MaxSize.Y > 0f ? MathF.Min(MaxSize.Y, available.Y) : available.Y);
        size = Vector2.Max(size, Vector2.Zero);
        var anchor = (rt.AnchorMin + rt.AnchorMax) * 0.5f;
        if (rt.AnchorMin != anchor) rt.AnchorMin = anchor;
        if (rt.AnchorMax != anchor) rt.AnchorMax = anchor;
        if (rt.SizeDelta != size) rt.SizeDelta = size;
    }
}
