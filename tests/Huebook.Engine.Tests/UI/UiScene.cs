/*
 * Builds the headless scene that the UI tests work in and offers shortcuts for placing rectangles
 * in it. The constructor starts the host before it creates the canvas, whose Root is the usual
 * parent for what Box, Fill and Button make. A test calls Frame to let the engine act on its
 * changes, and has to dispose the scene to end the host.
 */
using System.Numerics;
using Huebook.Engine.Core;
using Huebook.Engine.Hosts;
using Huebook.Engine.UI;

namespace Huebook.Engine.Tests.UI;

/// <summary>A headless host whose screen is covered by one root canvas.</summary>
internal sealed class UiScene : IDisposable
{
    public UiScene(int width = 800, int height = 600, float scale = 1f)
    {
        Host = new HeadlessHost(new HostOptions { Width = width, Height = height });
        Canvas = SceneObject.Create<RectTransform>("Canvas").AddComponent<Canvas>(c => c.ScaleFactor = scale);
    }

    public HeadlessHost Host { get; }
    public Canvas Canvas { get; }
    public RectTransform Root => Canvas.RectTransform!;

    /// <summary>A rectangle pinned to the parent's lower-left corner at (x, y) with the given size.</summary>
    public static RectTransform Box(string name, Transform parent, float x, float y, float w, float h)
    {
        var rt = (RectTransform)SceneObject.Create<RectTransform>(name, parent).Transform;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = new Vector2(x, y);
        rt.SizeDelta = new Vector2(w, h);
        return rt;
    }

    /// <summary>A rectangle filling its parent.</summary>
    public static RectTransform Fill(string name, Transform parent)
    {
        var rt = (RectTransform)SceneObject.Create<RectTransform>(name, parent).Transform;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        // With the anchors on the parent's corners, a zero SizeDelta means exactly the parent's
        // size, and stays so when the parent is resized.
        rt.SizeDelta = Vector2.Zero;
        return rt;
    }

    public static Button Button(string name, Transform parent, float x, float y, float w, float h)
    {
        var rt = Box(name, parent, x, y, w, h);
        rt.SceneObject.AddComponent<Image>();
        return rt.SceneObject.AddComponent<Button>();
    }

    public void Frame(int n = 1) => Host.RunFrames(n);

    public void Dispose() => Host.Dispose();
}
