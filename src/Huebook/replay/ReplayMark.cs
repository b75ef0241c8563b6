using Huebook.Device;
using Huebook.Engine.Core;
using Huebook.Engine.Rendering;

namespace Huebook.Replay;

/// <summary>The small "Made with Huebook" pill the end of a replay video carries in its bottom-right corner.</summary>
public sealed class ReplayMark
{
    private static readonly Color32 pill = new(30, 34, 40, 150);

    private ReplayMark(Color32[] pixels, int width, int height)
    {
        Pixels = pixels;
        Width = width;
        Height = height;
    }

    public static string Text => "Made with " + AppInfo.ProductName;

    /// <summary>Rows from the top; premultiplied by nothing, alpha says how much covers the frame.</summary>
    public Color32[] Pixels { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>A mark sized for a frame of that height; null (logged) without the bundled font.</summary>
    public static ReplayMark? Create(int frameHeight)
    {
        var bytes = Resources.LoadBytes(DesktopDeviceSupport.FONT_RESOURCE, ".ttf");
        int size = Math.Clamp(frameHeight / 40, 10, 64);
        var font = bytes is null ? null : Font.Load(bytes, size, "ReplayMark");
        if (font is null)
        {
            DebugLog.LogWarning("ReplayMark: the font is missing; the video ends without its mark.");
            return null;
        }
        try
        {
            string text = Text;
            var atlas = font.Texture.GetPixels32();
            int aw = font.Texture.Width, ah = font.Texture.Height;
            int pad = size / 2;
            int textWidth = (int)MathF.Ceiling(font.MeasureString(text, size).X);
            int w = textWidth + 2 * pad, h = size + pad;
            var pixels = new Color32[w * h];
            Array.Fill(pixels, pill);
            float pen = pad;
            int top = pad / 2;
            foreach (char ch in text)
            {
                font.GetCharacterInfo(ch, out var g);
                int gx0 = (int)MathF.Round(g.UvMin.X * aw), gy1 = (int)MathF.Round(g.UvMax.Y * ah);
                for (int y = 0; y < (int)g.Size.Y; y++)
                    for (int x = 0; x < (int)g.Size.X; x++)
                    {
                        int dx = (int)pen + (int)g.Offset.X + x, dy = top + (int)g.Offset.Y + y;
                        if (dx < 0 || dy < 0 || dx >= w || dy >= h) continue;
                        // Atlas rows run bottom to top.
                        byte a = atlas[(gy1 - 1 - y) * aw + gx0 + x].A;
                        var under = pixels[dy * w + dx];
                        pixels[dy * w + dx] = new Color32((byte)((255 * a + under.R * (255 - a)) / 255), (byte)((255 * a + under.G * (255 - a)) / 255),
                            (byte)((255 * a + under.B * (255 - a)) / 255), (byte)Math.Max(under.A, a));
                    }
                pen += g.Advance;
            }
            return new ReplayMark(pixels, w, h);
        }
        finally
        {
            EngineObject.DestroyImmediate(font);
        }
    }

    /// <summary>Blends the mark into a frame (rows from the top), a margin away from its bottom-right corner.</summary>
    public void BlendInto(Color32[] frame, int frameWidth, int frameHeight)
    {
        int margin = Height / 2;
        int left = frameWidth - Width - margin, top = frameHeight - Height - margin;
        if (left < 0 || top < 0) return;
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                var m = Pixels[y * Width + x];
                ref var c = ref frame[(top + y) * frameWidth + left + x];
                int a = m.A;
                c = new Color32((byte)((m.R * a + c.R * (255 - a)) / 255), (byte)((m.G * a + c.G * (255 - a)) / 255), (byte)((m.B * a + c.B * (255 - a)) / 255), 255);
            }
    }
}
