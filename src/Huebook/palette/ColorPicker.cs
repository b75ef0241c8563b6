/*
 * Lets the user pick a colour by hue ring and saturation-value triangle, choose a material kind,
 * and store the result as a custom colour. A touch goes to the picker, which hands it to the ring
 * or the triangle; that part turns it into numbers and raises an event, and the picker updates its
 * colour and cursors and announces the change. The dialog passes the colour on to the material
 * previews and, on apply or delete, calls the palette provider and then the game manager. The
 * controller creates the dialog on the first request and reuses it while it lives. The graphics
 * classes build the matching meshes.
 */
using System.Collections;
using System.Numerics;
using Huebook.App;
using Huebook.Coloring;
using Huebook.Device;
using Huebook.Engine;
using Huebook.Engine.UI;
using Huebook.Geometry;
using Huebook.UI;
using Image = Huebook.Engine.UI.Image;

namespace Huebook.Palette;

/// <summary>
/// The hue ring with the saturation-value triangle inside it. A touch that starts on the ring steers the hue
/// for the whole drag, one that starts inside steers saturation and value.
/// </summary>
public class ColorPickerHSV : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerClickHandler
{
    /// <summary>
    /// Compared with squared lengths, so the radius is scaled by √0.7, about 0.837, and not by 0.7.
    /// </summary>
    public const float RING_SQR_DRAG_TRESHOLD = 0.7f;

    public ColorPickerIndicator? CursorSV;
    public ColorPickerIndicator? CursorH;
    public ColorPickerTriangleSV? SVTriangle;
    public ColorPickerRingH? HRing;

    /// <summary>Inner radius of the hue ring as a fraction of the outer radius.</summary>
    public float hRingWidth = 0.8f;

    protected Color color = Color.white;
    /// <summary>
    /// Kept beside the colour because they cannot always be recovered from it: RGBToHSV gives hue 0
    /// for a grey and saturation 0 for black.
    /// </summary>
    protected float h, s, v;
    protected bool dragStarted;
    /// <summary>
    /// Set by TouchStart and read by PassOn, so it has to be decided before a position is passed
    /// on; it then holds for the whole drag, even when the pointer crosses into the other part.
    /// </summary>
    protected bool hRingActive;

    /// <summary>
    /// Raised without a null check, so it must hold a callable delegate from the start.
    /// </summary>
    private Action<Color> colorChanged = EventHelper.Empty<Action<Color>>();

    public event Action<Color> ColorChanged
    {
        add => EventHelper.Subscribe(ref colorChanged, value);
        remove => EventHelper.Unsubscribe(ref colorChanged, value);
    }

    public float H => h;
    public float S => s;
    public float V => v;
    public bool HRingActive => hRingActive;

    public Color Color
    {
        get => color;
        // Recomputes hue, saturation and value from the colour and moves both cursors directly,
        // without ParseTouch, so the ring and triangle raise no event back. ColorChanged is raised
        // even when the value is the same; a handler that writes Color again would therefore
        // recurse. Alpha is kept here, whereas a touch gives an opaque colour.
        set
        {
            color = value;
            Color32Utils.RGBToHSV(value, out h, out s, out v);
            if (SVTriangle is not null) SVTriangle.Hue = h;
            UpdateIndicatorColors();
            MoveSVCursor();
            MoveHueCursor();
            colorChanged(color);
        }
    }

    public void UpdateColorAsync(Color newColor) => StartRoutine(SetColorAtEndOfFrame(() => newColor));

    /// <summary>
    /// The source is called after the wait, not when the routine is created. Start relies on this
    /// to read the colour that is active at that moment, while UpdateColorAsync hands over the
    /// value it was given.
    /// </summary>
    private IEnumerator SetColorAtEndOfFrame(Func<Color> source)
    {
        yield return WaitForEndOfFrame.Instance;
        Color = source();
    }

    protected override void Start()
    {
        if (SVTriangle is not null) SVTriangle.SVChanged += OnSVChanged;
        if (HRing is not null) HRing.HChanged += OnHueChanged;
        StartRoutine(SetColorAtEndOfFrame(() => MaterialManager.ActiveColor));
    }

    /// <summary>
    /// Stops waiting colour updates and detaches from the two parts, so neither can call into a
    /// destroyed picker.
    /// </summary>
    protected override void OnDestroy()
    {
        StopAllRoutines();
        if (SVTriangle is not null) SVTriangle.SVChanged -= OnSVChanged;
        if (HRing is not null) HRing.HChanged -= OnHueChanged;
    }

    /// <summary>
    /// Fixes the owner of the drag but changes no colour yet; the first OnDrag does that.
    /// </summary>
    public void OnBeginDrag(PointerEventData eventData)
    {
        dragStarted = true;
        TouchStart(eventData.Position);
    }

    public void OnDrag(PointerEventData eventData) => PassOn(eventData.Position);

    public void OnEndDrag(PointerEventData eventData) => dragStarted = false;

    public void OnPointerClick(PointerEventData eventData)
    {
        // A click that belongs to a drag is dropped, since the drag has already set the colour and
        // a second TouchStart could switch between ring and triangle.
        if (dragStarted || eventData.Dragging) return;
        // TouchStart must come first: PassOn goes by the flag it sets.
        TouchStart(eventData.Position);
        PassOn(eventData.Position);
    }

    /// <summary>Decides from where a touch starts whether it belongs to the ring or to the triangle.</summary>
    public void TouchStart(Vector2 screenPoint)
    {
        // When the point cannot be converted, hRingActive keeps the value of the previous touch.
        if (Transform is not RectTransform rt || !RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, screenPoint, out var local)) return;
        var rect = rt.Rect;
        // The centre is subtracted because local coordinates are measured from the pivot, which
        // need not be the middle of the rectangle.
        hRingActive = IsOnRing(local - rect.center, rect.width, hRingWidth);
    }

    /// <summary>Outside √0.7 of the ring's inner radius counts as the ring.</summary>
    public static bool IsOnRing(Vector2 fromCentre, float width, float hRingWidth) =>
        fromCentre.LengthSquared() >= width * width * hRingWidth * hRingWidth * RING_SQR_DRAG_TRESHOLD * 0.25f;

    public void PassOn(Vector2 screenPoint)
    {
        if (hRingActive) HRing?.ParseTouch(screenPoint);
        else SVTriangle?.ParseTouch(screenPoint);
    }

    private void OnHueChanged(float hue)
    {
        h = hue;
        // Built from the stored saturation and value, not through the Color setter, which would
        // derive the hue again and lose it whenever the colour is grey. The saturation-value
        // cursor stays put because neither of its numbers changed.
        color = Color32Utils.HSVToRGB(h, s, v);
        if (SVTriangle is not null) SVTriangle.Hue = h;
        MoveHueCursor();
        UpdateIndicatorColors();
        colorChanged(color);
    }

    private void OnSVChanged(float saturation, float value)
    {
        s = saturation;
        v = value;
        // The stored hue is reused, so dragging to white, grey or black and back returns to the
        // same hue.
        color = Color32Utils.HSVToRGB(h, s, v);
        MoveSVCursor();
        UpdateIndicatorColors();
        colorChanged(color);
    }

    private void UpdateIndicatorColors()
    {
        if (CursorSV is not null) CursorSV.Color = color;
        // The ring cursor shows the pure hue at full saturation and value, as the ring does
        // beneath it, not the picked colour.
        if (CursorH is not null) CursorH.Color = Color32Utils.HSVToRGB(h, 1f, 1f);
    }

    private void MoveSVCursor()
    {
        if (CursorSV is null || SVTriangle?.Transform is not RectTransform tri) return;
        var r = tri.Rect;
        // The result is in the triangle rectangle's own coordinates and goes to the cursor's
        // anchored position unconverted, so the cursor has to be anchored to the same origin.
        CursorSV.Position = SVCursorPosition(r.center, r.width, r.height, s, v);
    }

    private void MoveHueCursor()
    {
        if (CursorH is null || Transform is not RectTransform rt) return;
        var r = rt.Rect;
        // Uses this component's hRingWidth, which is not copied to or from HRing.Width; the two
        // must agree for the cursor to sit in the middle of the drawn ring.
        CursorH.Position = HueCursorPosition(r.center, r.width, hRingWidth, h);
    }

    /// <summary>Where the saturation-value cursor sits in a triangle rectangle of size (w, h) centred on c.</summary>
    public static Vector2 SVCursorPosition(Vector2 c, float w, float h, float s, float v) =>
        new(c.X - w * (2f * v - v * s - 1f) * NumericUtilities.Sqrt3 * 0.25f, c.Y - h * (1f - 3f * s * v) * 0.25f);

    /// <summary>The middle of the ring at hue <paramref name="hue"/>: straight down is hue 0, counter-clockwise on.</summary>
    public static Vector2 HueCursorPosition(Vector2 c, float width, float hRingWidth, float hue)
    {
        // The length is the mean of the inner and outer radius: for hRingWidth 0.8 it is 0.9 of
        // the outer radius, or 0.45 × width.
        var down = new Vector2(0f, -width * (1f - (1f - hRingWidth) * 0.5f) / 2f);
        float angle = hue * 2f * MathF.PI;
        float cos = MathF.Cos(angle), sin = MathF.Sin(angle);
        // A counter-clockwise rotation of the downward vector. Hue 0.25 turns it by 90° to point
        // right, which agrees with HueAt; the cursor would leave the finger if one of them changed
        // alone.
        return c + new Vector2(down.X * cos - down.Y * sin, down.X * sin + down.Y * cos);
    }
}

/// <summary>The hue ring: a touch's angle around the centre is the hue.</summary>
public class ColorPickerRingH : Component
{
    public const string WIDTH_PROPERTY = "_Width";

    public float width = 0.5f;
    public Graphic? graphic;

    /// <summary>
    /// NaN means no width has been sent to the graphic yet, so the first assignment gets through
    /// whatever its value.
    /// </summary>
    private float lastWidth = float.NaN;
    private Action<float> hChanged = EventHelper.Empty<Action<float>>();

    public event Action<float> HChanged
    {
        add => EventHelper.Subscribe(ref hChanged, value);
        remove => EventHelper.Unsubscribe(ref hChanged, value);
    }

    public float Width
    {
        get => width;
        set
        {
            width = value;
            graphic ??= GetComponent<Graphic>();
            // Without a graphic the method leaves before lastWidth is stored, so assigning the
            // same width later tries again. Writing the public field directly reaches no graphic
            // at all.
            if (graphic is null || (!float.IsNaN(lastWidth) && Planimetry.Approximately(value, lastWidth))) return;
            lastWidth = value;
            // The width goes to the material property and, for the mesh-drawn ring, also to
            // InnerRadius, because that graphic takes its shape from its vertices.
            graphic.MaterialForRendering.SetFloat(WIDTH_PROPERTY, value);
            if (graphic is HueRingGraphic ring) ring.InnerRadius = value;
        }
    }

    /// <summary>Hue of a point relative to the ring's centre: below is 0, right 0.25, above 0.5, left 0.75.</summary>
    public static float HueAt(Vector2 d)
    {
        // Atan2 measures from the right, so a quarter turn is added to make straight down zero.
        // The sum runs from -π/2 to 3π/2; the lower left quadrant comes out negative and gets a
        // full turn. Left is π + π/2 = 3π/2, hue 0.75.
        float angle = MathF.Atan2(d.Y, d.X) + MathF.PI / 2f;
        if (angle < 0f) angle += 2f * MathF.PI;
        return angle / (2f * MathF.PI);
    }

    public void ParseTouch(Vector2 screenPoint)
    {
        if (Transform is not RectTransform rt || !RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, screenPoint, out var local)) return;
        // The distance from the centre is ignored, so a drag that began on the ring goes on
        // steering the hue wherever the pointer moves.
        hChanged(HueAt(local - rt.Rect.center));
    }
}

/// <summary>The saturation-value triangle: apex the pure hue, lower left white, lower right black.</summary>
public class ColorPickerTriangleSV : Component
{
    public const string HUE_PROPERTY = "_Hue";
    private const float Sqrt3 = 1.7320508f;

    /// <summary>The hit shape whose outline a touch outside is pulled back onto (optional: the rectangle's triangle otherwise).</summary>
    public UITriangle? picker;

    protected float hue;
    protected bool pointerOverPicker;

    /// <summary>
    /// Lies outside 0..1, so the first hue assigned always counts as a change.
    /// </summary>
    private float lastHue = -1f;
    /// <summary>
    /// One array reused for every touch; its contents hold for the current ParseTouch call.
    /// </summary>
    private readonly Vector2[] contour = new Vector2[3];
    private Action<float, float> svChanged = EventHelper.Empty<Action<float, float>>();

    public event Action<float, float> SVChanged
    {
        add => EventHelper.Subscribe(ref svChanged, value);
        remove => EventHelper.Unsubscribe(ref svChanged, value);
    }

    public float Hue
    {
        get => hue;
        set
        {
            hue = Math.Clamp(value, 0f, 1f);
            if (Planimetry.Approximately(hue, lastHue)) return;
            lastHue = hue;
            var g = GetComponent<Graphic>();
            if (g is null) return;
            g.MaterialForRendering.SetFloat(HUE_PROPERTY, hue);
            if (g is SVTriangleGraphic tri) tri.Hue = hue;
        }
    }

    public void ParseTouch(Vector2 screenPoint)
    {
        if (Transform is not RectTransform rt || !RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, screenPoint, out var local)) return;
        var rect = rt.Rect;
        // The outline in the same lower-left-origin coordinates as the touch.
        if (picker is not null && !picker.IsDestroyed && picker.Transform == Transform)
        {
            // The value is discarded, so the read can matter only for what the getter does; keep
            // it ahead of the MeshContour reads.
            _ = picker.Mesh;
            for (int i = 0; i < 3; i++) contour[i] = picker.MeshContour[i] - rect.min;
        }
        else
        {
            UITriangle.ComputeContour(new Rect(0f, 0f, rect.width, rect.height), contour);
        }
        var p = local - rect.min;
        pointerOverPicker = Planimetry.IsPointInPolygon(p, contour);
        if (TouchToSV(p, rect.width, rect.height, pointerOverPicker, contour, out float sat, out float val))
            svChanged(sat, val);
    }

    /// <summary>
    /// Saturation and value of a touch at <paramref name="p"/> (origin at the lower-left corner of a w × h
    /// rectangle). A touch off the triangle is first pulled onto its outline towards the centre. False when
    /// the touch is ignored.
    /// </summary>
    public static bool TouchToSV(Vector2 p, float w, float h, bool overTriangle, ReadOnlySpan<Vector2> outline, out float saturation, out float value)
    {
        saturation = value = 0f;
        var c = new Vector2(w * 0.5f, h * 0.5f);
        // A touch outside is replaced by the point where the line from the centre to it crosses
        // the outline, so dragging past an edge slides along that edge. Without a crossing, p
        // stays where it was and the distance test below may reject it.
        if (!overTriangle && Planimetry.TryToIntersectRayAndPolygon(outline, c, p, out var onEdge)) p = onEdge;
        var d = p - c;
        if (d.Length() > w * 0.5f) return false;
        float x = d.X / w * 0.5f, y = d.Y / h * 0.5f;
        if (0f * x + 2f * y > 1f || Sqrt3 * x - y > 1f || -Sqrt3 * x - y > 1f) return false;
        // Solves SVCursorPosition for s and v: t works out to 3v and 1 - 2b to 3sv. At the apex, p
        // = (w/2, h), a = 0 and b = -1, so t = 3 and both results are 1. At the white corner a =
        // 0.866 and b = 0.5, so t = 3, saturation is 0 and value is 1.
        float a = (0.5f - p.X / w) * 2f, b = (0.5f - p.Y / h) * 2f;
        float t = a * Sqrt3 - b + 2f;
        saturation = (1f - 2f * b) / t;
        value = t / 3f;
        return true;
    }
}

/// <summary>A cursor of the picker.</summary>
public class ColorPickerIndicator : Component
{
    public Image? Indicator;

    protected override void Awake() => Indicator ??= GetComponent<Image>();

    public Vector2 Position
    {
        get => (Transform as RectTransform)?.AnchoredPosition ?? Vector2.Zero;
        set
        {
            if (Transform is RectTransform rt) rt.AnchoredPosition = value;
        }
    }

    public Color Color
    {
        get => Indicator?.Color ?? Color.white;
        set
        {
            if (Indicator is not null && !Indicator.IsDestroyed) Indicator.Color = value;
        }
    }
}

/// <summary>
/// The hue ring drawn as a strip of quads around the centre with the hue in the vertex colours (the UI
/// materials draw vertex colours, not per-pixel hue).
/// </summary>
public sealed class HueRingGraphic : Graphic
{
    private int segments = 96;
    private float innerRadius = 0.8f;

    /// <summary>Inner radius as a fraction of the outer one (half the rectangle's width).</summary>
    public float InnerRadius
    {
        get => innerRadius;
        set
        {
            innerRadius = Math.Clamp(value, 0f, 1f);
            SetVerticesDirty();
        }
    }

    public int Segments
    {
        get => segments;
        set
        {
            // Three is the fewest segments that enclose an area.
            segments = Math.Max(3, value);
            SetVerticesDirty();
        }
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        var rect = RectTransform!.Rect;
        var c = rect.center;
        float outer = MathF.Min(rect.width, rect.height) * 0.5f, inner = outer * innerRadius;
        // Indices are counted from here, so the mesh stays right if the helper already holds
        // vertices.
        int start = vh.CurrentVertCount;
        // Runs one step past the last segment: the closing pair lies on the first pair but carries
        // u = 1 instead of 0. With 96 segments that makes 194 vertices.
        for (int i = 0; i <= segments; i++)
        {
            float angle = i * 2f * MathF.PI / segments;
            var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            Color32 hueColor = Color32Utils.HSVToRGB(ColorPickerRingH.HueAt(dir) % 1f, 1f, 1f) * Color;
            float u = (float)i / segments;
            vh.AddVert(new Vector3(c + dir * inner, 0f), hueColor, new Vector2(u, 0f));
            vh.AddVert(new Vector3(c + dir * outer, 0f), hueColor, new Vector2(u, 1f));
        }
        for (int i = 0; i < segments; i++)
        {
            // Each step added an inner and then an outer vertex, so k and k + 1 are this spoke and
            // k + 2 and k + 3 the next; two triangles fill the quad between them.
            int k = start + 2 * i;
            vh.AddTriangle(k, k + 1, k + 3);
            vh.AddTriangle(k, k + 3, k + 2);
        }
    }
}

/// <summary>
/// The saturation-value triangle drawn with vertex colours: apex the pure hue, lower left white, lower right
/// black. The colour is linear across the triangle, so the subdivision only keeps the blend even.
/// </summary>
public sealed class SVTriangleGraphic : Graphic
{
    private float hue;
    private int subdivisions = 8;

    public float Hue
    {
        get => hue;
        set
        {
            hue = Math.Clamp(value, 0f, 1f);
            SetVerticesDirty();
        }
    }

    public int Subdivisions
    {
        get => subdivisions;
        set
        {
            // At least one row, since OnPopulateMesh divides by this number.
            subdivisions = Math.Max(1, value);
            SetVerticesDirty();
        }
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        var rect = RectTransform!.Rect;
        Span<Vector2> corners = stackalloc Vector2[3];
        UITriangle.ComputeContour(rect, corners);
        Color apex = Color32Utils.HSVToRGB(hue, 1f, 1f);
        int n = subdivisions;
        int start = vh.CurrentVertCount;
        // Rows from the apex (row 0) down to the base; row r holds r + 1 points from white to black.
        for (int r = 0; r <= n; r++)
        {
            for (int k = 0; k <= r; k++)
            {
                // The weights of the three corners sum to 1. With n = 8, r = 4 and k = 1 they are
                // apex 0.5, black 0.125 and white 0.375.
                float wApex = 1f - (float)r / n, wBlack = (float)k / n, wWhite = 1f - wApex - wBlack;
                // The contour's order is apex, black, white, hence index 2 for white and 1 for
                // black.
                var pos = corners[0] * wApex + corners[2] * wWhite + corners[1] * wBlack;
                // Black adds nothing to the sum, so it has no term. The weights equal s·v and v·(1
                // - s), which is why the drawn colour matches the one picked at that spot.
                var col = new Color(apex.r * wApex + wWhite, apex.g * wApex + wWhite, apex.b * wApex + wWhite, 1f) * Color;
                vh.AddVert(new Vector3(pos, 0f), col, new Vector2(wBlack, 1f - wApex));
            }
        }
        // Row r is preceded by 1 + 2 + … + r vertices: row 3 starts at 6, so its point k = 2 has
        // index 8.
        static int Index(int r, int k) => r * (r + 1) / 2 + k;
        for (int r = 0; r < n; r++)
        {
            for (int k = 0; k <= r; k++)
            {
                vh.AddTriangle(start + Index(r, k), start + Index(r + 1, k + 1), start + Index(r + 1, k));
                // The inverted triangle between two neighbours of a row; the last point has no
                // right neighbour. Both kinds together give n² triangles, 64 for n = 8.
                if (k < r) vh.AddTriangle(start + Index(r, k), start + Index(r, k + 1), start + Index(r + 1, k + 1));
            }
        }
    }
}

/// <summary>The row of material kind toggles of the customisation dialog.</summary>
public class ColorPickerMaterial : Component
{
    public SceneObject? SelectorTemplate;
    public ToggleGroup? toggleGroup;
    public Transform? container;

    /// <summary>
    /// Keyed by shader name, since that is how the kind of an existing colour is matched to its
    /// toggle.
    /// </summary>
    protected readonly Dictionary<string, ColorPickerMaterialSelector> selectors = new(StringComparer.Ordinal);

    public int Material { get; set; }

    public IReadOnlyDictionary<string, ColorPickerMaterialSelector> Selectors => selectors;

    protected override void Start()
    {
        // Skipped when BuildSelectors was already called from outside.
        if (selectors.Count == 0) BuildSelectors();
    }

    public void BuildSelectors()
    {
        if (SelectorTemplate is null || container is null)
        {
            DebugLog.LogError("ColorPickerMaterial: no selector template or container; no material kinds are offered.");
            return;
        }
        var current = PaletteProvider.GetCustomMaterialPrototype(MaterialManager.Active);
        string currentShader = current?.ShaderName ?? "";
        foreach (var (id, prototype) in PaletteProvider.MaterialPrototypes)
        {
            if (selectors.ContainsKey(prototype.ShaderName))
            {
                // Two kinds drawn by one shader cannot be told apart here.
                DebugLog.LogError($"ColorPickerMaterial: material kinds share the shader \"{prototype.ShaderName}\"; kind {id} is left out.");
                continue;
            }
            var copy = EngineObject.Instantiate(SelectorTemplate, container);
            copy.Name = $"Material_{id}";
            var selector = copy.GetComponent<ColorPickerMaterialSelector>();
            if (selector is null)
            {
                // A copy without the selector component is removed again and its kind is not
                // offered.
                EngineObject.Destroy(copy);
                continue;
            }
            selector.Init(id, toggleGroup, prototype.PreviewMaterial);
            // Init and this subscription must precede the IsOn assignment below: switching the
            // current kind on reports its ID, and that report is what sets Material here.
            selector.MaterialSelected += OnMaterialSelected;
            selectors.Add(prototype.ShaderName, selector);
            selector.IsOn = string.Equals(currentShader, prototype.ShaderName, StringComparison.Ordinal);
        }
    }

    private void OnMaterialSelected(int id) => Material = id;

    public void UpdateSelectionAsync(int materialID) => StartRoutine(UpdateSelection(materialID));

    private IEnumerator UpdateSelection(int materialID)
    {
        yield return WaitForEndOfFrame.Instance;
        // The kind and the selectors are looked up after the wait, so toggles built in the
        // meantime are included. If no selector matches, they are all switched off and Material
        // keeps its last value.
        string shader = PaletteProvider.GetCustomMaterialPrototype(materialID)?.ShaderName ?? "";
        foreach (var (name, selector) in selectors)
        {
            bool on = string.Equals(name, shader, StringComparison.Ordinal);
            // Set directly as well, because a selector without a toggle raises no event.
            if (on) Material = selector.ID;
            selector.IsOn = on;
        }
    }

    public void UpdatePreviewColor(Color color)
    {
        foreach (var selector in selectors.Values) selector.Color = color;
    }

    protected override void OnDestroy()
    {
        StopAllRoutines();
        // Selectors may be destroyed before this component, so the dead ones are passed over.
        foreach (var selector in selectors.Values)
            if (EngineObject.IsAlive(selector)) selector.MaterialSelected -= OnMaterialSelected;
    }
}

/// <summary>One material kind toggle: larger and outlined while on.</summary>
public class ColorPickerMaterialSelector : Component
{
    public Image? image;
    public Graphic? outline;
    public RectTransform? innerRect;
    public Toggle? toggle;
    public Vector2 sizeCommon = new(60f, 60f);
    public Vector2 sizeSelected = new(80f, 80f);
    public float borderWidthCommon = 1f;
    public float borderWidthSelected = 0.85f;

    private Action<int> materialSelected = EventHelper.Empty<Action<int>>();

    public int ID { get; private set; }

    public event Action<int> MaterialSelected
    {
        add => EventHelper.Subscribe(ref materialSelected, value);
        remove => EventHelper.Unsubscribe(ref materialSelected, value);
    }

    protected override void Awake()
    {
        toggle ??= GetComponent<Toggle>();
        toggle?.OnValueChanged.AddListener(OnToggle);
    }

    protected override void OnDestroy() => toggle?.OnValueChanged.RemoveAllListeners();

    public void Init(int id, ToggleGroup? group, Material? previewMaterial)
    {
        ID = id;
        if (image is not null && previewMaterial is not null) image.Material = previewMaterial;
        if (toggle is not null) toggle.Group = group;
    }

    public bool IsOn
    {
        get => toggle?.IsOn ?? false;
        set
        {
            if (toggle is null) return;
            // An unchanged toggle would report nothing, so the handler is called by hand; it also
            // raises MaterialSelected again when the value is on.
            if (toggle.IsOn == value) OnToggle(value); // the look follows even without a change
            else toggle.IsOn = value;
        }
    }

    public Color Color
    {
        set
        {
            if (image is not null && !image.IsDestroyed) image.Color = value;
        }
    }

    private void OnToggle(bool on)
    {
        // Switching off is not announced; listeners hear of the newly chosen kind alone.
        if (on) materialSelected(ID);
        var size = on ? sizeSelected : sizeCommon;
        if (Transform is RectTransform rt) rt.SizeDelta = size;
        // The border factor scales the new outer size: selected gives 80 × 0.85 = 68, unselected
        // 60 × 1 = 60.
        if (innerRect is not null) innerRect.SizeDelta = size * (on ? borderWidthSelected : borderWidthCommon);
        if (outline is not null && !outline.IsDestroyed) outline.Enabled = on;
    }
}

/// <summary>The colour customisation dialog: pick a colour and a material kind, then apply or delete.</summary>
public class DialogColorCustomisation : Component
{
    public Button? Background;
    public Button? ApplyButton;
    public Button? DeleteButton;
    public ColorPickerHSV? ColorCustomisation;
    public ColorPickerMaterial? MaterialCustomisation;

    private Action popupClosed = EventHelper.Empty<Action>();

    public bool Initialized { get; private set; }

    public event Action PopupClosed
    {
        add => EventHelper.Subscribe(ref popupClosed, value);
        remove => EventHelper.Unsubscribe(ref popupClosed, value);
    }

    protected override void Awake()
    {
        Background?.OnClick.AddListener(Close);
        ApplyButton?.OnClick.AddListener(Apply);
        DeleteButton?.OnClick.AddListener(Delete);
        // Keeps the material previews in the picked colour; OnDestroy takes this handler off
        // again.
        if (ColorCustomisation is not null) ColorCustomisation.ColorChanged += OnColorChanged;
    }

    private void OnColorChanged(Color color) => MaterialCustomisation?.UpdatePreviewColor(color);

    /// <summary>
    /// Has to be called at each opening, because the dialog object is kept between uses and would
    /// otherwise show the previous colour and kind.
    /// </summary>
    public void OnPopupOpen()
    {
        Initialized = true;
        ColorCustomisation?.UpdateColorAsync(MaterialManager.ActiveColor);
        MaterialCustomisation?.UpdateSelectionAsync(MaterialManager.Active);
    }

    public void Apply()
    {
        var game = GameManager.Instance;
        // Id 0 stands for a colour not stored yet, also when there is no game manager; other ids
        // name the colour being edited.
        int id = game?.CustomisedColor ?? 0;
        var color = ColorCustomisation?.Color ?? Color.white;
        int kind = MaterialCustomisation?.Material ?? 0;
        try
        {
            PaletteProvider.AddCustomColor(color, kind, id);
            // A new colour takes the next free id; the listeners must learn that id, not 0.
            if (id == 0 && game is not null && PaletteProvider.Palette is PaletteManagerCustomizable)
                game.CustomisedColor = -PaletteManagerCustomizable.UserPalette.Count;
            GameManager.OnColorCustomisationDone();
        }
        catch (ArgumentOutOfRangeException e)
        {
            // A refused colour skips the done notification, yet the dialog still closes.
            DebugLog.LogError($"DialogColorCustomisation: the colour cannot be stored: {e.Message}");
        }
        Close();
    }

    public void Delete()
    {
        int id = GameManager.Instance?.CustomisedColor ?? 0;
        try
        {
            PaletteProvider.RemoveCustomColor(id);
            // Reached when the removal did not throw, so listeners are not told of a colour that
            // is still there.
            GameManager.OnCustomColorRemoved();
        }
        catch (ArgumentOutOfRangeException e)
        {
            DebugLog.LogError($"DialogColorCustomisation: the colour cannot be removed: {e.Message}");
        }
        Close();
    }

    public void Close()
    {
        Initialized = false;
        // Listeners run while the dialog is still active; it is then hidden, not destroyed, so the
        // controller can open it again.
        popupClosed();
        SceneObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        StopAllRoutines();
        Background?.OnClick.RemoveAllListeners();
        ApplyButton?.OnClick.RemoveAllListeners();
        DeleteButton?.OnClick.RemoveAllListeners();
        if (ColorCustomisation is not null) ColorCustomisation.ColorChanged -= OnColorChanged;
    }
}

/// <summary>Opens the customisation dialog when the game manager is asked to customise a colour.</summary>
public class ColorCustomisationController : Component
{
    public SceneObject? PopupTemplate;
    public Transform? PopupContainer;

    public DialogColorCustomisation? PopupWindow { get; private set; }

    protected override void Start() => GameManager.ColorCustomisationRequested += OnRequested;

    protected override void OnDestroy()
    {
        // The subscription is left alone once the game manager is destroyed.
        if (!GameManager.Destroyed) GameManager.ColorCustomisationRequested -= OnRequested;
    }

    /// <summary>
    /// The id is not passed on: the dialog reads the game manager's CustomisedColor when the user
    /// applies or deletes.
    /// </summary>
    private void OnRequested(int id) => Open();

    public void Open()
    {
        // A dialog closed earlier is reused; a new one is made when none exists or the old one was
        // destroyed.
        if (PopupWindow is null || PopupWindow.IsDestroyed)
        {
            if (PopupTemplate is null)
            {
                DebugLog.LogError("ColorCustomisationController: no dialog template; the colour cannot be customised.");
                return;
            }
            PopupWindow = EngineObject.Instantiate(PopupTemplate, PopupContainer ?? Transform).GetComponent<DialogColorCustomisation>();
            if (PopupWindow is null)
            {
                DebugLog.LogError("ColorCustomisationController: the dialog template has no customisation dialog.");
                return;
            }
        }
        // Close left a reused dialog inactive, so it is activated before OnPopupOpen starts its
        // routines.
        PopupWindow.SceneObject.SetActive(true);
        PopupWindow.OnPopupOpen();
    }
}
