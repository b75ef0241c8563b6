using System.Numerics;
using System.Text;

namespace Huebook.Engine.Input;

/// <summary>What a host read from its devices for one frame.</summary>
public sealed class RawInput
{
    public Vector2 MousePosition;
    public readonly bool[] MouseButtons = new bool[3];
    public Vector2 Wheel;
    public readonly bool[] Keys = new bool[(int)KeyCode.Count];
    /// <summary>Fingers down this frame: id and position.</summary>
    public readonly List<(int id, Vector2 position)> Fingers = new();
    public bool MousePresent = true;
    /// <summary>Paths of files dropped onto the window this frame.</summary>
    public readonly List<string> DroppedFiles = new();
    /// <summary>Characters typed this frame, in order (what the keyboard layout made of the keys, not the keys).</summary>
    public readonly StringBuilder Typed = new();

    public void CopyFrom(RawInput o)
    {
        MousePosition = o.MousePosition;
        Array.Copy(o.MouseButtons, MouseButtons, MouseButtons.Length);
        Wheel = o.Wheel;
        Array.Copy(o.Keys, Keys, Keys.Length);
        Fingers.Clear();
        Fingers.AddRange(o.Fingers);
        MousePresent = o.MousePresent;
        DroppedFiles.Clear();
        DroppedFiles.AddRange(o.DroppedFiles);
        Typed.Clear();
        Typed.Append(o.Typed);
    }
}
