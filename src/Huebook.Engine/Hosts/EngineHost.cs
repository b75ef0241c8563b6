using Huebook.Engine.Core;
using Huebook.Engine.Input;

namespace Huebook.Engine.Hosts;

using Input = Huebook.Engine.Input.Input;

/// <summary>Runs the frame loop. Only one host exists at a time; making one resets the runtime.</summary>
public abstract class EngineHost : IDisposable
{
    private static EngineHost? current;
    protected readonly RawInput Raw = new();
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
        Input.Reset();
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
        Input.BeginFrame(Raw);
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
