using Huebook.Content;
using Huebook.Palette;

namespace Huebook.Coloring;

/// <summary>One icon button of the sticker panel: a pack or a single sticker, showing the sticker's sprite.</summary>
public class StickerSelector : ColoringToolSelector
{
    public Sticker? sticker;

    // Only the latest request may set the icon: an earlier sprite can arrive after a later one.
    private int request;

    public Sticker? Sticker => sticker;

    public void AssignSticker(Sticker? newSticker)
    {
        sticker = newSticker;
        int mine = ++request;
        if (newSticker is null) return;
        newSticker.LoadSpriteAsync(sprite =>
        {
            if (mine != request || IsDestroyed || sprite is null) return;
            SetIcon(sprite);
        });
    }
}
