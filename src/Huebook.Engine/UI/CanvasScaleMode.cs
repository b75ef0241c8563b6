namespace Huebook.Engine.UI;

public enum CanvasScaleMode
{
    /// <summary>The canvas's scale factor is <see cref="CanvasScaler.ScaleFactor"/>, whatever the screen size.</summary>
    ConstantPixelSize = 0,
    /// <summary>The canvas is scaled so that the reference resolution fits the screen (see the match mode).</summary>
    ScaleWithScreenSize = 1,
}
