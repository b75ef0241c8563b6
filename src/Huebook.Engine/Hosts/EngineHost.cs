using System.Numerics;
using Huebook.Engine.Core;
using Huebook.Engine.Input;

namespace Huebook.Engine.Hosts;

using FrameInput = Huebook.Engine.Input.Input;

/// <summary>Runs the frame loop. Only one host exists at a time; making one resets the runtime.</summary>
public abstract class EngineHost : IDisposable
{
    private static EngineHost? current;
    protected readonly RawInput Raw = new();
    private readonly Queue<Action<ScriptedInput>> script = new();
    private volatile bool quitting; // set from a signal handler too
    private bool disposed;

    public static EngineHost? Current => current;

    public HostOptions Options { get; }

    /// <summary>Set once the application asked to quit or the window was closed.</summary>
    public bool QuitRequested => quitting;

    public long FramesRun { get; private set; }

    /// <summary>Called after each frame has been rendered (screenshots, test probes).</summary>
    public event Action? FrameRendered;

    protected EngineHost(HostOptions options, IClock clock)
    {
        Options = options;
        current?.Dispose();
        Runtime.Reset();
        FrameInput.Reset();
        GameTime.Reset(clock);
        Screen.Set(options.Width, options.Height, options.Dpi);
        current = this;
        AppInfo.QuitRequested += OnQuitRequested;
    }

    private void OnQuitRequested() => quitting = true;

    /// <summary>Loads the scene with the given build index (0 is the start scene) right away.</summary>
    public void LoadScene(int buildIndex = 0) => SceneManager.LoadScene(buildIndex);

    public void LoadScene(string name) => SceneManager.LoadScene(name);

    /// <summary>One frame: input, Start, Update, routines, LateUpdate, render, end-of-frame waits, scene switch.</summary>
    public void RunFrame()
    {
        if (disposed) throw new ObjectDisposedException(GetType().Name);
        BeforeFrame();
        Runtime.BeginFrame();
        PollInput(Raw);
        FrameInput.BeginFrame(Raw);
        Runtime.RunStarts();
        Runtime.RunUpdates();
        Runtime.RunRoutines();
        Runtime.RunLateUpdates();
        Render();
        Runtime.RunEndOfFrame();
        Runtime.EndFrame();
        FramesRun++;
        FrameRendered?.Invoke();
        AfterFrame();
    }

    public void RunFrames(int count)
    {
        for (int i = 0; i < count && !quitting; i++) RunFrame();
    }

    /// <summary>Runs frames until the condition holds (checked after each frame); false if it never did.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        if (condition()) return true;
        for (int i = 0; i < maxFrames && !quitting; i++)
        {
            RunFrame();
            if (condition()) return true;
        }
        return false;
    }

    /// <summary>The device state scripted steps write; changes persist until changed again.</summary>
    public ScriptedInput Input { get; } = new();

    /// <summary>Set once a step was queued: from then on the scripted state is the pointer and keyboard.</summary>
    protected bool Scripted { get; private set; }

    public bool ScriptPending => script.Count > 0;

    /// <summary>Queues input steps, one per frame, applied before each frame polls.</summary>
    public void Enqueue(params Action<ScriptedInput>[] steps)
    {
        Scripted = true;
        foreach (var s in steps) script.Enqueue(s);
    }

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

    /// <summary>Holds the modifier, presses the key, then lets both go (Ctrl+F), a frame each.</summary>
    public void Chord(KeyCode modifier, KeyCode key)
    {
        Enqueue(i => i.SetKey(modifier, true), i => i.SetKey(key, true), i => { i.SetKey(key, false); i.SetKey(modifier, false); });
    }

    /// <summary>
    /// Types text as a keyboard would: for each character the key that makes it goes down (with Shift for capitals)
    /// in the frame that reports the character, and comes up in the next. Characters no key of the map makes
    /// arrive alone, as from a compose or input-method key.
    /// </summary>
    public void Type(string text)
    {
        foreach (var rune in text.EnumerateRunes())
        {
            char c = rune.IsBmp ? (char)rune.Value : '\0';
            var key = KeyFor(c);
            bool shift = char.IsUpper(c);
            string typed = rune.ToString();
            Enqueue(i =>
            {
                if (shift) i.SetKey(KeyCode.LeftShift, true);
                if (key != KeyCode.None) i.SetKey(key, true);
                i.TypeCharacters(typed);
            }, i =>
            {
                if (key != KeyCode.None) i.SetKey(key, false);
                if (shift) i.SetKey(KeyCode.LeftShift, false);
            });
        }
    }

    private static KeyCode KeyFor(char c) => c switch
    {
        >= 'a' and <= 'z' => KeyCode.A + (c - 'a'),
        >= 'A' and <= 'Z' => KeyCode.A + (c - 'A'),
        >= '0' and <= '9' => KeyCode.Alpha0 + (c - '0'),
        ' ' => KeyCode.Space,
        '-' => KeyCode.Minus,
        '=' => KeyCode.Equals,
        _ => KeyCode.None,
    };

    /// <summary>Drops files onto the window for one frame, as a file manager would.</summary>
    public void Drop(params string[] paths)
    {
        Enqueue(i => i.DropFiles(paths));
    }

    /// <summary>Runs frames until the queued input has been played.</summary>
    public void Play()
    {
        while (script.Count > 0) RunFrame();
    }

    /// <summary>Applies the next queued step, if any, to <see cref="Input"/>; hosts call it when they poll.</summary>
    protected void ApplyNextStep()
    {
        if (script.Count > 0) script.Dequeue()(Input);
    }

    /// <summary>Tells every component that the application lost or regained focus.</summary>
    public void SetFocus(bool focused) => Runtime.Broadcast(c => c.OnApplicationFocus(focused));

    /// <summary>Tells every component that the application was paused or resumed.</summary>
    public void SetPaused(bool paused) => Runtime.Broadcast(c => c.OnApplicationPause(paused));

    /// <summary>Sends the quit message, saves the stored preferences and tears the scenes down.</summary>
    public void Shutdown()
    {
        if (disposed) return;
        quitting = true;
        Runtime.Broadcast(c => c.OnApplicationQuit());
        Preferences.Save();
        Runtime.Reset();
    }

    protected virtual void BeforeFrame() { }
    protected virtual void AfterFrame() { }
    protected abstract void PollInput(RawInput input);
    protected abstract void Render();

    public virtual void Dispose()
    {
        if (disposed) return;
        Shutdown();
        disposed = true;
        AppInfo.QuitRequested -= OnQuitRequested;
        if (current == this) current = null;
        GC.SuppressFinalize(this);
    }
}
