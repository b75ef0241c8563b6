namespace Huebook.Replay;

/// <summary>
/// The whole steps read from a history file. <see cref="WholeLength"/> is the byte length up to the end of the
/// last whole step: appending continues there, over whatever a kill left behind it.
/// </summary>
public sealed record ColoringHistory(long FirstOpenedUnixMs, IReadOnlyList<ColoringStep> Steps, long WholeLength, int SkippedRecords, string Problem)
{
    public bool IsEmpty => Steps.Count == 0;
}
