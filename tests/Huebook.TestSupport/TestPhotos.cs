/*
 * Renders named scenes to RGB bytes, PNG or JPEG without image assets. Rgb is the core: it gets
 * from Painter a function that maps picture coordinates (0 to 1 from the top left) to a colour,
 * calls it at each pixel centre and adds noise; Png and Jpeg encode that result. Portrait, Cat and
 * Landscape work out a colour from the coordinates alone, layering shapes back to front with Mix,
 * Cover and Ellipse. Stars and Scatter draw a whole image first and return a lookup into it. The
 * random generators have fixed seeds, so adding or reordering a draw changes the pixels.
 */
using System.Numerics;
using StbImageWriteSharp;

namespace Huebook.TestSupport;

/// <summary>
/// Photos made in code for the photo pipeline's tests and benchmarks: soft-edged scenes with shading and sensor
/// noise (a portrait, a cat, a landscape) and busy textures (a star field, foliage, gravel). Seeded: the same
/// name gives the same pixels.
/// </summary>
public static class TestPhotos
{
    /// <summary>
    /// These names must match the cases in Painter, which throws for a name it does not know.
    /// </summary>
    public static readonly string[] Scenes = ["portrait", "cat", "landscape", "stars", "foliage", "gravel"];

    /// <summary>Rows from the top, three bytes a pixel.</summary>
    public static byte[] Rgb(string scene, int width, int height)
    {
        var rgb = new byte[width * height * 3];
        // String hash codes differ between .NET processes, whereas a sum of character codes does
        // not: "cat" gives 99 + 97 + 116 = 312, and so the seed 2470728. Renaming a scene
        // therefore changes its noise, unless the sum stays the same.
        var noise = new Random(scene.Sum(ch => ch) * 7919);
        var paint = Painter(scene, width, height);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                // Sampling at pixel centres turns x = 0 to 3 at width 4 into 0.125, 0.375, 0.625
                // and 0.875. The lookups of Stars and Scatter rely on that half pixel when they
                // truncate back to an index.
                var c = paint((x + 0.5f) / width, (y + 0.5f) / height);
                int i = (y * width + x) * 3;
                for (int k = 0; k < 3; k++)
                {
                    // Two uniform draws less 1 give a value between -1 and 1 that is most often
                    // near 0, so the noise stays within 6 levels of 255. Each channel draws its
                    // own, which makes the grain coloured.
                    float v = c[k] * 255 + (float)(noise.NextDouble() + noise.NextDouble() - 1) * 6;
                    // Noise, and highlights brighter than 1, can leave the range of a byte, so the
                    // value is clamped before the cast.
                    rgb[i + k] = (byte)Math.Clamp(MathF.Round(v), 0, 255);
                }
            }
        return rgb;
    }

    public static byte[] Png(string scene, int width, int height)
    {
        using var stream = new MemoryStream();
        // PNG is lossless, so decoding gives back exactly the bytes of Rgb; the component count
        // must match its three bytes a pixel.
        new ImageWriter().WritePng(Rgb(scene, width, height), width, height, ColorComponents.RedGreenBlue, stream);
        return stream.ToArray();
    }

    public static byte[] Jpeg(string scene, int width, int height, int quality = 90)
    {
        using var stream = new MemoryStream();
        new ImageWriter().WriteJpg(Rgb(scene, width, height), width, height, ColorComponents.RedGreenBlue, stream, quality);
        return stream.ToArray();
    }

    private static Func<float, float, Vector3> Painter(string scene, int width, int height)
    {
        // Portrait and Cat measure in picture heights: at 3:2 the aspect is 1.5 and u runs from
        // -0.25 to 1.25 with its middle still at 0.5, so circles stay round and a wider picture
        // shows more background. Landscape takes u unscaled and stretches with the width.
        float aspect = (float)width / height;
        return scene switch
        {
            "portrait" => (u, v) => Portrait(u * aspect - (aspect - 1) / 2, v),
            "cat" => (u, v) => Cat(u * aspect - (aspect - 1) / 2, v),
            "landscape" => (u, v) => Landscape(u, v),
            "stars" => Stars(width, height),
            "foliage" => Scatter(width, height, 9000, 0.004f, 0.012f, new Vector3(0.08f, 0.2f, 0.06f), 11,
                r => new Vector3(0.1f + 0.25f * r.NextSingle(), 0.3f + 0.45f * r.NextSingle(), 0.05f + 0.15f * r.NextSingle())),
            "gravel" => Scatter(width, height, 12000, 0.003f, 0.009f, new Vector3(0.3f, 0.27f, 0.24f), 13,
                r => { float g = 0.3f + 0.6f * r.NextSingle(); return new Vector3(g * (0.9f + 0.3f * r.NextSingle()), g * 0.85f, g * (0.6f + 0.3f * r.NextSingle())); }),
            _ => throw new ArgumentException($"no scene \"{scene}\"", nameof(scene)),
        };
    }

    /// <summary>How much of a pixel a shape covers, from its signed distance (negative inside) in picture units.</summary>
    private static float Cover(float distance, float soft = 0.004f) => Math.Clamp(0.5f - distance / soft, 0, 1);

    /// <summary>
    /// Signed distance to the rim, negative inside, as Cover expects. It is exact for a circle and
    /// only approximate otherwise: along the longer axis it comes out too small, so the edge there
    /// is softer. With radii 0.17 and 0.23, a point 0.1 beyond the long end gives about 0.074.
    /// </summary>
    private static float Ellipse(float u, float v, float cx, float cy, float rx, float ry)
    {
        float dx = (u - cx) / rx, dy = (v - cy) / ry;
        return (MathF.Sqrt(dx * dx + dy * dy) - 1) * MathF.Min(rx, ry);
    }

    /// <summary>
    /// t is not clamped: values outside 0 to 1 run past the two colours, as the wavy background of
    /// Portrait does slightly.
    /// </summary>
    private static Vector3 Mix(Vector3 a, Vector3 b, float t) => a + (b - a) * t;

    /// <summary>
    /// Filled once by the static initializer, because Portrait runs for each pixel and must see the
    /// same circles every time.
    /// </summary>
    private static readonly (float x, float y, float r, Vector3 c)[] bokeh = Bokeh();

    private static (float, float, float, Vector3)[] Bokeh()
    {
        var random = new Random(17);
        // Centres reach from -0.2 to 1.2 across, so the picture's sides can cut circles off. The
        // draws happen left to right inside each tuple, so swapping two expressions gives other
        // circles from the same seed.
        return Enumerable.Range(0, 120).Select(_ => (random.NextSingle() * 1.4f - 0.2f, random.NextSingle() * 0.9f, 0.012f + 0.05f * random.NextSingle(),
            new Vector3(0.6f + 0.4f * random.NextSingle(), 0.6f + 0.4f * random.NextSingle(), 0.5f + 0.5f * random.NextSingle()))).ToArray();
    }

    /// <summary>
    /// Paints back to front: a later Mix hides what lies under it, so the order of the statements
    /// is the depth order. Multiplying two Cover values intersects their shapes, and a last factor
    /// below 1 makes a layer translucent.
    /// </summary>
    private static Vector3 Portrait(float u, float v)
    {
        // a garden out of focus behind
        var c = Mix(new Vector3(0.3f, 0.5f, 0.35f), new Vector3(0.55f, 0.7f, 0.5f), v + 0.2f * MathF.Sin(u * 6));
        // A softness of 0.02, five times the default, and half strength make the circles look out
        // of focus.
        foreach (var (bx, by, br, bc) in bokeh) c = Mix(c, bc, 0.5f * Cover(Ellipse(u, v, bx, by, br, br), 0.02f));
        // shoulders, a dotted shirt and a collar
        float shirt = Ellipse(u, v, 0.5f, 1.05f, 0.42f, 0.3f);
        c = Mix(c, new Vector3(0.2f, 0.3f, 0.6f) * (0.75f + 0.35f * u), Cover(shirt));
        // The product of sines is a checkerboard of bumps between -1 and 1. Peaks above about 0.55
        // become the pale dots, troughs below -0.55 the orange ones, and the latter only where a
        // slower sine across u is negative.
        float dots = MathF.Sin(u * 45) * MathF.Sin(v * 45);
        c = Mix(c, new Vector3(0.95f, 0.9f, 0.8f), Cover(shirt) * Cover(0.55f - dots, 0.08f));
        c = Mix(c, new Vector3(0.9f, 0.6f, 0.2f), Cover(shirt) * Cover(0.55f + dots, 0.08f) * Cover(MathF.Sin(u * 22.5f + 1), 0.2f));
        // The larger of two slab distances is the distance to a box: here |u - 0.5| < 0.07 and v
        // from 0.64 to 0.80, the neck. Its lower part covers the shirt, which starts at 0.75.
        c = Mix(c, new Vector3(0.85f, 0.62f, 0.5f) * 0.85f, Cover(MathF.Max(MathF.Abs(u - 0.5f) - 0.07f, MathF.Abs(v - 0.72f) - 0.08f)));
        c = Mix(c, new Vector3(0.6f, 0.4f, 0.32f), Cover(Ellipse(u, v, 0.5f, 0.68f, 0.07f, 0.03f), 0.03f) * 0.6f);
        // Inside where v lies between 0.79 + 0.6 * |u - 0.5| and 0.83: a flat triangle, 0.04 high
        // in the middle and gone at 0.067 to either side.
        c = Mix(c, new Vector3(0.95f, 0.95f, 0.95f), Cover(MathF.Max(MathF.Abs(u - 0.5f) * 0.6f + (0.79f - v), -(0.8f - v) - 0.03f)));
        // hair behind the face, in strands
        float strands = 0.7f + 0.35f * MathF.Sin(u * 130 + MathF.Sin(v * 25) * 6) + 0.15f * MathF.Sin(u * 57 - v * 13);
        // The strand factor runs from 0.2 to 1.2. The same colour serves the fringe, which is
        // painted after the face, while this larger ellipse must come before it.
        var hair = new Vector3(0.35f, 0.2f, 0.1f) * strands;
        c = Mix(c, hair, Cover(Ellipse(u, v, 0.5f, 0.45f, 0.25f, 0.34f)));
        // ears
        foreach (float ex in new[] { 0.33f, 0.67f }) c = Mix(c, new Vector3(0.88f, 0.65f, 0.55f), Cover(Ellipse(u, v, ex, 0.46f, 0.025f, 0.05f)));
        // face, lit from the left
        float face = Ellipse(u, v, 0.5f, 0.45f, 0.17f, 0.23f);
        // Brightness is 1.05 up to u = 0.36 and falls evenly to 0.6 at u = 0.66; in the middle, at
        // 0.5, it is 0.84. Eyelids and nose reuse it so that they match the skin around them.
        float light = 1.05f - 0.45f * Math.Clamp((u - 0.36f) / 0.3f, 0, 1);
        c = Mix(c, new Vector3(0.93f, 0.72f, 0.6f) * light, Cover(face));
        c = Mix(c, new Vector3(0.6f, 0.42f, 0.35f), Cover(face) * Cover(Ellipse(u, v, 0.5f, 0.55f, 0.13f, 0.12f) + 0.0f, 0.06f) * Cover(v - 0.62f, 0.04f) * 0.4f);
        // fringe
        c = Mix(c, hair * 1.1f, Cover(MathF.Max(Ellipse(u, v, 0.5f, 0.2f, 0.22f, 0.14f), 0.27f - v + 0.015f * MathF.Sin(u * 70))));
        // Each eye is stacked from large to small: shaded socket, white, iris, pupil, highlight. A
        // larger layer moved later would hide the smaller ones. The highlight sits up and to the
        // left, on the lit side.
        foreach (float ex in new[] { 0.43f, 0.57f })
        {
            c = Mix(c, new Vector3(0.75f, 0.55f, 0.48f) * light, Cover(Ellipse(u, v, ex, 0.43f, 0.045f, 0.03f), 0.02f) * 0.5f);
            c = Mix(c, new Vector3(0.97f, 0.97f, 0.95f), Cover(Ellipse(u, v, ex, 0.42f, 0.035f, 0.018f)));
            c = Mix(c, new Vector3(0.2f, 0.45f, 0.3f), Cover(Ellipse(u, v, ex, 0.42f, 0.014f, 0.014f)));
            c = Mix(c, new Vector3(0.05f, 0.05f, 0.05f), Cover(Ellipse(u, v, ex, 0.42f, 0.006f, 0.006f)));
            c = Mix(c, Vector3.One, Cover(Ellipse(u, v, ex - 0.005f, 0.415f, 0.003f, 0.003f)));
            c = Mix(c, new Vector3(0.3f, 0.2f, 0.12f), Cover(Ellipse(u, v, ex, 0.38f + 0.0f * ex, 0.04f, 0.008f)));
        }
        c = Mix(c, new Vector3(0.8f, 0.55f, 0.45f) * light, Cover(Ellipse(u, v, 0.505f, 0.5f, 0.02f, 0.045f)));
        c = Mix(c, new Vector3(0.55f, 0.35f, 0.3f), Cover(Ellipse(u, v, 0.49f, 0.535f, 0.008f, 0.005f)));
        c = Mix(c, new Vector3(0.55f, 0.35f, 0.3f), Cover(Ellipse(u, v, 0.52f, 0.535f, 0.008f, 0.005f)));
        c = Mix(c, new Vector3(0.75f, 0.3f, 0.3f), Cover(Ellipse(u, v, 0.5f, 0.59f, 0.06f, 0.017f)));
        // Intersects the lips with a band 0.004 high. With the default softness, that is just
        // enough for full cover along its middle line.
        c = Mix(c, new Vector3(0.55f, 0.18f, 0.2f), Cover(MathF.Max(Ellipse(u, v, 0.5f, 0.59f, 0.06f, 0.017f), MathF.Abs(v - 0.59f) - 0.002f)));
        c = Mix(c, new Vector3(0.92f, 0.55f, 0.5f), Cover(Ellipse(u, v, 0.4f, 0.52f, 0.04f, 0.025f), 0.04f) * 0.5f);
        c = Mix(c, new Vector3(0.92f, 0.55f, 0.5f), Cover(Ellipse(u, v, 0.6f, 0.52f, 0.04f, 0.025f), 0.04f) * 0.4f);
        // a necklace of beads in three colours
        for (int b = 0; b < 15; b++)
        {
            // t runs from -1 to 1 over the 15 beads, and 1 - t * t hangs them on a parabola: the
            // end beads lie at v = 0.78, the middle one (b = 7) at 0.83.
            float t = (b - 7) / 7f;
            Vector3 bead = (b % 3) switch { 0 => new Vector3(0.9f, 0.2f, 0.3f), 1 => new Vector3(0.95f, 0.85f, 0.3f), _ => new Vector3(0.2f, 0.7f, 0.8f) };
            c = Mix(c, bead, Cover(Ellipse(u, v, 0.5f + t * 0.1f, 0.78f + 0.05f * (1 - t * t), 0.009f, 0.009f)));
        }
        // freckles across the nose
        for (int f = 0; f < 14; f++)
        {
            // The remainders scatter the spots without a generator, which would give each pixel
            // different ones. 37 and 14 share no factor, so the 14 spots take 14 different
            // columns: f = 1 lands in column 9, at u = 0.52.
            float fx = 0.43f + 0.14f * ((f * 37) % 14) / 14f, fy = 0.47f + 0.04f * ((f * 23) % 7) / 7f;
            c = Mix(c, new Vector3(0.7f, 0.45f, 0.35f), Cover(Ellipse(u, v, fx, fy, 0.006f, 0.006f)) * Cover(face));
        }
        // earrings
        foreach (float ex in new[] { 0.33f, 0.67f }) c = Mix(c, new Vector3(0.95f, 0.8f, 0.3f), Cover(Ellipse(u, v, ex, 0.51f, 0.008f, 0.008f)));
        return c;
    }

    /// <summary>
    /// Layered like Portrait: body, ears, head, stripes, muzzle, eyes and nose, each over the one
    /// before.
    /// </summary>
    private static Vector3 Cat(float u, float v)
    {
        var c = Mix(new Vector3(0.85f, 0.8f, 0.65f), new Vector3(0.6f, 0.55f, 0.4f), v);
        c = Mix(c, new Vector3(0.3f, 0.55f, 0.25f), Cover(0.78f - v + 0.02f * MathF.Sin(u * 30)));
        float fur = 0.85f + 0.15f * MathF.Sin(u * 180 + MathF.Sin(v * 90) * 3);
        var orange = new Vector3(0.9f, 0.55f, 0.2f) * fur;
        c = Mix(c, orange * 0.9f, Cover(Ellipse(u, v, 0.55f, 0.68f, 0.3f, 0.2f)));
        float head = Ellipse(u, v, 0.4f, 0.42f, 0.18f, 0.16f);
        foreach (float ex in new[] { 0.28f, 0.52f })
        {
            // With a slope of 2.2 this value grows about 2.4 times as fast as the true distance to
            // the slanted sides; the factor 0.4 in the Cover calls brings it back near picture
            // units, so the edges keep their usual softness. The head is painted later and hides
            // part of the ears.
            float ear = MathF.Max(MathF.Abs(u - ex) * 2.2f + (v - 0.32f), 0.18f - v);
            c = Mix(c, orange, Cover(ear * 0.4f));
            c = Mix(c, new Vector3(0.95f, 0.7f, 0.7f), Cover((MathF.Max(MathF.Abs(u - ex) * 2.2f + (v - 0.3f), 0.22f - v) + 0.012f) * 0.4f));
        }
        c = Mix(c, orange, Cover(head));
        // stripes
        float stripe = MathF.Sin(u * 60 + v * 10);
        // Three covers multiplied: on the head, where the sine exceeds about 0.6, and from about v
        // = 0.36 downwards.
        c = Mix(c, new Vector3(0.55f, 0.28f, 0.08f), Cover(head) * Cover(0.6f - stripe, 0.3f) * Cover(0.36f - v, 0.05f));
        c = Mix(c, new Vector3(0.97f, 0.95f, 0.9f), Cover(Ellipse(u, v, 0.4f, 0.5f, 0.09f, 0.06f)));
        foreach (float ex in new[] { 0.33f, 0.47f })
        {
            c = Mix(c, new Vector3(0.6f, 0.75f, 0.2f), Cover(Ellipse(u, v, ex, 0.4f, 0.03f, 0.022f)));
            c = Mix(c, new Vector3(0.05f, 0.05f, 0.03f), Cover(Ellipse(u, v, ex, 0.4f, 0.008f, 0.02f)));
        }
        c = Mix(c, new Vector3(0.85f, 0.45f, 0.5f), Cover(Ellipse(u, v, 0.4f, 0.47f, 0.02f, 0.012f)));
        return c;
    }

    private static Vector3 Landscape(float u, float v)
    {
        // t passes 1 below v = 0.5, but the ridge lies between 0.31 and 0.53 and covers the sky
        // beneath it, so hardly any of the overshoot is seen.
        var c = Mix(new Vector3(0.25f, 0.45f, 0.85f), new Vector3(0.95f, 0.75f, 0.55f), v / 0.5f);
        c = Mix(c, new Vector3(1f, 0.95f, 0.7f), Cover(Ellipse(u, v, 0.75f, 0.25f, 0.05f, 0.05f)));
        float far = 0.42f - 0.08f * MathF.Sin(u * 7 + 1) - 0.03f * MathF.Sin(u * 23);
        // far - v is negative below the ridge line, so the cover fills everything from there down;
        // the nearer hills and the lake then paint over it in turn.
        c = Mix(c, new Vector3(0.45f, 0.45f, 0.6f), Cover(far - v));
        float snow = far + 0.03f;
        c = Mix(c, new Vector3(0.95f, 0.95f, 0.98f), Cover(far - v) * Cover(v - snow + 0.01f * MathF.Sin(u * 80)) * Cover(0.36f - v + 0.0f, 0.02f));
        float near = 0.55f - 0.06f * MathF.Sin(u * 4 + 2) - 0.02f * MathF.Sin(u * 31);
        c = Mix(c, new Vector3(0.2f, 0.4f, 0.2f) * (0.8f + 0.3f * MathF.Sin(u * 50 + v * 20)), Cover(near - v));
        // lake with the sky in it
        float shore = 0.7f + 0.02f * MathF.Sin(u * 9);
        // Above the shore the blend runs past its first colour, but the Cover on the next line
        // hides that part. The sine of v * 400 draws fine horizontal ripples.
        var water = Mix(new Vector3(0.3f, 0.5f, 0.75f), new Vector3(0.15f, 0.3f, 0.5f), (v - shore) / 0.3f) * (0.9f + 0.1f * MathF.Sin(v * 400));
        c = Mix(c, water, Cover(shore - v));
        for (int t = 0; t < 9; t++)
        {
            float tx = 0.06f + t * 0.11f + 0.02f * MathF.Sin(t * 3.1f), ty = 0.58f + 0.05f * MathF.Sin(t * 1.7f);
            // A triangle with its tip at ty - 0.12 and its base at ty, 0.08 wide. The factor 0.3
            // in the Cover offsets the slope of 3, and the trunk continues from ty to ty + 0.04.
            float tri = MathF.Max(MathF.Abs(u - tx) * 3f - (v - (ty - 0.12f)), v - ty);
            c = Mix(c, new Vector3(0.08f, 0.25f, 0.12f), Cover(tri * 0.3f));
            c = Mix(c, new Vector3(0.35f, 0.22f, 0.1f), Cover(MathF.Max(MathF.Abs(u - tx) - 0.006f, MathF.Abs(v - ty - 0.02f) - 0.02f)));
        }
        return c;
    }

    private static Func<float, float, Vector3> Stars(int width, int height)
    {
        // Stars fall on random pixels, so they cannot be worked out from one coordinate; the sky
        // is drawn whole and the returned function reads from it.
        var sky = new Vector3[width * height];
        var random = new Random(5);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                float u = (float)x / width, v = (float)y / height;
                float nebula = MathF.Max(0, MathF.Sin(u * 5 + MathF.Sin(v * 7) * 2) * MathF.Cos(v * 4 - u * 3));
                sky[y * width + x] = new Vector3(0.03f, 0.03f, 0.08f) + nebula * new Vector3(0.35f, 0.1f, 0.4f);
            }
        // One star per 40 pixels keeps the density equal at any size: 640 x 480 gets 7680. Fewer
        // than 40 pixels get none.
        int stars = width * height / 40;
        for (int s = 0; s < stars; s++)
        {
            int x = random.Next(width), y = random.Next(height);
            float b = 0.4f + 0.6f * random.NextSingle();
            var tint = random.Next(3) switch { 0 => new Vector3(1, 0.9f, 0.7f), 1 => new Vector3(0.7f, 0.8f, 1), _ => Vector3.One };
            sky[y * width + x] = tint * b;
            // About one star in eight spills at 70% into the pixels to its right and below. The
            // draw stands first in the condition, so it is taken even at the border and the
            // sequence does not depend on where a star fell.
            if (random.Next(8) == 0 && x + 1 < width && y + 1 < height) sky[y * width + x + 1] = sky[(y + 1) * width + x] = tint * b * 0.7f;
        }
        // Truncation maps a pixel centre back to its own pixel, and Math.Min keeps a coordinate of
        // exactly 1 inside the array.
        return (u, v) => sky[Math.Min(height - 1, (int)(v * height)) * width + Math.Min(width - 1, (int)(u * width))];
    }

    /// <summary>Many small overlapping ellipses of random colours over a ground colour.</summary>
    private static Func<float, float, Vector3> Scatter(int width, int height, int count, float min, float max, Vector3 ground, int seed, Func<Random, Vector3> color)
    {
        var image = new Vector3[width * height];
        Array.Fill(image, ground);
        var random = new Random(seed);
        int side = Math.Max(width, height);
        // count applies to a picture of 1024 x 1024, and smaller ones get their share: 9000
        // becomes 2250 at 512 x 512. The cast comes first because 9000 * 1024 * 1024 does not fit
        // an int.
        for (long s = 0, n = (long)count * width * height / (1024 * 1024); s < n; s++)
        {
            float cx = random.NextSingle() * width, cy = random.NextSingle() * height;
            // Sizes are fractions of the longer side. ry is 0.4 to 1 times rx and so never exceeds
            // it, which is why a box of rx around the centre holds the ellipse at any angle.
            float rx = (min + (max - min) * random.NextSingle()) * side, ry = rx * (0.4f + 0.6f * random.NextSingle());
            float angle = random.NextSingle() * MathF.PI;
            // The callback draws from the same generator, so the number of values it takes shifts
            // all later ellipses.
            var col = color(random);
            float cos = MathF.Cos(angle), sin = MathF.Sin(angle);
            for (int y = (int)Math.Max(0, cy - rx - 1); y < Math.Min(height, cy + rx + 1); y++)
                for (int x = (int)Math.Max(0, cx - rx - 1); x < Math.Min(width, cx + rx + 1); x++)
                {
                    float dx = x + 0.5f - cx, dy = y + 0.5f - cy;
                    // Turns the offset into the ellipse's own axes and divides by the radii, so
                    // that d below 1 means inside.
                    float a = (dx * cos + dy * sin) / rx, b = (-dx * sin + dy * cos) / ry;
                    float d = a * a + b * b;
                    // Shades from 1.1 times the colour at the centre to 0.7 at the rim. Pixels are
                    // replaced, not blended, so later ellipses lie on top with hard edges.
                    if (d < 1) image[y * width + x] = col * (1.1f - 0.4f * d);
                }
        }
        return (u, v) => image[Math.Min(height - 1, (int)(v * height)) * width + Math.Min(width - 1, (int)(u * width))];
    }
}
