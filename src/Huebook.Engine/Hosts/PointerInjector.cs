using System.Numerics;
using Huebook.Engine.Input;
using Raylib_cs;

namespace Huebook.Engine.Hosts;

/// <summary>
/// Hands scripted device state to raylib as input events, so the window reads it back through the same calls
/// as a real mouse and keyboard. The window has a mouse: scripted fingers are not passed on.
/// </summary>
internal sealed class PointerInjector
{
    // raylib's automation event types (rcore.c).
    private const uint KeyUp = 1;
    private const uint KeyDown = 2;
    private const uint MouseButtonUp = 5;
    private const uint MouseButtonDown = 6;
    private const uint MousePosition = 7;
    private const uint MouseWheelMotion = 8;

    private readonly RawInput state = new();
    private readonly bool[] sentKeys = new bool[(int)KeyCode.Count];

    /// <summary>Plays the scripted state as events; screen points (y up) become window points (y down).</summary>
    public void Inject(ScriptedInput scripted, int screenHeight)
    {
        scripted.WriteTo(state);
        var p = state.MousePosition;
        // The position goes every frame: a stray pointer event from the display must not move the scripted mouse.
        Play(MousePosition, (int)MathF.Round(p.X), (int)MathF.Round(screenHeight - p.Y));
        for (int b = 0; b < state.MouseButtons.Length; b++) Play(state.MouseButtons[b] ? MouseButtonDown : MouseButtonUp, b);
        if (state.Wheel != Vector2.Zero) Play(MouseWheelMotion, (int)MathF.Round(state.Wheel.X), (int)MathF.Round(state.Wheel.Y));
        for (int k = 0; k < sentKeys.Length; k++)
        {
            bool down = state.Keys[k];
            if (down == sentKeys[k]) continue;
            sentKeys[k] = down;
            if (KeyMap.ToRaylib((KeyCode)k) is { } key) Play(down ? KeyDown : KeyUp, (int)key);
        }
    }

    private static unsafe void Play(uint type, int a, int b = 0)
    {
        var e = new AutomationEvent { Type = type };
        e.Params[0] = a;
        e.Params[1] = b;
        Raylib.PlayAutomationEvent(e);
    }
}
