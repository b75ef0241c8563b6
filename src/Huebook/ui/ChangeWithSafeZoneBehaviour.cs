using System.Collections;
using System.Numerics;
using Huebook.Device;
using Huebook.Engine.Core;
using Huebook.Engine.Input;
using Huebook.Engine.UI;
using Huebook.Engine.UI.Layout;

namespace Huebook.UI;

/// <summary>
/// Keeps an element clear of the parts of the screen that notches and rounded corners cover, following the
/// screen's safe area whenever it changes. The rest position or padding is taken once, shortly after the
/// first frame, and every change is worked out from it, so changes never add up.
/// </summary>
public sealed class ChangeWithSafeZoneBehaviour : Component
{
    private static Func<Rect> safeAreaSource = DefaultSafeArea;

    static ChangeWithSafeZoneBehaviour()
    {
        EngineLifecycle.RuntimeReset += () => safeAreaSource = DefaultSafeArea;
    }

    /// <summary>What to change (set in the scene).</summary>
    public ChangeStrategy Effect = ChangeStrategy.SlideDown;

    private Canvas? rootUICanvas;
    private RectTransform? myTransform;
    private Rect lastSafeArea;
    private float defaultPosition;
    private RectOffset defaultPadding = new();
    private bool defaultPositionCached;

    /// <summary>
    /// Where the safe area (pixels, origin bottom-left) is read from: the screen's own by default. A device
    /// layer that knows about cut-outs, or a test, can supply another.
    /// </summary>
    public static Func<Rect> SafeAreaSource
    {
        get => safeAreaSource;
        set => safeAreaSource = value ?? DefaultSafeArea;
    }

    public Rect LastSafeArea => lastSafeArea;

    public bool DefaultPositionCached => defaultPositionCached;

    public float DefaultPosition => defaultPosition;

    /// <summary>A copy of the layout group's padding at rest.</summary>
    public RectOffset DefaultPadding => new(defaultPadding.Left, defaultPadding.Right, defaultPadding.Top, defaultPadding.Bottom);

    private static Rect DefaultSafeArea() => Screen.SafeArea;

    protected override void Awake()
    {
        // The outermost canvas: its scale factor turns pixels into UI units.
        for (Transform? t = Transform; t is not null; t = t.Parent)
        {
            var canvas = t.SceneObject.GetComponent<Canvas>();
            if (canvas is not null) rootUICanvas = canvas;
        }
        myTransform = Transform as RectTransform;
    }

    protected override void Start() => StartRoutine(Prepare());

    private IEnumerator Prepare()
    {
        yield return new WaitForSeconds(0.01f);
        switch (Effect)
        {
            case ChangeStrategy.SlideDown:
                if (myTransform is null)
                {
                    DebugLog.LogError($"ChangeWithSafeZoneBehaviour on {SceneObject.Name}: not a UI element; nothing to slide.");
                    yield break;
                }
                defaultPosition = myTransform.AnchoredPosition.Y;
                break;
            case ChangeStrategy.ChangeLayoutGroupPadding:
                var group = GetComponent<LayoutGroup>();
                if (group is null)
                {
                    DebugLog.LogError($"ChangeWithSafeZoneBehaviour on {SceneObject.Name}: no layout group whose padding to change.");
                    yield break;
                }
                var p = group.Padding;
                defaultPadding = new RectOffset(p.Left, p.Right, p.Top, p.Bottom);
                break;
        }
        defaultPositionCached = true;
    }

    protected override void Update()
    {
        if (!defaultPositionCached) return;
        var safeArea = safeAreaSource();
        if (safeArea == lastSafeArea) return;
        switch (Effect)
        {
            case ChangeStrategy.SlideDown:
                SlideDown(safeArea);
                break;
            case ChangeStrategy.ChangeLayoutGroupPadding:
                ChangeLayoutGroupPadding(safeArea);
                break;
        }
    }

    private float Scale => rootUICanvas is not null && !rootUICanvas.IsDestroyed ? rootUICanvas.ScaleFactor : 1f;

    private void SlideDown(Rect safeArea)
    {
        lastSafeArea = safeArea;
        if (myTransform is null) return;
        float s = Scale;
        var position = myTransform.AnchoredPosition;
        myTransform.AnchoredPosition = new Vector2(position.X, defaultPosition - (Screen.Height - safeArea.YMax) / s);
    }

    private void ChangeLayoutGroupPadding(Rect safeArea)
    {
        lastSafeArea = safeArea;
        var group = GetComponent<LayoutGroup>();
        if (group is null || myTransform is null) return;
        float s = Scale;
        group.Padding = new RectOffset(
            (int)(safeArea.XMin / s) + defaultPadding.Left,
            (int)((Screen.Width - safeArea.XMax) / s) + defaultPadding.Right,
            defaultPadding.Top + (int)((Screen.Height - safeArea.YMax) / s),
            defaultPadding.Bottom + (int)(safeArea.YMin / s));
        LayoutRebuilder.ForceRebuildLayoutImmediate(myTransform);
    }
}
