using System.Numerics;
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
    private readonly Queue<Action<ScriptedInput>> script = new();

    public HeadlessHost() : this(new HostOptions())
    {
    }

    public HeadlessHost(HostOptions options) : this(options, new VirtualClock(options.FixedStep))
    {
    }

    private HeadlessHost(HostOptions options, VirtualClock clock) : base(options, clock)
    {
        this.clock = clock;
        Input = new ScriptedInput();
    }

    public VirtualClock Clock => clock;

    /// <summary>The device state the next frames will see; changes persist until changed again.</summary>
    public ScriptedInput Input { get; }

    /// <summary>Queues input steps, one per frame, applied before each frame polls.</summary>
    public void Enqueue(params Action<ScriptedInput>[] steps)
    {
        foreach (var s in steps) script.Enqueue(s);
    }

    public bool ScriptPending => script.Count > 0;

    /// <summary>Press and release the left button (and finger 0) at a screen point on two frames.</summary>
    public void Tap(Vector2 screen)
    {
        Enqueue(i => { i.MousePosition = screen; i.SetButton(0, true); i.FingerDown(0, screen); },
                i => { i.SetButton(0, false); i.FingerUp(0); });
    }

    /// <summary>Drag with the left button (and finger 0) from one screen point to another over some frames.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 10)
    {
        frames = System.Math.Max(1, frames);
        Enqueue(i => { i.MousePosition = from; i.SetButton(0, true); i.FingerDown(0, from); });
        for (int k = 1; k <= frames; k++)
        {
            var p = Vector2.Lerp(from, to, k / (float)frames);
            Enqueue(i => { i.MousePosition = p; i.FingerMove(0, p); });
        }
        Enqueue(i => { i.SetButton(0, false); i.FingerUp(0); });
    }

    /// <summary>Turns the wheel for one frame at a screen point.</summary>
    public void Wheel(float delta, Vector2? at = null)
    {
        Enqueue(i => { if (at is { } p) i.MousePosition = p; i.WheelOnce = new Vector2(0, delta); });
    }

    /// <summary>Presses a key for one frame.</summary>
    public void Key(KeyCode key)
    {
        Enqueue(i => i.SetKey(key, true), i => i.SetKey(key, false));
    }

    /// <summary>Runs frames until the queued input has been played.</summary>
    public void Play()
    {
        while (script.Count > 0) RunFrame();
    }

    protected override void BeforeFrame() => clock.StepFrame();

    protected override void PollInput(RawInput input)
    {
        if (script.Count > 0) script.Dequeue()(Input);
        Input.WriteTo(input);
    }

    protected override void Render() => RenderPipeline.RenderAll(gpu: false);

    public void Resize(int width, int height) => Screen.Set(width, height, Screen.Dpi);
}
