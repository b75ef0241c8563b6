using System.Numerics;
using Huebook.Engine.Audio;
using Huebook.Engine.Core;
using Huebook.Engine.Input;
using Huebook.Engine.Rendering;
using Raylib_cs;

namespace Huebook.Engine.Hosts;

/// <summary>
/// The frame loop in a resizable native window, on real time. Once a test queues input steps, they replace
/// the mouse and keyboard, entering as raylib input events.
/// </summary>
public sealed class WindowHost : EngineHost
{
    private bool focused = true;
    private bool minimized;
    private string? capturePath;
    private Action<Color32[], int, int>? captureCallback;
    private bool windowOpen;
    private const int WindowAttempts = 3;
    private readonly PointerInjector injector = new();
    private readonly FrameRest rest = new();

    public WindowHost(HostOptions? options = null) : base(options ?? new HostOptions(), new RealClock())
    {
        // Comes before the first InitWindow, so that the log callback is already in place for
        // messages about a failed open.
        NativeGraphics.Prepare();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // A busy display server can refuse a window now and then; a short wait usually gets one.
        for (int attempt = 1; ; attempt++)
        {
            // These flags shape the window at creation, so they are set ahead of each InitWindow
            // call.
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.VSyncHint);
            Raylib.InitWindow(Options.Width, Options.Height, Options.Title);
            if (Raylib.IsWindowReady()) break;
            // Only the last attempt throws. The waits before it are 250 ms and 500 ms, so a
            // machine without a display fails after about 0.75 s of sleeping.
            if (attempt == WindowAttempts)
            {
                throw new InvalidOperationException("Could not open a window (is a display available? try xvfb-run -a).");
            }
            Log.Warning($"The window did not open (attempt {attempt} of {WindowAttempts}); trying again.");
            Thread.Sleep(250 * attempt);
        }
        windowOpen = true;
        GpuContext.Opened();
        // Escape is the back key of the application, not a way to close the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(Options.TargetFps);
        // The DPI is measured once here; PollInput later refreshes only the size and passes the
        // stored DPI back in.
        Screen.Set(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), MonitorDpi());
        if (Options.Audio) AudioDevice.TryInitialize(); // a machine without sound runs silently
    }

    private CursorShape shownCursor;

    // Full screen as a borderless window over the monitor: no video mode change, and back to the old size after.
    private void ApplyWindowWishes()
    {
        if (Screen.FullScreen != Screen.FullScreenActive)
        {
            Raylib.ToggleBorderlessWindowed();
            Screen.FullScreenActive = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
            Log.Info($"Window: full screen {(Screen.FullScreenActive ? "on" : "off")}, {Raylib.GetScreenWidth()} x {Raylib.GetScreenHeight()}.");
            // Asked for but refused: the wish follows what the window is, so the next toggle starts from there.
            if (Screen.FullScreenActive != Screen.FullScreen) Screen.FullScreen = Screen.FullScreenActive;
        }
        if (Screen.Cursor != shownCursor)
        {
            shownCursor = Screen.Cursor;
            Raylib.SetMouseCursor(shownCursor == CursorShape.Hand ? MouseCursor.PointingHand : MouseCursor.Default);
        }
    }

    /// <summary>Runs until the window is closed or the application quits; frames below 0 means no limit.</summary>
    public void Run(int maxFrames = -1)
    {
        rest.Looping = true;
        try
        {
            RunLoop(maxFrames);
        }
        finally
        {
            rest.Looping = false;
        }
    }

    private void RunLoop(int maxFrames)
    {
        while (!QuitRequested && (maxFrames < 0 || FramesRun < maxFrames))
        {
            if (Raylib.WindowShouldClose()) break;
            RunFrame();
            if (rest.IsQuiet(Raw)) rest.Wait(() => QuitRequested);
        }
    }

    /// <summary>Whether <see cref="Run"/> stops drawing while nothing moves (on by default).</summary>
    public bool RestWhenIdle
    {
        get => rest.Enabled;
        set => rest.Enabled = value;
    }

    /// <summary>How often and for how long <see cref="Run"/> has waited without drawing.</summary>
    public (long waits, double seconds, long drawsSkipped) Rested => (rest.Rests, rest.SecondsRested, rest.DrawsSkipped);

    /// <summary>Writes the back buffer of the next rendered frame to a PNG file.</summary>
    public void CaptureNextFrame(string path) => capturePath = path;

    /// <summary>Hands the pixels of the next rendered frame (rows top to bottom) to a callback.</summary>
    public void CaptureNextFrame(Action<Color32[], int, int> onPixels) => captureCallback = onPixels;

    /// <summary>Renders one frame and returns its pixels, rows from top to bottom.</summary>
    public Color32[] RenderAndReadBack(out int width, out int height)
    {
        // These starting values are what the caller gets, an empty array and 0 by 0, if the frame
        // ends without reaching the capture.
        Color32[] result = Array.Empty<Color32>();
        int w = 0, h = 0;
        // Uses the single callback slot, so it replaces a callback that is still pending. The
        // locals are filled while RunFrame is running, which is why they are read only after it
        // returns.
        CaptureNextFrame((px, pw, ph) => { result = px; w = pw; h = ph; });
        RunFrame();
        width = w;
        height = h;
        return result;
    }

    protected override void PollInput(RawInput input)
    {
        ApplyWindowWishes();
        Screen.Set(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Screen.Dpi);
        int h = Screen.Height;
        if (Scripted)
        {
            // Scripted steps enter as raylib input events and are read back below like a real mouse's.
            ApplyNextStep();
            // a test cannot make the desktop drop a file: scripted drops are read beside raylib's
            Input.TakeDroppedFiles(scriptedDrops);
            // raylib's input events carry keys but no characters: scripted characters join the window's own
            // at the engine's side of raylib's character queue.
            Input.TakeTyped(scriptedTyped);
            injector.Inject(Input, h);
        }
        var m = Raylib.GetMousePosition();
        // Screen coordinates grow upwards from the bottom-left corner.
        input.MousePosition = new Vector2(m.X, h - m.Y);
        input.MouseButtons[0] = Raylib.IsMouseButtonDown(MouseButton.Left);
        input.MouseButtons[1] = Raylib.IsMouseButtonDown(MouseButton.Right);
        input.MouseButtons[2] = Raylib.IsMouseButtonDown(MouseButton.Middle);
        input.Wheel = Raylib.GetMouseWheelMoveV();
        KeyMap.Read(input.Keys);
        input.Typed.Clear();
        input.Typed.Append(rest.Typed);
        rest.Typed.Clear();
        input.Typed.Append(scriptedTyped);
        scriptedTyped.Clear();
        KeyMap.ReadTyped(input.Typed);
        input.Fingers.Clear();
        int touches = Raylib.GetTouchPointCount();
        // A mouse press shows up as one touch point on some platforms; only count real multi-touch.
        if (touches > 1 || (touches == 1 && !input.MouseButtons[0]))
        {
            for (int i = 0; i < touches; i++)
            {
                var p = Raylib.GetTouchPosition(i);
                input.Fingers.Add((Raylib.GetTouchPointId(i), new Vector2(p.X, h - p.Y)));
            }
        }

        input.DroppedFiles.Clear();
        input.DroppedFiles.AddRange(scriptedDrops);
        scriptedDrops.Clear();
        if (Raylib.IsFileDropped()) ReadDroppedFiles(input.DroppedFiles);

        bool f = Raylib.IsWindowFocused();
        if (f != focused)
        {
            focused = f;
            SetFocus(f);
        }
        bool min = Raylib.IsWindowMinimized();
        if (min != minimized)
        {
            minimized = min;
            SetPaused(min);
        }
    }

    private readonly List<string> scriptedDrops = new();
    private readonly System.Text.StringBuilder scriptedTyped = new();

    // raylib keeps the paths until they are unloaded; they are copied out first
    private static unsafe void ReadDroppedFiles(List<string> into)
    {
        var files = Raylib.LoadDroppedFiles();
        try
        {
            for (int i = 0; i < files.Count; i++)
                if (System.Runtime.InteropServices.Marshal.PtrToStringUTF8((IntPtr)files.Paths[i]) is { Length: > 0 } path) into.Add(path);
        }
        finally
        {
            Raylib.UnloadDroppedFiles(files);
        }
    }

    protected override void Render()
    {
        if (capturePath is null && captureCallback is null && rest.CanSkipDraw())
        {
            rest.PaceSkippedDraw(Options.TargetFps);
            return;
        }
        rest.Drawing();
        Raylib.BeginDrawing();
        var bg = (Color32)RenderPipeline.BackgroundColor;
        Raylib.ClearBackground(new Raylib_cs.Color(bg.R, bg.G, bg.B, bg.A));
        RenderPipeline.RenderAll(gpu: true);
        if (capturePath is not null || captureCallback is not null) Capture();
        Raylib.EndDrawing();
    }

    /// <summary>
    /// One read-back serves both a pending file and a pending callback. Each request is cleared
    /// before its work starts, so a failed write is not repeated every frame, and a callback may
    /// ask for another capture.
    /// </summary>
    private unsafe void Capture()
    {
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (capturePath is { } path)
            {
                capturePath = null;
                var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
                Directory.CreateDirectory(dir);
                // The image is written under a temporary name in the target folder and then moved,
                // so readers of the path do not meet a half-written file. For shot.png in process
                // 42 the name is .shot.42.tmp.png; it keeps the .png ending because raylib picks
                // the format by extension.
                var tmp = Path.Combine(dir, $".{Path.GetFileNameWithoutExtension(path)}.{Environment.ProcessId}.tmp.png");
                if (Raylib.ExportImage(image, tmp))
                {
                    File.Move(tmp, path, overwrite: true);
                    Log.Info($"Screenshot written to {path}");
                }
                else
                {
                    Log.Error($"Could not write screenshot {path}");
                }
            }
            if (captureCallback is { } cb)
            {
                captureCallback = null;
                var colors = Raylib.LoadImageColors(image);
                // The pixels are copied into a managed array so that the native colors can be
                // freed before the callback runs, and the callback may keep the array.
                var px = new Color32[image.Width * image.Height];
                for (int i = 0; i < px.Length; i++) px[i] = new Color32(colors[i].R, colors[i].G, colors[i].B, colors[i].A);
                Raylib.UnloadImageColors(colors);
                cb(px, image.Width, image.Height);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// Divides the pixel width by the physical width in inches. For 1920 pixels over 527 mm that is
    /// 1920 / 20.75, about 92.5. A missing size, a result outside 50 to 800 or an exception gives
    /// 96.
    /// </summary>
    private static float MonitorDpi()
    {
        try
        {
            int m = Raylib.GetCurrentMonitor();
            int px = Raylib.GetMonitorWidth(m);
            int mm = Raylib.GetMonitorPhysicalWidth(m);
            if (px > 0 && mm > 0)
            {
                float dpi = px / (mm / 25.4f);
                if (dpi is >= 50f and <= 800f) return dpi;
            }
        }
        catch (Exception e)
        {
            Log.Warning($"Monitor size unknown: {e.Message}");
        }
        return 96f;
    }

    public override void Dispose()
    {
        // The base class is disposed while the window still exists, and GpuContext.Close also
        // precedes CloseWindow, because the GL context goes away with the window.
        base.Dispose();
        AudioDevice.Close();
        if (windowOpen)
        {
            windowOpen = false;
            GpuContext.Close();
            Raylib.CloseWindow();
        }
    }
}
