using Huebook.Engine.Core;
using Huebook.Engine.Input;

namespace Huebook.Engine.Hosts;

/// <summary>
/// The frame loop without window, GPU or audio device. Time is virtual: each frame adds the fixed step,
/// so waits of seconds cost frames, not real time. Input is whatever the test scripts.
/// </summary>
public sealed class HeadlessHost : EngineHost
{
    private readonly VirtualClock clock;

    public HeadlessHost() : this(new HostOptions())
    {
    }

    public HeadlessHost(HostOptions options) : this(options, new VirtualClock(options.FixedStep))
    {
    }

    private HeadlessHost(HostOptions options, VirtualClock clock) : base(options, clock)
    {
        this.clock = clock;
    }

    public VirtualClock Clock => clock;

    protected override void BeforeFrame() => clock.StepFrame();

    protected override void PollInput(RawInput input)
    {
        ApplyNextStep();
        Input.WriteTo(input);
    }

    protected override void Render() => RenderPipeline.RenderAll(gpu: false);

    public void Resize(int width, int height) => Screen.Set(width, height, Screen.Dpi);
}
