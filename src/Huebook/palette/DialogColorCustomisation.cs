using Huebook.App;
using Huebook.Coloring;
using Huebook.Device;
using Huebook.Engine.Core;
using Huebook.Engine.UI;

namespace Huebook.Palette;

/// <summary>
/// The colour customisation dialog: pick a colour and a material kind, then apply or delete. Opened for a new
/// colour, which has nothing to delete yet, the delete button reads Cancel and only closes the dialog.
/// </summary>
public class DialogColorCustomisation : Component
{
    public Button? Background;
    public Button? ApplyButton;
    public Button? DeleteButton;
    public ColorPickerHSV? ColorCustomisation;
    public ColorPickerMaterial? MaterialCustomisation;

    private Action popupClosed = EventHelper.Empty<Action>();

    public bool Initialized { get; private set; }

    public event Action PopupClosed
    {
        add => EventHelper.Subscribe(ref popupClosed, value);
        remove => EventHelper.Unsubscribe(ref popupClosed, value);
    }

    protected override void Awake()
    {
        Background?.OnClick.AddListener(Close);
        ApplyButton?.OnClick.AddListener(Apply);
        DeleteButton?.OnClick.AddListener(Delete);
        if (ColorCustomisation is not null) ColorCustomisation.ColorChanged += OnColorChanged;
    }

    private void OnColorChanged(Color color) => MaterialCustomisation?.UpdatePreviewColor(color);

    public const string DELETE_TEXT = "Delete";
    public const string CANCEL_TEXT = "Cancel";

    /// <summary>Whether the dialog works on a new colour (no own colour to delete).</summary>
    public bool IsNewColor => IsNew(GameManager.Instance?.CustomisedColor ?? 0);

    // Own colours are -1 to -count; the "+" asks with the next id, which no colour has yet.
    private static bool IsNew(int id) => id >= 0 || -id > PaletteManagerCustomizable.UserPalette.Count;

    public void OnPopupOpen()
    {
        Initialized = true;
        if (DeleteButton?.Transform.Find("Label")?.SceneObject.GetComponent<Text>() is { } label) label.Value = IsNewColor ? CANCEL_TEXT : DELETE_TEXT;
        ColorCustomisation?.UpdateColorAsync(MaterialManager.ActiveColor);
        MaterialCustomisation?.UpdateSelectionAsync(MaterialManager.Active);
    }

    public void Apply()
    {
        var game = GameManager.Instance;
        int id = game?.CustomisedColor ?? 0;
        var color = ColorCustomisation?.Color ?? Color.White;
        int kind = MaterialCustomisation?.Material ?? 0;
        try
        {
            PaletteProvider.AddCustomColor(color, kind, id);
            // A new colour takes the next free id; the listeners must learn that id, not 0.
            if (id == 0 && game is not null && PaletteProvider.Palette is PaletteManagerCustomizable)
                game.CustomisedColor = -PaletteManagerCustomizable.UserPalette.Count;
            GameManager.OnColorCustomisationDone();
        }
        catch (ArgumentOutOfRangeException e)
        {
            DebugLog.LogError($"DialogColorCustomisation: the colour cannot be stored: {e.Message}");
        }
        Close();
    }

    public void Delete()
    {
        int id = GameManager.Instance?.CustomisedColor ?? 0;
        if (IsNew(id))
        {
            Close();
            return;
        }
        try
        {
            PaletteProvider.RemoveCustomColor(id);
            GameManager.OnCustomColorRemoved();
        }
        catch (ArgumentOutOfRangeException e)
        {
            DebugLog.LogError($"DialogColorCustomisation: the colour cannot be removed: {e.Message}");
        }
        Close();
    }

    public void Close()
    {
        Initialized = false;
        popupClosed();
        SceneObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        StopAllRoutines();
        Background?.OnClick.RemoveAllListeners();
        ApplyButton?.OnClick.RemoveAllListeners();
        DeleteButton?.OnClick.RemoveAllListeners();
        if (ColorCustomisation is not null) ColorCustomisation.ColorChanged -= OnColorChanged;
    }
}
