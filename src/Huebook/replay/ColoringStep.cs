namespace Huebook.Replay;

/// <summary>One step of the user's: a tap, a fill, a brush stroke or an undo, with the region changes it made.</summary>
public sealed record ColoringStep(ColoringRecord[] Records)
{
    /// <summary>When the step began, in milliseconds since the picture was first opened.</summary>
    public long TimeMs => Records[0].TimeMs;

    public ColoringRecordKind Kind => Records[0].Kind;
}
