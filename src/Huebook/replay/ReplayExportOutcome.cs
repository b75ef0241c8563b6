namespace Huebook.Replay;

public enum ReplayExportOutcome
{
    Saved,
    Cancelled,
    NoFfmpeg,
    Failed,
}
