/*
 * Holds the ID of the chosen sticker and passes a tap's screen position on to the scene's active
 * sticker layer, which does the placing.
 */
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
        // Preselects the first sticker; with an empty list the ID stays 0.
        if (stickers.Count > 0) ActiveStickerID = (int)stickers[0].ID;
    }

    public int ActiveStickerID { get; set; }

    public Sticker? ActiveSticker => StickerWizard.Instance.GetSticker(ActiveStickerID);

    public override ColoringTool GetToolType() => ColoringTool.Sticker;

    /// <summary>Places the active sticker on the picture at the screen position (see <see cref="StickerLayer.Place"/>).</summary>
    public void AddSticker(Vector2 position)
    {
        DebugLog.LogFormat("Adding sticker @{0}", position);
        // Fetched on every call, because the tool manager's instance of this tool can outlive a
        // scene.
        var layer = StickerLayer.Active;
        if (layer is null) DebugLog.LogWarning("ColoringToolSticker: this scene has no sticker layer; nothing placed.");
        else layer.Place(ActiveStickerID, position);
    }
}
