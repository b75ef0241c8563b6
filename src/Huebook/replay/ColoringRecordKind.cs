namespace Huebook.Replay;

/// <summary>What a record of a coloring history did to its region.</summary>
public enum ColoringRecordKind : byte
{
    /// <summary>The region took a colour (or was cleared) by a tap, a fill or the brush.</summary>
    Color = 1,

    /// <summary>An undo gave the region back its colour before.</summary>
    Undo = 2,
}
