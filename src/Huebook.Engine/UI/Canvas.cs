using System.Numerics;

namespace Huebook.Engine.UI;

/// <summary>
/// The root of a UI drawn over the screen. A root canvas covers the whole screen: its rectangle measures
/// screen size / <see cref="ScaleFactor"/> UI units, and one UI unit is <see cref="ScaleFactor"/> screen pixels
/// (world coordinates of everything below it are screen pixels, origin bottom-left). Canvases draw after the
/// scene in ascending <see cref="SortingOrder"/>, each in hierarchy order (later siblings on top). A canvas
/// below another canvas is part of it, unless it has <see cref="OverrideSorting"/>, which makes it draw and
/// take hits at its own sorting order.
/// </summary>
public sealed class Canvas : UIBehaviour
{
    private int sortingOrder;
    private bool overrideSorting;
    private float scaleFactor = 1f;
    private float referencePixelsPerUnit = 100f;

    internal readonly List<DrawItem> drawItems = new(64);
    internal readonly List<Rect> clipRects = new(4);
    internal int layoutDone = -1;
    internal CanvasLayer? layer;
    internal int registration;

    /// <summary>Draw and hit order among root canvases (higher is on top).</summary>
    public int SortingOrder
    {
        get => sortingOrder;
        set
        {
            if (sortingOrder == value) return;
            sortingOrder = value;
            if (IsActiveAndEnabled) UiSystem.UpdatePlacement(this);
        }
    }

    /// <summary>A nested canvas with this set sorts itself instead of drawing as part of its parent canvas.</summary>
    public bool OverrideSorting
    {
        get => overrideSorting;
        set
        {
            if (overrideSorting == value) return;
            overrideSorting = value;
            if (IsActiveAndEnabled) UiSystem.UpdatePlacement(this);
        }
    }

    /// <summary>Screen pixels per UI unit. Nested canvases use their root's; a canvas scaler sets it on its own.</summary>
    public float ScaleFactor
    {
        get
        {
            var root = RootCanvas;
            return root == this ? scaleFactor : root.ScaleFactor;
        }
        set => scaleFactor = value > 0f && float.IsFinite(value) ? value : 1f;
    }

    /// <summary>Sprite pixels that make one UI unit when the sprite has 100 pixels per unit.</summary>
    public float ReferencePixelsPerUnit
    {
        get => referencePixelsPerUnit;
        set => referencePixelsPerUnit = value > 0f ? value : 100f;
    }

    /// <summary>No enabled canvas above this one.</summary>
    public bool IsRootCanvas => FindParentCanvas() is null;

    /// <summary>The outermost enabled canvas at or above this one.</summary>
    public Canvas RootCanvas
    {
        get
        {
            var root = this;
            for (var c = FindParentCanvas(); c is not null; c = c.FindParentCanvas()) root = c;
            return root;
        }
    }

    /// <summary>The screen area the canvas covers, in pixels.</summary>
    public Rect PixelRect => new(0, 0, Screen.Width, Screen.Height);

    /// <summary>Draws by itself (a root canvas, or a nested one that overrides sorting).</summary>
    internal bool SortsItself => overrideSorting || IsRootCanvas;

    internal Canvas? FindParentCanvas()
    {
        for (var t = Transform.Parent; t is not null; t = t.Parent)
        {
            var comps = t.SceneObject.components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Canvas c && c.IsActiveAndEnabled) return c;
            }
        }
        return null;
    }

    /// <summary>Runs pending layout and mesh rebuilds of every canvas now.</summary>
    public static void ForceUpdateCanvases() => UiSystem.RefreshAll();

    /// <summary>Root canvases size their rectangle to the screen.</summary>
    internal void DriveRootRect()
    {
        if (RectTransform is not { } rt) return;
        var scaler = GetComponent<CanvasScaler>();
        if (scaler is not null && scaler.IsActiveAndEnabled) scaleFactor = scaler.ComputeScaleFactor(Screen.Width, Screen.Height);
        var screen = new Vector2(Screen.Width, Screen.Height);
        var size = screen / scaleFactor;
        var centre = screen * 0.5f;
        if (rt.SizeDelta == size && rt.AnchoredPosition == centre && rt.LocalScale == new Vector3(scaleFactor, scaleFactor, 1f)
            && rt.AnchorMin == Vector2.Zero && rt.AnchorMax == Vector2.Zero && rt.Pivot == new Vector2(0.5f, 0.5f)) return;
        rt.SetRootPlacement(size, centre, scaleFactor);
    }

    protected internal override void Awake()
    {
        if (RectTransform is null)
        {
            Log.Error($"Canvas on {SceneObject.Name} needs a RectTransform; make the object with SceneObject.Create<RectTransform>.");
        }
    }

    protected internal override void OnEnable()
    {
        UiSystem.AddCanvas(this);
        // Cover the screen at once so rectangles made below it right away are placed correctly.
        if (IsRootCanvas) DriveRootRect();
    }

    protected internal override void OnDisable() => UiSystem.RemoveCanvas(this);

    protected internal override void OnTransformParentChanged()
    {
        if (IsActiveAndEnabled) UiSystem.UpdatePlacement(this);
    }

    protected internal override void OnCloned(Component original)
    {
        layer = null;
        layoutDone = -1;
    }

    protected internal override void Update() => UiInput.ProcessFrame();
}

public enum CanvasScaleMode
{
    /// <summary>The canvas's scale factor is <see cref="CanvasScaler.ScaleFactor"/>, whatever the screen size.</summary>
    ConstantPixelSize = 0,
    /// <summary>The canvas is scaled so that the reference resolution fits the screen (see the match mode).</summary>
    ScaleWithScreenSize = 1,
}

public enum ScreenMatchMode
{
    /// <summary>Blend, in log space, between matching the width (0) and the height (1).</summary>
    MatchWidthOrHeight = 0,
    /// <summary>The whole reference resolution fits: the smaller of the two ratios.</summary>
    Expand = 1,
    /// <summary>The reference resolution covers the screen: the larger of the two ratios.</summary>
    Shrink = 2,
}

/// <summary>Sets the scale factor of the canvas on its object from the screen size.</summary>
public sealed class CanvasScaler : UIBehaviour
{
    private float scaleFactor = 1f;
    private Vector2 referenceResolution = new(800f, 600f);
    private float match;

    public CanvasScaleMode UiScaleMode { get; set; } = CanvasScaleMode.ConstantPixelSize;

    /// <summary>The factor used in <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float ScaleFactor
    {
        get => scaleFactor;
        set => scaleFactor = value > 0f && float.IsFinite(value) ? value : 1f;
    }

    /// <summary>The screen size the UI was designed for (<see cref="CanvasScaleMode.ScaleWithScreenSize"/>).</summary>
    public Vector2 ReferenceResolution
    {
        get => referenceResolution;
        set => referenceResolution = new Vector2(MathF.Max(1e-5f, value.X), MathF.Max(1e-5f, value.Y));
    }

    public ScreenMatchMode ScreenMatchMode { get; set; } = ScreenMatchMode.MatchWidthOrHeight;

    /// <summary>0 matches the width, 1 the height, values between blend the two.</summary>
    public float MatchWidthOrHeight
    {
        get => match;
        set => match = Math.Clamp(value, 0f, 1f);
    }

    public float ComputeScaleFactor(int screenWidth, int screenHeight)
    {
        if (UiScaleMode == CanvasScaleMode.ConstantPixelSize) return scaleFactor;
        float rw = screenWidth / referenceResolution.X;
        float rh = screenHeight / referenceResolution.Y;
        float s = ScreenMatchMode switch
        {
            ScreenMatchMode.Expand => MathF.Min(rw, rh),
            ScreenMatchMode.Shrink => MathF.Max(rw, rh),
            _ => MathF.Pow(2f, float.Lerp(MathF.Log2(rw), MathF.Log2(rh), match)),
        };
        return s > 0f && float.IsFinite(s) ? s : 1f;
    }
}

/// <summary>
/// Fades, disables or lets clicks through everything below its object: <see cref="Alpha"/> multiplies the
/// drawing, <see cref="Interactable"/> false makes buttons and toggles below ignore presses, and
/// <see cref="BlocksRaycasts"/> false lets hit tests pass through the graphics below to whatever lies beneath.
/// </summary>
public sealed class CanvasGroup : UIBehaviour, ICanvasRaycastFilter
{
    private float alpha = 1f;
    private bool interactable = true;
    private bool blocksRaycasts = true;
    private bool ignoreParentGroups;

    public float Alpha
    {
        get => alpha;
        set => alpha = Math.Clamp(value, 0f, 1f);
    }

    public bool Interactable
    {
        get => interactable;
        set
        {
            if (interactable == value) return;
            interactable = value;
            NotifyChildren();
        }
    }

    public bool BlocksRaycasts
    {
        get => blocksRaycasts;
        set => blocksRaycasts = value;
    }

    /// <summary>Groups above this one no longer apply to what lies below it.</summary>
    public bool IgnoreParentGroups
    {
        get => ignoreParentGroups;
        set
        {
            if (ignoreParentGroups == value) return;
            ignoreParentGroups = value;
            NotifyChildren();
        }
    }

    public bool IsRaycastLocationValid(Vector2 screenPoint) => blocksRaycasts;

    protected internal override void OnEnable() => NotifyChildren();

    protected internal override void OnDisable() => NotifyChildren();

    private void NotifyChildren()
    {
        if (SceneObject is null) return;
        foreach (var b in GetComponentsInChildren<UIBehaviour>(includeInactive: true)) b.OnCanvasGroupChanged();
    }

    /// <summary>Whether the groups on and above an object let its controls be used.</summary>
    internal static bool AllowsInteraction(Transform from)
    {
        for (Transform? t = from; t is not null; t = t.Parent)
        {
            var comps = t.SceneObject.components;
            bool stop = false;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is CanvasGroup g && g.IsActiveAndEnabled)
                {
                    if (!g.interactable) return false;
                    if (g.ignoreParentGroups) stop = true;
                }
            }
            if (stop) break;
        }
        return true;
    }
}

/// <summary>Clips the drawing of everything below it to its rectangle and refuses hits outside it (scroll viewports).</summary>
public sealed class RectMask2D : UIBehaviour, ICanvasRaycastFilter
{
    public bool IsRaycastLocationValid(Vector2 screenPoint) =>
        RectTransform is not { } rt || RectTransformUtility.RectangleContainsScreenPoint(rt, screenPoint);

    protected internal override void OnEnable() => UiSystem.MarkLayoutDirty();
}

/// <summary>Conversions between screen points and rectangles (screen pixels, origin bottom-left).</summary>
public static class RectTransformUtility
{
    /// <summary>The screen point in the rectangle's local units (on the rectangle's plane).</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, out Vector2 localPoint)
    {
        var m = rect.WorldToLocalMatrix;
        var z = rect.LocalToWorldMatrix.Translation.Z;
        var p = Vector3.Transform(new Vector3(screenPoint, z), m);
        localPoint = new Vector2(p.X, p.Y);
        return float.IsFinite(p.X) && float.IsFinite(p.Y);
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint) =>
        ScreenPointToLocalPointInRectangle(rect, screenPoint, out var local) && rect.Rect.Contains(local);

    /// <summary>The screen-space box around the rectangle's four corners.</summary>
    public static Rect WorldRect(RectTransform rect)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        rect.GetWorldCorners(c);
        float x0 = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
        float x1 = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
        float y0 = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
        float y1 = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
        return Rect.MinMaxRect(x0, y0, x1, y1);
    }

    /// <summary>The screen point at the centre of the rectangle (where a test would tap it).</summary>
    public static Vector2 ScreenCenter(RectTransform rect) => WorldRect(rect).center;
}
