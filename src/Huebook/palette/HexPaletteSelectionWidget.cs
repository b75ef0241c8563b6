using System.Collections;
using System.Numerics;
using Huebook.Coloring;
using Huebook.Device;
using Huebook.Engine.Core;
using Huebook.Engine.UI;
using Huebook.UI;

namespace Huebook.Palette;

/// <summary>
/// The hexagonal palette as the coloring scene's palette widget: the picture's palette goes to its
/// <see cref="HexPagePaletteBuilder"/>, the builder's selection is announced to the picture, and a colour taken
/// with the colour-picker tool is selected in it.
/// </summary>
public sealed class HexPaletteSelectionWidget : AbstractColorSelectionWidget
{
    /// <summary>The builder drawing the clusters (set in the scene).</summary>
    public HexPagePaletteBuilder? Builder;

    /// <summary>Serves palettes through the customisable manager, so the user's own colours are offered.</summary>
    public bool CustomColors;

    /// <summary>The sideways scroll of the clusters (set in the scene, optional): a selected colour is scrolled into view.</summary>
    public ScrollRect? Scroll;

    /// <summary>Room kept between a revealed hexagon and the edge of the scroll's view, in UI units.</summary>
    public float RevealMargin = 16f;

    private Canvas? canvas;
    private AnimatedLayoutElement? layoutElement;
    private ColoringToolColorPicker? pickerTool;
    private Routine? reannounce;
    private Routine? reveal;

    protected override void Awake()
    {
        canvas = GetComponentInParent<Canvas>();
        layoutElement = GetComponent<AnimatedLayoutElement>();
        if (layoutElement is not null) layoutElement.VisibilityAnimationCompleted += OnVisibilityChanged;
        if (Builder is null)
        {
            DebugLog.LogError("HexPaletteSelectionWidget: no hex palette builder; no colour can be selected.");
            return;
        }
        Builder.CustomColors = CustomColors;
        Builder.ActiveColorChanged += OnActiveColorChanged;
    }

    protected override void Start() => StartRoutine(ListenToPickerAfterAFrame());

    private IEnumerator ListenToPickerAfterAFrame()
    {
        yield return null;
        pickerTool = ColoringToolManager.ColorPicker;
        pickerTool.PickedColor += OnColorPicked;
    }

    protected override void OnDestroy()
    {
        StopAllRoutines();
        if (pickerTool is not null) pickerTool.PickedColor -= OnColorPicked;
        if (layoutElement is not null) layoutElement.VisibilityAnimationCompleted -= OnVisibilityChanged;
        if (Builder is not null) Builder.ActiveColorChanged -= OnActiveColorChanged;
    }

    public override int GetActiveColor() => Builder?.ActiveColor ?? 0;

    // Free coloring has no completion.
    public override void MarkColorAsCompleted(int color, bool animated, float progress)
    {
    }

    public override void UpdatePalette(IImagePalette? newPalette)
    {
        ComplexPaletteBuilder.InstallManager(newPalette, CustomColors, nameof(HexPaletteSelectionWidget));
        if (Builder is null || !EngineObject.IsAlive(Builder)) return;
        Builder.Build(PaletteProvider.Palette);
        // The picture applies its saved progress right after this and redraws its regions: the selection is
        // announced again once that is done, so a pixel picture highlights the selected number's cells.
        StopRoutine(reannounce);
        reannounce = StartRoutine(ReannounceAtEndOfFrame());
    }

    private IEnumerator ReannounceAtEndOfFrame()
    {
        yield return WaitForEndOfFrame.Instance;
        if (Builder is not null && EngineObject.IsAlive(Builder)) Builder.ColorSelected(Builder.ActiveColor);
    }

    /// <summary>Selects a colour as a click on its hexagon does.</summary>
    public void Select(int colorID) => Builder?.ColorSelected(colorID);

    /// <summary>The <paramref name="number"/>-th hexagon of the active colour's cluster, scrolled into view.</summary>
    public override bool SelectByNumber(int number)
    {
        if (Builder is not { } builder || builder.GroupOf(builder.ActiveColor) is not { } group) return false;
        var ids = builder.ColorsOf(group);
        if (number < 1 || number > ids.Count) return false;
        Select(ids[number - 1]);
        Reveal(ids[number - 1]);
        return true;
    }

    public override void Hide() => layoutElement?.Hide();

    public override void Hide(bool animated) => layoutElement?.Hide(animated);

    public override void Show() => layoutElement?.Show();

    private void OnVisibilityChanged(bool shown)
    {
        if (canvas is not null && !canvas.IsDestroyed) canvas.Enabled = shown;
    }

    private void OnActiveColorChanged(int old, int key)
    {
        colorSelectors.Clear();
        if (Builder is not null)
            foreach (var selector in Builder.ColorSelectors.Values) colorSelectors.Add(selector);
        // A colour chosen in the palette ends a pick with the picker tool, as in the paged palette.
        if (pickerTool is not null) pickerTool.SetToolStatus(false);
        RaiseColorSelected(old, key);
        // After the layout of this frame: a cluster built just now has no place before it.
        if (Scroll is not null && IsActiveAndEnabled)
        {
            StopRoutine(reveal);
            reveal = StartRoutine(RevealAtEndOfFrame(key));
        }
    }

    private IEnumerator RevealAtEndOfFrame(int colorID)
    {
        yield return WaitForEndOfFrame.Instance;
        Reveal(colorID);
    }

    /// <summary>Scrolls the clusters the least distance that brings the colour's hexagon (and for an own colour the "+") inside the view.</summary>
    public void Reveal(int colorID)
    {
        if (Scroll is null || !EngineObject.IsAlive(Scroll) || Scroll.Content is not { } content || Builder is null) return;
        if (!Builder.ColorSelectors.TryGetValue(colorID, out var selector) || !EngineObject.IsAlive(selector)) return;
        var view = Scroll.Viewport ?? (RectTransform)Scroll.Transform;
        var (viewMin, viewMax) = HorizontalExtent(view);
        var (min, max) = HorizontalExtent((RectTransform)selector.Transform);
        // An own colour brings the new-colour hexagon beside it into view too, so another can be made at once.
        if (Builder.GroupOf(colorID) == PaletteManagerCustomizable.CUSTOM_GROUP_ID && Builder.NewColorSelector is { } add)
        {
            var (addMin, addMax) = HorizontalExtent((RectTransform)add.Transform);
            (min, max) = (MathF.Min(min, addMin), MathF.Max(max, addMax));
        }
        float scale = content.LossyScale.X;
        if (scale <= 0f) return;
        float margin = RevealMargin * scale;
        float shift = max > viewMax - margin ? viewMax - margin - max
            : min < viewMin + margin ? viewMin + margin - min
            : 0f;
        if (shift == 0f) return;
        Scroll.StopMovement();
        content.AnchoredPosition += new Vector2(shift / scale, 0f);
    }

    private static (float min, float max) HorizontalExtent(RectTransform rect)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        float min = float.MaxValue, max = float.MinValue;
        foreach (var c in corners)
        {
            min = MathF.Min(min, c.X);
            max = MathF.Max(max, c.X);
        }
        return (min, max);
    }

    private void OnColorPicked()
    {
        if (pickerTool is null || Builder is null) return;
        int picked = pickerTool.ActiveMaterialID;
        if (!Builder.ColorSelectors.ContainsKey(picked))
        {
            DebugLog.LogWarning($"HexPaletteSelectionWidget: no hexagon has the picked material {picked}; the selection stays.");
            return;
        }
        Builder.ColorSelected(picked);
    }
}
