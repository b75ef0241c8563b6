namespace Huebook.Replay;

/// <summary>How an export ended, with the message for the user (empty when saved).</summary>
public sealed record ReplayExportResult(ReplayExportOutcome Outcome, string Message, string? Path = null);
