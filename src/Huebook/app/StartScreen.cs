using System.Numerics;
using Huebook.Engine.Core;
using Huebook.Engine.Rendering;
using Huebook.Engine.UI;
using Huebook.Palette;

namespace Huebook.App;

/// <summary>
/// What the start scene shows while the loader works: the Huebook mark, the name and a bar that fills over
/// the minimum start time. The bar's colour walks round the colour wheel every frame, so the screen moves
/// even when the content update outlasts the minimum time.
/// </summary>
public sealed class StartScreen : Component
{
    public const float HUE_CYCLE_SECONDS = 3f;

    /// <summary>Whose progress is shown.</summary>
    public ApplicationLoader? Loader;

    /// <summary>The filled part of the progress bar.</summary>
    public Image? ProgressFill;

    /// <summary>Frames in which the bar was updated; the start screen is alive while it grows.</summary>
    public int FramesAnimated { get; private set; }

    protected override void Update()
    {
        if (ProgressFill is null) return;
        float progress = Loader is not null && !Loader.IsDestroyed ? Loader.Progress : 0f;
        ProgressFill.FillAmount = progress;
        float hue = GameTime.UnscaledTime / HUE_CYCLE_SECONDS % 1f;
        ProgressFill.Color = Color32Utils.HSVToRGB(hue, 0.55f, 0.9f);
        FramesAnimated++;
    }

    /// <summary>
    /// The Huebook mark, our own, drawn here: a ring of twelve hues with thin gaps between them, the colour
    /// wheel a picture is colored from. Edges are smoothed by sampling each pixel 4 x 4 times.
    /// </summary>
    public static Texture2D DrawMark(int size)
    {
        const int segments = 12;
        const int samples = 4;
        var texture = new Texture2D(size, size) { Name = "Huebook mark", FilterMode = FilterMode.Bilinear, WrapMode = TextureWrapMode.Clamp };
        var pixels = new Color32[size * size];
        // Clear pixels are white so filtering does not darken the ring's edge.
        Array.Fill(pixels, new Color32(255, 255, 255, 0));
        float centre = size / 2f;
        float outer = size * 0.48f;
        float inner = size * 0.27f;
        float gap = size * 0.012f; // half the width of the white gap between two hues
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float r = 0, g = 0, b = 0;
                int covered = 0;
                for (int sy = 0; sy < samples; sy++)
                {
                    for (int sx = 0; sx < samples; sx++)
                    {
                        var p = new Vector2(x + (sx + 0.5f) / samples - centre, y + (sy + 0.5f) / samples - centre);
                        float distance = p.Length();
                        if (distance > outer || distance < inner) continue;
                        float angle = MathF.Atan2(p.Y, p.X);
                        if (angle < 0) angle += MathF.Tau;
                        float sector = angle / MathF.Tau * segments;
                        int index = (int)sector % segments;
                        // Distance from the nearest border between two hues, along the circle.
                        float along = MathF.Min(sector - MathF.Floor(sector), MathF.Ceiling(sector) - sector) * MathF.Tau / segments * distance;
                        if (along < gap) continue;
                        var c = Color32Utils.HSVToRGB(index / (float)segments, 0.62f, 0.95f);
                        r += c.R;
                        g += c.G;
                        b += c.B;
                        covered++;
                    }
                }
                if (covered == 0) continue;
                float alpha = covered / (float)(samples * samples);
                pixels[y * size + x] = new Color(r / covered, g / covered, b / covered, alpha);
            }
        }
        texture.SetPixels32(pixels);
        texture.Apply();
        return texture;
    }
}
