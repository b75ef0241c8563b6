using System.Numerics;
using System.Text;
using Huebook.Engine.Input;

namespace Huebook.Engine.Hosts;

/// <summary>Device state driven by tests.</summary>
public sealed class ScriptedInput
{
    private readonly RawInput state = new();
    private readonly Dictionary<int, Vector2> fingers = new();

    public Vector2 MousePosition
    {
        get => state.MousePosition;
        set => state.MousePosition = value;
    }

    /// <summary>Wheel movement reported for the next frame only.</summary>
    public Vector2 WheelOnce { get; set; }

    private readonly List<string> dropped = new();

    /// <summary>Files dropped onto the window, reported for the next frame only.</summary>
    public void DropFiles(params string[] paths) => dropped.AddRange(paths);

    private readonly StringBuilder typed = new();

    /// <summary>Characters typed, reported for the next frame only (keys are set apart, as a keyboard sends both).</summary>
    public void TypeCharacters(string text) => typed.Append(text);

    public void SetButton(int button, bool down) => state.MouseButtons[button] = down;
    public void SetKey(KeyCode key, bool down) => state.Keys[(int)key] = down;
    public void FingerDown(int id, Vector2 p) => fingers[id] = p;
    public void FingerMove(int id, Vector2 p) => fingers[id] = p;
    public void FingerUp(int id) => fingers.Remove(id);
    public void ReleaseAll()
    {
        Array.Clear(state.MouseButtons);
        Array.Clear(state.Keys);
        fingers.Clear();
    }

    /// <summary>Whether scripted fingers are reported as touches (off: only the mouse is seen).</summary>
    public bool TouchesEnabled { get; set; }

    internal void TakeDroppedFiles(List<string> into)
    {
        into.AddRange(dropped);
        dropped.Clear();
    }

    internal void TakeTyped(StringBuilder into)
    {
        into.Append(typed);
        typed.Clear();
    }

    internal void WriteTo(RawInput raw)
    {
        raw.CopyFrom(state);
        raw.Wheel = WheelOnce;
        WheelOnce = Vector2.Zero;
        raw.DroppedFiles.Clear();
        raw.DroppedFiles.AddRange(dropped);
        dropped.Clear();
        raw.Typed.Clear();
        TakeTyped(raw.Typed);
        raw.Fingers.Clear();
        if (TouchesEnabled)
        {
            foreach (var (id, p) in fingers) raw.Fingers.Add((id, p));
        }
    }
}
