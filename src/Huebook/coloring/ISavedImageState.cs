using Huebook.Content;
using Huebook.Engine.Core;

namespace Huebook.Coloring;

/// <summary>The saved progress of one picture: every region's material, the custom colours and the picture's counters.</summary>
public interface ISavedImageState
{
    int HintsAvailable { get; set; }

    int FillsAvailable { get; set; }

    Page? ParentPage { get; set; }

    /// <summary>The stickers placed on the picture, in drawing order.</summary>
    List<SavedStickerState> Stickers { get; }

    void UpdateRegion(int regionID, int materialID);

    void UpdateRegion(int regionID, int materialID, Color color);

    /// <summary>Every region back to uncoloured, no stickers, and the hints back to the default; fills are kept.</summary>
    void Reset();

    /// <summary>The record of a region; throws <see cref="KeyNotFoundException"/> for a region the state does not hold.</summary>
    IRegionState GetRegion(uint region);

    /// <summary>The region's record, or false when the state does not hold it.</summary>
    bool TryGetRegion(uint region, out IRegionState? state);

    /// <summary>The text of the save file.</summary>
    string ToSaveGame();
}
