using System.Numerics;
using Huebook.Engine.Core;
using Huebook.Engine.Hosts;
using Huebook.Engine.UI.Events;
using Huebook.Engine.UI.Layout;

namespace Huebook.Engine.UI;

/// <summary>
/// Bookkeeping of the canvases: which ones draw by themselves and in what order, pending layout, the draw list of
/// each canvas (graphics in hierarchy order with their group alpha and clip) and hit tests over it.
/// A canvas is refreshed before the input of a frame is handled and again before it is drawn; a refresh with
/// nothing changed walks the hierarchy once and allocates nothing.
/// </summary>
internal static class UiSystem
{
    private static readonly List<Canvas> canvases = new(8);
    private static readonly List<CanvasLayer> layers = new(4);
    private static int layoutVersion = 1;
    private static int registrations;

    /// <summary>True while layout runs: the sizes it sets do not ask for another layout.</summary>
    public static bool InLayout { get; private set; }

    static UiSystem() => EngineLifecycle.RuntimeReset += Reset;

    private static void Reset()
    {
        foreach (var l in layers) RenderPipeline.RemoveOverlay(l);
        layers.Clear();
        canvases.Clear();
        layoutVersion++;
        UiInput.ResetState();
    }

    public static void MarkLayoutDirty()
    {
        if (!InLayout) layoutVersion++;
        FrameActivity.RequestFrame();
    }

    public static void AddCanvas(Canvas c)
    {
        if (!canvases.Contains(c))
        {
            canvases.Add(c);
            c.registration = ++registrations;
        }
        c.layoutDone = -1;
        // Canvases below this one may have been sorting themselves until now.
        for (int i = 0; i < canvases.Count; i++) UpdatePlacement(canvases[i]);
    }

    public static void RemoveCanvas(Canvas c)
    {
        canvases.Remove(c);
        Detach(c);
        for (int i = 0; i < canvases.Count; i++) UpdatePlacement(canvases[i]);
        MarkLayoutDirty();
    }

    /// <summary>Puts a canvas into the layer of its sorting order, or out of every layer when it is part of another canvas.</summary>
    public static void UpdatePlacement(Canvas c)
    {
        bool own = c.IsActiveAndEnabled && c.SortsItself;
        if (c.layer is not null && (!own || c.layer.Order != c.SortingOrder)) Detach(c);
        if (own && c.layer is null) Attach(c);
    }

    /// <summary>Checks every canvas's placement once per frame (parents may have changed without notice).</summary>
    public static void UpdatePlacements()
    {
        for (int i = 0; i < canvases.Count; i++) UpdatePlacement(canvases[i]);
    }

    private static void Attach(Canvas c)
    {
        CanvasLayer? layer = null;
        int at = 0;
        for (; at < layers.Count; at++)
        {
            if (layers[at].Order == c.SortingOrder)
            {
                layer = layers[at];
                break;
            }
            if (layers[at].Order > c.SortingOrder) break;
        }
        if (layer is null)
        {
            layer = new CanvasLayer(c.SortingOrder);
            layers.Insert(at, layer);
            RenderPipeline.AddOverlay(layer);
        }
        // Keep enabling order within a layer so drawing and hit tests agree.
        int pos = layer.Canvases.Count;
        while (pos > 0 && layer.Canvases[pos - 1].registration > c.registration) pos--;
        layer.Canvases.Insert(pos, c);
        c.layer = layer;
        c.layoutDone = -1;
    }

    private static void Detach(Canvas c)
    {
        var layer = c.layer;
        if (layer is null) return;
        layer.Canvases.Remove(c);
        c.layer = null;
        if (layer.Canvases.Count == 0)
        {
            layers.Remove(layer);
            RenderPipeline.RemoveOverlay(layer);
        }
    }

    /// <summary>Refreshes every canvas that draws by itself: screen placement, pending layout, draw lists and meshes.</summary>
    public static void RefreshAll()
    {
        UpdatePlacements();
        for (int l = 0; l < layers.Count; l++)
        {
            var list = layers[l].Canvases;
            for (int i = 0; i < list.Count; i++) Refresh(list[i]);
        }
    }

    public static void RenderLayer(CanvasLayer layer, bool gpu)
    {
        var list = layer.Canvases;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.IsActiveAndEnabled) continue;
            Refresh(c);
            if (gpu) UiDraw.DrawCanvas(c);
        }
    }

    public static void Refresh(Canvas canvas)
    {
        if (canvas.RectTransform is not { } rt || !canvas.IsActiveAndEnabled) return;
        if (canvas.IsRootCanvas) canvas.DriveRootRect();
        BuildDrawList(canvas);
        if (canvas.layoutDone != layoutVersion)
        {
            RunLayout(rt);
            canvas.layoutDone = layoutVersion;
            BuildDrawList(canvas);
        }
        var items = canvas.drawItems;
        for (int i = 0; i < items.Count; i++)
        {
            var g = items[i].Graphic;
            if (g.VerticesDirty) g.Rebuild();
        }
    }

    /// <summary>Runs the pending layout of the canvas that draws <paramref name="t"/>, if any is pending.</summary>
    public static void EnsureLayout(Transform t)
    {
        for (Transform? p = t; p is not null; p = p.Parent)
        {
            var comps = p.SceneObject.components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Canvas c && c.IsActiveAndEnabled && c.SortsItself)
                {
                    if (c.layoutDone != layoutVersion) Refresh(c);
                    return;
                }
            }
        }
    }

    // ---- layout ----

    /// <summary>
    /// Lays out a subtree: sizes the layout elements report are gathered bottom-up and applied top-down, first
    /// for widths, then (since heights may depend on widths, as with wrapped text) for heights.
    /// </summary>
    public static void RunLayout(RectTransform root)
    {
        bool outer = !InLayout;
        InLayout = true;
        try
        {
            Calculate(root, 0, true);
            Apply(root, 0, true);
            Calculate(root, 1, true);
            Apply(root, 1, true);
        }
        finally
        {
            if (outer) InLayout = false;
        }
    }

    private static bool SkipsSubtree(Transform t, bool isRoot)
    {
        if (!t.SceneObject.ActiveInHierarchy) return true;
        if (isRoot) return false;
        var comps = t.SceneObject.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Canvas c && c.IsActiveAndEnabled && c.OverrideSorting) return true;
        }
        return false;
    }

    private static void Calculate(Transform t, int axis, bool isRoot)
    {
        if (SkipsSubtree(t, isRoot)) return;
        var kids = t.children;
        for (int i = 0; i < kids.Count; i++) Calculate(kids[i], axis, false);
        if (t is not RectTransform) return;
        var comps = t.SceneObject.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is ILayoutElement e && comps[i].IsActiveAndEnabled)
            {
                if (axis == 0) e.CalculateLayoutInputHorizontal();
                else e.CalculateLayoutInputVertical();
            }
        }
    }

    private static void Apply(Transform t, int axis, bool isRoot)
    {
        if (SkipsSubtree(t, isRoot)) return;
        if (t is RectTransform)
        {
            var comps = t.SceneObject.components;
            // Controllers of the object's own size go first, then those that place its children.
            for (int pass = 0; pass < 2; pass++)
            {
                for (int i = 0; i < comps.Count; i++)
                {
                    if (comps[i] is not ILayoutController lc || !comps[i].IsActiveAndEnabled) continue;
                    if ((lc is ILayoutSelfController) != (pass == 0)) continue;
                    if (axis == 0) lc.SetLayoutHorizontal();
                    else lc.SetLayoutVertical();
                }
            }
        }
        var kids = t.children;
        for (int i = 0; i < kids.Count; i++) Apply(kids[i], axis, false);
    }

    // ---- draw list ----

    private static void BuildDrawList(Canvas canvas)
    {
        canvas.drawItems.Clear();
        canvas.clipRects.Clear();
        Visit(canvas.Transform, canvas, 1f, -1, true);
    }

    private static void Visit(Transform t, Canvas canvas, float alpha, int clip, bool isRoot)
    {
        var so = t.SceneObject;
        if (!so.ActiveInHierarchy) return;
        var comps = so.components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Canvas c when !isRoot && c.IsActiveAndEnabled && c.OverrideSorting:
                    return;
                case CanvasGroup g when g.IsActiveAndEnabled:
                    alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha;
                    break;
                case RectMask2D m when m.IsActiveAndEnabled && t is RectTransform mrt:
                    clip = PushClip(canvas, mrt, clip);
                    break;
                case LayoutGroup lg when lg.IsActiveAndEnabled:
                    lg.CheckChildren();
                    break;
            }
        }
        if (t is RectTransform rt)
        {
            rt.Recalculate();
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Graphic g && g.IsActiveAndEnabled)
                {
                    g.Depth = canvas.drawItems.Count;
                    canvas.drawItems.Add(new DrawItem { Graphic = g, Alpha = alpha, Clip = clip });
                }
            }
        }
        var kids = t.children;
        for (int i = 0; i < kids.Count; i++) Visit(kids[i], canvas, alpha, clip, false);
    }

    private static int PushClip(Canvas canvas, RectTransform mask, int parentClip)
    {
        var r = RectTransformUtility.WorldRect(mask);
        if (parentClip >= 0)
        {
            var p = canvas.clipRects[parentClip];
            float x0 = MathF.Max(r.XMin, p.XMin), y0 = MathF.Max(r.YMin, p.YMin);
            float x1 = MathF.Min(r.XMax, p.XMax), y1 = MathF.Min(r.YMax, p.YMax);
            r = Rect.MinMaxRect(x0, y0, MathF.Max(x0, x1), MathF.Max(y0, y1));
        }
        canvas.clipRects.Add(r);
        return canvas.clipRects.Count - 1;
    }

    // ---- hit tests ----

    /// <summary>The topmost raycast target under a screen point, across every canvas.</summary>
    public static bool RaycastTopmost(Vector2 screenPoint, out RaycastResult result)
    {
        for (int l = layers.Count - 1; l >= 0; l--)
        {
            var list = layers[l].Canvases;
            for (int c = list.Count - 1; c >= 0; c--)
            {
                var canvas = list[c];
                if (!canvas.IsActiveAndEnabled) continue;
                var items = canvas.drawItems;
                for (int i = items.Count - 1; i >= 0; i--)
                {
                    if (Hits(items[i].Graphic, screenPoint))
                    {
                        result = Result(items[i].Graphic, canvas, screenPoint, i);
                        return true;
                    }
                }
            }
        }
        result = default;
        return false;
    }

    /// <summary>Every raycast target under a screen point, topmost first.</summary>
    public static void RaycastAll(Vector2 screenPoint, List<RaycastResult> results)
    {
        results.Clear();
        for (int l = layers.Count - 1; l >= 0; l--)
        {
            var list = layers[l].Canvases;
            for (int c = list.Count - 1; c >= 0; c--)
            {
                var canvas = list[c];
                if (!canvas.IsActiveAndEnabled) continue;
                var items = canvas.drawItems;
                for (int i = items.Count - 1; i >= 0; i--)
                {
                    if (Hits(items[i].Graphic, screenPoint)) results.Add(Result(items[i].Graphic, canvas, screenPoint, i));
                }
            }
        }
    }

    private static RaycastResult Result(Graphic g, Canvas canvas, Vector2 p, int depth) => new()
    {
        SceneObject = g.SceneObject,
        Graphic = g,
        Canvas = canvas,
        ScreenPosition = p,
        Depth = depth,
        SortingOrder = canvas.SortingOrder,
    };

    private static bool Hits(Graphic g, Vector2 p)
    {
        if (!g.RaycastTarget || g.IsDestroyed || !g.IsActiveAndEnabled) return false;
        if (g.RectTransform is not { } rt) return false;
        return RectTransformUtility.RectangleContainsScreenPoint(rt, p) && g.Raycast(p);
    }
}
