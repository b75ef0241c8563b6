using System.Numerics;

namespace Huebook.Engine.Input;

/// <summary>One finger on the screen during this frame (screen pixels, origin bottom-left).</summary>
public struct Touch
{
    public int fingerId;
    public Vector2 position;
    public Vector2 deltaPosition;
    public TouchPhase phase;
    public int tapCount;
}
