/*
 * Turns the direction of a touch from the centre into a hue and raises HChanged with it; the
 * distance plays no part, so a drag may stray off the ring. Width travels the other way, to the
 * graphic's material and, for a HueRingGraphic, its InnerRadius.
 */
using System.Numerics;
using Huebook.Engine.Core;
using Huebook.Engine.UI;
using Huebook.Geometry;

namespace Huebook.Palette;

/// <summary>The hue ring: a touch's angle around the centre is the hue.</summary>
public class ColorPickerRingH : Component
{
    public const string WIDTH_PROPERTY = "_Width";

    public float width = 0.5f;
    public Graphic? graphic;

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
            // Compares with the last width sent, not with the field: NaN means nothing was sent
            // yet, so even a first value equal to the default 0.5 gets through.
            if (graphic is null || (!float.IsNaN(lastWidth) && Planimetry.Approximately(value, lastWidth))) return;
            lastWidth = value;
            graphic.MaterialForRendering.SetFloat(WIDTH_PROPERTY, value);
            if (graphic is HueRingGraphic ring) ring.InnerRadius = value;
        }
    }

    /// <summary>Hue of a point relative to the ring's centre: below is 0, right 0.25, above 0.5, left 0.75.</summary>
    public static float HueAt(Vector2 d)
    {
        // The quarter turn moves zero from the right to the bottom. For (-1, -1) the angle is -135
        // + 90 = -45 degrees, wrapped to 315, so the hue is 0.875. The centre itself gives 0.25.
        float angle = MathF.Atan2(d.Y, d.X) + MathF.PI / 2f;
        if (angle < 0f) angle += 2f * MathF.PI;
        return angle / (2f * MathF.PI);
    }

    public void ParseTouch(Vector2 screenPoint)
    {
        if (Transform is not RectTransform rt || !RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, screenPoint, out var local)) return;
        hChanged(HueAt(local - rt.Rect.Center));
    }
}
