namespace Huebook.Coloring;

/// <summary>Switches the sticker tool on and off.</summary>
public class ButtonStickerToolBehaviour : AbstractButtonBehaviour
{
    public override void OnButtonClick() => ColoringToolManager.StickerTool.ToggleTool();
}
