using Huebook.Device;
using Huebook.UI;
using UiImage = Huebook.Engine.UI.Image;

namespace Huebook.Coloring;

/// <summary>Undoes the last colour change of the free mode; usable only while there is one to undo.</summary>
public class ButtonUndoBehaviour : AbstractButtonBehaviour
{
    public AbstractImage? Image;
    public UiImage? ButtonIcon;
    public ColorSchemeCode ColorEnabled = ColorSchemeCode.ACCENT_DARK;
    public ColorSchemeCode ColorDisabled = ColorSchemeCode.ACCENT_LIGHT;

    protected bool cachedState;

    private static bool CanUndo => ColoringServices.History?.CanUndo ?? false;

    protected override void Start()
    {
        // The opposite of the truth, so the first frame sets the look.
        cachedState = !CanUndo;
    }

    protected override void Update()
    {
        bool canUndo = CanUndo;
        if (canUndo == cachedState) return;
        cachedState = canUndo;
        if (Btn is not null) Btn.Interactable = canUndo;
        if (ButtonIcon is not null && SkinProvider.TryGetColor(canUndo ? ColorEnabled : ColorDisabled, out var color)) ButtonIcon.Color = color;
    }

    public override void OnButtonClick()
    {
        SFXManager.Instance?.OnPressCategoryItem();
        Image?.Undo();
    }
}
