using System.Numerics;
using Huebook.Engine.Core;
using Huebook.Engine.Rendering;

namespace Huebook.Palette;

/// <summary>
/// The white, smooth-edged shapes the palette bar tints: a disc, rings and a check mark. Each is drawn once
/// per run with its edges covered by their share of each pixel, so they stay smooth at any bar size.
/// </summary>
public static class PaletteBarSprites
{
    public const int TEXTURE_SIZE = 128;

    private static readonly Dictionary<string, Sprite> cache = new(StringComparer.Ordinal);

    static PaletteBarSprites()
    {
        EngineLifecycle.RuntimeReset += cache.Clear;
    }

    public static Sprite Disc => Get("disc", (x, y) => Coverage(Radius() - Distance(x, y)));

    /// <summary>A ring whose width is <paramref name="thickness"/> of its diameter.</summary>
    public static Sprite Ring(float thickness)
    {
        float t = Math.Clamp(thickness, 0.005f, 0.5f);
        return Get("ring" + t.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture), (x, y) =>
        {
            float outer = Radius();
            float inner = outer - t * TEXTURE_SIZE;
            float d = Distance(x, y);
            return Coverage(MathF.Min(outer - d, d - inner));
        });
    }

    public static Sprite Checkmark => Get("check", (x, y) =>
    {
        // Two strokes in unit coordinates, y up: down into the corner, then up to the right.
        var p = new Vector2(x, y) / TEXTURE_SIZE;
        var a = new Vector2(0.22f, 0.52f);
        var b = new Vector2(0.42f, 0.31f);
        var c = new Vector2(0.79f, 0.72f);
        float d = MathF.Min(SegmentDistance(p, a, b), SegmentDistance(p, b, c)) * TEXTURE_SIZE;
        return Coverage(0.07f * TEXTURE_SIZE - d);
    });

    private static Sprite Get(string name, Func<float, float, float> alphaAt)
    {
        if (cache.TryGetValue(name, out var sprite) && !sprite.IsDestroyed) return sprite;
        var texture = new Texture2D(TEXTURE_SIZE, TEXTURE_SIZE, TextureFormat.RGBA32, true)
        {
            Name = "PaletteBar_" + name,
            FilterMode = FilterMode.Trilinear,
            WrapMode = TextureWrapMode.Clamp,
        };
        var pixels = new Color32[TEXTURE_SIZE * TEXTURE_SIZE];
        for (int y = 0; y < TEXTURE_SIZE; y++)
        {
            for (int x = 0; x < TEXTURE_SIZE; x++)
            {
                float alpha = alphaAt(x + 0.5f, y + 0.5f);
                pixels[y * TEXTURE_SIZE + x] = new Color32(255, 255, 255, (byte)MathF.Round(alpha * 255f));
            }
        }
        texture.SetPixels32(pixels);
        texture.Apply();
        sprite = Sprite.Create(texture, new Rect(0, 0, TEXTURE_SIZE, TEXTURE_SIZE), new Vector2(0.5f, 0.5f))!;
        sprite.Name = texture.Name;
        cache[name] = sprite;
        return sprite;
    }

    // One pixel of soft edge inside the texture's border.
    private static float Radius() => TEXTURE_SIZE * 0.5f - 1f;

    private static float Distance(float x, float y) => Vector2.Distance(new Vector2(x, y), new Vector2(TEXTURE_SIZE * 0.5f));

    private static float Coverage(float signedDistance) => Math.Clamp(signedDistance + 0.5f, 0f, 1f);

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }
}
