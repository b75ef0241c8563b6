/*
 * Turns a TrueType or OpenType face into a table of glyph metrics plus one atlas image, for
 * measuring and drawing text. LoadFromFile reads the bytes and hands them to Load, which has
 * raylib rasterise the code points and passes the native glyphs to Build. Build packs them into an
 * atlas and calls the private constructor, which indexes the glyphs by code point. Lookups go
 * through Index and use a fallback glyph, so a missing character still gets metrics.
 */
using System.Numerics;
using Huebook.Engine.Core;
using RL = Raylib_cs;

namespace Huebook.Engine.Rendering;

/// <summary>
/// A TrueType face rasterised once into a glyph atlas (white with coverage in alpha). Works without a window:
/// the atlas is a <see cref="Texture2D"/> uploaded on first draw.
/// </summary>
public sealed class Font : EngineObject
{
    public const int DefaultSize = 64;
    /// <summary>
    /// Empty atlas pixels between glyphs and along the edges, so bilinear filtering at a glyph's
    /// border does not pick up its neighbour.
    /// </summary>
    private const int Padding = 2;

    private readonly CharacterInfo[] glyphs;
    /// <summary>
    /// Position in glyphs for code points 0 to 255, or -1 for none; higher code points go through
    /// the dictionary.
    /// </summary>
    private readonly int[] direct = new int[256];
    private readonly Dictionary<int, int> others = new();
    private readonly int fallback;

    private Font(string name, int size, CharacterInfo[] glyphs, Texture2D atlas, float ascent)
    {
        Name = name;
        FontSize = size;
        this.glyphs = glyphs;
        Texture = atlas;
        this.Ascent = ascent;
        Array.Fill(direct, -1);
        for (int i = 0; i < glyphs.Length; i++)
        {
            int cp = glyphs[i].Codepoint;
            if (cp < 256) direct[cp] = i;
            else others[cp] = i;
        }
        // Must follow the loop, since Index reads the tables filled there. A font without '?'
        // falls back to its first glyph.
        fallback = Index('?');
        if (fallback < 0) fallback = 0;
    }

    /// <summary>Pixel size the glyphs were rasterised at.</summary>
    public int FontSize { get; }

    /// <summary>Distance between baselines in font pixels.</summary>
    public float LineHeight => FontSize;

    /// <summary>Distance from the top of a line to the baseline in font pixels.</summary>
    public float Ascent { get; }

    /// <summary>The glyph atlas.</summary>
    public Texture2D Texture { get; }

    public int CharacterCount => glyphs.Length;

    /// <summary>Latin letters, digits and punctuation, Latin-1 and a few typographic signs.</summary>
    public static int[] DefaultCodepoints()
    {
        // 95 ASCII, 96 Latin-1 and 10 further code points make 201 glyphs; the control ranges 0 to
        // 31 and 127 to 159 are left out.
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122 });
        return list.ToArray();
    }

    public static Font? LoadFromFile(string path, int fontSize = DefaultSize, int[]? codepoints = null)
    {
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e)
        {
            Log.Error($"Font {path} could not be read: {e.Message}");
            return null;
        }
        return Load(data, fontSize, Path.GetFileNameWithoutExtension(path), codepoints);
    }

    /// <summary>Rasterises a TTF/OTF face; null (and a log line) if the data is not a font.</summary>
    public static unsafe Font? Load(byte[] ttf, int fontSize = DefaultSize, string name = "Font", int[]? codepoints = null)
    {
        // A TrueType or OpenType file starts with a 12-byte header, so shorter data is turned away
        // before native code reads it.
        if (ttf is null || ttf.Length < 12)
        {
            Log.Error($"Font {name}: no font data.");
            return null;
        }
        // Sizes outside 6 to 256 are pulled into range, not rejected, so FontSize can differ from
        // the size asked for.
        fontSize = System.Math.Clamp(fontSize, 6, 256);
        codepoints ??= DefaultCodepoints();
        RL.GlyphInfo* raw;
        fixed (byte* data = ttf)
        fixed (int* cps = codepoints)
        {
            raw = RL.Raylib.LoadFontData(data, ttf.Length, fontSize, cps, codepoints.Length, RL.FontType.Default);
        }
        if (raw == null)
        {
            Log.Error($"Font {name}: data is not a TrueType font.");
            return null;
        }
        try
        {
            return Build(name, fontSize, raw, codepoints.Length);
        }
        finally
        {
            // Frees the native glyph images even if Build throws; by the time Build returns it has
            // copied their pixels and metrics.
            RL.Raylib.UnloadFontData(raw, codepoints.Length);
        }
    }

    private static unsafe Font Build(string name, int size, RL.GlyphInfo* raw, int count)
    {
        // Shelf packing, tallest glyphs first.
        var order = new int[count];
        for (int i = 0; i < count; i++) order[i] = i;
        Array.Sort(order, (a, b) => raw[b].Image.Height.CompareTo(raw[a].Image.Height));
        long area = 0;
        for (int i = 0; i < count; i++) area += (long)(raw[i].Image.Width + Padding) * (raw[i].Image.Height + Padding);
        // Takes the first power of two from 64 up whose square holds the padded area plus 30% for
        // packing waste: an area of 10,000 needs 13,000, so 64 (4,096) is too small and 128
        // (16,384) is used.
        int atlasW = 64;
        while ((long)atlasW * atlasW < area * 13 / 10) atlasW *= 2;
        var pos = new (int x, int y)[count];
        int px = Padding, py = Padding, shelf = 0;
        foreach (int i in order)
        {
            int gw = raw[i].Image.Width, gh = raw[i].Image.Height;
            // A glyph that would cross the right edge starts a new shelf, placed below the tallest
            // glyph of the current one.
            if (px + gw + Padding > atlasW)
            {
                px = Padding;
                py += shelf + Padding;
                shelf = 0;
            }
            pos[i] = (px, py);
            px += gw + Padding;
            shelf = System.Math.Max(shelf, gh);
        }
        // Doubles until the last shelf and its padding fit: 150 rows in use give a height of 256.
        int atlasH = 16;
        while (atlasH < py + shelf + Padding) atlasH *= 2;

        var atlas = new Texture2D(atlasW, atlasH) { Name = name + " atlas", FilterMode = FilterMode.Bilinear, WrapMode = TextureWrapMode.Clamp };
        var pixels = atlas.CpuPixels;
        Array.Fill(pixels, new Color32(255, 255, 255, 0));
        var infos = new CharacterInfo[count];
        // Stays in force only when no 'H' with an image is among the glyphs.
        float ascent = size * 0.8f;
        for (int i = 0; i < count; i++)
        {
            var g = raw[i];
            int gw = g.Image.Width, gh = g.Image.Height;
            var src = (byte*)g.Image.Data;
            var (ax, ay) = pos[i];
            // A glyph without an image skips the copy but still gets its entry below, so its
            // advance counts in text.
            if (src != null)
            {
                for (int y = 0; y < gh; y++)
                {
                    // With atlasH 128 and ay 2, the glyph's top row lands in atlas row 125, and
                    // UvMax.Y is 126/128, the upper edge of that row.
                    int row = (atlasH - 1 - (ay + y)) * atlasW + ax; // atlas rows run bottom to top
                    for (int x = 0; x < gw; x++) pixels[row + x] = new Color32(255, 255, 255, src[y * gw + x]);
                }
            }
            infos[i] = new CharacterInfo
            {
                Codepoint = g.Value,
                Advance = g.AdvanceX,
                Offset = new Vector2(g.OffsetX, g.OffsetY),
                Size = new Vector2(gw, gh),
                UvMin = new Vector2(ax / (float)atlasW, (atlasH - ay - gh) / (float)atlasH),
                UvMax = new Vector2((ax + gw) / (float)atlasW, (atlasH - ay) / (float)atlasH),
            };
            // 'H' sits on the baseline: its bottom edge tells where the baseline is.
            if (g.Value == 'H' && gh > 0) ascent = g.OffsetY + gh;
        }
        atlas.Apply();
        return new Font(name, size, infos, atlas, ascent);
    }

    private int Index(int cp)
    {
        // The unsigned cast turns a negative code point into a huge number, so it goes to the
        // dictionary and not to a negative array index.
        if ((uint)cp < 256) return direct[cp];
        return others.TryGetValue(cp, out var i) ? i : -1;
    }

    public bool HasCharacter(int codepoint) => Index(codepoint) >= 0;

    /// <summary>The glyph of a code point; false (with the '?' glyph) when the font lacks it.</summary>
    public bool GetCharacterInfo(int codepoint, out CharacterInfo info)
    {
        int i = Index(codepoint);
        info = glyphs[i >= 0 ? i : fallback];
        return i >= 0;
    }

    /// <summary>
    /// Returns a reference into the table, which spares copying the struct for each character
    /// measured.
    /// </summary>
    internal ref readonly CharacterInfo Glyph(int codepoint)
    {
        int i = Index(codepoint);
        return ref glyphs[i >= 0 ? i : fallback];
    }

    /// <summary>Width of the widest line and total height, for text drawn <paramref name="size"/> pixels (or units) high.</summary>
    public Vector2 MeasureString(ReadOnlySpan<char> text, float size)
    {
        float scale = size / FontSize;
        float line = 0, widest = 0;
        // Empty text is 0 high, while a trailing newline opens another line: at FontSize 64 and
        // size 32, "ab\n" is 2 * 64 * 0.5 = 64 high.
        int lines = text.Length > 0 ? 1 : 0;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '\n')
            {
                widest = MathF.Max(widest, line);
                line = 0;
                lines++;
                continue;
            }
            int cp = c;
            // A valid surrogate pair is one glyph, so the low half is consumed here; a lone half
            // is looked up by its own value.
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) cp = char.ConvertToUtf32(c, text[++i]);
            line += Glyph(cp).Advance;
        }
        widest = MathF.Max(widest, line);
        return new Vector2(widest * scale, lines * LineHeight * scale);
    }

    /// <summary>
    /// The font owns its atlas, so the two are destroyed together.
    /// </summary>
    internal override void DestroyNow()
    {
        destroyed = true;
        EngineObject.DestroyImmediate(Texture);
    }
}
