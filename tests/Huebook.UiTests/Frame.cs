using Huebook.Engine.Core;

namespace Huebook.UiTests;

/// <summary>Pixels read back from the window, rows from the top; points are in window units with y up.</summary>
internal readonly record struct Frame(Color32[] Pixels, int W, int H)
{
    private float Scale => W / (float)ColoringWindow.Width;

    public Color32 At(float x, float y) => Pixels[(H - 1 - (int)(y * Scale)) * W + (int)(x * Scale)];

    public Color32 At(System.Numerics.Vector3 p) => At(p.X, p.Y);

    public Color32 At(System.Numerics.Vector2 p) => At(p.X, p.Y);

    public Color32 FromTop(float x, float yFromTop) => Pixels[(int)(yFromTop * Scale) * W + (int)(x * Scale)];
}
