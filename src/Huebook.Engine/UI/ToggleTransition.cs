namespace Huebook.Engine.UI;

public enum ToggleTransition
{
    None = 0,
    /// <summary>The check graphic fades in and out.</summary>
    Fade = 1,
}
