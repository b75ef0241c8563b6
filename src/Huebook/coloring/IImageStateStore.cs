using Huebook.Content;
using Huebook.Engine.Core;

namespace Huebook.Coloring;

/// <summary>The saved progress of the picture being coloured.</summary>
public interface IImageStateStore
{
    /// <summary>Opens the page's saved progress, or starts a new one; throws when a save cannot be read.</summary>
    void CreateOrLoad(Page page);

    void Update(int regionID, int materialID, Color color);

    /// <summary>The saved material and colour of a region of the open state.</summary>
    bool TryGetRegion(int regionID, out int materialID, out Color color);

    /// <summary>The stickers of the open state.</summary>
    IReadOnlyList<ISavedStickerState> Stickers { get; }

    /// <summary>Replaces the stickers of the open state (copies of the given placements).</summary>
    void SetStickers(IEnumerable<ISavedStickerState> stickers);

    /// <summary>Captures the preview and writes it with the state.</summary>
    void SaveWithPreview();

    /// <summary>Clears every region of the open state and writes it.</summary>
    void Reset();
}
