using Huebook.App;
using Huebook.Content;

namespace Huebook.Coloring;

/// <summary>
/// The sticker catalogue of the process: every sticker of the library, and the stickers grouped by pack in
/// the order the packs were first met. Filled again by the start-up sequence whenever the content changed.
/// </summary>
public sealed class StickerWizard : AbstractSingleton<StickerWizard>, IStickerCollection
{
    public List<Sticker> Stickers { get; } = new();

    public Dictionary<int, IStickerPack> StickerPacks { get; } = new();

    /// <summary>
    /// Takes in the stickers of the sticker repository in ascending id order. A later run starts the lists
    /// afresh, so a sticker is listed once however often the content was updated, and records replaced by an
    /// update are not kept; packs keep the order in which they were first met.
    /// </summary>
    public void Update()
    {
        // Packs already offered keep their place; the map is refilled after a clear so that it stays in order.
        var order = new List<int>(StickerPacks.Keys);
        var packs = new Dictionary<int, IStickerPack>(StickerPacks);
        foreach (var pack in packs.Values) pack.Stickers.Clear();
        Stickers.Clear();
        foreach (var sticker in Library.Stickers.Items)
        {
            if (sticker is null) continue;
            Stickers.Add(sticker);
            if (!packs.TryGetValue(sticker.PackID, out var pack))
            {
                pack = new StickerPack(sticker.PackID);
                packs.Add(sticker.PackID, pack);
                order.Add(sticker.PackID);
            }
            if (!pack.Stickers.Exists(s => s.ID == sticker.ID)) pack.Stickers.Add(sticker);
        }
        StickerPacks.Clear();
        foreach (int id in order)
        {
            // A pack whose stickers all went away is not offered any more.
            if (packs[id].Stickers.Count > 0) StickerPacks.Add(id, packs[id]);
        }
    }

    /// <summary>The first sticker with the id; none for a negative id.</summary>
    public Sticker? GetSticker(int stickerID)
    {
        if (stickerID < 0) return null;
        foreach (var sticker in Stickers)
            if (sticker.ID == (uint)stickerID) return sticker;
        return null;
    }

    public IStickerPack? GetStickerPack(int id) => StickerPacks.TryGetValue(id, out var pack) ? pack : null;
}
