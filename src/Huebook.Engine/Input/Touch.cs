using System.Numerics;

namespace Huebook.Engine.Input;

/// <summary>One finger on the screen during this frame (screen pixels, origin bottom-left).</summary>
public struct Touch
{
    public int FingerId;
    public Vector2 Position;
    public Vector2 DeltaPosition;
    public TouchPhase Phase;
    public int TapCount;
}
