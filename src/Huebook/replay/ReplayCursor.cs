namespace Huebook.Replay;

/// <summary>The region colours of a replay at a moment; moving back starts again from the uncoloured picture.</summary>
public sealed class ReplayCursor(ColoringReplay replay)
{
    private int next;

    public ColoringReplay Replay { get; } = replay;

    /// <summary>Per region id, 0xRRGGBBAA, or 0 while uncoloured.</summary>
    public uint[] Colors { get; } = new uint[replay.Picture.RegionCount];

    /// <summary>Steps shown so far.</summary>
    public int StepsShown => next;

    /// <summary>Shows every step up to the replay time; true when a region changed.</summary>
    public bool MoveTo(float seconds)
    {
        bool changed = false;
        if (next > 0 && Replay.TimeOf(next - 1) > seconds)
        {
            Array.Clear(Colors);
            next = 0;
            changed = true;
        }
        while (next < Replay.StepCount && Replay.TimeOf(next) <= seconds)
        {
            foreach (var (region, color) in Replay.ChangesOf(next)) Colors[region] = color;
            next++;
            changed = true;
        }
        return changed;
    }
}
