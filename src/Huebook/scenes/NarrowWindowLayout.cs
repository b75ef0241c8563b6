using System.Numerics;
using Huebook.Engine.Core;
using Huebook.Engine.Input;
using Huebook.Engine.UI;
using Huebook.Engine.UI.Layout;

namespace Huebook.Scenes;

/// <summary>
/// Keeps a row of pill buttons and fixed-size panels inside a narrow window: below <see cref="COMPACT_BELOW"/>
/// screen pixels the buttons lose their labels and become round icon buttons (buttons with a badge keep room
/// for it), and the fixed-size parts (the progress bar, the congratulations card) stretch across their parent
/// instead, less a margin. A row given a <see cref="MinFreeWidth"/> also turns compact when its full-size
/// buttons would leave less than that for the rest of the row (the header's progress bar), whatever the window.
/// </summary>
public sealed class NarrowWindowLayout : Component
{
    public const int COMPACT_BELOW = 700;

    private readonly List<(RectTransform button, float full, float compact)> buttons = new();
    private readonly List<(RectTransform bar, Vector2 size, float margin)> bars = new();
    private bool? isCompact;

    /// <summary>Room the row keeps free beside its buttons; below zero the window's width alone decides.</summary>
    public float MinFreeWidth = -1f;

    /// <summary>Gap between the row's buttons and at its two ends, in UI units.</summary>
    public float Gap = 10f;

    public bool IsCompact => isCompact ?? false;

    /// <summary>A pill button of <see cref="ColoringSceneUi.PillButton"/>; compact it is round unless given a width.</summary>
    public void Add(RectTransform button, float compactWidth = ColoringSceneUi.BUTTON_HEIGHT)
    {
        buttons.Add((button, button.SizeDelta.X, compactWidth));
        isCompact = null;
    }

    /// <summary>A fixed-size part placed on its parent's vertical middle line; compact it stretches across the parent.</summary>
    public void AddStretching(RectTransform bar, float margin = 8f)
    {
        bars.Add((bar, bar.SizeDelta, margin));
        isCompact = null;
    }

    protected override void Start() => Apply();

    protected override void Update() => Apply();

    private bool TooNarrowForFullButtons()
    {
        if (MinFreeWidth < 0f || Transform is not RectTransform row || !(row.Rect.Width > 0f)) return false;
        float needed = MinFreeWidth + 2f * Gap;
        foreach (var (button, full, _) in buttons)
        {
            if (button is null || button.IsDestroyed || !button.SceneObject.ActiveSelf) continue;
            needed += full + Gap;
        }
        return needed > row.Rect.Width;
    }

    public void Apply()
    {
        bool compact = Screen.Width < COMPACT_BELOW || TooNarrowForFullButtons();
        if (compact == isCompact) return;
        isCompact = compact;
        foreach (var (button, full, small) in buttons)
        {
            if (button is null || button.IsDestroyed) continue;
            float width = compact ? small : full;
            button.SizeDelta = new Vector2(width, button.SizeDelta.Y);
            var element = button.SceneObject.GetComponent<LayoutElement>();
            if (element is not null)
            {
                element.MinWidth = width;
                element.PreferredWidth = width;
            }
            var label = button.Find("Label");
            bool badge = button.Find("Badge") is not null || button.Find("HintProgress") is not null;
            label?.SceneObject.SetActive(!compact);
            if (button.Find("Icon") is RectTransform icon)
            {
                bool both = label is not null;
                float x = compact && !badge ? 0f : both || badge ? -width * 0.5f + 14f + icon.SizeDelta.X * 0.5f : 0f;
                icon.AnchoredPosition = new Vector2(x, icon.AnchoredPosition.Y);
            }
        }
        foreach (var (bar, size, margin) in bars)
        {
            if (bar is null || bar.IsDestroyed) continue;
            // The vertical anchor stays: only the horizontal extent changes.
            float y = bar.AnchorMin.Y;
            if (compact)
            {
                bar.AnchorMin = new Vector2(0f, y);
                bar.AnchorMax = new Vector2(1f, y);
                bar.SizeDelta = new Vector2(-2f * margin, size.Y);
            }
            else
            {
                bar.AnchorMin = bar.AnchorMax = new Vector2(0.5f, y);
                bar.SizeDelta = size;
            }
        }
    }
}
