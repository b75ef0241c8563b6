namespace Huebook.Engine.UI;

internal struct DrawItem
{
    public Graphic Graphic;
    /// <summary>Product of the canvas group alphas above the graphic.</summary>
    public float Alpha;
    /// <summary>Index into the canvas's clip rectangles, -1 when nothing clips.</summary>
    public int Clip;
}
