/*
 * Routes the toggle's changes through OnToggle, which sets the sizes and the outline and, only
 * when turning on, raises MaterialSelected with the ID. Awake connects the toggle; Init has to
 * supply the id before the selector is first turned on, or the event carries 0.
 */
using System.Numerics;
using Huebook.Engine.Core;
using Huebook.Engine.Rendering;
using Huebook.Engine.UI;
using Image = Huebook.Engine.UI.Image;

namespace Huebook.Palette;

/// <summary>One material kind toggle: larger and outlined while on.</summary>
public class ColorPickerMaterialSelector : Component
{
    public Image? image;
    public Graphic? outline;
    public RectTransform? innerRect;
    public Toggle? toggle;
    public Vector2 sizeCommon = new(60f, 60f);
    public Vector2 sizeSelected = new(80f, 80f);
    public float borderWidthCommon = 1f;
    public float borderWidthSelected = 0.85f;

    private Action<int> materialSelected = EventHelper.Empty<Action<int>>();

    public int ID { get; private set; }

    public event Action<int> MaterialSelected
    {
        add => EventHelper.Subscribe(ref materialSelected, value);
        remove => EventHelper.Unsubscribe(ref materialSelected, value);
    }

    protected override void Awake()
    {
        toggle ??= GetComponent<Toggle>();
        toggle?.OnValueChanged.AddListener(OnToggle);
    }

    /// <summary>
    /// Clears listeners added by other code as well, not just OnToggle.
    /// </summary>
    protected override void OnDestroy() => toggle?.OnValueChanged.RemoveAllListeners();

    public void Init(int id, ToggleGroup? group, Material? previewMaterial)
    {
        ID = id;
        if (image is not null && previewMaterial is not null) image.Material = previewMaterial;
        if (toggle is not null) toggle.Group = group;
    }

    /// <summary>
    /// Assigning true while the toggle is already on raises MaterialSelected again, so handlers
    /// must tolerate repeats. Without a toggle, reads give false and writes are ignored.
    /// </summary>
    public bool IsOn
    {
        get => toggle?.IsOn ?? false;
        set
        {
            if (toggle is null) return;
            if (toggle.IsOn == value) OnToggle(value); // the look follows even without a change
            else toggle.IsOn = value;
        }
    }

    public Color Color
    {
        set
        {
            if (image is not null && !image.IsDestroyed) image.Color = value;
        }
    }

    private void OnToggle(bool on)
    {
        // Handlers run before the look changes, so they still see the old size and outline.
        if (on) materialSelected(ID);
        var size = on ? sizeSelected : sizeCommon;
        if (Transform is RectTransform rt) rt.SizeDelta = size;
        // The factor leaves a border inside the selector: 80 x 0.85 = 68 while on, so 12 units
        // remain, and 60 x 1 = 60 while off, so none.
        if (innerRect is not null) innerRect.SizeDelta = size * (on ? borderWidthSelected : borderWidthCommon);
        if (outline is not null && !outline.IsDestroyed) outline.Enabled = on;
    }
}
