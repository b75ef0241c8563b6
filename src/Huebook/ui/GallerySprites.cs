/*
 * Draws small shapes into textures and hands them out as sprites kept in a cache. Each public
 * method passes a key and a drawing function to Get, which runs the function only when it holds no
 * living sprite for that key, so callers using the same key share one sprite. The formulas give a
 * distance in pixels, negative inside the shape, which Cover turns into opacity. White masks go
 * through Make, while shapes with several colours fill their own pixel array with Blend; both end
 * in FromPixels. Shape coordinates grow upwards from the bottom row.
 */
using System.Numerics;
using Huebook.Engine.Core;
using Huebook.Engine.Rendering;

namespace Huebook.UI;

/// <summary>
/// The menu's drawn shapes (rounded panels, circles, the spinner ring, check mark, icons and switches), made
/// once per run from signed distances so they stay smooth at any size. White unless said otherwise: images
/// tint them.
/// </summary>
public static class GallerySprites
{
    private static readonly Dictionary<string, Sprite> cache = new(StringComparer.Ordinal);

    static GallerySprites()
    {
        // Clearing only drops the references; the next request for a shape draws it anew.
        EngineLifecycle.RuntimeReset += cache.Clear;
    }

    /// <summary>A rounded rectangle for nine-slice images; corners of <paramref name="radius"/> sprite pixels.</summary>
    public static Sprite RoundedRect(int radius = 16) => Get("rounded" + radius, () =>
    {
        // The 10 extra pixels leave a middle to stretch: radius 16 gives size 42 and borders of
        // 20, so 2 pixels remain between them.
        int size = radius * 2 + 10;
        // One pixel stays free around the box so that the texture's end does not cut off its
        // softened edge.
        float half = size / 2f - 1f;
        return Make(size, size, (x, y) => Cover(RoundedBoxDistance(x, y, size, size, half, radius)), new Vector4(radius + 4, radius + 4, radius + 4, radius + 4));
    });

    /// <summary>A soft shadow of a rounded rectangle for nine-slice images; it fades over <paramref name="blur"/> pixels.</summary>
    public static Sprite SoftShadow(int radius = 16, int blur = 10) => Get("shadow" + radius + "_" + blur, () =>
    {
        int size = (radius + blur) * 2 + 10;
        // With radius 16 and blur 10 the size is 62 and half is 20, so the shadow fades out 30
        // pixels from the centre, 1 before the texture ends.
        float half = size / 2f - blur - 1f;
        return Make(size, size, (x, y) =>
        {
            float d = MathF.Max(RoundedBoxDistance(x, y, size, size, half, radius), 0f);
            float a = 1f - MathF.Min(d / blur, 1f);
            // Squaring lets the fade end gently: opacity is 0.5 at the box, 0.125 halfway and 0 at
            // blur pixels.
            return a * a * 0.5f;
        }, new Vector4(radius + blur + 4, radius + blur + 4, radius + blur + 4, radius + blur + 4));
    });

    /// <summary>A white rounded card over its own soft shadow (offset downwards), for nine-slice images: one image
    /// draws both, where a separate shadow would cost an effect or an object per card.</summary>
    public static Sprite CardWithShadow(int radius = 18, int blur = 8, int drop = 3) => Get($"card{radius}_{blur}_{drop}", () =>
    {
        // Only the lower side needs room for both blur and drop, but equal margins keep the card
        // centred and its four borders the same.
        int margin = blur + drop;
        int size = (radius + margin) * 2 + 10;
        float half = size / 2f - margin - 1f;
        var pixels = new Color32[size * size];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                float card = Cover(RoundedBoxDistance(px, py, size, size, half, radius));
                // Measuring drop pixels higher up moves the shadow down by that much.
                float d = MathF.Max(RoundedBoxDistance(px, py + drop, size, size, half, radius), 0f);
                float shade = 1f - MathF.Min(d / blur, 1f);
                // Full shade gives alpha 28 of 255, half shade a quarter of that, 7.
                var shadow = new Color32(38, 26, 77, (byte)MathF.Round(shade * shade * 0.11f * 255f));
                pixels[y * size + x] = Blend(shadow, new Color32(255, 255, 255, 255), card);
            }
        }
        int border = radius + margin + 4;
        return FromPixels("card", size, size, pixels, new Vector4(border, border, border, border));
    });

    public static Sprite Circle() => Get("circle", () => Make(64, 64, (x, y) => Cover(Vector2.Distance(new(x, y), new(32, 32)) - 31f)));

    /// <summary>Three quarters of a ring: spun, it reads as "loading".</summary>
    public static Sprite SpinnerRing() => Get("spinner", () => Make(64, 64, (x, y) =>
    {
        var p = new Vector2(x, y) - new Vector2(32, 32);
        // The band runs from 20.5 to 29.5 pixels from the centre.
        float ring = MathF.Abs(p.Length() - 25f) - 4.5f;
        float angle = MathF.Atan2(p.Y, p.X);
        // Atan2 gives -π to π. The quarter below -π/2 gets fade 0, which still shows at 0.15; from
        // there fade climbs anticlockwise, being 1/3 at angle 0 (opacity about 0.43) and 1 at π.
        float fade = angle < -MathF.PI / 2 ? 0f : (angle + MathF.PI / 2) / (1.5f * MathF.PI);
        return Cover(ring) * (0.15f + 0.85f * fade);
    }));

    public static Sprite CheckMark() => Get("check", () => Make(64, 64, (x, y) =>
    {
        var p = new Vector2(x, y);
        float a = Segment(p, new(14, 33), new(27, 20)) - 5f;
        float b = Segment(p, new(27, 20), new(50, 45)) - 5f;
        // Taking the smaller distance unites the two strokes before opacity is worked out, so
        // their joint shows no seam.
        return Cover(MathF.Min(a, b));
    }));

    public static Sprite Cross() => Get("cross", () => Make(64, 64, (x, y) =>
    {
        var p = new Vector2(x, y);
        float a = Segment(p, new(18, 18), new(46, 46)) - 4f;
        float b = Segment(p, new(18, 46), new(46, 18)) - 4f;
        return Cover(MathF.Min(a, b));
    }));

    /// <summary>A magnifying glass: the search field's sign.</summary>
    public static Sprite Magnifier() => Get("magnifier", () => Make(64, 64, (x, y) =>
    {
        var p = new Vector2(x, y);
        float ring = MathF.Abs(Vector2.Distance(p, new(27, 37)) - 14f) - 3.5f;
        // The handle starts about 15.6 pixels from the lens centre, inside the ring's band of 10.5
        // to 17.5, so the two join.
        float handle = Segment(p, new(38, 26), new(51, 13)) - 4.5f;
        return Cover(MathF.Min(ring, handle));
    }));

    /// <summary>A chevron pointing left, or right when <paramref name="right"/>.</summary>
    public static Sprite Chevron(bool right) => Get(right ? "chevron_right" : "chevron_left", () => Make(64, 64, (x, y) =>
    {
        // Mirroring the sample point instead of the strokes lets both directions share one
        // drawing: the tip at x 24 lands at 40.
        var p = new Vector2(right ? 64 - x : x, y);
        float a = Segment(p, new(24, 32), new(40, 16)) - 4f;
        float b = Segment(p, new(24, 32), new(40, 48)) - 4f;
        return Cover(MathF.Min(a, b));
    }));

    public static Sprite Gear() => Get("gear", () => Make(64, 64, (x, y) =>
    {
        var p = new Vector2(x, y) - new Vector2(32, 32);
        float r = p.Length();
        float body = r - 19f;
        float teeth = float.MaxValue;
        for (int k = 0; k < 8; k++)
        {
            float t = k * MathF.PI / 4;
            var dir = new Vector2(MathF.Cos(t), MathF.Sin(t));
            // Eight round-ended teeth, 45 degrees apart, start inside the body and reach 30 pixels
            // from the centre.
            teeth = MathF.Min(teeth, Segment(p, dir * 18f, dir * 25f) - 5f);
        }
        float outer = MathF.Min(body, teeth);
        float hole = 8f - r;
        // The larger distance cuts the hole out: at r = 4 hole is 4, so the pixel is empty
        // whatever the body says.
        return Cover(MathF.Max(outer, hole));
    }));

    /// <summary>A musical note; <paramref name="crossed"/> adds the slash of "muted".</summary>
    public static Sprite MusicNote(bool crossed) => Get(crossed ? "note_off" : "note_on", () => Make(64, 64, (x, y) =>
    {
        var p = new Vector2(x, y);
        // Stretching y before measuring flattens the head to an ellipse 9 pixels wide and about
        // 6.7 high from its centre.
        var head = (p - new Vector2(24, 18)) * new Vector2(1f, 1.35f);
        float d = head.Length() - 9f;
        d = MathF.Min(d, Segment(p, new(32, 19), new(32, 52)) - 2.5f);
        d = MathF.Min(d, Segment(p, new(32, 52), new(45, 42)) - 3f);
        float shape = Cover(d);
        if (!crossed) return shape;
        float slash = Segment(p, new(10, 54), new(54, 10));
        // A gap around the slash keeps it readable over the note.
        shape *= Math.Clamp((slash - 5f) / 1.5f, 0f, 1f);
        // The slash ends 3.5 pixels from its line and the note returns only beyond 5, which leaves
        // the gap clear.
        return MathF.Max(shape, Cover(slash - 3f));
    }));

    /// <summary>A filled circle carrying a check mark, in their own colours (not for tinting).</summary>
    public static Sprite CircleWithCheck(Color32 fill, Color32 mark) => Get($"circlecheck{fill.R}_{fill.G}_{fill.B}_{mark.R}", () =>
    {
        const int size = 64;
        var pixels = new Color32[size * size];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float disc = Cover(Vector2.Distance(p, new(32, 32)) - 31f);
                // The check of CheckMark at 60 % of the circle.
                var q = (p - new Vector2(12.8f, 12.8f)) / 0.6f;
                // Dividing by 0.6 enlarged the distances too, so they are scaled back to keep the
                // edge one pixel soft; the stroke's half width becomes 3.
                float check = Cover((MathF.Min(Segment(q, new(14, 33), new(27, 20)), Segment(q, new(27, 20), new(50, 45))) - 5f) * 0.6f);
                var c = Blend(new Color32(fill.R, fill.G, fill.B, 0), fill, disc);
                // Multiplying by disc keeps the mark from showing outside the circle.
                pixels[y * size + x] = Blend(c, mark, check * disc);
            }
        }
        return FromPixels("circle check", size, size, pixels, Vector4.Zero);
    });

    /// <summary>A switch in its on or off position: pill track with a white knob.</summary>
    public static Sprite Switch(bool on) => Get(on ? "switch_on" : "switch_off", () =>
    {
        const int w = 104, h = 56;
        var track = on ? new Color32(124, 92, 255, 255) : new Color32(196, 193, 208, 255);
        var knobCentre = new Vector2(on ? w - 28 : 28, 28);
        var pixels = new Color32[w * h];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                // The track's half height is 26 and the knob's radius 21, so 5 pixels of track
                // show around the knob.
                float trackCover = Cover(Segment(p, new(28, 28), new(w - 28, 28)) - 26f);
                float knobCover = Cover(Vector2.Distance(p, knobCentre) - 21f);
                var c = Blend(new Color32(track.R, track.G, track.B, 0), track, trackCover);
                c = Blend(c, new Color32(255, 255, 255, 255), knobCover);
                pixels[y * w + x] = c;
            }
        }
        return FromPixels("switch", w, h, pixels, Vector4.Zero);
    });

    /// <summary>
    /// Lays over on under with opacity a; over's own alpha is not read. Colours are not
    /// premultiplied, hence the division by outA: 240 at a = 0.5 over 0 with alpha 51 gives alpha
    /// 153 and channel 120 / 0.6 = 200.
    /// </summary>
    private static Color32 Blend(Color32 under, Color32 over, float a)
    {
        if (a <= 0f) return under;
        float ua = under.A / 255f;
        float outA = a + ua * (1f - a);
        if (outA <= 0f) return new Color32(0, 0, 0, 0);
        byte Ch(byte u, byte o) => (byte)Math.Clamp(MathF.Round((o * a + u * ua * (1f - a)) / outA), 0, 255);
        return new Color32(Ch(under.R, over.R), Ch(under.G, over.G), Ch(under.B, over.B), (byte)Math.Clamp(MathF.Round(outA * 255f), 0, 255));
    }

    private static Sprite Get(string key, Func<Sprite> make)
    {
        // A sprite or texture destroyed elsewhere counts as missing, and the new sprite replaces
        // its entry.
        if (cache.TryGetValue(key, out var s) && EngineObject.IsAlive(s) && EngineObject.IsAlive(s.Texture)) return s;
        s = make();
        cache[key] = s;
        return s;
    }

    private static Sprite Make(int w, int h, Func<float, float, float> alpha, Vector4 border = default)
    {
        var pixels = new Color32[w * h];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                // Samples are taken at pixel centres, and the clamp keeps the byte conversion in
                // range.
                float a = Math.Clamp(alpha(x + 0.5f, y + 0.5f), 0f, 1f);
                // Colour stays white even at alpha 0, so bilinear filtering brings no dark fringe
                // to the edges.
                pixels[y * w + x] = new Color32(255, 255, 255, (byte)MathF.Round(a * 255f));
            }
        }
        return FromPixels("shape", w, h, pixels, border);
    }

    /// <summary>
    /// Expects w * h pixels, row by row from the bottom; a zero border is passed for shapes that
    /// are not sliced.
    /// </summary>
    private static Sprite FromPixels(string name, int w, int h, Color32[] pixels, Vector4 border)
    {
        var texture = new Texture2D(w, h) { FilterMode = FilterMode.Bilinear, WrapMode = TextureWrapMode.Clamp, Name = "Gallery " + name };
        texture.SetPixels32(pixels);
        texture.Apply();
        var sprite = Sprite.Create(texture, new Rect(0, 0, w, h), new Vector2(0.5f, 0.5f), 100f, border)!;
        sprite.Name = texture.Name;
        return sprite;
    }

    /// <summary>
    /// The edge is a ramp one pixel wide: distance -0.5 gives 1, 0 gives 0.5 and 0.5 gives 0.
    /// </summary>
    private static float Cover(float distance) => Math.Clamp(0.5f - distance, 0f, 1f);

    // Distance to a centred box of half side <paramref name="half"/> with corners of <paramref name="radius"/>.
    private static float RoundedBoxDistance(float x, float y, int w, int h, float half, float radius)
    {
        var p = new Vector2(MathF.Abs(x - w / 2f), MathF.Abs(y - h / 2f));
        // Relative to the centre of the corner's circle. With half 20 and radius 16, a point 20
        // right of the middle gives q = (16, -4) and distance 0; the middle itself gives -20.
        var q = p - new Vector2(half, half) + new Vector2(radius, radius);
        float outside = Vector2.Max(q, Vector2.Zero).Length();
        float inside = MathF.Min(MathF.Max(q.X, q.Y), 0f);
        return outside + inside - radius;
    }

    /// <summary>
    /// Distance to the nearest point of the stretch from a to b, which must differ. Clamping t
    /// rounds the ends: from (0,0) to (10,0), the point (13,4) is 5 away.
    /// </summary>
    private static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }
}
