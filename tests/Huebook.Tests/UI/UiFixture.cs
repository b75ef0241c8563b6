using System.Numerics;
using Huebook.Engine.Core;
using Huebook.Engine.Hosts;
using Huebook.Engine.UI;

namespace Huebook.Tests.UI;

/// <summary>A test app whose screen is covered by one root canvas, with helpers to place rectangles on it.</summary>
internal sealed class UiFixture : IDisposable
{
    public UiFixture(float scale = 1f)
    {
        App = new TestApp();
        Canvas = SceneObject.Create<RectTransform>("Canvas").AddComponent<Canvas>(c => c.ScaleFactor = scale);
    }

    public TestApp App { get; }
    public HeadlessHost Host => App.Host;
    public Canvas Canvas { get; }
    public RectTransform Root => Canvas.RectTransform!;

    /// <summary>A rectangle whose lower-left corner sits at (x, y) of the parent's lower-left corner.</summary>
    public static RectTransform BoxUnder(string name, Transform parent, float x, float y, float w, float h)
    {
        var rt = (RectTransform)SceneObject.Create<RectTransform>(name, parent).Transform;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = new Vector2(x, y);
        rt.SizeDelta = new Vector2(w, h);
        return rt;
    }

    public RectTransform Box(string name, float x, float y, float w, float h) => BoxUnder(name, Root, x, y, w, h);

    public void Frame(int n = 1) => Host.RunFrames(n);

    public void Dispose() => App.Dispose();
}
