namespace Huebook.Engine.Core;

/// <summary>Seconds that pass only when told to; the headless host steps it once per frame.</summary>
public sealed class VirtualClock : IClock
{
    private long steps;
    private double baseTime;
    private double step;

    public VirtualClock(double fixedStep = 1.0 / 60.0) => step = fixedStep;

    public double FixedStep
    {
        get => step;
        set { baseTime = Now; steps = 0; step = value; }
    }

    // Kept as base + count * step so long runs do not accumulate rounding error.
    public double Now => baseTime + steps * step;

    public void StepFrame() => steps++;

    public void Advance(double seconds)
    {
        baseTime = Now + seconds;
        steps = 0;
    }
}
