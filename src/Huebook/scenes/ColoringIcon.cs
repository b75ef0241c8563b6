namespace Huebook.Scenes;

/// <summary>Icons of the coloring scene's buttons.</summary>
public enum ColoringIcon
{
    Back,
    Hint,
    Restart,
    Save,
    Share,
    Undo,
    Picker,
    Close,
    Fill,
    Sticker,
}
