namespace Huebook.Engine.Rendering;

public enum CameraClearFlags
{
    /// <summary>Fill the viewport with <see cref="Camera.BackgroundColor"/> first.</summary>
    SolidColor = 1,
    /// <summary>Keep what is already there (there is no depth buffer to clear).</summary>
    Depth = 2,
    Nothing = 3,
}
