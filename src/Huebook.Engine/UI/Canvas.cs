using System.Numerics;
using Huebook.Engine.Core;
using Huebook.Engine.Input;
using Huebook.Engine.UI.Events;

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
