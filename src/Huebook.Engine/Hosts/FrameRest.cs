using System.Numerics;
using System.Text;
using Huebook.Engine.Core;
using Huebook.Engine.Input;
using Raylib_cs;

namespace Huebook.Engine.Hosts;

/// <summary>
/// Lets the window's loop stop drawing while nothing moves: after a frame in which nothing drawn changed, no input
/// came, no routine is due and no worker runs, it waits, looking at the window's events every few milliseconds, until
/// input arrives, a routine comes due, another thread posts a wake-up or the application quits. Raylib's own event
/// waiting blocks without a time-out and this raylib build gives no way to wake it, so timers, signals and finished
/// downloads could not end such a wait; polling the events costs a few microseconds a look.
/// </summary>
internal sealed class FrameRest
{
    /// <summary>
    /// Seconds between looks at the window's events while resting: short enough that a wheel notch, the wake-up and
    /// the frame that shows it fit in one frame at 60 Hz (measured by tools/input-latency.sh), for about 0.3 % of a
    /// core more than 4 ms (tools/idle-cpu.sh).
    /// </summary>
    public const double PollSeconds = 0.002;
    /// <summary>A routine due sooner than this is served by running frames.</summary>
    private const double FrameSeconds = 1.0 / 60.0;

    private long changesSeen = long.MinValue;
    private long changesDrawn = long.MinValue;
    private double lastPace;
    private long wakesSeen;
    private long stepsSeen = -1;
    private Vector2 mouseSeen;
    private bool focusedSeen = true;
    private bool minimizedSeen;

    public bool Enabled { get; set; } = true;

    /// <summary>
    /// Characters typed while resting: raylib empties its character queue on every look at the events, so they are
    /// kept here until the next frame reads them.
    /// </summary>
    public StringBuilder Typed { get; } = new();

    /// <summary>Set while the window's own loop runs; frames stepped one by one (tests, benchmarks) always draw.</summary>
    public bool Looping { get; set; }

    /// <summary>Frames that had nothing new to show and were not drawn.</summary>
    public long DrawsSkipped { get; private set; }

    /// <summary>Waits so far and the seconds they lasted.</summary>
    public long Rests { get; private set; }
    public double SecondsRested { get; private set; }

    /// <summary>
    /// True when the frame just run left nothing to draw next: no change to drawn state since the last frame, no
    /// routine step (what it set may be read by the next frame's updates), no input held or moving, no routine due
    /// within a frame, no worker or scene load running, no wake-up posted.
    /// </summary>
    public bool IsQuiet(RawInput input)
    {
        long changes = FrameActivity.Changes, wakes = FrameActivity.Wakes, steps = Runtime.Routines.Steps;
        bool unchanged = changes == changesSeen && wakes == wakesSeen && steps == stepsSeen;
        changesSeen = changes;
        wakesSeen = wakes;
        stepsSeen = steps;
        bool still = input.MousePosition == mouseSeen && input.Wheel == Vector2.Zero && input.Fingers.Count == 0
                     && Array.IndexOf(input.MouseButtons, true) < 0 && Array.IndexOf(input.Keys, true) < 0
                     && input.Typed.Length == 0;
        mouseSeen = input.MousePosition;
        return Enabled && unchanged && still && FrameActivity.WorkInFlight == 0 && !SceneManager.HasPendingLoads
               && Runtime.Routines.SecondsUntilDue() > FrameSeconds;
    }

    /// <summary>
    /// Whether this frame can keep the picture on screen instead of drawing it again: nothing drawn changed since the
    /// last frame that was drawn (a routine woke for a timer and left everything as it was).
    /// </summary>
    public bool CanSkipDraw()
    {
        if (!Looping || !Enabled || FrameActivity.Changes != changesDrawn) return false;
        DrawsSkipped++;
        return true;
    }

    /// <summary>Called as a frame starts drawing: changes made while drawing (animations read by the clock) count for the next.</summary>
    public void Drawing() => changesDrawn = FrameActivity.Changes;

    /// <summary>A frame that did not draw still looks at the window's events and keeps to the frame rate.</summary>
    public void PaceSkippedDraw(int targetFps)
    {
        var clock = GameTime.Clock;
        if (targetFps > 0)
        {
            double wait = lastPace + 1.0 / targetFps - clock.Now;
            if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
        }
        lastPace = clock.Now;
        Raylib.PollInputEvents();
    }

    /// <summary>Waits until something needs a frame (see the class); returns the seconds waited.</summary>
    public double Wait(Func<bool> quitRequested)
    {
        var clock = GameTime.Clock;
        double start = clock.Now;
        double due = Runtime.Routines.SecondsUntilDue();
        focusedSeen = Raylib.IsWindowFocused();
        minimizedSeen = Raylib.IsWindowMinimized();
        // Events read while the last frame was presented are still in raylib's state; the next look at the events
        // starts by clearing a wheel's turn and key presses, so they are looked at first or they would be lost.
        bool arrived = InputArrived();
        while (!arrived && !quitRequested())
        {
            double left = due - (clock.Now - start);
            if (left <= 0) break;
            Thread.Sleep(TimeSpan.FromSeconds(System.Math.Min(PollSeconds, left)));
            Raylib.PollInputEvents();
            arrived = InputArrived();
            if (arrived || FrameActivity.Wakes != wakesSeen) break;
        }
        double rested = clock.Now - start;
        Rests++;
        SecondsRested += rested;
        GameTime.Rested(rested);
        return rested;
    }

    private bool InputArrived()
    {
        if (KeyMap.ReadTyped(Typed)) return true;
        if (Raylib.WindowShouldClose() || Raylib.IsWindowResized() || Raylib.GetTouchPointCount() > 0) return true;
        if (Raylib.IsWindowFocused() != focusedSeen || Raylib.IsWindowMinimized() != minimizedSeen) return true;
        var m = Raylib.GetMousePosition();
        if (new Vector2(m.X, Screen.Height - m.Y) != mouseSeen || Raylib.GetMouseWheelMoveV() != Vector2.Zero) return true;
        for (int b = 0; b < 3; b++)
            if (Raylib.IsMouseButtonDown((MouseButton)b)) return true;
        return KeyMap.AnyDown();
    }
}
