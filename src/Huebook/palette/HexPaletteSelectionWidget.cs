using System.Collections;
using Huebook.Coloring;
using Huebook.Device;
using Huebook.Engine;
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

    private Canvas? canvas;
    private AnimatedLayoutElement? layoutElement;
    private ColoringToolColorPicker? pickerTool;
    private Routine? reannounce;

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
