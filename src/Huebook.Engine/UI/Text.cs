using System.Numerics;

namespace Huebook.Engine.UI;

public enum HorizontalWrapMode
{
    /// <summary>Lines break at spaces (or inside a word longer than the rectangle) to fit the width.</summary>
    Wrap = 0,
    /// <summary>Lines run past the rectangle; only line breaks in the text start new lines.</summary>
    Overflow = 1,
}

public enum VerticalWrapMode
{
    /// <summary>Only the lines that fit the height are shown.</summary>
    Truncate = 0,
    Overflow = 1,
}

/// <summary>
/// A string drawn with a TTF font's glyph atlas. <see cref="FontSize"/> is in UI units (the glyphs are scaled
/// from the size the font was rasterised at). Missing characters show the font's '?'.
/// </summary>
public class Text : Graphic, ILayoutElement
{
    private string value = "";
    private Font? font;
    private int fontSize = 14;
    private TextAnchor alignment = TextAnchor.UpperLeft;
    private HorizontalWrapMode horizontalOverflow = HorizontalWrapMode.Wrap;
    private VerticalWrapMode verticalOverflow = VerticalWrapMode.Truncate;
    private float lineSpacing = 1f;
    private bool bestFit;
    private int minSize = 10;
    private int maxSize = 40;
    private int resolvedSize = 14;

    /// <summary>The font used when a text has none of its own.</summary>
    public static Font? DefaultFont { get; set; }

    /// <summary>The string shown; "\n" starts a new line.</summary>
    public string Value
    {
        get => value;
        set
        {
            value ??= "";
            if (this.value == value) return;
            this.value = value;
            SetLayoutDirty();
            SetVerticesDirty();
        }
    }

    public Font? Font
    {
        get => font;
        set
        {
            if (font == value) return;
            font = value;
            SetAllDirty();
        }
    }

    /// <summary>The font in use: <see cref="Font"/>, or <see cref="DefaultFont"/> when none is set.</summary>
    public Font? ActiveFont
    {
        get
        {
            var f = font ?? DefaultFont;
            return f is not null && !f.IsDestroyed ? f : null;
        }
    }

    /// <summary>Height of a line in UI units.</summary>
    public int FontSize
    {
        get => fontSize;
        set => SetBoth(ref fontSize, Math.Max(0, value));
    }

    public TextAnchor Alignment
    {
        get => alignment;
        set => SetVertices(ref alignment, value);
    }

    public HorizontalWrapMode HorizontalOverflow
    {
        get => horizontalOverflow;
        set => SetBoth(ref horizontalOverflow, value);
    }

    public VerticalWrapMode VerticalOverflow
    {
        get => verticalOverflow;
        set => SetBoth(ref verticalOverflow, value);
    }

    /// <summary>Distance between lines as a multiple of the font size.</summary>
    public float LineSpacing
    {
        get => lineSpacing;
        set => SetBoth(ref lineSpacing, value);
    }

    /// <summary>Shrinks or grows the font between <see cref="ResizeTextMinSize"/> and <see cref="ResizeTextMaxSize"/> to the largest size that fits.</summary>
    public bool ResizeTextForBestFit
    {
        get => bestFit;
        set => SetBoth(ref bestFit, value);
    }

    public int ResizeTextMinSize
    {
        get => minSize;
        set => SetBoth(ref minSize, Math.Max(1, value));
    }

    public int ResizeTextMaxSize
    {
        get => maxSize;
        set => SetBoth(ref maxSize, Math.Max(1, value));
    }

    /// <summary>The font size the last mesh was built with (differs from <see cref="FontSize"/> with best fit).</summary>
    public int ResolvedFontSize => resolvedSize;

    public override Texture? MainTexture => ActiveFont?.texture;

    private void SetVertices<T>(ref T field, T v)
    {
        if (EqualityComparer<T>.Default.Equals(field, v)) return;
        field = v;
        SetVerticesDirty();
    }

    private void SetBoth<T>(ref T field, T v)
    {
        if (EqualityComparer<T>.Default.Equals(field, v)) return;
        field = v;
        SetVerticesDirty();
        SetLayoutDirty();
    }

    // ---- layout ----

    public void CalculateLayoutInputHorizontal()
    {
    }

    public void CalculateLayoutInputVertical()
    {
    }

    public float MinWidth => 0f;
    public float FlexibleWidth => -1f;
    public float MinHeight => 0f;
    public float FlexibleHeight => -1f;
    public int LayoutPriority => 0;

    /// <summary>Width of the widest line without wrapping.</summary>
    public float PreferredWidth
    {
        get
        {
            var f = ActiveFont;
            if (f is null) return 0f;
            return TextLayout.Break(value, f, fontSize, float.PositiveInfinity, TextLayout.Scratch).widest;
        }
    }

    /// <summary>Height of all lines, wrapped at the current width.</summary>
    public float PreferredHeight
    {
        get
        {
            var f = ActiveFont;
            if (f is null || RectTransform is not { } rt) return 0f;
            float width = horizontalOverflow == HorizontalWrapMode.Wrap ? rt.Rect.width : float.PositiveInfinity;
            int lines = TextLayout.Break(value, f, fontSize, width, TextLayout.Scratch).lines;
            return lines * TextLayout.LineHeight(f, fontSize, lineSpacing);
        }
    }

    // ---- mesh ----

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        var f = ActiveFont;
        resolvedSize = fontSize;
        if (f is null || value.Length == 0) return;
        var r = RectTransform!.Rect;
        bool wrap = horizontalOverflow == HorizontalWrapMode.Wrap;
        float maxWidth = wrap ? r.width : float.PositiveInfinity;
        int size = bestFit ? BestFitSize(f, r) : fontSize;
        resolvedSize = size;
        if (size <= 0) return;

        var lines = TextLayout.Scratch;
        TextLayout.Break(value, f, size, maxWidth, lines);
        float lineHeight = TextLayout.LineHeight(f, size, lineSpacing);
        int shown = lines.Count;
        if (verticalOverflow == VerticalWrapMode.Truncate && lineHeight > 0)
        {
            shown = Math.Min(shown, (int)MathF.Floor((r.height + 0.001f) / lineHeight));
        }
        if (shown <= 0) return;

        float block = shown * lineHeight;
        int row = (int)alignment / 3, col = (int)alignment % 3;
        float top = row switch
        {
            0 => r.yMax,
            1 => r.yMax - (r.height - block) * 0.5f,
            _ => r.yMin + block,
        };
        float scale = size / (float)f.fontSize;
        Color32 c = Color;
        for (int li = 0; li < shown; li++)
        {
            var line = lines[li];
            float x = col switch
            {
                0 => r.xMin,
                1 => r.xMin + (r.width - line.Width) * 0.5f,
                _ => r.xMax - line.Width,
            };
            float lineTop = top - li * lineHeight;
            for (int i = line.Start; i < line.End;)
            {
                int cp = TextLayout.CodepointAt(value, i, out int len);
                i += len;
                ref readonly var g = ref f.Glyph(cp);
                // Blank glyphs (spaces) have an empty image in the atlas: no quad for them.
                if (g.size.X > 0 && g.size.Y > 0 && !(cp < 0x10000 && char.IsWhiteSpace((char)cp)))
                {
                    float x0 = x + g.offset.X * scale;
                    float y1 = lineTop - g.offset.Y * scale;
                    float x1 = x0 + g.size.X * scale;
                    float y0 = y1 - g.size.Y * scale;
                    int s = vh.CurrentVertCount;
                    vh.AddVert(new Vector3(x0, y0, 0), c, new Vector2(g.uvMin.X, g.uvMin.Y));
                    vh.AddVert(new Vector3(x0, y1, 0), c, new Vector2(g.uvMin.X, g.uvMax.Y));
                    vh.AddVert(new Vector3(x1, y1, 0), c, new Vector2(g.uvMax.X, g.uvMax.Y));
                    vh.AddVert(new Vector3(x1, y0, 0), c, new Vector2(g.uvMax.X, g.uvMin.Y));
                    vh.AddTriangle(s, s + 1, s + 2);
                    vh.AddTriangle(s + 2, s + 3, s);
                }
                x += g.advance * scale;
            }
        }
    }

    /// <summary>The largest size between the limits at which every line fits the rectangle.</summary>
    private int BestFitSize(Font f, Rect r)
    {
        int lo = Math.Min(minSize, maxSize), hi = Math.Max(minSize, maxSize);
        bool wrap = horizontalOverflow == HorizontalWrapMode.Wrap;
        int best = lo;
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            var (lines, widest) = TextLayout.Break(value, f, mid, wrap ? r.width : float.PositiveInfinity, TextLayout.Scratch);
            bool fits = lines * TextLayout.LineHeight(f, mid, lineSpacing) <= r.height + 0.001f && widest <= r.width + 0.001f;
            if (fits)
            {
                best = mid;
                lo = mid + 1;
            }
            else
            {
                hi = mid - 1;
            }
        }
        return best;
    }
}

/// <summary>Line breaking shared by the texts; works in one reused list so measuring allocates nothing.</summary>
internal static class TextLayout
{
    public struct Line
    {
        public int Start;
        public int End;
        public float Width;
    }

    public static readonly List<Line> Scratch = new(16);

    public static float LineHeight(Font f, float size, float spacing) => f.lineHeight * (size / f.fontSize) * spacing;

    public static int CodepointAt(string s, int i, out int length)
    {
        char ch = s[i];
        if (char.IsHighSurrogate(ch) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
        {
            length = 2;
            return char.ConvertToUtf32(ch, s[i + 1]);
        }
        length = 1;
        return ch;
    }

    /// <summary>Breaks <paramref name="text"/> into lines no wider than <paramref name="maxWidth"/>; returns the line count and widest line.</summary>
    public static (int lines, float widest) Break(string text, Font font, float size, float maxWidth, List<Line> lines)
    {
        lines.Clear();
        if (text.Length == 0 || size <= 0) return (0, 0f);
        float scale = size / font.fontSize;
        float space = font.Glyph(' ').advance * scale;
        int lineStart = 0, lastSpace = -1;
        float width = 0f, widthAtSpace = 0f;
        int i = 0;
        while (i < text.Length)
        {
            int cp = CodepointAt(text, i, out int len);
            if (cp == '\n')
            {
                Add(lines, text, lineStart, i, width, space);
                i += len;
                lineStart = i;
                width = 0f;
                lastSpace = -1;
                continue;
            }
            float advance = font.Glyph(cp).advance * scale;
            if (width + advance > maxWidth + 0.001f && i > lineStart && cp != ' ')
            {
                if (lastSpace >= lineStart)
                {
                    Add(lines, text, lineStart, lastSpace, widthAtSpace, space);
                    lineStart = lastSpace + 1;
                    lastSpace = -1;
                    width = Measure(text, font, scale, lineStart, i);
                }
                else
                {
                    // A word longer than the line breaks where it reaches the edge.
                    Add(lines, text, lineStart, i, width, space);
                    lineStart = i;
                    width = 0f;
                }
                continue;
            }
            if (cp == ' ')
            {
                lastSpace = i;
                widthAtSpace = width;
            }
            width += advance;
            i += len;
        }
        Add(lines, text, lineStart, text.Length, width, space);
        float widest = 0f;
        for (int k = 0; k < lines.Count; k++) widest = MathF.Max(widest, lines[k].Width);
        return (lines.Count, widest);
    }

    private static void Add(List<Line> lines, string text, int start, int end, float width, float space)
    {
        // Spaces at a line's end take no room when aligning.
        while (end > start && text[end - 1] == ' ')
        {
            end--;
            width -= space;
        }
        lines.Add(new Line { Start = start, End = end, Width = MathF.Max(0f, width) });
    }

    private static float Measure(string text, Font font, float scale, int start, int end)
    {
        float w = 0f;
        for (int i = start; i < end;)
        {
            int cp = CodepointAt(text, i, out int len);
            w += font.Glyph(cp).advance * scale;
            i += len;
        }
        return w;
    }
}
