using System.Globalization;
using Huebook.App;
using Huebook.Device;
using Huebook.Engine;
using Huebook.Engine.UI;
using Huebook.UI;

namespace Huebook.Coloring;

/// <summary>Switches the sticker tool on and off.</summary>
public class ButtonStickerToolBehaviour : AbstractButtonBehaviour
{
    public override void OnButtonClick() => ColoringToolManager.StickerTool.ToggleTool();
}
