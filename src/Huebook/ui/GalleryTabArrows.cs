using System.Numerics;
using Huebook.Engine.Core;
using Huebook.Engine.UI;

namespace Huebook.UI;

/// <summary>
/// Arrows at the ends of the book tabs: shown only while the tabs are wider than their strip, each one usable
/// while there is more to see on its side; a click moves the strip by most of its width.
/// </summary>
public sealed class GalleryTabArrows : Component
{
    /// <summary>Share of the strip's width one click moves it by.</summary>
    public const float STEP_SHARE = 0.6f;

    public ScrollRect? Strip;
    public Button? Left;
    public Button? Right;

    protected override void Awake()
    {
        Left?.OnClick.AddListener(() => Step(-1));
        Right?.OnClick.AddListener(() => Step(1));
    }

    /// <summary>Whether the tabs are wider than the strip.</summary>
    public bool Overflows => TabsOverflow();

    /// <summary>Room kept at each end of the strip for an arrow while the tabs overflow, so no tab lies under one.</summary>
    public const float ARROW_ROOM = 46f;

    protected override void LateUpdate()
    {
        // Judged against the whole strip, not the viewport that makes room for the arrows, so that making room
        // cannot turn the overflow off again.
        bool overflow = TabsOverflow();
        if (Strip?.Viewport is { } view)
        {
            float inset = overflow ? ARROW_ROOM : 0f;
            if (view.OffsetMin.X != inset) view.OffsetMin = new Vector2(inset, view.OffsetMin.Y);
            if (view.OffsetMax.X != -inset) view.OffsetMax = new Vector2(-inset, view.OffsetMax.Y);
        }
        float at = Strip?.HorizontalNormalizedPosition ?? 0f;
        Show(Left, overflow, at > 0.001f);
        Show(Right, overflow, at < 0.999f);
    }

    /// <summary>Moves the strip one step towards its end (1) or its start (-1).</summary>
    public void Step(int direction)
    {
        float range = Range();
        if (Strip is null || !(range > 1f)) return;
        float width = Strip.Viewport?.Rect.Width ?? 0f;
        float at = Strip.HorizontalNormalizedPosition * range + direction * width * STEP_SHARE;
        Strip.StopMovement();
        Strip.HorizontalNormalizedPosition = Math.Clamp(at / range, 0f, 1f);
    }

    /// <summary>Scrolls just enough that <paramref name="tab"/> is wholly inside the strip.</summary>
    public void Reveal(RectTransform tab)
    {
        float range = Range();
        if (Strip?.Viewport is not { } view || Strip.Content is not { } content || !(range > 1f)) return;
        var box = RectTransformUtility.WorldRect(tab);
        var shown = RectTransformUtility.WorldRect(view);
        float shift = box.XMin < shown.XMin ? box.XMin - shown.XMin : box.XMax > shown.XMax ? box.XMax - shown.XMax : 0f;
        if (shift == 0f) return;
        float scale = content.Rect.Width > 0f ? RectTransformUtility.WorldRect(content).Width / content.Rect.Width : 1f;
        float at = Strip.HorizontalNormalizedPosition * range + shift / scale;
        Strip.StopMovement();
        Strip.HorizontalNormalizedPosition = Math.Clamp(at / range, 0f, 1f);
    }

    private bool TabsOverflow() => Strip?.Content is { } content && Transform is RectTransform strip && content.Rect.Width > strip.Rect.Width + 1f;

    private float Range()
    {
        if (Strip?.Content is not { } content || Strip.Viewport is not { } view) return 0f;
        return content.Rect.Width - view.Rect.Width;
    }

    private static void Show(Button? button, bool shown, bool usable)
    {
        if (button is null || button.IsDestroyed) return;
        if (button.SceneObject.ActiveSelf != shown) button.SceneObject.SetActive(shown);
        if (button.Interactable != usable) button.Interactable = usable;
    }
}
