using System.Numerics;
using Huebook.Content;
using Huebook.Device;

namespace Huebook.Coloring;

/// <summary>Places the selected sticker.</summary>
public sealed class ColoringToolSticker : AbstractColoringTool<ColoringToolSticker>
{
    public ColoringToolSticker()
    {
        var stickers = StickerWizard.Instance.Stickers;
        if (stickers.Count > 0) ActiveStickerID = (int)stickers[0].ID;
    }

    public int ActiveStickerID { get; set; }

    public Sticker? ActiveSticker => StickerWizard.Instance.GetSticker(ActiveStickerID);

    public override ColoringTool GetToolType() => ColoringTool.Sticker;

    /// <summary>Stickers are not put on the picture yet: the tap is only logged.</summary>
    public void AddSticker(Vector2 position) => DebugLog.LogFormat("Adding sticker @{0}", position);
}
