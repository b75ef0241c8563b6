/*
 * Turns distance functions into white alpha masks, hands them out as cached sprites, and loads the
 * scene's two fonts. A sprite request ends in Get, which samples an alpha function at each pixel
 * centre only when the cache holds no live sprite under that name. Icon shapes are combined from
 * stroke, dot, ring and arc functions that measure in unit coordinates, scale the distance to
 * pixels and pass it to Coverage for a smooth edge. Sprites and fonts are made on first use,
 * tested for destruction on later requests, and dropped from the static fields on RuntimeReset.
 */
using System.Numerics;
using Huebook.Device;
using Huebook.Engine.Core;
using Huebook.Engine.Rendering;
using Huebook.Engine.UI;
using Huebook.UI;

namespace Huebook.Scenes;

/// <summary>
/// The artwork of the coloring scene, drawn in code: white shapes with smooth edges that the UI tints, a
/// rounded panel that stretches to any size, and the button icons. Each is drawn once per run.
/// </summary>
public static class ColoringSceneArt
{
    public const int ICON_SIZE = 64;
    public const int PANEL_SIZE = 64;
    /// <summary>
    /// Serves as both the corner radius and the slice border, so the two stay equal. It must stay
    /// below half of PANEL_SIZE to leave a middle that can stretch: 64 - 2 * 16 = 32 pixels.
    /// </summary>
    public const int PANEL_RADIUS = 16;
    public const int NUMBER_FONT_SIZE = 128;

    public const string FONT_RESOURCE = DesktopDeviceSupport.FONT_RESOURCE;

    private static readonly Dictionary<string, Sprite> cache = new(StringComparer.Ordinal);
    private static Font? font;
    private static Font? numberFont;

    static ColoringSceneArt()
    {
        EngineLifecycle.RuntimeReset += () =>
        {
            cache.Clear();
            font = null;
            numberFont = null;
        };
    }

    /// <summary>The scene's font: the texts' default one, or the bundled sans serif.</summary>
    public static Font? Font
    {
        get
        {
            // A live default font wins even after this class has loaded its own, so scene texts
            // match the rest of the UI.
            if (Text.DefaultFont is { IsDestroyed: false } shared) return shared;
            if (font is { IsDestroyed: false }) return font;
            var bytes = Resources.LoadBytes(FONT_RESOURCE, ".ttf");
            if (bytes is null)
            {
                // Nothing is cached on this path, so each later access tries the load again and
                // logs again; callers must accept null.
                DebugLog.LogError($"ColoringSceneArt: the font \"{FONT_RESOURCE}\" is missing; the scene shows no texts.");
                return null;
            }
            font = Font.Load(bytes, 48, "ColoringScene", Font.DefaultCodepoints());
            // Opened without the menu first: this is every text's font then, toasts and tooltips included.
            if (Text.DefaultFont is not { IsDestroyed: false }) Text.DefaultFont = font;
            return font;
        }
    }

    /// <summary>The font of the region numbers, rasterised large so that zoomed-in numbers stay crisp.</summary>
    public static Font? NumberFont
    {
        get
        {
            // Unlike Font, this never reads or sets Text.DefaultFont, because the font holds only
            // the space and the ten digits.
            if (numberFont is { IsDestroyed: false }) return numberFont;
            var bytes = Resources.LoadBytes(FONT_RESOURCE, ".ttf");
            if (bytes is null)
            {
                DebugLog.LogError($"ColoringSceneArt: the font \"{FONT_RESOURCE}\" is missing; the regions show no numbers.");
                return null;
            }
            // Digits are all a number needs.
            return numberFont = Font.Load(bytes, NUMBER_FONT_SIZE, "RegionNumbers", Enumerable.Range('0', 10).Prepend(' ').ToArray());
        }
    }

    /// <summary>A rounded rectangle for sliced images: the corners keep their size, the middle stretches.</summary>
    public static Sprite Panel => Get("panel", PANEL_SIZE, (x, y) => RoundedBox(x, y, PANEL_SIZE, PANEL_RADIUS), new Vector4(PANEL_RADIUS));

    public static Sprite Disc => Get("disc", ICON_SIZE, (x, y) => Coverage(ICON_SIZE * 0.5f - 1f - Vector2.Distance(new Vector2(x, y), centre)));

    public static Sprite Ring => Get("ring", ICON_SIZE, (x, y) =>
    {
        // Distances here are in pixels. The outer edge lies at 31 and the inner at 25; the smaller
        // of the two margins decides, so d = 28 gives 3 (opaque) and d = 25 gives 0 (half
        // covered).
        float d = Vector2.Distance(new Vector2(x, y), centre);
        float outer = ICON_SIZE * 0.5f - 1f;
        return Coverage(MathF.Min(outer - d, d - (outer - 6f)));
    });

    /// <summary>
    /// The prefix keeps icon keys apart from "panel", "disc" and "ring". Shape builds its function
    /// on each call, but the function is evaluated only on a cache miss.
    /// </summary>
    public static Sprite Icon(ColoringIcon icon) => Get("icon-" + icon, ICON_SIZE, Shape(icon));

    /// <summary>Skin colour of the code, or the fallback when the skin cannot be read.</summary>
    public static Color32 Skin(ColorSchemeCode code, Color32 fallback) => SkinProvider.TryGetColor(code, out var c) ? c : fallback;

    private static readonly Vector2 centre = new(ICON_SIZE * 0.5f);

    // Icons in unit coordinates (0..1, y up), stroked with round ends.
    private static Func<float, float, float> Shape(ColoringIcon icon)
    {
        // Stroke width as a share of the icon's side: 0.075 * 64 = 4.8 pixels.
        const float w = 0.075f;
        // A value without a case gets a fully transparent sprite instead of an exception.
        return icon switch
        {
            ColoringIcon.Back => Strokes(w, (0.62f, 0.2f, 0.32f, 0.5f), (0.32f, 0.5f, 0.62f, 0.8f)),
            ColoringIcon.Close => Strokes(w, (0.28f, 0.28f, 0.72f, 0.72f), (0.28f, 0.72f, 0.72f, 0.28f)),
            ColoringIcon.Save => Strokes(w, (0.5f, 0.8f, 0.5f, 0.36f), (0.32f, 0.52f, 0.5f, 0.34f), (0.68f, 0.52f, 0.5f, 0.34f),
                (0.2f, 0.3f, 0.2f, 0.18f), (0.2f, 0.18f, 0.8f, 0.18f), (0.8f, 0.18f, 0.8f, 0.3f)),
            ColoringIcon.Share => Union(
                Strokes(w * 0.8f, (0.3f, 0.5f, 0.7f, 0.76f), (0.3f, 0.5f, 0.7f, 0.24f)),
                Dot(0.3f, 0.5f, 0.12f), Dot(0.7f, 0.76f, 0.12f), Dot(0.7f, 0.24f, 0.12f)),
            ColoringIcon.Restart => Union(Arc(0.5f, 0.5f, 0.28f, w, 40f, 330f), Strokes(w, (0.78f, 0.64f, 0.72f, 0.86f), (0.78f, 0.64f, 0.56f, 0.6f))),
            ColoringIcon.Undo => Union(Arc(0.52f, 0.44f, 0.24f, w, -90f, 180f), Strokes(w, (0.28f, 0.44f, 0.16f, 0.6f), (0.28f, 0.44f, 0.42f, 0.58f)),
                Strokes(w, (0.52f, 0.2f, 0.36f, 0.2f))),
            ColoringIcon.Hint => Union(Ring2(0.5f, 0.58f, 0.22f, w), Strokes(w, (0.42f, 0.26f, 0.58f, 0.26f), (0.44f, 0.16f, 0.56f, 0.16f))),
            ColoringIcon.Picker => Union(Strokes(w * 1.4f, (0.6f, 0.6f, 0.3f, 0.3f)), Strokes(w * 0.7f, (0.3f, 0.3f, 0.2f, 0.2f)), Dot(0.72f, 0.72f, 0.14f)),
            // A drop being poured.
            ColoringIcon.Fill => Union(Dot(0.5f, 0.36f, 0.2f), Strokes(w * 2.2f, (0.5f, 0.74f, 0.5f, 0.5f)), Strokes(w * 1.6f, (0.5f, 0.8f, 0.42f, 0.52f), (0.5f, 0.8f, 0.58f, 0.52f))),
            // A square sheet with a turned-up corner.
            ColoringIcon.Sticker => Strokes(w, (0.22f, 0.22f, 0.78f, 0.22f), (0.78f, 0.22f, 0.78f, 0.56f), (0.78f, 0.56f, 0.56f, 0.78f),
                (0.56f, 0.78f, 0.22f, 0.78f), (0.22f, 0.78f, 0.22f, 0.22f), (0.56f, 0.78f, 0.56f, 0.56f), (0.56f, 0.56f, 0.78f, 0.56f)),
            _ => (_, _) => 0f,
        };
    }

    /// <summary>
    /// The nearest segment decides the alpha, so strokes that share an end point join without a
    /// seam.
    /// </summary>
    private static Func<float, float, float> Strokes(float width, params (float ax, float ay, float bx, float by)[] segments) => (x, y) =>
    {
        var p = new Vector2(x, y) / ICON_SIZE;
        float d = float.MaxValue;
        foreach (var (ax, ay, bx, by) in segments) d = MathF.Min(d, SegmentDistance(p, new Vector2(ax, ay), new Vector2(bx, by)));
        // Scaling to pixels before Coverage keeps the soft edge one pixel wide whatever the stroke
        // width.
        return Coverage((width * 0.5f - d) * ICON_SIZE);
    };

    private static Func<float, float, float> Dot(float cx, float cy, float r) => (x, y) =>
        Coverage((r - Vector2.Distance(new Vector2(x, y) / ICON_SIZE, new Vector2(cx, cy))) * ICON_SIZE);

    /// <summary>
    /// The stroke is centred on r, with half the width on either side: r = 0.22 and width = 0.075
    /// cover 0.1825 to 0.2575.
    /// </summary>
    private static Func<float, float, float> Ring2(float cx, float cy, float r, float width) => (x, y) =>
        Coverage((width * 0.5f - MathF.Abs(Vector2.Distance(new Vector2(x, y) / ICON_SIZE, new Vector2(cx, cy)) - r)) * ICON_SIZE);

    // An arc from one angle to another, counter-clockwise, in degrees from the x axis.
    private static Func<float, float, float> Arc(float cx, float cy, float r, float width, float from, float to) => (x, y) =>
    {
        var p = new Vector2(x, y) / ICON_SIZE - new Vector2(cx, cy);
        float angle = MathF.Atan2(p.Y, p.X) * 180f / MathF.PI;
        float sweep = to - from;
        // Wraps the angle past the start into 0..360; the second % is needed because C# keeps the
        // sign of the dividend. For an arc from 40 to 330 (sweep 290), a point at 0 degrees gives
        // -40, then 320, and lies in the gap. Unwrapped, -40 would pass the test below and close
        // the gap.
        float rel = ((angle - from) % 360f + 360f) % 360f;
        float d;
        if (rel <= sweep) d = MathF.Abs(p.Length() - r);
        else
        {
            // In the gap the nearest part of the arc is one of its two end points, and measuring
            // to those gives the round ends.
            var a = new Vector2(MathF.Cos(from * MathF.PI / 180f), MathF.Sin(from * MathF.PI / 180f)) * r;
            var b = new Vector2(MathF.Cos(to * MathF.PI / 180f), MathF.Sin(to * MathF.PI / 180f)) * r;
            d = MathF.Min(Vector2.Distance(p, a), Vector2.Distance(p, b));
        }
        return Coverage((width * 0.5f - d) * ICON_SIZE);
    };

    /// <summary>
    /// Takes the highest coverage instead of a sum, so overlapping parts cannot push the alpha
    /// above 1.
    /// </summary>
    private static Func<float, float, float> Union(params Func<float, float, float>[] parts) => (x, y) =>
    {
        float a = 0f;
        foreach (var part in parts) a = MathF.Max(a, part(x, y));
        return a;
    };

    private static float RoundedBox(float x, float y, int size, int radius)
    {
        float half = size * 0.5f;
        // Folds the box into one quadrant, measured from the centre of the corner's circle. Both
        // components are positive only in a corner region, where the length below follows the arc;
        // elsewhere the larger one gives the distance to a straight side.
        var q = new Vector2(MathF.Abs(x - half), MathF.Abs(y - half)) - new Vector2(half - radius);
        float outside = Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
        // The extra half pixel moves the edge inwards so that it is softened within the texture.
        // With size 64 and radius 16, the outermost pixel centre of a side (63.5, 32) has outside
        // = -0.5 and coverage 0.5; the next one in has 1.
        return Coverage(-outside - 0.5f);
    }

    /// <summary>
    /// The name alone is the cache key, so each combination of shape, size and border needs its own
    /// name. A destroyed sprite counts as a miss and its entry is replaced.
    /// </summary>
    private static Sprite Get(string name, int size, Func<float, float, float> alphaAt, Vector4 border = default)
    {
        if (cache.TryGetValue(name, out var sprite) && !sprite.IsDestroyed) return sprite;
        var texture = new Texture2D(size, size, TextureFormat.RGBA32, false)
        {
            Name = "ColoringScene_" + name,
            FilterMode = FilterMode.Bilinear,
            WrapMode = TextureWrapMode.Clamp,
        };
        // Colour stays white even where alpha is 0, so bilinear filtering at the edges blends in
        // no dark fringe and a tint shows unchanged.
        var pixels = new Color32[size * size];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                pixels[y * size + x] = new Color32(255, 255, 255, (byte)MathF.Round(alphaAt(x + 0.5f, y + 0.5f) * 255f));
        texture.SetPixels32(pixels);
        texture.Apply();
        sprite = Sprite.Create(texture, new Rect(0, 0, size, size), new Vector2(0.5f, 0.5f), 100f, border)!;
        sprite.Name = texture.Name;
        cache[name] = sprite;
        return sprite;
    }

    /// <summary>
    /// Takes a distance in pixels, positive inside the shape, and ramps over one pixel: -0.5 gives
    /// 0, the edge itself 0.5, and 0.5 gives 1.
    /// </summary>
    private static float Coverage(float signedDistance) => Math.Clamp(signedDistance + 0.5f, 0f, 1f);

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float l = ab.LengthSquared();
        // Clamping t keeps the nearest point on the segment: from (0.2, 0.18) to (0.8, 0.18), a
        // point at (0.9, 0.18) gives 0.42 / 0.36, clamped to 1, so the distance is 0.1 to the end.
        // A segment of zero length uses t = 0, which avoids dividing by zero and measures to a.
        float t = l > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / l, 0f, 1f) : 0f;
        return Vector2.Distance(p, a + ab * t);
    }
}
