/*
 * Holds one colour both as RGB and as hue, saturation and value, and keeps the ring, the triangle,
 * the two cursors and the ColorChanged subscribers in step with it. A touch passes through
 * TouchStart, which picks ring or triangle, and PassOn, which hands the point to that child; the
 * child's event then comes back to OnHueChanged or OnSVChanged. Assigning Color works the other
 * way, splitting RGB into h, s and v. PassOn relies on the choice made by the last TouchStart, so
 * that call has to come first.
 */
using System.Collections;
using System.Numerics;
using Huebook.Coloring;
using Huebook.Engine.Core;
using Huebook.Engine.UI;
using Huebook.Engine.UI.Events;
using Huebook.Geometry;

namespace Huebook.Palette;

/// <summary>
/// The hue ring with the saturation-value triangle inside it. A touch that starts on the ring steers the hue
/// for the whole drag, one that starts inside steers saturation and value.
/// </summary>
public class ColorPickerHSV : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerClickHandler
{
    /// <summary>
    /// Applied to squared distances, so the inner radius shrinks by a factor of about 0.837. With
    /// width 200 and hRingWidth 0.8 the ring begins at radius 80, but touches from about 66.9
    /// outwards already count as ring.
    /// </summary>
    public const float RING_SQR_DRAG_TRESHOLD = 0.7f;

    public ColorPickerIndicator? CursorSV;
    public ColorPickerIndicator? CursorH;
    public ColorPickerTriangleSV? SVTriangle;
    public ColorPickerRingH? HRing;

    /// <summary>Inner radius of the hue ring as a fraction of the outer radius.</summary>
    public float hRingWidth = 0.8f;

    protected Color color = Color.White;
    /// <summary>
    /// Stored beside the RGB colour because RGB cannot give them all back: a grey has no hue. The
    /// touch handlers change them directly, so dragging through grey or black keeps the hue,
    /// whereas assigning a grey to Color resets it to 0.
    /// </summary>
    protected float h, s, v;
    protected bool dragStarted;
    protected bool hRingActive;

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
        // There is no comparison with the old colour, so each assignment notifies. A ColorChanged
        // handler must not assign Color back unconditionally, or the two would call each other
        // without end.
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
    /// The source is a function so that it is read after the wait: Start thus picks up the active
    /// colour as it stands at the end of the frame, not as it was when Start ran.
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

    protected override void OnDestroy()
    {
        StopAllRoutines();
        if (SVTriangle is not null) SVTriangle.SVChanged -= OnSVChanged;
        if (HRing is not null) HRing.HChanged -= OnHueChanged;
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        dragStarted = true;
        TouchStart(eventData.Position);
    }

    public void OnDrag(PointerEventData eventData) => PassOn(eventData.Position);

    public void OnEndDrag(PointerEventData eventData) => dragStarted = false;

    public void OnPointerClick(PointerEventData eventData)
    {
        // A drag has already delivered its points through OnDrag; only a plain click goes on, and
        // it needs both steps below because no OnBeginDrag has chosen a target for it.
        if (dragStarted || eventData.Dragging) return;
        TouchStart(eventData.Position);
        PassOn(eventData.Position);
    }

    /// <summary>Decides from where a touch starts whether it belongs to the ring or to the triangle.</summary>
    public void TouchStart(Vector2 screenPoint)
    {
        // When the point cannot be converted, hRingActive keeps the choice of the previous touch.
        if (Transform is not RectTransform rt || !RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, screenPoint, out var local)) return;
        var rect = rt.Rect;
        // Subtracting the rectangle's centre makes the test independent of where the pivot lies.
        hRingActive = IsOnRing(local - rect.Center, rect.Width, hRingWidth);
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
        // HSVToRGB returns an opaque colour, so a touch replaces any alpha that was assigned
        // through Color.
        color = Color32Utils.HSVToRGB(h, s, v);
        if (SVTriangle is not null) SVTriangle.Hue = h;
        // Saturation and value have not changed, so the triangle's cursor stays in place and is
        // only recoloured.
        MoveHueCursor();
        UpdateIndicatorColors();
        colorChanged(color);
    }

    private void OnSVChanged(float saturation, float value)
    {
        s = saturation;
        v = value;
        color = Color32Utils.HSVToRGB(h, s, v);
        MoveSVCursor();
        UpdateIndicatorColors();
        colorChanged(color);
    }

    private void UpdateIndicatorColors()
    {
        if (CursorSV is not null) CursorSV.Color = color;
        // The ring's cursor shows the pure hue, so it stays vivid even when the chosen colour is
        // dark or grey.
        if (CursorH is not null) CursorH.Color = Color32Utils.HSVToRGB(h, 1f, 1f);
    }

    private void MoveSVCursor()
    {
        if (CursorSV is null || SVTriangle?.Transform is not RectTransform tri) return;
        var r = tri.Rect;
        // For a rectangle of size w by h: s = 1, v = 1 gives the apex, h/2 above the centre; s =
        // 0, v = 1 gives the white corner, 0.433w left and h/4 down; v = 0 gives the black corner,
        // 0.433w right and h/4 down, whatever s is.
        CursorSV.Position = SVCursorPosition(r.Center, r.Width, r.Height, s, v);
    }

    private void MoveHueCursor()
    {
        if (CursorH is null || Transform is not RectTransform rt) return;
        var r = rt.Rect;
        CursorH.Position = HueCursorPosition(r.Center, r.Width, hRingWidth, h);
    }

    /// <summary>Where the saturation-value cursor sits in a triangle rectangle of size (w, h) centred on c.</summary>
    public static Vector2 SVCursorPosition(Vector2 c, float w, float h, float s, float v) =>
        new(c.X - w * (2f * v - v * s - 1f) * NumericUtilities.Sqrt3 * 0.25f, c.Y - h * (1f - 3f * s * v) * 0.25f);

    /// <summary>The middle of the ring at hue <paramref name="hue"/>: straight down is hue 0, counter-clockwise on.</summary>
    public static Vector2 HueCursorPosition(Vector2 c, float width, float hRingWidth, float hue)
    {
        // Halfway between inner and outer radius: width 200 and hRingWidth 0.8 give 200 x 0.9 / 2
        // = 90, between 80 and 100.
        var down = new Vector2(0f, -width * (1f - (1f - hRingWidth) * 0.5f) / 2f);
        float angle = hue * 2f * MathF.PI;
        float cos = MathF.Cos(angle), sin = MathF.Sin(angle);
        // Rotates that vector counter-clockwise: hue 0.25 is a quarter turn and lands at (90, 0),
        // to the right, which matches ColorPickerRingH.HueAt.
        return c + new Vector2(down.X * cos - down.Y * sin, down.X * sin + down.Y * cos);
    }
}
