namespace Huebook.Engine.Input;

/// <summary>The pointer's look over the window.</summary>
public enum CursorShape
{
    Default,

    /// <summary>A hand: the picture can be grabbed and moved.</summary>
    Hand,
}
