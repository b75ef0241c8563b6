using Huebook.Engine.Core;
using Huebook.Engine.Rendering;
using Huebook.Engine.UI;

namespace Huebook.Palette;

/// <summary>
/// A button of a palette or tool bar that stands for one material id (or tool id): it shows a colour, can be
/// the selected one, and reports clicks through its button.
/// </summary>
public abstract class AbstractUIColoringToolSelector : Component, Huebook.UI.IHexLayoutSlot
{
    /// <summary>Its place in a hexagon cluster, given by the builder; selection moves it among its siblings, not in the layout.</summary>
    public int LayoutSlot { get; set; } = -1;

    /// <summary>The material id (or tool id) the selector stands for.</summary>
    public int id;

    /// <summary>The clickable part; the button on the selector's own object when not set in the scene.</summary>
    public Button? button;

    /// <summary>The colour shown.</summary>
    public Color color;

    /// <summary>Whether it is the selected one.</summary>
    public bool selected;

    public virtual int ID
    {
        get => id;
        set => id = value;
    }

    public virtual Button? Button => button is not null && !button.IsDestroyed ? button : button = GetComponent<Button>();

    public virtual Color Color
    {
        get => color;
        set => SetColor(value);
    }

    public virtual bool Selected
    {
        get => selected;
        set => SetSelection(value);
    }

    /// <summary>The button's click event; empty when the selector has no button.</summary>
    public UiEvent? onClick => Button?.OnClick;

    public abstract void Show();

    public abstract void Hide();

    protected override void Awake()
    {
        button ??= GetComponent<Button>();
    }

    protected override void Start()
    {
    }

    protected override void OnDestroy()
    {
        button?.OnClick.RemoveAllListeners();
    }

    public abstract void SetSelection(bool selectionEnabled);

    public abstract void SetColor(Color newColor);

    public abstract void SetMaterial(Material? material);

    /// <summary>Shows or hides a graphic of the selector (missing parts are skipped).</summary>
    protected static void Toggle(Graphic? graphic, bool visible)
    {
        if (graphic is null || graphic.IsDestroyed) return;
        graphic.Enabled = visible;
    }
}
