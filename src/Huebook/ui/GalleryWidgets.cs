using System.Numerics;
using Huebook.Engine;
using Huebook.Engine.UI;

namespace Huebook.UI;

/// <summary>Turns its object while shown. Inside a gallery tile it turns only while the tile is near the view.</summary>
public sealed class GalleryLoadingSpinner : Component
{
    public float DegreesPerSecond = 300f;

    private AbstractUIGridItem? tile;
    private float angle;

    protected override void Awake()
    {
        tile = SceneObject.GetComponentInParent<AbstractUIGridItem>();
    }

    protected override void Update()
    {
        if (tile is not null && !tile.IsVisible) return;
        angle = (angle - DegreesPerSecond * GameTime.UnscaledDeltaTime) % 360f;
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * MathF.PI / 180f);
    }
}

/// <summary>Grows a tile a little while the mouse is over it.</summary>
public sealed class GalleryTileHover : UIBehaviour, IPointerEnterHandler, IPointerExitHandler
{
    public float HoverScale = 1.04f;
    public float Seconds = 0.12f;

    private bool inside;
    private float scale = 1f;

    public bool PointerInside => inside;

    public void OnPointerEnter(PointerEventData eventData) => inside = true;

    public void OnPointerExit(PointerEventData eventData) => inside = false;

    protected override void OnDisable()
    {
        inside = false;
        scale = 1f;
        Transform.LocalScale = Vector3.One;
    }

    protected override void Update()
    {
        float target = inside ? HoverScale : 1f;
        if (scale == target) return;
        float step = (HoverScale - 1f) * GameTime.UnscaledDeltaTime / MathF.Max(Seconds, 0.001f);
        scale = scale < target ? MathF.Min(target, scale + step) : MathF.Max(target, scale - step);
        Transform.LocalScale = new Vector3(scale, scale, 1f);
    }
}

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
        var available = parent.Rect.size - Margin * 2f;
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
