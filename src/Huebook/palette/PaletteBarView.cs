using System.Numerics;
using Huebook.Device;
using Huebook.Engine.Core;
using Huebook.Engine.Input;
using Huebook.Engine.Rendering;
using Huebook.Engine.UI;
using Huebook.Engine.UI.Layout;
using Huebook.UI;

namespace Huebook.Palette;

/// <summary>
/// The desktop palette bar: a strip along the bottom of the coloring scene with one round swatch per colour,
/// scrolled sideways by the wheel and by dragging. <see cref="Create"/> builds it under a UI parent and returns
/// its <see cref="PaletteBuilder"/>; the view keeps the active colour in sight.
/// </summary>
public sealed class PaletteBarView : Component
{
    public const float BAR_HEIGHT = 96f;
    public const float SELECTOR_WIDTH = 72f;
    public const float SELECTOR_SPACING = 6f;
    public const int BAR_PADDING = 12;
    public const int NUMBER_FONT_SIZE = 22;

    /// <summary>How far from the viewport's edges the active swatch is kept, in UI units.</summary>
    public const float VISIBLE_MARGIN = 24f;

    /// <summary>Narrowest a swatch gets so that more of the palette fits the window before it scrolls.</summary>
    public const float MIN_SELECTOR_WIDTH = 56f;

    /// <summary>How fast the bar glides to a swatch: the remaining way shrinks by e each 1/12 s.</summary>
    private const float GLIDE_RATE = 12f;

    private static Font? numberFont;

    static PaletteBarView()
    {
        EngineLifecycle.RuntimeReset += () => numberFont = null;
    }

    public ScrollRect? Scroll;
    public PaletteBuilder? Builder;

    /// <summary>Marks at the bar's ends, shown while colours lie beyond that end.</summary>
    public SceneObject? MoreLeft;
    public SceneObject? MoreRight;

    private float selectorWidth = SELECTOR_WIDTH;

    /// <summary>The selector template the view made for its builder; it lives as long as the bar.</summary>
    public SceneObject? OwnedTemplate;

    private Action<int, int>? onColorSelected;
    private float? glideTarget;

    /// <summary>Where the bar is gliding to (content position), while it brings the active swatch into sight.</summary>
    public float? GlideTarget => glideTarget;

    /// <summary>
    /// Builds the bar under <paramref name="parent"/>: across the bottom of a canvas, or as a row of a vertical
    /// layout (then the layout gives it its height). With <paramref name="collapseCompleted"/> finished colours fold
    /// away instead of staying with their check mark.
    /// </summary>
    public static PaletteBuilder Create(Transform parent, bool collapseCompleted = false)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var background = Skin(ColorSchemeCode.BG, new Color32(247, 245, 240, 255));
        var accentLight = Skin(ColorSchemeCode.ACCENT_LIGHT, new Color32(214, 235, 231, 255));

        var bar = SceneObject.Create<RectTransform>("PaletteBar", parent);
        var barRect = (RectTransform)bar.Transform;
        barRect.AnchorMin = Vector2.Zero;
        barRect.AnchorMax = new Vector2(1f, 0f);
        barRect.Pivot = new Vector2(0.5f, 0f);
        barRect.AnchoredPosition = Vector2.Zero;
        barRect.SizeDelta = new Vector2(0f, BAR_HEIGHT);
        bar.AddComponent<Image>(i => i.Color = background);
        bar.AddComponent<LayoutElement>(e =>
        {
            e.MinHeight = BAR_HEIGHT;
            e.PreferredHeight = BAR_HEIGHT;
            e.FlexibleWidth = 1f;
        });
        // On its own the bar sizes itself from its layout element, so that hiding it folds it away too.
        if (parent.SceneObject.GetComponent<ILayoutGroup>() is null) bar.AddComponent<ContentSizeFitter>(f => f.VerticalFit = FitMode.PreferredSize);

        var line = SceneObject.Create<RectTransform>("TopLine", bar.Transform);
        var lineRect = (RectTransform)line.Transform;
        lineRect.AnchorMin = new Vector2(0f, 1f);
        lineRect.AnchorMax = Vector2.One;
        lineRect.Pivot = new Vector2(0.5f, 1f);
        lineRect.SizeDelta = new Vector2(0f, 3f);
        line.AddComponent<Image>(i =>
        {
            i.Color = accentLight;
            i.RaycastTarget = false;
        });

        var viewport = SceneObject.Create<RectTransform>("Viewport", bar.Transform);
        var viewRect = (RectTransform)viewport.Transform;
        viewRect.AnchorMin = Vector2.Zero;
        viewRect.AnchorMax = Vector2.One;
        viewRect.SizeDelta = new Vector2(0f, -3f);
        viewRect.AnchoredPosition = new Vector2(0f, -1.5f);
        // Invisible, but it takes the drags and the wheel between the swatches.
        viewport.AddComponent<Image>(i => i.Color = Color.Clear);
        viewport.AddComponent<RectMask2D>();

        var content = SceneObject.Create<RectTransform>("Colors", viewport.Transform);
        var contentRect = (RectTransform)content.Transform;
        contentRect.AnchorMin = Vector2.Zero;
        contentRect.AnchorMax = new Vector2(0f, 1f);
        contentRect.Pivot = new Vector2(0f, 0.5f);
        contentRect.SizeDelta = Vector2.Zero;
        content.AddComponent<HorizontalLayoutGroup>(g =>
        {
            g.Padding = new RectOffset(BAR_PADDING, BAR_PADDING, 0, 0);
            g.Spacing = SELECTOR_SPACING;
            g.ChildAlignment = TextAnchor.MiddleLeft;
            g.ChildControlWidth = true;
            g.ChildForceExpandWidth = false;
            g.ChildControlHeight = false;
            g.ChildForceExpandHeight = false;
        });
        content.AddComponent<ContentSizeFitter>(f => f.HorizontalFit = FitMode.PreferredSize);

        var scroll = viewport.AddComponent<ScrollRect>(s =>
        {
            s.Content = contentRect;
            s.Horizontal = true;
            s.Vertical = false;
            s.MovementType = MovementType.Elastic;
            s.ScrollSensitivity = 48f;
        });

        var moreLeft = MoreMark(bar, right: false, background);
        var moreRight = MoreMark(bar, right: true, background);

        var template = CreateSelectorTemplate(collapseCompleted);
        bar.AddComponent<AnimatedLayoutElement>();
        var builder = bar.AddComponent<PaletteBuilder>(b =>
        {
            b.PaletteContainer = contentRect;
            b.SelectorTemplate = template;
        });
        bar.AddComponent<PaletteBarView>(v =>
        {
            v.Scroll = scroll;
            v.Builder = builder;
            v.OwnedTemplate = template;
            v.MoreLeft = moreLeft;
            v.MoreRight = moreRight;
        });
        return builder;
    }

    // A strip in the bar's colour with a chevron, over the end of the swatches; it lets the pointer through.
    private static SceneObject MoreMark(SceneObject bar, bool right, Color background)
    {
        var mark = SceneObject.Create<RectTransform>(right ? "MoreRight" : "MoreLeft", bar.Transform);
        var rect = (RectTransform)mark.Transform;
        rect.AnchorMin = new Vector2(right ? 1f : 0f, 0f);
        rect.AnchorMax = new Vector2(right ? 1f : 0f, 1f);
        rect.Pivot = new Vector2(right ? 1f : 0f, 0.5f);
        rect.SizeDelta = new Vector2(28f, -3f);
        rect.AnchoredPosition = new Vector2(0f, -1.5f);
        mark.AddComponent<Image>(i =>
        {
            i.Color = new Color(background.R, background.G, background.B, 0.85f);
            i.RaycastTarget = false;
        });
        var chevron = SceneObject.Create<RectTransform>("Chevron", mark.Transform);
        var chevronRect = (RectTransform)chevron.Transform;
        chevronRect.AnchorMin = chevronRect.AnchorMax = new Vector2(0.5f, 0.5f);
        chevronRect.SizeDelta = new Vector2(24f, 24f);
        chevron.AddComponent<Image>(i =>
        {
            i.Sprite = Huebook.UI.GallerySprites.Chevron(right);
            i.Color = Skin(ColorSchemeCode.ACCENT_DARK, new Color32(62, 124, 135, 255));
            i.RaycastTarget = false;
        });
        mark.SetActive(false);
        return mark;
    }

    /// <summary>
    /// The swatch every colour is copied from: a disc in the colour with its number, a ring that empties as the
    /// colour is painted (shown on the active swatch), and a check mark when the colour is done.
    /// </summary>
    public static SceneObject CreateSelectorTemplate(bool collapseCompleted = false)
    {
        var textDark = Skin(ColorSchemeCode.TEXT_DARK, new Color32(51, 64, 77, 255));
        var accentDark = Skin(ColorSchemeCode.ACCENT_DARK, new Color32(62, 124, 135, 255));
        var accentLight = Skin(ColorSchemeCode.ACCENT_LIGHT, new Color32(214, 235, 231, 255));

        var root = SceneObject.CreateTemplate<RectTransform>("ColorSelector");
        var rootRect = (RectTransform)root.Transform;
        rootRect.SizeDelta = new Vector2(SELECTOR_WIDTH, SELECTOR_WIDTH);
        root.AddComponent<LayoutElement>(e => e.MinWidth = SELECTOR_WIDTH);
        var visual = SceneObject.Create<RectTransform>("Visual", root.Transform);
        Stretch((RectTransform)visual.Transform);

        var halo = Part("Selection", visual, 72f, PaletteBarSprites.Disc, WithAlpha(accentLight, 1f));
        var track = Part("Outline", visual, 66f, PaletteBarSprites.Ring(0.07f), WithAlpha(textDark, 0.14f));
        var ring = Part("ProgressOutline", visual, 66f, PaletteBarSprites.Ring(0.07f), accentDark);
        ring.Type = ImageType.Filled;
        ring.FillMethod = FillMethod.Radial360;
        ring.FillOrigin = (int)Origin360.Top;
        ring.FillClockwise = true;
        ring.FillAmount = 1f;
        var delimiter = Part("Delimiter", visual, 8f, PaletteBarSprites.Disc, accentDark);
        ((RectTransform)delimiter.Transform).AnchoredPosition = new Vector2(0f, 33f - 2.3f);
        var disc = Part("Color", visual, 52f, PaletteBarSprites.Disc, Color.White);
        disc.RaycastTarget = true;
        // A faint rim keeps white and pale colours apart from the bar.
        Part("Rim", visual, 53f, PaletteBarSprites.Ring(0.025f), WithAlpha(textDark, 0.22f));

        var numberObject = SceneObject.Create<RectTransform>("Number", visual.Transform);
        Stretch((RectTransform)numberObject.Transform);
        var number = numberObject.AddComponent<Text>(t =>
        {
            t.Font = NumberFont;
            t.FontSize = NUMBER_FONT_SIZE;
            t.Alignment = TextAnchor.MiddleCenter;
            t.HorizontalOverflow = HorizontalWrapMode.Overflow;
            t.VerticalOverflow = VerticalWrapMode.Overflow;
            t.RaycastTarget = false;
        });
        var check = Part("Checkmark", visual, 34f, PaletteBarSprites.Checkmark, Color.White);
        check.Enabled = false;

        var button = root.AddComponent<Button>(b =>
        {
            b.Transition = SelectableTransition.None;
            b.TargetGraphic = disc;
        });
        ShrinkableLayoutElement? shrinkable = collapseCompleted ? root.AddComponent<ShrinkableLayoutElement>() : null;
        root.AddComponent<ColorSelectorWithNumber>(s =>
        {
            s.button = button;
            s.ColorSprite = disc;
            s.SelectionObject = halo;
            s.Outline = track;
            s.ProgressOutline = ring;
            s.Delimiter = delimiter;
            s.Number = number;
            s.Checkmark = check;
            s.shrinkableLayout = shrinkable;
        });
        root.AddComponent<SelectorHoverEffect>(h => h.Target = visual.Transform);
        // Unselected until the bar says otherwise.
        halo.Enabled = false;
        track.Enabled = false;
        ring.Enabled = false;
        delimiter.Enabled = false;
        return root;
    }

    /// <summary>The font of the swatch numbers: the texts' default font, or the bundled sans serif.</summary>
    public static Font? NumberFont
    {
        get
        {
            if (Text.DefaultFont is { IsDestroyed: false } shared) return shared;
            if (numberFont is not null && !numberFont.IsDestroyed) return numberFont;
            var bytes = Resources.LoadBytes(DesktopDeviceSupport.FONT_RESOURCE, ".ttf");
            if (bytes is null)
            {
                DebugLog.LogError($"PaletteBarView: the font \"{DesktopDeviceSupport.FONT_RESOURCE}\" is missing; the swatches show no numbers.");
                return null;
            }
            return numberFont = Font.Load(bytes, 48, "PaletteNumbers", Font.DefaultCodepoints());
        }
    }

    protected override void Start()
    {
        if (Builder is null) return;
        onColorSelected ??= (_, color) => BringIntoView(color);
        Builder.ColorSelected += onColorSelected;
    }

    protected override void OnDestroy()
    {
        if (Builder is not null && onColorSelected is not null) Builder.ColorSelected -= onColorSelected;
        if (OwnedTemplate is not null && !OwnedTemplate.IsDestroyed) EngineObject.Destroy(OwnedTemplate);
    }

    /// <summary>Points at a colour: its swatch glides into sight and bounces once.</summary>
    public void Nudge(int color)
    {
        BringIntoView(color);
        if (Builder is null) return;
        foreach (var s in Builder.ColorSelectors)
        {
            if (EngineObject.IsAlive(s) && s.ID == color) s.SceneObject.GetComponent<SelectorHoverEffect>()?.Bounce();
        }
    }

    /// <summary>Starts gliding the bar so that the colour's swatch lies inside the viewport; nothing when it already does.</summary>
    public void BringIntoView(int color)
    {
        glideTarget = null;
        if (Scroll?.Content is not { } content || Builder is null) return;
        AbstractUIColoringToolSelector? selector = null;
        foreach (var s in Builder.ColorSelectors)
        {
            if (!EngineObject.IsAlive(s) || s.ID != color) continue;
            selector = s;
            break;
        }
        if (selector?.Transform is not RectTransform target) return;
        var viewport = Scroll.Viewport ?? Scroll.RectTransform;
        if (viewport is null) return;
        if (Transform is RectTransform barRect) LayoutRebuilder.ForceRebuildLayoutImmediate(barRect);

        // Both boxes in screen pixels; the shift is converted back to the content's units.
        var view = RectTransformUtility.WorldRect(viewport);
        var box = RectTransformUtility.WorldRect(target);
        float unit = MathF.Abs(content.LossyScale.X) > 0f ? MathF.Abs(content.LossyScale.X) : 1f;
        float margin = VISIBLE_MARGIN * unit;
        float shift = 0f;
        if (box.XMin < view.XMin + margin) shift = view.XMin + margin - box.XMin;
        else if (box.XMax > view.XMax - margin) shift = view.XMax - margin - box.XMax;
        if (shift == 0f) return;

        float x = content.AnchoredPosition.X + shift / unit;
        float lowest = MathF.Min(0f, viewport.Rect.Width - content.Rect.Width);
        glideTarget = Math.Clamp(x, lowest, 0f);
    }

    /// <summary>The width every swatch has now.</summary>
    public float SelectorWidth => selectorWidth;

    protected override void LateUpdate()
    {
        FitSelectors();
        ShowMoreMarks();
        Glide();
    }

    // Swatches shrink (down to MIN_SELECTOR_WIDTH) so that a palette a little wider than the window still fits.
    private void FitSelectors()
    {
        if (Builder is null || ViewRect() is not { } view || !(view.Rect.Width > 0f)) return;
        // Indexed: this runs every frame, and a foreach over the read-only list would box its enumerator each time.
        var selectors = Builder.ColorSelectors;
        int n = 0;
        for (int i = 0; i < selectors.Count; i++)
        {
            if (EngineObject.IsAlive(selectors[i]) && selectors[i].SceneObject.ActiveSelf) n++;
        }
        if (n == 0) return;
        float fit = (view.Rect.Width - 2f * BAR_PADDING - (n - 1) * SELECTOR_SPACING) / n;
        float width = Math.Clamp(MathF.Floor(fit), MIN_SELECTOR_WIDTH, SELECTOR_WIDTH);
        bool changed = width != selectorWidth;
        selectorWidth = width;
        for (int i = 0; i < selectors.Count; i++)
        {
            var s = selectors[i];
            if (!EngineObject.IsAlive(s) || s.Transform is not RectTransform rt) continue;
            if (!changed && rt.SizeDelta.X == width) continue;
            rt.SizeDelta = new Vector2(width, rt.SizeDelta.Y);
            if (s.SceneObject.GetComponent<LayoutElement>() is { } e) e.MinWidth = width;
            float scale = width / SELECTOR_WIDTH;
            // The hover effect owns the swatch's size; it is told the resting one.
            if (s.SceneObject.GetComponent<SelectorHoverEffect>() is { } hover) hover.BaseScale = scale;
            else if (rt.Find("Visual") is { } visual) visual.LocalScale = new Vector3(scale, scale, 1f);
        }
    }

    private void ShowMoreMarks()
    {
        if (Scroll?.Content is not { } content || ViewRect() is not { } view) return;
        float hidden = content.Rect.Width - view.Rect.Width;
        float x = -content.AnchoredPosition.X;
        SetActive(MoreLeft, hidden > 1f && x > 1f);
        SetActive(MoreRight, hidden > 1f && x < hidden - 1f);
    }

    // The scroll view sits on its own viewport.
    private RectTransform? ViewRect() => Scroll is null ? null : Scroll.Viewport ?? Scroll.RectTransform;

    private static void SetActive(SceneObject? o, bool active)
    {
        if (o is not null && !o.IsDestroyed && o.ActiveSelf != active) o.SetActive(active);
    }

    private void Glide()
    {
        if (glideTarget is not { } target || Scroll?.Content is not { } content) return;
        // The user's own scrolling wins.
        if (Scroll.IsDragging || Input.MouseScrollDelta != Vector2.Zero)
        {
            glideTarget = null;
            return;
        }
        var position = content.AnchoredPosition;
        float k = 1f - MathF.Exp(-GLIDE_RATE * GameTime.UnscaledDeltaTime);
        float x = float.Lerp(position.X, target, k);
        if (MathF.Abs(target - x) < 0.5f)
        {
            x = target;
            glideTarget = null;
        }
        Scroll.StopMovement();
        content.AnchoredPosition = new Vector2(x, position.Y);
    }

    private static Image Part(string name, SceneObject parent, float size, Sprite sprite, Color color)
    {
        var o = SceneObject.Create<RectTransform>(name, parent.Transform);
        var rt = (RectTransform)o.Transform;
        rt.AnchorMin = new Vector2(0.5f, 0.5f);
        rt.AnchorMax = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = new Vector2(size, size);
        return o.AddComponent<Image>(i =>
        {
            i.Sprite = sprite;
            i.Color = color;
            i.RaycastTarget = false;
        });
    }

    private static void Stretch(RectTransform rt)
    {
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = Vector2.Zero;
        rt.AnchoredPosition = Vector2.Zero;
    }

    private static Color WithAlpha(Color c, float alpha) => new(c.R, c.G, c.B, alpha);

    private static Color Skin(ColorSchemeCode code, Color32 fallback) =>
        SkinProvider.ColorScheme is { } scheme && scheme.TryGetColor(code, out var c) ? c : fallback;
}
